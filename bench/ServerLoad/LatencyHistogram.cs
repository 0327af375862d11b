using System.Diagnostics;

namespace CityDrive.Bench.ServerLoad;

/// <summary>Latencies in 10 µs steps up to a second, for one thread; merged for the percentiles.</summary>
internal sealed class LatencyHistogram
{
    private const double StepSeconds = 10e-6;
    private readonly long[] _counts = new long[100_001];

    public long Count { get; private set; }

    public void Add(long stopwatchTicks)
    {
        double seconds = stopwatchTicks / (double)Stopwatch.Frequency;
        _counts[Math.Clamp((int)(seconds / StepSeconds), 0, _counts.Length - 1)]++;
        Count++;
    }

    public void AddAll(LatencyHistogram other)
    {
        for (int i = 0; i < _counts.Length; i++)
        {
            _counts[i] += other._counts[i];
        }

        Count += other.Count;
    }

    /// <summary>The counts as text for another process: "step:count" pairs of the steps that have any.</summary>
    public string ToText() => string.Join(',', _counts.Select((c, i) => (c, i)).Where(x => x.c > 0).Select(x => $"{x.i}:{x.c}"));

    /// <summary>Adds what <see cref="ToText"/> wrote.</summary>
    public void AddText(string text)
    {
        foreach (string pair in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split(':');
            long count = long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            _counts[int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture)] += count;
            Count += count;
        }
    }

    /// <summary>The latency below which <paramref name="fraction"/> of the samples lie, in milliseconds.</summary>
    public double PercentileMs(double fraction)
    {
        long rank = (long)Math.Ceiling(fraction * Count);
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank && seen > 0)
            {
                return (i + 1) * StepSeconds * 1000.0;
            }
        }

        return double.NaN;
    }
}
