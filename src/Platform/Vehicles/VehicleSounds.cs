using CityDrive.Engine.Audio;

namespace CityDrive.Platform.Vehicles;

/// <summary>The synthesised sounds of tyres and knocks, built once per process and shared by every car.</summary>
public static class VehicleSounds
{
    private static readonly Lazy<AudioClip> ScreechClip = new(BuildScreech);
    private static readonly Lazy<AudioClip> KnockClip = new(() => BuildImpact("knock", 0.25f, 260f, 0.35f, 3));
    private static readonly Lazy<AudioClip> CrashClip = new(() => BuildImpact("crash", 0.7f, 90f, 0.8f, 5));

    /// <summary>A loop of a tyre squealing: a wavering tone near 1.9 kHz over a hiss.</summary>
    public static AudioClip Screech => ScreechClip.Value;

    /// <summary>A short, light knock: a cone, a kerb, a glancing touch.</summary>
    public static AudioClip Knock => KnockClip.Value;

    /// <summary>A heavy thump with a rattle of panels: a car or a wall hit hard.</summary>
    public static AudioClip Crash => CrashClip.Value;

    private static AudioClip BuildScreech()
    {
        const int rate = ClipSynth.DefaultSampleRate;
        const float seconds = 1.3f;
        var samples = new float[(int)(seconds * rate)];
        double phase = 0;
        for (int n = 0; n < samples.Length; n++)
        {
            float t = n / (float)rate;
            float frequency = 1900f * (1f + (0.025f * MathF.Sin(2f * MathF.PI * 6.5f * t)) + (0.01f * MathF.Sin(2f * MathF.PI * 1.7f * t)));
            phase += frequency / rate;
            phase -= Math.Floor(phase);
            float p = (float)(phase * 2.0 * Math.PI);
            samples[n] = (0.6f * MathF.Sin(p)) + (0.22f * MathF.Sin(2f * p)) + (0.08f * MathF.Sin(3f * p));
        }

        float[] hiss = ClipSynth.Noise(seconds, 0.25f, smoothing: 0.3f, seed: 5);
        float[] mixed = ClipSynth.Mix(samples, hiss);
        return AudioClip.FromSamples("screech", ClipSynth.Normalize(ClipSynth.Loopable(mixed, 0.25f), 0.8f));
    }

    /// <summary>A struck body: a falling low tone, a noise burst, and <paramref name="rattles"/> bright clicks for loose parts.</summary>
    private static AudioClip BuildImpact(string name, float seconds, float tone, float noise, int rattles)
    {
        float[] body = ClipSynth.Tone(tone, seconds, Waveform.Sine, 1f, endFrequency: tone * 0.55f);
        float[] burst = ClipSynth.Noise(seconds, noise, smoothing: 0.7f, seed: 17);
        float[] sound = ClipSynth.Mix(body, burst);
        uint state = 2463534242u;
        for (int r = 0; r < rattles; r++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int at = (int)(state % (uint)(sound.Length / 2));
            float[] click = ClipSynth.Envelope(ClipSynth.Noise(0.02f, 0.4f, seed: r + 3), 0.001f, 0.005f, 0.3f, 0.01f);
            for (int i = 0; i < click.Length && at + i < sound.Length; i++)
            {
                sound[at + i] += click[i];
            }
        }

        for (int i = 0; i < sound.Length; i++)
        {
            sound[i] *= MathF.Exp(-4.5f * i / sound.Length);
        }

        return AudioClip.FromSamples(name, ClipSynth.Normalize(ClipSynth.Envelope(sound, 0.002f, 0f, 1f, 0.05f), 0.95f));
    }
}
