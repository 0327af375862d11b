namespace CityDrive.Engine.Audio;

/// <summary>
/// Keeps the stereo mix under a ceiling of -1 dBFS: the gain drops at once to whatever a louder sample
/// needs and recovers over a fraction of a second, the same on both sides so the image stays put.
/// </summary>
internal sealed class PeakLimiter
{
    private readonly float _release;
    private float _gain = 1f;

    public PeakLimiter(int sampleRate, float releaseSeconds = 0.15f)
    {
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public float Ceiling { get; } = MathF.Pow(10f, -1f / 20f);

    /// <summary>The gain the last sample left; below 1 while the limiter holds the mix down.</summary>
    public float Gain => _gain;

    public void Process(Span<float> stereo)
    {
        float ceiling = Ceiling;
        float gain = _gain;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float left = stereo[i];
            float right = stereo[i + 1];
            if (!float.IsFinite(left) || !float.IsFinite(right))
            {
                left = 0f;
                right = 0f;
            }

            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            gain += (1f - gain) * _release;
            if (peak * gain > ceiling)
            {
                gain = ceiling / peak;
            }

            // The clamp only catches the last bit of rounding in ceiling / peak.
            stereo[i] = Math.Clamp(left * gain, -ceiling, ceiling);
            stereo[i + 1] = Math.Clamp(right * gain, -ceiling, ceiling);
        }

        _gain = gain;
    }
}
