using System.Net;
using CityDrive.Net.Protocol;

namespace CityDrive.Game.Multiplayer;

/// <summary>A server the directory lists, and the round trip the game measured to it itself (null until it answers).</summary>
public sealed record InternetServer(ServerListing Listing, IPEndPoint EndPoint)
{
    public int? PingMilliseconds { get; set; }
}
