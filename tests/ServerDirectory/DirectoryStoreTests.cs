/*
 * Runs one set of matching, heartbeat, listing and expiry cases against two IDirectoryStore
 * implementations. The abstract class holds the cases and gets its store from NewStore; the two
 * sealed classes below supply it, and the inherited cases run once for each. Register adds a
 * server under a random id, and Token derives the entry's token hash from that id, so a test only
 * has to keep the id to beat or remove an entry later. The expiry and grace cases wait in real
 * time, at the pace set by Times.
 */
using CityDrive.ServerDirectory.Store;
using CityDrive.Net.Protocol;
using CityDrive.Bench.DirectoryLoad;
using StackExchange.Redis;

namespace CityDrive.Tests.ServerDirectory;

/// <summary>
/// What every store must answer alike: the same cases run on the in-memory store and on a real
/// Redis. Heartbeats are a second apart here (entries go after 3 s) and kept places count for a second
/// (long enough that a slow round trip on a busy machine does not outlast it).
/// </summary>
public abstract class DirectoryStoreTests
{
    protected static readonly StoreTimes Times = new(TimeSpan.FromSeconds(1)) { JoinGrace = TimeSpan.FromSeconds(1) };

    /// <summary>
    /// xUnit builds a new instance for each test, so numbering starts again at 1 in every case.
    /// </summary>
    private int _servers;

    /// <summary>
    /// Must give a store with no entries, since the cases assert exact counts and single listings.
    /// The test disposes it.
    /// </summary>
    protected abstract IDirectoryStore NewStore();

    [Fact]
    public async Task Rooms_fill_up_to_their_size_before_a_new_one_opens()
    {
        using IDirectoryStore store = NewStore();
        await Register(store, "eu", capacity: 100, roomSize: 3);
        var rooms = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            // The last argument is the name for a room if one has to be opened; the answer names
            // the room really given. So call 0 opens new-0, calls 1 and 2 fill it, call 3 opens
            // new-3 and call 6 opens new-6.
            rooms.Add((await store.MatchAsync(3, ["eu"], $"new-{i}"))!.Room);
        }

