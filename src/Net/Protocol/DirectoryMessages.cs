using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityDrive.Net.Protocol;

// The directory's JSON, as room servers, games and the directory itself read and write it.

/// <summary>A room server asks to be listed. <see cref="Address"/> null means the address the directory sees the request come from.</summary>
public sealed record RegisterRequest(
    string Name,
    string? Address,
    int Port,
    string Region,
    int Protocol,
    int Capacity,
    int RoomSize,
    string ProofKey);

/// <summary>The listing's id, the token that heartbeats and the removal carry, and how often to beat.</summary>
public sealed record RegisterResponse(string Id, string Token, int HeartbeatSeconds);

/// <summary>One room as a heartbeat reports it.</summary>
public sealed record RoomFill(string Name, int Players);

/// <summary>What a listed server sends every heartbeat: connections held and each open room's players.</summary>
public sealed record HeartbeatRequest(int Players, IReadOnlyList<RoomFill> Rooms);

/// <summary>A listed server as games see it.</summary>
public sealed record ServerListing(
    string Id,
    string Name,
    string Address,
    int Port,
    string Region,
    int Protocol,
    int Players,
    int Capacity,
    int Rooms,
    int RoomSize);

/// <summary>One page of the list; <see cref="Next"/> asks for the page after it, null on the last.</summary>
public sealed record ServerPage(IReadOnlyList<ServerListing> Servers, string? Next);

/// <summary>A player asks for a game: its protocol, the region it prefers, and the round trips it measured per region.</summary>
public sealed record MatchRequest(int Protocol, string? Region, IReadOnlyDictionary<string, int>? Pings);

/// <summary>Where to play: the server and the room in it.</summary>
public sealed record MatchResponse(ServerListing Server, string Room);

/// <summary>Why a request was refused, in words for a log or a panel.</summary>
public sealed record DirectoryError(string Error);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, UseStringEnumConverter = true)]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(RegisterResponse))]
[JsonSerializable(typeof(HeartbeatRequest))]
[JsonSerializable(typeof(ServerPage))]
[JsonSerializable(typeof(MatchRequest))]
[JsonSerializable(typeof(MatchResponse))]
[JsonSerializable(typeof(DirectoryError))]
public sealed partial class DirectoryJson : JsonSerializerContext;
