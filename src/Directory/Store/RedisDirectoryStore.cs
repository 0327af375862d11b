/*
 * Keeps the directory's entries in Redis by turning each store operation into a call of one
 * embedded Lua script. A public method lays its arguments out as text in a fixed order, Run puts
 * the key prefix in front and sends them, and Outcome or Listing turns the reply back into the
 * store's types. The order of arguments and of reply columns is a contract with the scripts, so
 * both sides must change together. Instances come from ConnectAsync and own their connection until
 * Dispose.
 */
using System.Globalization;
using CityDrive.Net.Protocol;
using StackExchange.Redis;

namespace CityDrive.ServerDirectory.Store;

/// <summary>
/// The entries in Redis, so that several directory processes give the same answers and any of them
/// can go away. Every operation is one script, run by Redis as one step: nothing is read by one
/// directory and written back after another changed it, and a match costs one round trip. Times
/// come from Redis's clock, so the directories' clocks do not have to agree.
/// </summary>
public sealed class RedisDirectoryStore : IDirectoryStore
{
    /// <summary>Every key starts with this, so the directory can share a Redis with other users.</summary>
    public const string KeyPrefix = "citydrive:directory:";

    /// <summary>
    /// Must stay above the other script fields: static fields are set in the order they are
    /// written, and each script below starts with this text.
    /// </summary>
    private static readonly string Common = Script("common.lua");
    private static readonly string RegisterScript = Common + Script("register.lua");
    private static readonly string HeartbeatScript = Common + Script("heartbeat.lua");
    private static readonly string RemoveScript = Common + Script("remove.lua");
    private static readonly string MatchScript = Common + Script("match.lua");
    private static readonly string ListScript = Common + Script("list.lua");
    private static readonly string SweepScript = Common + Script("sweep.lua");
    private static readonly string CountScript = Common + Script("count.lua");

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly StoreTimes _times;
    /// <summary>
    /// Changed only through Interlocked, as calls may run at the same time on several threads.
    /// </summary>
    private long _roundTrips;

