using CityDrive.Net.Protocol;

namespace CityDrive.ServerDirectory.Store;

/// <summary>
/// Where the directory keeps its entries. Every implementation gives the same answers to the same
/// calls; matching and keeping places happen in one step, so two players asking at once never take
/// the same last place.
/// </summary>
public interface IDirectoryStore : IDisposable
{
    /// <summary>Lists the server; an entry at the same address and port is replaced (the server was restarted).</summary>
    Task RegisterAsync(ServerRecord record, string tokenHash);

    /// <summary>Replaces the entry's counts; an entry past its expiry is unknown, so its server registers, and is checked, again.</summary>
    Task<EntryOutcome> HeartbeatAsync(string id, string tokenHash, int players, IReadOnlyList<RoomFill> rooms);

    Task<EntryOutcome> RemoveAsync(string id, string tokenHash);

    /// <summary>
    /// A room with a place, for <paramref name="protocol"/>: in the first of <paramref name="regions"/>
    /// that has one, then in any other region; the fullest open room first, otherwise a new room named
    /// <paramref name="newRoom"/> on the least loaded server. Null when no server has a place.
    /// </summary>
    Task<Placement?> MatchAsync(int protocol, IReadOnlyList<string> regions, string newRoom);

    /// <summary>Up to <paramref name="limit"/> servers after the cursor <paramref name="after"/>, in a stable order.</summary>
    Task<ServerPage> ListAsync(ServerFilter filter, string? after, int limit);

    /// <summary>Drops the entries that missed their heartbeats; the servers dropped.</summary>
    Task<IReadOnlyList<ServerListing>> SweepAsync();

    /// <summary>Servers listed now.</summary>
    Task<int> CountAsync();

    /// <summary>Whether the store answers at all (the readiness check).</summary>
    Task<bool> IsReachableAsync();
}
