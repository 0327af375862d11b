using System.Globalization;

namespace CityDrive.Bench.DirectoryLoad;

/// <summary>One reading of the directory's /metrics: sums of its figures, and its request histogram.</summary>
internal sealed class DirectoryFigures
{
    private readonly string[] _lines;

    private DirectoryFigures(string text) => _lines = text.Split('\n');

    public static async Task<DirectoryFigures> ReadAsync(HttpClient client) => new(await client.GetStringAsync("/metrics"));

    /// <summary>The figure summed over all its labels.</summary>
    public double Sum(string name)
    {
        double sum = 0;
        foreach (string line in _lines)
        {
            if (line.StartsWith(name, StringComparison.Ordinal) && line.Length > name.Length && line[name.Length] is ' ' or '{')
            {
                sum += double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
            }
        }

        return sum;
    }

    /// <summary>The 99th percentile of the directory's own histogram of the endpoint (a bucket bound, so "at most"), over its whole run.</summary>
    public double P99Ms(string endpoint)
    {
        string prefix = $"directory_request_duration_seconds_bucket{{endpoint=\"{endpoint}\",le=\"";
        var buckets = new List<(double Le, double Count)>();
        foreach (string line in _lines)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                string[] rest = line[prefix.Length..].Split("\"} ");
                double le = rest[0] == "+Inf" ? double.PositiveInfinity : double.Parse(rest[0], CultureInfo.InvariantCulture);
                buckets.Add((le, double.Parse(rest[1], CultureInfo.InvariantCulture)));
            }
        }

        double total = buckets.Count == 0 ? 0 : buckets[^1].Count;
        return buckets.FirstOrDefault(b => b.Count >= 0.99 * total).Le * 1000;
    }
}
