using CityDrive.Engine.Audio;

namespace CityDrive.Platform.Vehicles;

/// <summary>The synthesised sounds of tyres and knocks, built once per process and shared by every car.</summary>
public static class VehicleSounds
{
    private static readonly Lazy<AudioClip> ScreechClip = new(BuildScreech);
    private static readonly Lazy<AudioClip> KnockClip = new(() => BuildImpact("knock", 0.25f, 260f, 0.35f, 3));
    private static readonly Lazy<AudioClip> CrashClip = new(BuildCrash);
    private static readonly Lazy<AudioClip> DebrisClip = new(BuildDebris);

    /// <summary>A loop of a tyre squealing: a wavering tone near 1.9 kHz over a hiss of rubber, nothing of it above 6 kHz.</summary>
    public static AudioClip Screech => ScreechClip.Value;

    /// <summary>A short, light knock: a cone, a kerb, a glancing touch.</summary>
    public static AudioClip Knock => KnockClip.Value;

    /// <summary>A car or a wall hit hard: a heavy thump, the crunch of folding sheet metal and a burst of breaking glass.</summary>
    public static AudioClip Crash => CrashClip.Value;

    /// <summary>What falls after a crash: bits of trim, glass and metal bouncing and skittering for a second and more.</summary>
    public static AudioClip Debris => DebrisClip.Value;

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

        float[] hiss = ClipSynth.Scale(BandNoise(seconds, 700f, 4500f, seed: 5), 0.25f);
        float[] mixed = ClipSynth.Mix(samples, hiss);
        return AudioClip.FromSamples("screech", ClipSynth.Normalize(ClipSynth.Loopable(mixed, 0.25f), 0.8f));
    }

    private static AudioClip BuildCrash()
    {
        const int rate = ClipSynth.DefaultSampleRate;
        const float seconds = 0.9f;
        float[] thump = ClipSynth.Tone(90f, seconds, Waveform.Sine, 1f, endFrequency: 50f);
        Decay(thump, 9f);

        // Sheet metal: inharmonic ringing partials struck again and again as the panel folds, over a grinding noise.
        var metal = new float[thump.Length];
        float[] partials = [1130f, 1720f, 2390f, 3170f, 4410f];
        uint state = 90210u;
        for (int strike = 0; strike < 7; strike++)
        {
            int at = (int)(ClipSynth.NextDraw(ref state) % (uint)(rate * 0.25f));
            float strength = 0.5f + ((ClipSynth.NextDraw(ref state) % 500u) / 1000f);
            for (int k = 0; k < partials.Length; k++)
            {
                float[] ring = ClipSynth.Tone(partials[k] * (0.97f + ((ClipSynth.NextDraw(ref state) % 60u) / 1000f)), 0.35f, Waveform.Sine, strength / (1f + (0.3f * k)));
                Decay(ring, 14f + (4f * k));
                ClipSynth.Add(metal, ring, at);
            }
        }

        float[] grind = BandNoise(0.45f, 1000f, 4500f, seed: 41);
        Decay(grind, 7f);
        ClipSynth.Add(metal, grind, 0);

        // Glass: a burst of bright, short pings scattered over the first half second.
        var glass = new float[thump.Length];
        for (int shard = 0; shard < 40; shard++)
        {
            int at = (int)(ClipSynth.NextDraw(ref state) % (uint)(rate * 0.5f));
            float pitch = 3000f + (ClipSynth.NextDraw(ref state) % 2600u);
            float[] ping = ClipSynth.Tone(pitch, 0.04f, Waveform.Sine, 0.25f);
            Decay(ping, 90f);
            ClipSynth.Add(glass, ping, at + (int)(rate * 0.01f));
        }

        float[] sound = ClipSynth.Mix(ClipSynth.Scale(thump, 0.8f), ClipSynth.Scale(ClipSynth.Normalize(metal, 1f), 0.75f), ClipSynth.Scale(ClipSynth.Normalize(glass, 1f), 0.45f));
        // Headroom for the engine and the debris under the mix's ceiling, so a harder blow still sounds louder.
        return AudioClip.FromSamples("crash", ClipSynth.Normalize(ClipSynth.Envelope(sound, 0.002f, 0f, 1f, 0.08f), 0.6f));
    }

    private static AudioClip BuildDebris()
    {
        const int rate = ClipSynth.DefaultSampleRate;
        const float seconds = 1.6f;
        var debris = new float[(int)(seconds * rate)];
        uint state = 31337u;
        for (int bit = 0; bit < 140; bit++)
        {
            // Ever fewer and fainter, as the pieces come to rest.
            float t = MathF.Pow((ClipSynth.NextDraw(ref state) % 1000u) / 1000f, 1.4f);
            int at = (int)(t * (seconds - 0.1f) * rate);
            float pitch = 900f + (ClipSynth.NextDraw(ref state) % 4200u);
            float fall = 1f - (0.6f * t);
            float[] tick = ClipSynth.Tone(pitch, 0.05f, Waveform.Sine, 0.3f * fall);
            Decay(tick, 60f + (ClipSynth.NextDraw(ref state) % 60u));
            float[] scrape = BandNoise(0.06f, 800f, 5000f, seed: 100 + bit);
            Decay(scrape, 45f);
            ClipSynth.Add(debris, ClipSynth.Mix(tick, ClipSynth.Scale(scrape, 0.2f * fall)), at);
        }

        return AudioClip.FromSamples("debris", ClipSynth.Normalize(ClipSynth.Envelope(debris, 0.005f, 0f, 1f, 0.2f), 0.75f));
    }

    /// <summary>Noise between two frequencies: three low-passes at the top, so little is left an octave over it, minus a low-pass at the bottom.</summary>
    private static float[] BandNoise(float seconds, float lowHz, float highHz, int seed)
    {
        const int rate = ClipSynth.DefaultSampleRate;
        float[] white = ClipSynth.Noise(seconds, 1f, seed: seed);
        float high = 1f - MathF.Exp(-2f * MathF.PI * highHz / rate);
        float low = 1f - MathF.Exp(-2f * MathF.PI * lowHz / rate);
        float a = 0f, b = 0f, c = 0f, d = 0f;
        for (int i = 0; i < white.Length; i++)
        {
            a += high * (white[i] - a);
            b += high * (a - b);
            c += high * (b - c);
            d += low * (c - d);
            white[i] = c - d;
        }

        return ClipSynth.Normalize(white, 1f);
    }

    private static void Decay(float[] samples, float perSecond)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= MathF.Exp(-perSecond * i / ClipSynth.DefaultSampleRate);
        }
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
            int at = (int)(ClipSynth.NextDraw(ref state) % (uint)(sound.Length / 2));
            ClipSynth.Add(sound, ClipSynth.Envelope(ClipSynth.Noise(0.02f, 0.4f, seed: r + 3), 0.001f, 0.005f, 0.3f, 0.01f), at);
        }

        for (int i = 0; i < sound.Length; i++)
        {
            sound[i] *= MathF.Exp(-4.5f * i / sound.Length);
        }

        return AudioClip.FromSamples(name, ClipSynth.Normalize(ClipSynth.Envelope(sound, 0.002f, 0f, 1f, 0.05f), 0.95f));
    }
}
