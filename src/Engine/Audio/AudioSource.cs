using CityDrive.Engine.Core;

namespace CityDrive.Engine.Audio;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, looping with <see cref="Loop"/>) and
/// any number of overlapping one-shots. Playback runs on real time, so it goes on while game time is
/// stopped; <see cref="AudioSystem.Paused"/> holds it unless it <see cref="IgnorePause"/>. Disabling the source stops it. A
/// <see cref="Spatial"/> source is heard from where its object is, relative to the <see cref="AudioListener"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _minDistance = 4f;
    private float _maxDistance = 150f;
    private float _cutoff = AudioMixer.OpenCutoff;
    private float _pan;
    private float _resonance;
    private float _boost;
    private AudioVoice? _main;
    private int _oneShots;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed and pitch together, 0..3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    public bool Loop { get; set; }

    /// <summary>Heard at the object's place: fainter with distance and panned; otherwise the same in both ears.</summary>
    public bool Spatial { get; set; }

    /// <summary>Where a source that is not <see cref="Spatial"/> sits between the ears: -1 left, 0 the middle, 1 right.</summary>
    public float Pan
    {
        get => _pan;
        set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>A <see cref="Spatial"/> source moving towards or away from the listener is heard higher or lower; off for a chime that must stay in tune.</summary>
    public bool Doppler { get; set; } = true;

    /// <summary>A sound of the world all around (not <see cref="Spatial"/>): the same in both ears, but muffled from inside an enclosure as a spatial one is.</summary>
    public bool Surround { get; set; }

    /// <summary>Metres within which a spatial source is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0.1f, value) : 4f;
    }

    /// <summary>Metres beyond which a spatial source is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(_minDistance, value) : 150f;
    }

    /// <summary>Hertz above which the source is softened; the default leaves it open.</summary>
    public float LowPassCutoff
    {
        get => _cutoff;
        set => _cutoff = float.IsFinite(value) ? Math.Clamp(value, 20f, AudioMixer.OpenCutoff) : AudioMixer.OpenCutoff;
    }

    /// <summary>
    /// Hertz of a fixed resonance the source sounds through (a car's body, its exhaust): whatever the
    /// pitch, the band there rings by <see cref="ResonanceBoost"/>. 0 for none.
    /// </summary>
    public float ResonanceHz
    {
        get => _resonance;
        set => _resonance = float.IsFinite(value) ? Math.Clamp(value, 0f, 8000f) : 0f;
    }

    /// <summary>How much of the resonant band is added to the sound, 0 to 4.</summary>
    public float ResonanceBoost
    {
        get => _boost;
        set => _boost = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 0f;
    }

    public bool PlayOnEnable { get; set; }

    /// <summary>Plays on through <see cref="AudioSystem.Paused"/>, as the sounds of a pause menu must.</summary>
    public bool IgnorePause { get; set; }

    /// <summary>The main clip or a one-shot is sounding.</summary>
    public bool IsPlaying => _main is not null || _oneShots > 0;

    /// <summary>Seconds into the main clip; 0 while it is not playing. Setting it seeks.</summary>
    public float Time
    {
        get => _main?.Time ?? 0f;
        set => _main?.Seek(float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing the main clip if it sounds.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is not null && IsActiveAndEnabled)
        {
            _main = Engine.Audio.Start(this, Clip, oneShot: false, volumeScale: 1f);
        }
    }

    /// <summary>Plays a clip once over whatever is sounding, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is not null && IsActiveAndEnabled)
        {
            Engine.Audio.Start(this, clip, oneShot: true, volumeScale: Math.Clamp(volumeScale, 0f, 1f));
            _oneShots++;
        }
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => Engine.Audio.StopAll(this);

    internal void VoiceEnded(AudioVoice voice)
    {
        if (voice.IsOneShot)
        {
            _oneShots--;
        }
        else if (voice == _main)
        {
            _main = null;
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private void StopMain()
    {
        if (_main is not null)
        {
            Engine.Audio.Stop(_main);
        }
    }
}
