using CityDrive.Net.Protocol;

namespace CityDrive.ServerDirectory.Store;

/// <summary>One listed server in memory: its record, its last heartbeat, and the places matches kept since.</summary>
internal sealed class MemoryEntry(ServerRecord record, string tokenHash, long seen)
{
    // Every match and heartbeat lists an entry's rooms: one set per thread, cleared each time, rather than a new one each time.
    [ThreadStatic]
    private static HashSet<string>? t_roomNames;

    public ServerRecord Record { get; } = record;

    public string TokenHash { get; } = tokenHash;

    public long Seen { get; set; } = seen;

    public int Players { get; set; }

    public Dictionary<string, int> Rooms { get; } = new(StringComparer.Ordinal);

    /// <summary>Places kept by matches, by room, with when.</summary>
    public List<(string Room, long At)> Kept { get; } = new();

    /// <summary>Connections held and places kept.</summary>
    public int Load => Players + Kept.Count;

    /// <summary>The players of the room, those it was told of and those on their way.</summary>
    public int RoomLoad(string room)
    {
        int load = Rooms.GetValueOrDefault(room);
        foreach (var kept in Kept)
        {
            if (kept.Room == room)
            {
                load++;
            }
        }

        return load;
    }

    /// <summary>Its rooms, those it was told of and those places were kept in, each once; good until the thread asks again.</summary>
    public HashSet<string> RoomNames()
    {
        HashSet<string> names = t_roomNames ??= new HashSet<string>(StringComparer.Ordinal);
        names.Clear();
        foreach (string room in Rooms.Keys)
        {
            names.Add(room);
        }

        foreach (var kept in Kept)
        {
            names.Add(kept.Room);
        }

        return names;
    }

    public ServerListing Listing() =>
        new(Record.Id, Record.Name, Record.Host, Record.Port, Record.Region, Record.Protocol, Load, Record.Capacity, RoomNames().Count, Record.RoomSize);
}