    private RedisDirectoryStore(ConnectionMultiplexer redis, StoreTimes times)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _times = times;
    }

    /// <summary>Requests sent to Redis so far.</summary>
    public long RoundTrips => Interlocked.Read(ref _roundTrips);

    /// <summary>Connects to <paramref name="endPoint"/> ("host:port"); a Redis that is down now is retried in the background, and readiness says so meanwhile.</summary>
    public static async Task<RedisDirectoryStore> ConnectAsync(string endPoint, StoreTimes times)
    {
        var options = ConfigurationOptions.Parse(endPoint);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 2000;
        options.SyncTimeout = 2000;
        options.AsyncTimeout = 2000;
        options.ClientName = "citydrive-directory";
        // Its reads on the thread pool the requests already run on, rather than on threads of its own.
        options.SocketManager = SocketManager.ThreadPool;
        return new RedisDirectoryStore(await ConnectionMultiplexer.ConnectAsync(options), times);
    }

    /// <summary>
    /// With a heartbeat of 5 s, Expiry is 15 s and the last argument is 30000.
    /// </summary>
    public async Task RegisterAsync(ServerRecord record, string tokenHash) =>
        await Run(RegisterScript,
        [
            record.Id, tokenHash, record.Name, record.Host, Number(record.Port), record.Region, Number(record.Protocol),
            Number(record.Capacity), Number(record.RoomSize), Milliseconds(_times.Expiry * 2),
        ]);

    public async Task<EntryOutcome> HeartbeatAsync(string id, string tokenHash, int players, IReadOnlyList<RoomFill> rooms)
    {
        // Six fixed values come first, then a name and a player count for each room: room 0 takes
        // args 6 and 7, room 1 takes 8 and 9. A new fixed value must raise this number, or the
        // rooms would overwrite it.
        const int fixedArgs = 6;
        var args = new RedisValue[fixedArgs + (2 * rooms.Count)];
        args[0] = id;
        args[1] = tokenHash;
        args[2] = Number(players);
        args[3] = Milliseconds(_times.JoinGrace);
        args[4] = Milliseconds(_times.Expiry * 2);
        args[5] = Milliseconds(_times.Expiry);
        for (int i = 0; i < rooms.Count; i++)
        {
            args[fixedArgs + (2 * i)] = rooms[i].Name;
            args[fixedArgs + 1 + (2 * i)] = Number(rooms[i].Players);
        }

        return Outcome(await Run(HeartbeatScript, args));
    }

    public async Task<EntryOutcome> RemoveAsync(string id, string tokenHash) =>
        Outcome(await Run(RemoveScript, [id, tokenHash]));

    public async Task<Placement?> MatchAsync(int protocol, IReadOnlyList<string> regions, string newRoom)
    {
        var args = new RedisValue[4 + regions.Count];
        args[0] = Number(protocol);
        args[1] = Milliseconds(_times.Expiry);
        args[2] = newRoom;
        args[3] = TokenHash.NewSecret();
        // Regions go last, in the caller's order, because their number varies.
        for (int i = 0; i < regions.Count; i++)
        {
            args[4 + i] = regions[i];
        }

        RedisResult result = await Run(MatchScript, args);
        // A null reply means no placement was made, and the caller gets null rather than an
        // exception.
        if (result.IsNull)
        {
            return null;
        }

        var row = (RedisResult[])result!;
        // Columns 0 to 9 are the listing, and column 10 is the room the place was kept in.
        return new Placement(Listing(row), (string)row[10]!);
    }

    public async Task<ServerPage> ListAsync(ServerFilter filter, string? after, int limit)
    {
        // Picks the index the script reads: "all" without a region, otherwise "reg:" and the
        // region's name.
        string index = filter.Region is null ? "all" : "reg:" + filter.Region;
        var result = (RedisResult[])(await Run(ListScript,
        [
            Milliseconds(_times.Expiry), index, after ?? string.Empty, Number(limit),
            filter.Protocol is int protocol ? Number(protocol) : string.Empty, filter.NotFull ? "1" : "0",
        ]))!;
        // The reply has two parts: the rows, then the cursor for the next call. An empty cursor
        // becomes null.
        var rows = (RedisResult[])result[0]!;
        var servers = new List<ServerListing>(rows.Length);
        foreach (RedisResult row in rows)
        {
            servers.Add(Listing((RedisResult[])row!));
        }

        string next = (string)result[1]!;
        return new ServerPage(servers, next.Length == 0 ? null : next);
    }

    public async Task<IReadOnlyList<ServerListing>> SweepAsync()
    {
        // Returns the listings the script reports as dropped; StoreSweeper logs and counts each of
        // them.
        var rows = (RedisResult[])(await Run(SweepScript, [Milliseconds(_times.Expiry)]))!;
        return Array.ConvertAll(rows, row => Listing((RedisResult[])row!));
    }

    public async Task<int> CountAsync() => (int)await Run(CountScript, [Milliseconds(_times.Expiry)]);

    public async Task<bool> IsReachableAsync()
    {
        try
        {
            // Goes past Run, so pings are not counted in RoundTrips.
            await _db.PingAsync();
            return true;
        }
        catch (RedisException)
        {
            return false;
        }
    }

    public void Dispose() => _redis.Dispose();

    /// <summary>
    /// Runs while the static fields are set, so a missing script makes the first use of the class
    /// fail instead of a later request.
    /// </summary>
    private static string Script(string name)
    {
        using Stream stream = typeof(RedisDirectoryStore).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the script {name} is missing from the build");
        using var reader = new StreamReader(stream);
        // The line break keeps the last line of the common part from running into the first line
        // of the script joined to it.
        return reader.ReadToEnd() + "\n";
    }

    private static RedisValue Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whole milliseconds, with any fraction cut off: 1.5 ms is sent as 1.
    /// </summary>
    private static RedisValue Milliseconds(TimeSpan span) => ((long)span.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Any number other than 1 or 0 counts as Forbidden.
    /// </summary>
    private static EntryOutcome Outcome(RedisResult result) => (int)result switch
    {
        1 => EntryOutcome.Done,
        0 => EntryOutcome.Unknown,
        _ => EntryOutcome.Forbidden,
    };

    /// <summary>
    /// Match, list and sweep rows all begin with these ten columns in this order. The numeric ones
    /// are parsed as text, and one that is not a valid int throws.
    /// </summary>
    private static ServerListing Listing(RedisResult[] row)
    {
        static int N(RedisResult value) => int.Parse((string)value!, CultureInfo.InvariantCulture);
        return new ServerListing((string)row[0]!, (string)row[1]!, (string)row[2]!, N(row[3]), (string)row[4]!, N(row[5]),
            N(row[6]), N(row[7]), N(row[8]), N(row[9]));
    }

    /// <summary>
    /// The prefix becomes the first value, so args[0] is ARGV[2] in Lua, where counting starts at
    /// 1. No keys are declared; the scripts get only the prefix and the arguments. The call is
    /// counted before it is sent, so failed ones count too.
    /// </summary>
    private Task<RedisResult> Run(string script, RedisValue[] args)
    {
        var values = new RedisValue[args.Length + 1];
        values[0] = KeyPrefix;
        args.CopyTo(values, 1);
        Interlocked.Increment(ref _roundTrips);
        return _db.ScriptEvaluateAsync(script, keys: null, values: values);
    }
}
