/*
 * Keeps the directory's entries in plain collections and answers registrations, heartbeats,
 * matches and listings from them. Entries are held by id, with side indexes by address, by region
 * and protocol, and by sorted id, and all of these must change together under the one lock.
 * Anything that alters an entry's load re-indexes it in its group, which is what matching reads.
 * Expiry is judged on each access, so an entry that missed its heartbeats is hidden even before a
 * sweep drops it.
 */
using System.Diagnostics;
using CityDrive.Net.Protocol;

namespace CityDrive.ServerDirectory.Store;

/// <summary>
/// The entries in this process's memory: for one directory on one machine, and for development.
/// One lock guards everything; indexes by region and protocol keep a match from walking every server.
/// </summary>
public sealed class MemoryDirectoryStore : IDirectoryStore
{
    /// <summary>
    /// Finished tasks, reused to spare an allocation per call. Done indexes this array by the
    /// enum's number, so EntryOutcome's values must stay 0, 1, 2 and so on without gaps.
    /// </summary>
    private static readonly Task<EntryOutcome>[] Outcomes = Enum.GetValues<EntryOutcome>().Select(Task.FromResult).ToArray();

    private readonly StoreTimes _times;
    private readonly object _gate = new();
    private readonly Dictionary<string, MemoryEntry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _byEndPoint = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Region, int Protocol), MemoryGroup> _groups = new();
    /// <summary>
    /// The ordinal order here must match the CompareOrdinal test in ListAsync, or cursors would
    /// skip or repeat servers.
    /// </summary>
    private readonly SortedSet<string> _ids = new(StringComparer.Ordinal);

    public MemoryDirectoryStore(StoreTimes times) => _times = times;

    /// <summary>
    /// A monotonic clock, so a change of the system time neither expires entries nor keeps them
    /// alive.
    /// </summary>
    private static long Now => Stopwatch.GetTimestamp();

    public Task RegisterAsync(ServerRecord record, string tokenHash)
    {
        lock (_gate)
        {
            string endPoint = EndPointKey(record.Host, record.Port);
            // The old entry goes first: dropping it after the new one was added would take away
            // the new entry's address mapping, as both share the same key.
            if (_byEndPoint.TryGetValue(endPoint, out string? previous))
            {
                Drop(_entries[previous]);
            }

            var entry = new MemoryEntry(record, tokenHash, Now);
            _entries[record.Id] = entry;
            _byEndPoint[endPoint] = record.Id;
            _ids.Add(record.Id);
            Reindex(entry);
        }

        return Task.CompletedTask;
    }

    public Task<EntryOutcome> HeartbeatAsync(string id, string tokenHash, int players, IReadOnlyList<RoomFill> rooms)
    {
        lock (_gate)
        {
            EntryOutcome outcome = Owned(id, tokenHash, out MemoryEntry? entry);
            long now = Now;
            // Entry is null for an unknown id or a wrong token, so neither can refresh or drop
            // anything. The comparison is strict: an entry last seen exactly one expiry ago still
            // counts, as it does in the other methods.
            if (entry is not null && entry.Seen < now - Ticks(_times.Expiry))
            {
                // Past its expiry it is gone, swept or not: the server registers (and is checked) again.
                Drop(entry);
                return Done(EntryOutcome.Unknown);
            }

            if (entry is not null)
            {
                entry.Seen = now;
                entry.Players = players;
                entry.Rooms.Clear();
                foreach (RoomFill room in rooms)
                {
                    entry.Rooms[room.Name] = room.Players;
                }

                // Places kept before the grace are in this heartbeat's counts, or their players never came.
                long counted = now - Ticks(_times.JoinGrace);
                int stillComing = 0;
                // Compacts the list in place: places still within the grace move to the front and
                // the tail is cut. With ages old, new, old, new, the two new ones land at 0 and 1,
                // and RemoveRange(2, 2) drops the rest.
                for (int i = 0; i < entry.Kept.Count; i++)
                {
                    if (entry.Kept[i].At >= counted)
                    {
                        entry.Kept[stillComing++] = entry.Kept[i];
                    }
                }

                entry.Kept.RemoveRange(stillComing, entry.Kept.Count - stillComing);
                Reindex(entry);
            }

            return Done(outcome);
        }
    }

    public Task<EntryOutcome> RemoveAsync(string id, string tokenHash)
    {
        lock (_gate)
        {
            EntryOutcome outcome = Owned(id, tokenHash, out MemoryEntry? entry);
            if (entry is not null)
            {
                Drop(entry);
            }

            return Done(outcome);
        }
    }

    public Task<Placement?> MatchAsync(int protocol, IReadOnlyList<string> regions, string newRoom)
    {
        lock (_gate)
        {
            long oldest = Now - Ticks(_times.Expiry);
            foreach (MemoryGroup group in InOrder(protocol, regions))
            {
                if (Choose(group, oldest, newRoom) is { } chosen)
                {
                    // The place is kept and the entry re-indexed before the lock is released, so
                    // the next match already sees it taken. Returning at once also matters,
                    // because InOrder is still part way through the groups.
                    chosen.Entry.Kept.Add((chosen.Room, Now));
                    Reindex(chosen.Entry);
                    return Task.FromResult<Placement?>(new Placement(chosen.Entry.Listing(), chosen.Room));
                }
            }

            return Task.FromResult<Placement?>(null);
        }
    }

    public Task<ServerPage> ListAsync(ServerFilter filter, string? after, int limit)
    {
        lock (_gate)
        {
            long oldest = Now - Ticks(_times.Expiry);
            var page = new List<ServerListing>(limit);
            string? last = null;
            // The cursor is the last id returned, and it need not still exist, since ids are only
            // compared with it. The full-page test comes before the filter: with limit 2 and ids
            // a, b, c, reaching c returns a, b and cursor b. If c is expired or filtered out, the
            // next page is simply empty with no cursor.
            foreach (string id in _ids)
            {
                if (after is not null && string.CompareOrdinal(id, after) <= 0)
                {
                    continue;
                }

                if (page.Count == limit)
                {
                    return Task.FromResult(new ServerPage(page, last));
                }

                MemoryEntry entry = _entries[id];
                if (entry.Seen >= oldest && Passes(entry, filter))
                {
                    page.Add(entry.Listing());
                    last = id;
                }
            }

            return Task.FromResult(new ServerPage(page, null));
        }
    }

    public Task<IReadOnlyList<ServerListing>> SweepAsync()
    {
        lock (_gate)
        {
            long oldest = Now - Ticks(_times.Expiry);
            var gone = new List<ServerListing>();
            // ToList takes a copy first, because Drop removes from the dictionary being walked.
            foreach (MemoryEntry entry in _entries.Values.Where(entry => entry.Seen < oldest).ToList())
            {
                gone.Add(entry.Listing());
                Drop(entry);
            }

            return Task.FromResult<IReadOnlyList<ServerListing>>(gone);
        }
    }

    public Task<int> CountAsync()
    {
        lock (_gate)
        {
            long oldest = Now - Ticks(_times.Expiry);
            return Task.FromResult(_entries.Values.Count(entry => entry.Seen >= oldest));
        }
    }

    public Task<bool> IsReachableAsync() => Task.FromResult(true);

    public void Dispose()
    {
    }

    private static Task<EntryOutcome> Done(EntryOutcome outcome) => Outcomes[(int)outcome];

    /// <summary>
    /// Converts to Stopwatch units, which differ from TimeSpan ticks on some platforms: at a
    /// frequency of 1,000,000,000, 30 seconds become 30,000,000,000.
    /// </summary>
    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    private static string EndPointKey(string host, int port) => $"{host}:{port}";

    private static bool Passes(MemoryEntry entry, ServerFilter filter) =>
        (filter.Region is null || filter.Region == entry.Record.Region)
        && (filter.Protocol is null || filter.Protocol == entry.Record.Protocol)
        && (!filter.NotFull || entry.Load < entry.Record.Capacity);

    /// <summary>
    /// Sets entry only when the outcome is Done, which callers rely on instead of checking the
    /// outcome. Expiry is not looked at here.
    /// </summary>
    private EntryOutcome Owned(string id, string tokenHash, out MemoryEntry? entry)
    {
        entry = null;
        if (!_entries.TryGetValue(id, out MemoryEntry? found))
        {
            return EntryOutcome.Unknown;
        }

        if (!TokenHash.Same(found.TokenHash, tokenHash))
        {
            return EntryOutcome.Forbidden;
        }

        entry = found;
        return EntryOutcome.Done;
    }

    /// <summary>
    /// Yields the preferred regions in the caller's order, then the protocol's other groups in no
    /// promised order. It runs lazily over _groups, so it must be enumerated inside the lock.
    /// </summary>
    private IEnumerable<MemoryGroup> InOrder(int protocol, IReadOnlyList<string> regions)
    {
        foreach (string region in regions)
        {
            if (_groups.TryGetValue((region, protocol), out MemoryGroup? group))
            {
                yield return group;
            }
        }

        foreach (var (key, group) in _groups)
        {
            if (key.Protocol == protocol && !regions.Contains(key.Region))
            {
                yield return group;
            }
        }
    }

    /// <summary>
    /// Any open room in the group comes before a new room on a free server. Expired entries stay
    /// indexed until they are dropped, so each candidate's last heartbeat is checked.
    /// </summary>
    private (MemoryEntry Entry, string Room)? Choose(MemoryGroup group, long oldest, string newRoom)
    {
        foreach (MemoryGroup.OpenRoom open in group.Open)
        {
            MemoryEntry entry = _entries[open.Id];
            if (entry.Seen >= oldest)
            {
                return (entry, open.Room);
            }
        }

        foreach (MemoryGroup.FreeServer free in group.Free)
        {
            MemoryEntry entry = _entries[free.Id];
            if (entry.Seen >= oldest)
            {
                return (entry, newRoom);
            }
        }

        return null;
    }

    /// <summary>
    /// Call this after every change to an entry's players, rooms or kept places; otherwise matching
    /// goes on using its old position.
    /// </summary>
    private void Reindex(MemoryEntry entry)
    {
        MemoryGroup group = Group(entry.Record);
        group.Forget(entry);
        group.Index(entry);
    }

    private MemoryGroup Group(ServerRecord record)
    {
        if (!_groups.TryGetValue((record.Region, record.Protocol), out MemoryGroup? group))
        {
            group = new MemoryGroup();
            _groups[(record.Region, record.Protocol)] = group;
        }

        return group;
    }

    /// <summary>
    /// Clears the entry from every index at once. Matching and listing look ids up in _entries
    /// without a check, so an id left behind in a group or in _ids would make them throw. Empty
    /// groups go too, so InOrder does not gather dead regions.
    /// </summary>
    private void Drop(MemoryEntry entry)
    {
        MemoryGroup group = Group(entry.Record);
        group.Forget(entry);
        if (group.IsEmpty)
        {
            _groups.Remove((entry.Record.Region, entry.Record.Protocol));
        }

        _entries.Remove(entry.Record.Id);
        _byEndPoint.Remove(EndPointKey(entry.Record.Host, entry.Record.Port));
        _ids.Remove(entry.Record.Id);
    }
}
