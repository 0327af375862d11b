using CityDrive.Engine.Audio;

namespace CityDrive.Game.World;

/// <summary>The city's two ambient beds, synthesised once per process.</summary>
public static class CityAmbienceSounds
{
    private const int Rate = ClipSynth.DefaultSampleRate;
    private const float Seconds = 8f;

    private static readonly Lazy<AudioClip> DayClip = new(BuildDay);
    private static readonly Lazy<AudioClip> NightClip = new(BuildNight);

    /// <summary>Distant traffic rising and falling over a bright hiss, with birds now and then.</summary>
    public static AudioClip Day => DayClip.Value;

    /// <summary>A low far-off hum and crickets.</summary>
    public static AudioClip Night => NightClip.Value;

    private static AudioClip BuildDay()
    {
        float[] rumble = Swelling(Darker(ClipSynth.Noise(Seconds, 1f, smoothing: 0.97f, seed: 21), 0.97f), 0.5f, 0.25f);
        float[] hiss = ClipSynth.Noise(Seconds, 0.05f, smoothing: 0.7f, seed: 22);
        float[] birds = new float[rumble.Length];
        uint state = 977u;
        for (int call = 0; call < 7; call++)
        {
            int at = (int)(Next(ref state) % (uint)(birds.Length - Rate));
            float pitch = 2800f + (Next(ref state) % 900u);
            for (int note = 0; note < 3; note++)
            {
                float[] chirp = ClipSynth.Envelope(
                    ClipSynth.Tone(pitch, 0.07f, Waveform.Sine, 0.25f, endFrequency: pitch * 1.25f), 0.01f, 0.02f, 0.6f, 0.03f);
                Add(birds, chirp, at + (note * (int)(0.11f * Rate)));
            }
        }

        return Loop("city day", ClipSynth.Mix(rumble, hiss, birds), 0.55f);
    }

    private static AudioClip BuildNight()
    {
        float[] hum = Swelling(Darker(ClipSynth.Noise(Seconds, 0.45f, smoothing: 0.98f, seed: 31), 0.98f), 0.2f, 0.12f);
        float[] crickets = new float[hum.Length];
        float[] pulse = ClipSynth.Envelope(ClipSynth.Tone(4600f, 0.018f, Waveform.Sine, 0.22f), 0.003f, 0.005f, 0.7f, 0.008f);
        for (int chirp = 0; chirp * 0.45f < Seconds; chirp++)
        {
            int at = (int)(chirp * 0.45f * Rate);
            for (int p = 0; p < 3; p++)
            {
                Add(crickets, pulse, at + (p * (int)(0.03f * Rate)));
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

    private static void Add(float[] into, float[] part, int at)
    {
        for (int i = 0; i < part.Length && at + i < into.Length; i++)
        {
            into[at + i] += part[i];
        }
    }

    private static uint Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    private static AudioClip Loop(string name, float[] samples, float peak) =>
        AudioClip.FromSamples(name, ClipSynth.Normalize(ClipSynth.Loopable(samples, 0.5f), peak));
}
