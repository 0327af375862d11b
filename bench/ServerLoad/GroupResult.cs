/*
 * Carries one group's totals and latency histograms: a player process prints them with ToLines,
 * the parent rebuilds them with Parse and merges them into its own through Add.
 */
using System.Globalization;

namespace CityDrive.Bench.ServerLoad;

/// <summary>What a group of players saw over the measured span; sent between processes as lines.</summary>
internal sealed class GroupResult
{
    /// <summary>
    /// States sent times the other players in the room: 16 players sending 150 each give 2400 * 15
    /// = 36000.
    /// </summary>
    public long Expected { get; set; }

    public long Received { get; set; }

    public long Datagrams { get; set; }

    /// <summary>
    /// Stays empty in results from child processes, which open their groups with no probe rooms.
    /// </summary>
    public LatencyHistogram ProbeLatency { get; } = new();

    public LatencyHistogram LoadLatency { get; } = new();

    /// <summary>
    /// Merges step counts rather than percentiles, so percentiles taken afterwards cover all the
    /// samples.
    /// </summary>
    public void Add(GroupResult other)
    {
        Expected += other.Expected;
        Received += other.Received;
        Datagrams += other.Datagrams;
        ProbeLatency.AddAll(other.ProbeLatency);
        LoadLatency.AddAll(other.LoadLatency);
    }

    public IEnumerable<string> ToLines() =>
    [
        $"expected: {Expected}",
        $"received: {Received}",
        $"datagrams: {Datagrams}",
        $"probe_latency: {ProbeLatency.ToText()}",
        $"load_latency: {LoadLatency.ToText()}",
    ];

    public static GroupResult Parse(IEnumerable<string> lines)
    {
        var result = new GroupResult();
        foreach (string line in lines)
        {
            // Histogram pairs such as "12:3" have no space after their colon, so only the key's
            // separator matches.
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            string value = colon < 0 ? string.Empty : line[(colon + 2)..];
            // A line without a separator, such as the closing "end", matches no case and is
            // skipped.
            switch (colon < 0 ? line : line[..colon])
            {
                case "expected": result.Expected = long.Parse(value, CultureInfo.InvariantCulture); break;
                case "received": result.Received = long.Parse(value, CultureInfo.InvariantCulture); break;
                case "datagrams": result.Datagrams = long.Parse(value, CultureInfo.InvariantCulture); break;
                case "probe_latency": result.ProbeLatency.AddText(value); break;
                case "load_latency": result.LoadLatency.AddText(value); break;
            }
        }

        return result;
    }
}
