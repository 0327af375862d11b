namespace CityDrive.Engine.Audio;

/// <summary>A mono sound held as samples in -1..1; clips are built in code (see <see cref="ClipSynth"/>).</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>Samples outside -1..1 are clamped and non-finite ones silenced, so a faulty synth cannot blow the mix.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var copy = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }

        return new AudioClip(name, copy, sampleRate);
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
