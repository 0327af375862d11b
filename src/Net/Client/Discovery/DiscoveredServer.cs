using System.Net;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Client.Discovery;

/// <summary>A server that answered a discovery request: where it is, what it said (names already cleaned for the screen) and the round trip.</summary>
public sealed record DiscoveredServer(IPEndPoint EndPoint, ServerFigures Figures, int PingMilliseconds)
{
    /// <summary>The address as a player types it: the IP, and the port when it is not the usual one.</summary>
    public string Address => ServerAddress.Format(EndPoint.Address.ToString(), EndPoint.Port);
}
