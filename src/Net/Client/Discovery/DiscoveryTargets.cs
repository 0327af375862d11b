using System.Net;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Client.Discovery;

/// <summary>
/// Where a search for servers sends its request: the LAN's broadcast address on the servers' port,
/// or, when the environment variable <see cref="Variable"/> lists addresses ("ADDRESS[:PORT]", comma
/// separated), those instead, so a developer or a test can keep the search on this machine
/// (for example "127.255.255.255").
/// </summary>
public static class DiscoveryTargets
{
    public const string Variable = "CITYDRIVE_DISCOVERY";

    /// <summary>The targets for servers on <paramref name="port"/>; a listed entry that is not an IPv4 address is skipped.</summary>
    public static IReadOnlyList<IPEndPoint> For(int port, Action<string>? warn = null)
    {
        string? listed = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(listed))
        {
            return [new IPEndPoint(IPAddress.Broadcast, port)];
        }

        var targets = new List<IPEndPoint>();
        foreach (string entry in listed.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (ServerAddress.Parse(entry, port) is { } address && IPAddress.TryParse(address.Host, out IPAddress? ip))
            {
                targets.Add(new IPEndPoint(ip, address.Port));
            }
            else
            {
                warn?.Invoke($"{Variable}: \"{NetworkText.ForLog(entry)}\" is not an IPv4 address; skipped");
            }
        }

        return targets;
    }
}
