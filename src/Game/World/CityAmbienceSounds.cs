using CityDrive.Engine.Audio;

namespace CityDrive.Game.World;

/// <summary>
/// The city's two ambient beds, synthesised once per process. Each is a minute long, so nothing in it
/// comes back within a minute, and is heard from its two ends at once, one to each side, so the two ears
/// hear different birds, crickets and traffic. At the output's own rate, so no bird is mirrored high
/// up by the resampling.
/// </summary>
public static class CityAmbienceSounds
{
    public const int Rate = ClipSynth.DefaultSampleRate;

    /// <summary>Seconds of each bed before it loops.</summary>
    public const float Seconds = 62f;

    private const float Seam = 0.5f;

    private static readonly Lazy<AudioClip> DayClip = new(BuildDay);
    private static readonly Lazy<AudioClip> NightClip = new(BuildNight);

    /// <summary>Distant traffic rising and falling over a bright hiss, with birds now and then.</summary>
    public static AudioClip Day => DayClip.Value;

    /// <summary>A low far-off hum and crickets, each at its own pace.</summary>
    public static AudioClip Night => NightClip.Value;

    private static AudioClip BuildDay()
    {
        float length = Seconds + Seam;
        float[] rumble = Swelling(Darker(ClipSynth.Noise(length, 1f, smoothing: 0.97f, seed: 21, sampleRate: Rate), 0.97f), 0.5f, 0.25f);
        float[] hiss = ClipSynth.Noise(length, 0.05f, smoothing: 0.7f, seed: 22, sampleRate: Rate);
        float[] birds = new float[rumble.Length];
        uint state = 977u;
        for (int call = 0; call < 48; call++)
        {
            int at = (int)(ClipSynth.NextDraw(ref state) % (uint)(birds.Length - Rate));
            float pitch = 2800f + (ClipSynth.NextDraw(ref state) % 900u);
            int notes = 2 + (int)(ClipSynth.NextDraw(ref state) % 3u);
            float gap = 0.09f + ((ClipSynth.NextDraw(ref state) % 60u) / 1000f);
            for (int note = 0; note < notes; note++)
            {
                float[] chirp = ClipSynth.Envelope(
                    ClipSynth.Tone(pitch, 0.07f, Waveform.Sine, 0.25f, endFrequency: pitch * 1.25f, sampleRate: Rate), 0.01f, 0.02f, 0.6f, 0.03f, Rate);
                ClipSynth.Add(birds, chirp, at + (note * (int)(gap * Rate)));
            }
        }

        return Loop("city day", ClipSynth.Mix(rumble, hiss, birds), 0.55f);
    }

    private static AudioClip BuildNight()
    {
        float length = Seconds + Seam;
        float[] hum = Swelling(Darker(ClipSynth.Noise(length, 0.45f, smoothing: 0.98f, seed: 31, sampleRate: Rate), 0.98f), 0.2f, 0.12f);
        float[] crickets = new float[hum.Length];
        uint state = 4211u;

        // A few crickets, each chirping at its own pace, none like a metronome.
        for (int cricket = 0; cricket < 4; cricket++)
        {
            float pitch = 4560f + (ClipSynth.NextDraw(ref state) % 80u);
            float period = 0.38f + ((ClipSynth.NextDraw(ref state) % 250u) / 1000f);
            float loudness = 0.12f + ((ClipSynth.NextDraw(ref state) % 100u) / 1000f);
            float[] pulse = ClipSynth.Envelope(ClipSynth.Tone(pitch, 0.018f, Waveform.Sine, loudness, sampleRate: Rate), 0.003f, 0.005f, 0.7f, 0.008f, Rate);
            for (float t = (ClipSynth.NextDraw(ref state) % 500u) / 1000f; t < length - 1f; t += period * (0.85f + ((ClipSynth.NextDraw(ref state) % 300u) / 1000f)))
            {
                // Now and then a cricket pauses.
                if (ClipSynth.NextDraw(ref state) % 9u == 0u)
                {
                    t += 1.5f;
                    continue;
                }

                int at = (int)(t * Rate);
                for (int p = 0; p < 3; p++)
                {
                    ClipSynth.Add(crickets, pulse, at + (p * (int)(0.03f * Rate)));
                }
            }
        }

        return Loop("city night", ClipSynth.Mix(hum, crickets), 0.5f);
    }

    /// <summary>Slow swells of <paramref name="depth"/> at <paramref name="hertz"/>, like cars passing far away.</summary>
    private static float[] Swelling(float[] samples, float depth, float hertz)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            samples[i] *= 1f - depth + (depth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * hertz * t) * MathF.Sin(2f * MathF.PI * hertz * 0.37f * t)));
        }

        return samples;
    }

    /// <summary>Another one-pole low-pass over the noise, so a far-off rumble keeps out of the band an engine's edge is heard in; the level is kept.</summary>
    private static float[] Darker(float[] samples, float smoothing)
    {
        float peak = 0f, last = 0f;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        for (int i = 0; i < samples.Length; i++)
        {
            last = (last * smoothing) + (samples[i] * (1f - smoothing));
            samples[i] = last;
        }

        return ClipSynth.Normalize(samples, peak);
    }

    private static AudioClip Loop(string name, float[] samples, float peak) =>
        AudioClip.FromSamples(name, ClipSynth.Normalize(ClipSynth.Loopable(samples, Seam, Rate), peak), Rate);
}
