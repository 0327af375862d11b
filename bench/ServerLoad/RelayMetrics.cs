using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace CityDrive.Bench.ServerLoad;

/// <summary>
/// The server's own relay latency histogram (a datagram's arrival to its states' hand-off to the
/// sockets) read from its /metrics: what the server adds, apart from the machine and the clients.
/// </summary>
internal sealed partial class RelayMetrics
{
    private readonly string _url;

    private RelayMetrics(int port) => _url = $"http://127.0.0.1:{port}/metrics";

    public int Port { get; private init; }

    public static RelayMetrics OnFreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new RelayMetrics(port) { Port = port };
    }

    /// <summary>Cumulative counts by upper bound in seconds, as served now.</summary>
    public SortedDictionary<double, double> Read()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        string text = http.GetStringAsync(_url).Result;
        var buckets = new SortedDictionary<double, double>();
        foreach (Match m in BucketLine().Matches(text))
        {
            double bound = m.Groups[1].Value == "+Inf" ? double.PositiveInfinity : double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            buckets[bound] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        }

        return buckets;
    }

    /// <summary>The upper bound, in milliseconds, of the bucket that holds the fraction's rank between two reads.</summary>
    public static double PercentileMs(SortedDictionary<double, double> before, SortedDictionary<double, double> after, double fraction)
    {
        double total = after.Values.DefaultIfEmpty(0).Max() - before.Values.DefaultIfEmpty(0).Max();
        foreach ((double bound, double count) in after)
        {
            if (count - before.GetValueOrDefault(bound) >= fraction * total && total > 0)
            {
                return bound * 1000.0;
            }
        }

        return double.NaN;
    }

    [GeneratedRegex(@"^roomserver_relay_latency_seconds_bucket\{le=""([^""]+)""\} ([0-9.e+]+)", RegexOptions.Multiline)]
    private static partial Regex BucketLine();
}