        Assert.Equal(["new-0", "new-0", "new-0", "new-3", "new-3", "new-3", "new-6"], rooms);
        ServerListing listed = Assert.Single((await store.ListAsync(new ServerFilter(null, null, false), null, 10)).Servers);
        // No heartbeat was sent, so the 7 players are all places kept by matches, in rooms of 3, 3
        // and 1.
        Assert.Equal((7, 3), (listed.Players, listed.Rooms));
    }

    [Fact]
    public async Task The_asked_region_comes_first_then_the_lowest_ping_then_any_other()
    {
        using IDirectoryStore store = NewStore();
        string eu = await Register(store, "eu");
        string us = await Register(store, "us");
        string asia = await Register(store, "asia");
        // This one is in a wanted region but speaks protocol 2, so a match for protocol 3 must
        // pass it over.
        await Register(store, "us", protocol: 2);

        Assert.Equal(us, (await store.MatchAsync(3, ["us", "eu"], "a"))!.Server.Id);
        // No server is in "mars", so the next region in the caller's order decides, although eu
        // would do too.
        Assert.Equal(asia, (await store.MatchAsync(3, ["mars", "asia", "eu"], "b"))!.Server.Id);
        Assert.Contains((await store.MatchAsync(3, ["mars"], "c"))!.Server.Id, new[] { eu, us, asia });
        // Region is only a preference, but protocol is a condition: with no server for protocol 4
        // there is no match.
        Assert.Null(await store.MatchAsync(4, ["us"], "d"));
    }

    [Fact]
    public async Task A_full_server_is_never_matched_and_new_rooms_spread_over_the_least_loaded()
    {
        using IDirectoryStore store = NewStore();
        string small = await Register(store, "eu", capacity: 2, roomSize: 1);
        string big = await Register(store, "eu", capacity: 4, roomSize: 1);
        var servers = new List<string>();
        // With a room size of 1 each match opens a room, and 2 + 4 places take exactly these six
        // matches. The seventh below finds nothing.
        for (int i = 0; i < 6; i++)
        {
            servers.Add((await store.MatchAsync(3, ["eu"], $"r{i}"))!.Server.Id);
        }

        Assert.Equal(2, servers.Count(id => id == small));
        Assert.Equal(4, servers.Count(id => id == big));
        Assert.Null(await store.MatchAsync(3, ["eu"], "r6"));
        Assert.Empty((await store.ListAsync(new ServerFilter(null, null, NotFull: true), null, 10)).Servers);
    }

    [Fact]
    public async Task Players_asking_at_once_share_a_room_while_it_has_places()
    {
        using IDirectoryStore store = NewStore();
        await Register(store, "eu", capacity: 64, roomSize: 8);
        // Task.Run moves the calls to pool threads, so a store that answers synchronously is also
        // asked in parallel. Choosing and taking a place must be one atomic step: otherwise two
        // callers could take the same last place or open a third room.
        Placement?[] placed = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Task.Run(() => store.MatchAsync(3, ["eu"], $"room-{i}"))));

        var byRoom = placed.GroupBy(p => p!.Room).Select(g => g.Count()).ToArray();
        Assert.Equal([8, 8], byRoom);
    }

    [Fact]
    public async Task Heartbeats_report_the_rooms_and_kept_places_count_until_a_later_beat()
    {
        using IDirectoryStore store = NewStore();
        string id = await Register(store, "eu", capacity: 10, roomSize: 4);
        Assert.Equal(EntryOutcome.Done, await store.HeartbeatAsync(id, Token(id), 3, [new RoomFill("city", 3)]));
        Assert.Equal("city", (await store.MatchAsync(3, ["eu"], "new"))!.Room);

        // A beat right after the match may not have seen the player yet: the place stays kept, so the room is full.
        await store.HeartbeatAsync(id, Token(id), 3, [new RoomFill("city", 3)]);
        // 3 reported players and 1 kept place make 4, the room size, so the proposed name is used
        // for a new room.
        Assert.Equal("new", (await store.MatchAsync(3, ["eu"], "new"))!.Room);

        // A beat well after it counts whoever came; the one that never came leaves a place.
        await Task.Delay(Times.JoinGrace * 2);
        await store.HeartbeatAsync(id, Token(id), 3, [new RoomFill("city", 3)]);
        Assert.Equal("city", (await store.MatchAsync(3, ["eu"], "other"))!.Room);
        // 3 reported players plus the place just kept for "other" make 4; the two older kept
        // places no longer count.
        Assert.Equal(4, (await store.ListAsync(new ServerFilter("eu", 3, false), null, 10)).Servers[0].Players);
    }

    [Fact]
    public async Task Only_the_entry_token_beats_or_removes_and_a_removed_entry_is_unknown()
    {
        using IDirectoryStore store = NewStore();
        string id = await Register(store, "eu");
        // A refused call must also leave the entry as it was, because the removal with the right
        // token further down still expects Done.
        Assert.Equal(EntryOutcome.Forbidden, await store.HeartbeatAsync(id, TokenHash.Of("someone else"), 0, []));
        Assert.Equal(EntryOutcome.Forbidden, await store.RemoveAsync(id, TokenHash.Of("someone else")));
        // The id has the shape Register produces, 24 hex digits, but no entry bears it.
        Assert.Equal(EntryOutcome.Unknown, await store.HeartbeatAsync("0123456789abcdef01234567", Token(id), 0, []));
        Assert.Equal(EntryOutcome.Done, await store.RemoveAsync(id, Token(id)));
        Assert.Equal(EntryOutcome.Unknown, await store.HeartbeatAsync(id, Token(id), 0, []));
        Assert.Null(await store.MatchAsync(3, ["eu"], "x"));
    }

    [Fact]
    public async Task A_server_that_stops_beating_vanishes_and_a_restarted_one_replaces_its_entry()
    {
        using IDirectoryStore store = NewStore();
        string quiet = await Register(store, "eu");
        string late = await Register(store, "eu");
        string beating = await Register(store, "eu", port: 9000);
        // Four beats a second apart take at least 4 s, past the 3 s after which the two silent
        // entries go, while each beat renews the third.
        for (int i = 0; i < 4; i++)
        {
            await Task.Delay(Times.Heartbeat);
            Assert.Equal(EntryOutcome.Done, await store.HeartbeatAsync(beating, Token(beating), 0, []));
        }

        ServerListing listed = Assert.Single((await store.ListAsync(new ServerFilter(null, null, false), null, 10)).Servers);
        Assert.Equal(beating, listed.Id);

        // Past its expiry a late heartbeat does not bring an entry back, swept or not.
        Assert.Equal(EntryOutcome.Unknown, await store.HeartbeatAsync(late, Token(late), 0, []));
        // Only the quiet entry is left for the sweep to report; the late one must not turn up here
        // after its refused heartbeat.
        Assert.Equal([quiet], (await store.SweepAsync()).Select(s => s.Id));
        Assert.Equal(1, await store.CountAsync());

        // Same address and port as the beating server, so the new entry takes the place of the old
        // one and the old id becomes unknown.
        string restarted = await Register(store, "eu", port: 9000);
        Assert.Equal(EntryOutcome.Unknown, await store.HeartbeatAsync(beating, Token(beating), 0, []));
        Assert.Equal(restarted, Assert.Single((await store.ListAsync(new ServerFilter(null, null, false), null, 10)).Servers).Id);
    }

    [Fact]
    public async Task The_list_pages_through_every_server_once_and_filters_by_region_protocol_and_places()
    {
        using IDirectoryStore store = NewStore();
        var eu = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            eu.Add(await Register(store, "eu", capacity: 1));
        }

        string us = await Register(store, "us", protocol: 2);
        // Fills one of the five eu servers, each with a single place, which leaves the 4 that the
        // NotFull filter expects below.
        await store.MatchAsync(3, ["eu"], "full");

        var seen = new List<string>();
        string? after = null;
        // A null cursor asks for the first page and a null Next marks the last, so the body has to
        // run once before the test.
        do
        {
            ServerPage page = await store.ListAsync(new ServerFilter(null, null, false), after, 2);
            Assert.True(page.Servers.Count <= 2);
            seen.AddRange(page.Servers.Select(s => s.Id));
            after = page.Next;
        }
        while (after is not null);

        // The pages are joined without sorting, so this one comparison catches a wrong order, a
        // repeated server and a missing one.
        Assert.Equal(eu.Append(us).Order(StringComparer.Ordinal), seen);
        Assert.Equal(4, (await store.ListAsync(new ServerFilter("eu", 3, NotFull: true), null, 10)).Servers.Count);
        Assert.Equal([us], (await store.ListAsync(new ServerFilter(null, 2, false), null, 10)).Servers.Select(s => s.Id));
        Assert.Empty((await store.ListAsync(new ServerFilter("us", 3, false), null, 10)).Servers);
    }

    private static string Token(string id) => TokenHash.Of("token of " + id);

    private async Task<string> Register(IDirectoryStore store, string region, int capacity = 16, int roomSize = 16, int protocol = 3, int? port = null)
    {
        int n = Interlocked.Increment(ref _servers);
        string id = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
        // The counter gives each server its own port, 20001, 20002 and so on, so entries replace
        // one another only when a test passes the same port twice.
        await store.RegisterAsync(new ServerRecord(id, $"server {n}", "127.0.0.1", port ?? (20000 + n), region, protocol, capacity, roomSize), Token(id));
        return id;
    }
}

public sealed class MemoryDirectoryStoreTests : DirectoryStoreTests
{
    protected override IDirectoryStore NewStore() => new MemoryDirectoryStore(Times);
}

/// <summary>
/// One Redis process serves all cases of this class. xUnit runs the tests of a class one after
/// another, so wiping it for one case does not disturb another.
/// </summary>
public sealed class RedisDirectoryStoreTests(RedisProcess redis) : DirectoryStoreTests, IClassFixture<RedisProcess>
{
    protected override IDirectoryStore NewStore()
    {
        // Flushing is an admin command that the client refuses without allowAdmin, so it gets a
        // short connection of its own, closed before the store connects.
        using (var admin = ConnectionMultiplexer.Connect(redis.EndPoint + ",allowAdmin=true"))
        {
            admin.GetServer(redis.EndPoint).FlushAllDatabases();
        }

        // NewStore is synchronous for both stores, so the connection is waited for here.
        return RedisDirectoryStore.ConnectAsync(redis.EndPoint, Times).GetAwaiter().GetResult();
    }
}
