/*
 * Sorts servers with a free place into two sets, so the fullest open room and the least loaded
 * server each stand first. Index puts a snapshot of an entry's loads into both sets, and Forget
 * takes out that same snapshot. Later changes of the entry do not reach the sets, so a change
 * needs Forget, then Index.
 */
namespace CityDrive.ServerDirectory.Store;

/// <summary>
/// The servers of one region and protocol that have a place: their open rooms, fullest first, and the
/// servers themselves, least loaded first. A server that is full has nothing here.
/// </summary>
internal sealed class MemoryGroup
{
    private readonly Dictionary<string, (List<OpenRoom> Rooms, FreeServer? Server)> _indexed = new(StringComparer.Ordinal);

    public SortedSet<OpenRoom> Open { get; } = new(Comparer<OpenRoom>.Create(static (a, b) =>
    {
        int byLoad = b.Load.CompareTo(a.Load);
        // The set treats items that compare as equal as duplicates, so id and room name keep two
        // rooms of the same load apart.
        int byId = byLoad != 0 ? byLoad : string.CompareOrdinal(a.Id, b.Id);
        return byId != 0 ? byId : string.CompareOrdinal(a.Room, b.Room);
    }));

    public SortedSet<FreeServer> Free { get; } = new(Comparer<FreeServer>.Create(static (a, b) =>
    {
        int byLoad = a.Load.CompareTo(b.Load);
        return byLoad != 0 ? byLoad : string.CompareOrdinal(a.Id, b.Id);
    }));

    /// <summary>
    /// A full server still counts here, as Index stores it with no rooms and a null server.
    /// </summary>
    public bool IsEmpty => _indexed.Count == 0;

    public void Index(MemoryEntry entry)
    {
        ServerRecord record = entry.Record;
        var rooms = new List<OpenRoom>();
        FreeServer? server = null;
        if (entry.Load < record.Capacity)
        {
            // Load is a share of capacity: 10 of 100 (0.1) comes before 2 of 4 (0.5).
            server = new FreeServer((double)entry.Load / record.Capacity, record.Id);
            Free.Add(server.Value);
            foreach (string room in entry.RoomNames())
            {
                int load = entry.RoomLoad(room);
                if (load < record.RoomSize)
                {
                    var open = new OpenRoom(load, record.Id, room);
                    Open.Add(open);
                    rooms.Add(open);
                }
            }
        }

        _indexed[record.Id] = (rooms, server);
    }

    public void Forget(MemoryEntry entry)
    {
        if (_indexed.Remove(entry.Record.Id, out var indexed))
        {
            foreach (OpenRoom room in indexed.Rooms)
            {
                Open.Remove(room);
            }

            if (indexed.Server is { } server)
            {
                Free.Remove(server);
            }
        }
    }

    public readonly record struct OpenRoom(int Load, string Id, string Room);

    public readonly record struct FreeServer(double Load, string Id);
}
