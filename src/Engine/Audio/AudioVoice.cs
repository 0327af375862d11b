namespace CityDrive.Engine.Audio;

/// <summary>One clip sounding on one source: the source's main clip or a one-shot.</summary>
internal sealed class AudioVoice
{
    public AudioSource Source { get; private set; } = null!;

    public AudioClip Clip { get; private set; } = null!;

    public bool IsOneShot { get; private set; }

    public float VolumeScale { get; private set; }

    /// <summary>Seconds into the clip by the frame clock; this decides when a voice ends.</summary>
    public float Time { get; set; }

    /// <summary>The mixer's read position in clip samples.</summary>
    public double Cursor { get; set; }

    public bool Loops => !IsOneShot && Source.Loop;

    // The mixer's state between blocks: the gains it reached (ramped towards new ones so that moving
    // sources do not click) and the low-pass filter's memory. A new voice starts at its first gains.
    public bool Mixed { get; set; }

    public float GainLeft { get; set; }

    public float GainRight { get; set; }

    public float Filter { get; set; }

    /// <summary>The resonance filter's memory and its tuning in the last block (0 when it has none).</summary>
    public float ResonanceLow { get; set; }

    public float ResonanceBand { get; set; }

    public float ResonanceTuning { get; set; }

    public float ResonanceBoost { get; set; }

    /// <summary>Clip samples per output sample in the last block, kept for the fade once the voice has stopped.</summary>
    public double Step { get; set; }

    /// <summary>The low-pass coefficient of the last block, kept for the same fade.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>The pitch factor of the source's motion towards or away from the listener (1 when still).</summary>
    public float Doppler { get; set; } = 1f;

    /// <summary>Metres from the listener when the motion was last followed; negative before the first time.</summary>
    public float LastDistance { get; set; } = -1f;

    public void Reset(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
        Time = 0f;
        Cursor = 0;
        Mixed = false;
        GainLeft = 0f;
        GainRight = 0f;
        Filter = 0f;
        ResonanceLow = 0f;
        ResonanceBand = 0f;
        ResonanceTuning = 0f;
        ResonanceBoost = 0f;
        Step = 0;
        Alpha = 1f;
        Doppler = 1f;
        LastDistance = -1f;
    }

    public void Seek(float seconds)
    {
        Time = Math.Clamp(seconds, 0f, Clip.Duration);
        Cursor = Time * (double)Clip.SampleRate;
    }
}
