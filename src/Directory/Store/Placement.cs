using CityDrive.Net.Protocol;

namespace CityDrive.ServerDirectory.Store;

/// <summary>A match: the server and the room one place was kept in.</summary>
public sealed record Placement(ServerListing Server, string Room);
