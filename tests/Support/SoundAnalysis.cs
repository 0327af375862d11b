/*
 * Turns sample arrays into numbers a test can assert on. Spectrum windows a stretch and transforms
 * it, and Band and Fundamental read the power array it returns, working out the bin width from its
 * length. Likeness uses the same transform to slide one sound along another. The methods keep no
 * state between calls.
 */
using System.Numerics;

namespace CityDrive.Tests.Support;

/// <summary>Measurements on captured sound: level, spectrum bands and the fundamental frequency.</summary>
public static class SoundAnalysis
{
    /// <summary>
    /// Squares are summed in double to keep precision over long stretches. A constant 0.5 gives
    /// 0.5, and no samples give 0.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * (double)s;
        }

        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// The floor keeps silence finite, at -180 dB; a level of 1 is 0 dB and 0.5 about -6.
    /// </summary>
    public static double Decibels(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    /// <summary>Power spectrum of a Hann-windowed stretch of <paramref name="size"/> samples (a power of two) from <paramref name="start"/>.</summary>
    public static double[] Spectrum(ReadOnlySpan<float> samples, int start, int size)
    {
        var data = new Complex[size];
        for (int i = 0; i < size; i++)
        {
            // A stretch that runs past the end is filled up with silence.
            float s = start + i < samples.Length ? samples[start + i] : 0f;
            data[i] = s * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (size - 1))));
        }

        Fft(data);
        // The upper half of a real signal's transform mirrors the lower, so half the bins are
        // enough.
        var power = new double[size / 2];
        for (int i = 0; i < power.Length; i++)
        {
            power[i] = data[i].Magnitude * data[i].Magnitude;
        }

        return power;
    }

    /// <summary>The average power per bin between two frequencies.</summary>
    public static double Band(double[] spectrum, int sampleRate, double lowHz, double highHz)
    {
        // The array holds half the transform, hence the 2: 1024 bins at 48000 Hz are about 23.4 Hz
        // each.
        double binHz = sampleRate / (2.0 * spectrum.Length);
        // Bin 0 is left out, as it holds the constant offset and not a tone.
        int low = Math.Max(1, (int)(lowHz / binHz));
        int high = Math.Min(spectrum.Length - 1, (int)(highHz / binHz));
        double sum = 0;
        for (int i = low; i <= high; i++)
        {
            sum += spectrum[i];
        }

        return sum / Math.Max(1, high - low + 1);
    }

    /// <summary>The strongest frequency between the bounds, refined between bins.</summary>
    public static double Fundamental(double[] spectrum, int sampleRate, double lowHz, double highHz)
    {
        double binHz = sampleRate / (2.0 * spectrum.Length);
        // These bounds keep both neighbours of the best bin inside the array and clear of bin 0.
        int low = Math.Max(2, (int)(lowHz / binHz));
        int high = Math.Min(spectrum.Length - 2, (int)(highHz / binHz));
        int best = low;
        for (int i = low; i <= high; i++)
        {
            if (spectrum[i] > spectrum[best])
            {
                best = i;
            }
        }

        // Fits a parabola through the log power of the peak and its neighbours. Logs of 0, 2 and 1
        // give a shift of 0.5 * -1 / -3, about 0.17 of a bin towards the stronger side. The small
        // addend keeps the log of an empty bin finite.
        double a = Math.Log(spectrum[best - 1] + 1e-12), b = Math.Log(spectrum[best] + 1e-12), c = Math.Log(spectrum[best + 1] + 1e-12);
        double shift = (a - (2 * b) + c) == 0 ? 0 : 0.5 * (a - c) / (a - (2 * b) + c);
        return (best + shift) * binHz;
    }

    /// <summary>
    /// Pearson's coefficient, from -1 to 1. The lists must be equally long, since the means cover
    /// all of each while the loop follows x; a constant list gives NaN.
    /// </summary>
    public static double Correlation(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < x.Count; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
            syy += (y[i] - my) * (y[i] - my);
        }

        return sxy / Math.Sqrt(sxx * syy);
    }

    /// <summary>
    /// How alike <paramref name="chunk"/> is to <paramref name="signal"/> at every lag (the chunk's start
    /// moved to that sample), from -1 to 1: 1 where the signal holds the chunk again, near 0 where it holds
    /// something else.
    /// </summary>
    public static double[] Likeness(float[] signal, float[] chunk)
    {
        // Room for both lengths together stops the circular correlation from wrapping round into
        // the lags that are read. 48000 and 4800 samples take 65536.
        int size = 1;
        while (size < signal.Length + chunk.Length)
        {
            size <<= 1;
        }

        var a = new Complex[size];
        var b = new Complex[size];
        for (int i = 0; i < signal.Length; i++)
        {
            a[i] = signal[i];
        }

        for (int i = 0; i < chunk.Length; i++)
        {
            b[i] = chunk[i];
        }

        Fft(a);
        Fft(b);
        for (int i = 0; i < size; i++)
        {
            // The inverse transform as the forward one of the conjugate.
            a[i] = Complex.Conjugate(a[i] * Complex.Conjugate(b[i]));
        }

        Fft(a);
        double chunkEnergy = chunk.Sum(x => x * (double)x);
        // Running sums of squares: the energy of any window is then one subtraction.
        var energy = new double[signal.Length + 1];
        for (int i = 0; i < signal.Length; i++)
        {
            energy[i + 1] = energy[i] + (signal[i] * (double)signal[i]);
        }

        // Only lags where the whole chunk fits are kept, so a chunk longer than the signal gives
        // an empty array.
        var likeness = new double[Math.Max(0, signal.Length - chunk.Length + 1)];
        for (int lag = 0; lag < likeness.Length; lag++)
        {
            double window = energy[lag + chunk.Length] - energy[lag];
            // Dividing by size completes the unscaled inverse transform, and the root of both
            // energies takes loudness out. The floor avoids dividing by zero over silence.
            likeness[lag] = a[lag].Real / size / Math.Sqrt(Math.Max(chunkEnergy * window, 1e-30));
        }

        return likeness;
    }

    /// <summary>
    /// Transforms in place, without scaling. The length must be a power of two, as the halving and
    /// doubling below rely on it.
    /// </summary>
    private static void Fft(Complex[] data)
    {
        int n = data.Length;
        // Puts the items in bit-reversed order, where j is i with its bits reversed: of 8 items, 1
        // swaps with 4 and 3 with 6. Testing i < j swaps each pair once.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }

        // Merges neighbouring transforms into ones twice as long, until one spans the whole array.
        for (int length = 2; length <= n; length <<= 1)
        {
            Complex w = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (int i = 0; i < n; i += length)
            {
                Complex wn = Complex.One;
                for (int k = 0; k < length / 2; k++)
                {
                    Complex even = data[i + k];
                    Complex odd = data[i + k + (length / 2)] * wn;
                    data[i + k] = even + odd;
                    data[i + k + (length / 2)] = even - odd;
                    wn *= w;
                }
            }
        }
    }
}
