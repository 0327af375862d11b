namespace CityDrive.Engine.Audio;

/// <summary>
/// Builds sample buffers from tones, noise and envelopes, and a few ready-made game sounds. Everything
/// is deterministic, so the same clip comes out on every machine and in every test.
/// </summary>
public static class ClipSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>A tone gliding from <paramref name="frequency"/> to <paramref name="endFrequency"/> (the same when null).</summary>
    public static float[] Tone(
        float frequency, float seconds, Waveform waveform = Waveform.Sine, float amplitude = 1f,
        float? endFrequency = null, int sampleRate = DefaultSampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        float end = endFrequency ?? frequency;
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = samples.Length > 1 ? i / (float)(samples.Length - 1) : 0f;
            double step = (frequency + ((end - frequency) * t)) / sampleRate;
            samples[i] = amplitude * Wave(waveform, phase, step);
            phase += step;
            phase -= Math.Floor(phase);
        }

        return samples;
    }

    /// <summary>White noise, smoothed by a one-pole low-pass when <paramref name="smoothing"/> is above 0 (0..0.99).</summary>
    public static float[] Noise(float seconds, float amplitude = 1f, float smoothing = 0f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        uint state = (uint)seed | 1u;
        float k = Math.Clamp(smoothing, 0f, 0.99f);
        float last = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            NextDraw(ref state);
            float white = (state / (float)uint.MaxValue * 2f) - 1f;
            last = (last * k) + (white * (1f - k));
            samples[i] = last * amplitude;
        }

        if (k > 0f)
        {
            Normalize(samples, amplitude);
        }

        return samples;
    }

    /// <summary>Shapes the buffer in place with attack, decay to the sustain level, and a release at its end; returns it.</summary>
    public static float[] Envelope(float[] samples, float attack, float decay, float sustain, float release, int sampleRate = DefaultSampleRate)
    {
        int attackEnd = Math.Min(samples.Length, SampleCount(attack, sampleRate));
        int decayEnd = Math.Min(samples.Length, attackEnd + SampleCount(decay, sampleRate));
        int releaseStart = Math.Max(decayEnd, samples.Length - SampleCount(release, sampleRate));
        for (int i = 0; i < samples.Length; i++)
        {
            float gain;
            if (i < attackEnd)
            {
                gain = i / (float)attackEnd;
            }
            else if (i < decayEnd)
            {
                gain = 1f - ((1f - sustain) * (i - attackEnd) / (decayEnd - attackEnd));
            }
            else
            {
                gain = sustain;
            }

            if (i >= releaseStart && samples.Length > releaseStart)
            {
                gain *= 1f - ((i - releaseStart) / (float)(samples.Length - releaseStart));
            }

            samples[i] *= gain;
        }

        return samples;
    }

    /// <summary>The sum of the buffers, as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int length = 0;
        foreach (float[] part in parts)
        {
            length = Math.Max(length, part.Length);
        }

        var mix = new float[length];
        foreach (float[] part in parts)
        {
            for (int i = 0; i < part.Length; i++)
            {
                mix[i] += part[i];
            }
        }

        return mix;
    }

    /// <summary>The buffers one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int length = 0;
        foreach (float[] part in parts)
        {
            length += part.Length;
        }

        var joined = new float[length];
        int at = 0;
        foreach (float[] part in parts)
        {
            part.CopyTo(joined, at);
            at += part.Length;
        }

        return joined;
    }

    /// <summary>Scales the buffer in place so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak = 1f)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }

        return samples;
    }

    /// <summary>A two-note car horn with soft edges, a toot of <paramref name="seconds"/>.</summary>
    public static AudioClip Horn(float seconds = 0.6f, int sampleRate = DefaultSampleRate) =>
        AudioClip.FromSamples("horn", Envelope(Scale(HornNotes(seconds, sampleRate), HornLevel / 0.85f), 0.02f, 0.05f, 0.85f, 0.08f, sampleRate), sampleRate);

    /// <summary>The same two notes as <see cref="Horn"/>, steady, as a loop that holds a whole number of both notes' cycles.</summary>
    public static AudioClip HornLoop(int sampleRate = DefaultSampleRate) =>
        AudioClip.FromSamples("horn loop", Scale(HornNotes(HornLoopSeconds, sampleRate), HornLevel), sampleRate);

    // Half a second holds 185 cycles of the low note and 233 of the high one.
    private const float HornLoopSeconds = 0.5f;

    // A horn held and a toot's steady part are as loud as a car's engine pulling hard, close by.
    private const float HornLevel = 0.6f;

    /// <summary>
    /// Two notes a third apart, each the odd and even harmonics of a horn's reed up to 5 kHz, over a
    /// body resonance near 2.5 kHz: as bright as a horn and nothing above, where a square wave would
    /// reach the top of hearing.
    /// </summary>
    private static float[] HornNotes(float seconds, int sampleRate)
    {
        var notes = new float[SampleCount(seconds, sampleRate)];
        foreach ((float pitch, float level) in new[] { (370f, 0.35f), (466f, 0.3f) })
        {
            for (int k = 1; k * pitch <= 5000f; k++)
            {
                float frequency = k * pitch;
                float resonance = 1f + (1.5f * MathF.Exp(-MathF.Pow((frequency - 2500f) / 900f, 2f)));
                float amplitude = level * resonance * (k % 2 == 1 ? 1f : 0.45f) / k;
                double step = frequency / sampleRate;
                for (int i = 0; i < notes.Length; i++)
                {
                    notes[i] += amplitude * MathF.Sin((float)(2.0 * Math.PI * ((step * i) % 1.0)));
                }
            }
        }

        return Normalize(notes, 0.65f);
    }

    /// <summary>Scales the buffer in place by <paramref name="k"/>; returns it.</summary>
    public static float[] Scale(float[] samples, float k)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }

        return samples;
    }

    /// <summary>A bright two-step chime for money.</summary>
    public static AudioClip Cash(int sampleRate = DefaultSampleRate)
    {
        float[] cash = Concat(
            Envelope(Tone(1318f, 0.09f, Waveform.Triangle, 0.7f, sampleRate: sampleRate), 0.005f, 0.03f, 0.6f, 0.03f, sampleRate),
            Envelope(Tone(1760f, 0.25f, Waveform.Triangle, 0.7f, sampleRate: sampleRate), 0.005f, 0.05f, 0.5f, 0.18f, sampleRate));
        return AudioClip.FromSamples("cash", cash, sampleRate);
    }

    /// <summary>A short rising chirp for pickups.</summary>
    public static AudioClip Pickup(int sampleRate = DefaultSampleRate)
    {
        float[] chirp = Tone(600f, 0.18f, Waveform.Square, 0.4f, endFrequency: 1400f, sampleRate: sampleRate);
        return AudioClip.FromSamples("pickup", Envelope(chirp, 0.005f, 0.04f, 0.7f, 0.08f, sampleRate), sampleRate);
    }

    /// <summary>A tiny tick for buttons.</summary>
    public static AudioClip Click(int sampleRate = DefaultSampleRate)
    {
        float[] tick = Mix(
            Tone(2000f, 0.03f, Waveform.Sine, 0.5f, sampleRate: sampleRate),
            Noise(0.03f, 0.3f, seed: 3, sampleRate: sampleRate));
        return AudioClip.FromSamples("click", Envelope(tick, 0.001f, 0.01f, 0.3f, 0.015f, sampleRate), sampleRate);
    }

    /// <summary>The click of a flasher relay: a sharp knock ringing at a bright resonance; the release is lower and softer.</summary>
    public static AudioClip Relay(bool closing, int sampleRate = DefaultSampleRate)
    {
        float ring = closing ? 2600f : 1900f;
        float[] knock = Mix(
            Tone(ring, 0.035f, Waveform.Sine, 0.6f, endFrequency: ring * 0.9f, sampleRate: sampleRate),
            Noise(0.035f, closing ? 0.5f : 0.35f, seed: closing ? 7 : 9, sampleRate: sampleRate));
        for (int i = 0; i < knock.Length; i++)
        {
            knock[i] *= MathF.Exp(-i / (0.004f * sampleRate));
        }

        return AudioClip.FromSamples(closing ? "relay on" : "relay off", Normalize(knock, closing ? 0.8f : 0.55f), sampleRate);
    }

    /// <summary>
    /// A buffer that loops without a click: its last <paramref name="fadeSeconds"/> are faded into its
    /// start and cut off, so the loop's end runs on into its beginning. The fade keeps the power of
    /// noise, which does not add up in step, so a noise bed does not dip at the seam.
    /// </summary>
    public static float[] Loopable(float[] samples, float fadeSeconds, int sampleRate = DefaultSampleRate)
    {
        int fade = Math.Min(samples.Length / 2, SampleCount(fadeSeconds, sampleRate));
        var loop = new float[samples.Length - fade];
        Array.Copy(samples, loop, loop.Length);
        for (int i = 0; i < fade; i++)
        {
            float angle = (i + 1) / (float)(fade + 1) * MathF.PI * 0.5f;
            loop[i] = (samples[i] * MathF.Sin(angle)) + (samples[loop.Length + i] * MathF.Cos(angle));
        }

        return loop;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="into"/> from sample <paramref name="at"/>, as far as it reaches.</summary>
    public static void Add(float[] into, float[] part, int at)
    {
        for (int i = 0; i < part.Length && at + i < into.Length; i++)
        {
            if (at + i >= 0)
            {
                into[at + i] += part[i];
            }
        }
    }

    /// <summary>The next of a fixed sequence of draws from <paramref name="state"/> (never 0), for sounds that come out the same every time.</summary>
    public static uint NextDraw(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    private static int SampleCount(float seconds, int sampleRate) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * sampleRate) : 0;

    // The jumps of square and saw waves are smoothed over a sample each side, so their harmonics above
    // half the sample rate do not fold back down as a buzz.
    private static float Wave(Waveform waveform, double phase, double step) => waveform switch
    {
        Waveform.Square => (float)((phase < 0.5 ? 1.0 : -1.0) + Blep(phase, step) - Blep((phase + 0.5) % 1.0, step)),
        Waveform.Saw => (float)((phase * 2.0) - 1.0 - Blep(phase, step)),
        Waveform.Triangle => (float)(phase < 0.5 ? (phase * 4.0) - 1.0 : 3.0 - (phase * 4.0)),
        _ => MathF.Sin((float)(phase * 2.0 * Math.PI)),
    };

    private static double Blep(double phase, double step)
    {
        if (step <= 0 || step >= 0.5)
        {
            return 0;
        }

        if (phase < step)
        {
            double t = phase / step;
            return t + t - (t * t) - 1.0;
        }

        if (phase > 1.0 - step)
        {
            double t = (phase - 1.0) / step;
            return (t * t) + t + t + 1.0;
        }

        return 0;
    }
}
