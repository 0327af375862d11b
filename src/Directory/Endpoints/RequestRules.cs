using System.Net;
using CityDrive.ServerDirectory.Store;
using CityDrive.Net.Protocol;

namespace CityDrive.ServerDirectory.Endpoints;

/// <summary>
/// What the directory accepts from outside. Names and regions pass the nickname rules (no control or
/// format characters, 24 characters at most) and must keep something; numbers stay in range. Each
/// check gives null when the value is fine, or the reason it is not.
/// </summary>
public static class RequestRules
{
    public const int MaxCapacity = 100_000;
    public const int MaxRoomSize = 255;
    public const int MaxRoomsPerHeartbeat = 4096;
    public const int MaxPings = 64;
    public const int MaxPingMilliseconds = 10_000;

    /// <summary>The text under the nickname rules, or null when nothing of it is left.</summary>
    public static string? Text(string? text) => NetworkText.Name(text) is { Length: > 0 } cleaned ? cleaned : null;

    /// <summary>The record for the registration, or null with <paramref name="problem"/>.</summary>
    public static ServerRecord? Record(RegisterRequest request, IPAddress? seenFrom, string id, out byte[] identityKey, out string? problem)
    {
        identityKey = [];
        string? name = Text(request.Name);
        string? region = Text(request.Region);
        IPAddress? address = request.Address is not null ? ParseIPv4(request.Address)
            : seenFrom is { AddressFamily: System.Net.Sockets.AddressFamily.InterNetwork } ? seenFrom
            : seenFrom is { IsIPv4MappedToIPv6: true } ? seenFrom.MapToIPv4()
            : null;
        problem = name is null ? "name: empty once cleaned"
            : region is null ? "region: empty once cleaned"
            : address is null ? "address: not an IPv4 address"
            : request.Port is < 1 or > ushort.MaxValue ? "port: 1 to 65535"
            : request.Protocol < 0 ? "protocol: not negative"
            : request.Capacity is < 1 or > MaxCapacity ? $"capacity: 1 to {MaxCapacity}"
            : request.RoomSize is < 1 or > MaxRoomSize ? $"roomSize: 1 to {MaxRoomSize}"
            : !TryKey(request.ProofKey, out identityKey) ? $"proofKey: {DiscoveryProtocol.IdentityKeyBytes} bytes in base64"
            : null;
        return problem is null
            ? new ServerRecord(id, name!, address!.ToString(), request.Port, region!, request.Protocol, request.Capacity, request.RoomSize)
            : null;
    }

    /// <summary>Null when the heartbeat is sound: counts in range, room names as a room server keeps them.</summary>
    public static string? Heartbeat(HeartbeatRequest beat)
    {
        if (beat.Rooms is null || beat.Players is < 0 or > MaxCapacity)
        {
            return $"players: 0 to {MaxCapacity}, and rooms";
        }

        if (beat.Rooms.Count > MaxRoomsPerHeartbeat)
        {
            return $"rooms: at most {MaxRoomsPerHeartbeat}";
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (RoomFill room in beat.Rooms)
        {
            if (room?.Name is null || room.Name.Length == 0 || NameRules.Sanitise(room.Name, RoomProtocol.MaxRoomNameLength) != room.Name)
            {
                return $"room \"{NetworkText.ForLog(room?.Name)}\": not a room name";
            }

            if (room.Players is < 0 or > MaxRoomSize || !names.Add(room.Name))
            {
                return $"room \"{NetworkText.ForLog(room.Name)}\": players 0 to {MaxRoomSize}, once per room";
            }
        }

        return null;
    }

    /// <summary>The regions to try first, in order: the asked one, then those by measured round trip; or null with <paramref name="problem"/>.</summary>
    public static IReadOnlyList<string>? Regions(MatchRequest request, out string? problem)
    {
        problem = null;
        if (request.Protocol < 0)
        {
            problem = "protocol: not negative";
            return null;
        }

        var order = new List<string>();
        if (request.Region is not null)
        {
            string? region = Text(request.Region);
            if (region is null)
            {
                problem = "region: empty once cleaned";
                return null;
            }

            order.Add(region);
        }

        if (request.Pings is { } pings)
        {
            if (pings.Count > MaxPings)
            {
                problem = $"pings: at most {MaxPings} regions";
                return null;
            }

            var measured = new List<(int Ms, string Region)>();
            foreach (var (key, ms) in pings)
            {
                if (Text(key) is not { } region || ms is < 0 or > MaxPingMilliseconds)
                {
                    problem = $"pings: a region and 0 to {MaxPingMilliseconds} ms each";
                    return null;
                }

                measured.Add((ms, region));
            }

            measured.Sort();
            foreach (var (_, region) in measured)
            {
                if (!order.Contains(region))
                {
                    order.Add(region);
                }
            }
        }

        return order;
    }

    /// <summary>An entry id as the directory makes them: 24 lower-case hexadecimal digits.</summary>
    public static bool IsId(string? id) => id is { Length: 24 } && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    private static IPAddress? ParseIPv4(string text) =>
        IPAddress.TryParse(text, out IPAddress? ip) && ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork
        && text.Count(c => c == '.') == 3 ? ip : null;

    private static bool TryKey(string? base64, out byte[] key)
    {
        key = new byte[DiscoveryProtocol.IdentityKeyBytes];
        return base64 is not null && Convert.TryFromBase64String(base64, key, out int written) && written == key.Length;
    }
}
