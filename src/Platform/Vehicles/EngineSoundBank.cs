using CityDrive.Engine.Audio;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// An engine's loops by revolution band, synthesised: a firing pulse train rich in harmonics, over
/// combustion noise struck with every pulse, each cylinder firing a little stronger or weaker than the
/// next and no two cycles quite alike, so the sound carries the half orders of a real engine and is no
/// transposed tone. Every loop holds a whole number of engine cycles (two turns of the crank) and starts
/// on one, so layers played together stay in phase.
/// </summary>
public sealed class EngineSoundBank
{
    private static readonly Lazy<EngineSoundBank> SharedBank = new(() => Synthesise([1000f, 2400f, 4000f, 6000f]));

    private EngineSoundBank(EngineLayer[] layers, float pulsesPerRevolution)
    {
        Layers = layers;
        PulsesPerRevolution = pulsesPerRevolution;
    }

    /// <summary>The bank every car uses unless its content gives another; built once per process.</summary>
    public static EngineSoundBank Shared => SharedBank.Value;

    /// <summary>Lowest revolutions first.</summary>
    public IReadOnlyList<EngineLayer> Layers { get; }

    /// <summary>Firing pulses per crankshaft turn: the sound's fundamental is rpm / 60 times this.</summary>
    public float PulsesPerRevolution { get; }

    /// <param name="layerRpms">Revolutions of each layer, rising.</param>
    /// <param name="pulsesPerRevolution">3 sounds like a six-cylinder four-stroke.</param>
    /// <param name="seconds">About how long each loop lasts.</param>
    public static EngineSoundBank Synthesise(float[] layerRpms, float pulsesPerRevolution = 3f, float seconds = 0.6f, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        var layers = new EngineLayer[layerRpms.Length];
        for (int i = 0; i < layerRpms.Length; i++)
        {
            float brightness = layerRpms.Length > 1 ? i / (float)(layerRpms.Length - 1) : 0.5f;

            // A loop is played up to the next one's revolutions (the top one a little past its own).
            float highestPitch = i + 1 < layerRpms.Length ? layerRpms[i + 1] / layerRpms[i] : 1.2f;
            layers[i] = Layer(layerRpms[i], pulsesPerRevolution, brightness, highestPitch, seconds, sampleRate);
        }

        return new EngineSoundBank(layers, pulsesPerRevolution);
    }

    // The loudness of every loop, as the root mean square of its samples.
    private const float LayerRms = 0.2f;

    // How much each cylinder's firing differs from the mean (one engine cycle), and how much one cycle from the next.
    private static readonly float[] CylinderStrength = [1.0f, 0.86f, 1.12f, 0.93f, 1.07f, 0.9f];
    private const float CycleJitter = 0.07f;

    // Hertz the harmonics reach at the highest pitch a loop is played at.
    private const float HarmonicCeiling = 5000f;

    private static EngineLayer Layer(float rpm, float pulses, float brightness, float highestPitch, float seconds, int sampleRate)
    {
        float wanted = rpm / 60f * pulses;
        int firingsPerCycle = Math.Max(1, (int)MathF.Round(2f * pulses));
        int cycles = Math.Max(1, (int)MathF.Round(wanted * seconds / firingsPerCycle)) * firingsPerCycle;
        int length = (int)MathF.Round(cycles * sampleRate / wanted);
        float fundamental = cycles * sampleRate / (float)length;

        // Harmonics fall off gently (the idle loop most gently, so that it is heard above its low note); the fundamental always leads.
        float rolloff = 0.8f + (0.3f * brightness);
        int harmonics = Math.Clamp((int)(HarmonicCeiling / (fundamental * highestPitch)), 1, 48);
        var samples = new float[length];
        for (int k = 1; k <= harmonics; k++)
        {
            float amplitude = MathF.Pow(k, -rolloff);
            double phase = k == 1 ? 0.0 : (k * 0.618034) % 1.0;
            double perSample = k * (double)cycles / length;
            for (int n = 0; n < length; n++)
            {
                samples[n] += amplitude * (float)Math.Sin(2.0 * Math.PI * ((n * perSample) + phase));
            }
        }

        // Each firing as strong as its cylinder and its cycle make it, eased from one firing to the next.
        var strength = new float[cycles];
        uint state = 7919u + (uint)rpm;
        for (int j = 0; j < cycles; j++)
        {
            float jitter = ((ClipSynth.NextDraw(ref state) % 2001u) / 1000f) - 1f;
            strength[j] = CylinderStrength[j % CylinderStrength.Length] * (1f + (CycleJitter * jitter));
        }

        for (int n = 0; n < length; n++)
        {
            double at = n * (double)cycles / length;
            int j = (int)at;
            float t = (float)(at - j);
            float ease = 0.5f - (0.5f * MathF.Cos(t * MathF.PI));
            samples[n] *= strength[j % cycles] + ((strength[(j + 1) % cycles] - strength[j % cycles]) * ease);
        }

        float[] noise = ClipSynth.Noise(length / (float)sampleRate, 1f, smoothing: 0.85f, seed: 11 + (int)rpm, sampleRate: sampleRate);
        float noiseLevel = 0.12f + (0.1f * brightness);
        for (int n = 0; n < length && n < noise.Length; n++)
        {
            double pulsePhase = n * (double)cycles / length % 1.0;
            samples[n] += noiseLevel * noise[n] * MathF.Exp(-5f * (float)pulsePhase);
        }

        // The same loudness in every layer (not the same peak: the bright loops are the peakier), so the level holds across the bands.
        ClipSynth.Normalize(samples, 0.7f);
        float rms = MathF.Sqrt(samples.Sum(x => x * x) / samples.Length);
        float scale = MathF.Min(LayerRms / rms, 0.98f / 0.7f);
        for (int n = 0; n < length; n++)
        {
            samples[n] *= scale;
        }

        return new EngineLayer(AudioClip.FromSamples($"engine {rpm:0} rpm", samples, sampleRate), fundamental * 60f / pulses);
    }
}
