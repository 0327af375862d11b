using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using CityDrive.Bench.ServerLoad;
using CityDrive.Net.Protocol;
using StackExchange.Redis;

namespace CityDrive.Bench.DirectoryLoad;

/// <summary>
/// The directory as its own process, in memory and then on a Redis of its own: simulated room servers
/// (10,000 by default) register and beat every 5 s while players ask /match (2,000 a second by
/// default), each from one of many loopback addresses. Prints, for each store, the heartbeats and
/// matches answered per second, the match latency seen by the players, the directory's CPU over the
/// measured seconds, and what one match costs Redis. The directory, its Redis and the load each run on
/// cores of their own where the machine has enough.
/// </summary>
internal static class DirectoryBenchmark
{
    private const int Senders = 500;
    private static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(5);

    /// <summary>The runtime settings the deployment's unit gives the directory (docs/server.md).</summary>
    private static readonly Dictionary<string, string> DeployedEnvironment = new() { ["DOTNET_GCgen0size"] = "0x4000000" };

    public static int Run(string[] args)
    {
        int servers = 10_000;
        int matchesPerSecond = 2_000;
        double seconds = 10;
        int directoryCores = 2;
        string[] stores = ["memory", "redis"];
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--servers": servers = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--matches": matchesPerSecond = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--store": stores = [args[i + 1]]; break;
                case "--directory-cores": directoryCores = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }

        if (servers is < 1 or > 40_000 || matchesPerSecond is < 1 or > 20_000 || seconds is <= 0 or > 120
            || directoryCores is < 1 or > 8 || stores.Any(s => s is not ("memory" or "redis")))
        {
            Console.Error.WriteLine("usage: bench directory [--servers 1..40000] [--matches PER_SECOND] [--seconds S] [--store memory|redis] [--directory-cores 1..8]");
            return 2;
        }

        CpuPlacement placement = CpuPlacement.Choose(directoryCores);
        placement.PinThisProcess();
        Console.WriteLine($"directory_placement: {placement.Describe()}");
        Console.WriteLine($"directory_environment: {string.Join(' ', DeployedEnvironment.Select(e => $"{e.Key}={e.Value}"))}");
        Console.WriteLine($"directory_measurement: POST /match from sending the request to reading the answer at the simulated players, over {seconds:0.#} s after {WarmUp.TotalSeconds:0} s of warm-up under the same load");
        foreach (string store in stores)
        {
            Console.WriteLine($"store: {store}");
            using RedisProcess? redis = store == "redis" ? new RedisProcess(CpuPlacement.Launcher(placement.Redis)) : null;
            string[] directoryArgs = redis is null ? ["--open"] : ["--open", "--redis", redis.EndPoint];
            using ServerProcess directory = ServerProcess.Start(ServerProcess.ToolDll("CityDrive.Directory"), directoryArgs,
                CpuPlacement.Launcher(placement.Directory), DeployedEnvironment);
            Measure(directory, redis, servers, matchesPerSecond, seconds).GetAwaiter().GetResult();
        }

        return 0;
    }

    private static async Task Measure(ServerProcess directory, RedisProcess? redis, int serverCount, int matchesPerSecond, double seconds)
    {
        using var senders = new SourceAddresses(Senders, new Uri($"http://127.0.0.1:{directory.Port}"));
        var registering = Stopwatch.StartNew();
        SimulatedFleet fleet = await SimulatedFleet.RegisterAsync(serverCount, senders);
        Console.WriteLine($"directory_registrations_per_s: {serverCount / registering.Elapsed.TotalSeconds:0}");

        // A warm-up lets the directory's code reach its last tier and the clients' connections settle before anything is counted.
        var load = new Load(fleet, senders, serverCount / Heartbeat.TotalSeconds, matchesPerSecond);
        await load.RunAsync(WarmUp);
        load.Reset();
        double loadBefore = MachineLoad();
        DirectoryFigures figuresBefore = await DirectoryFigures.ReadAsync(senders[0]);
        TimeSpan cpuBefore = directory.CpuTime();
        var wall = Stopwatch.StartNew();
        Task<LatencyHistogram>? pings = redis is null ? null : Task.Factory.StartNew(() => RedisPingTimes(redis.Port, TimeSpan.FromSeconds(seconds)), TaskCreationOptions.LongRunning);
        await load.RunAsync(TimeSpan.FromSeconds(seconds));
        double elapsed = wall.Elapsed.TotalSeconds;
        double cores = (directory.CpuTime() - cpuBefore).TotalSeconds / elapsed;
        DirectoryFigures figures = await DirectoryFigures.ReadAsync(senders[0]);
        double Grown(string name) => figures.Sum(name) - figuresBefore.Sum(name);
        double collections = Grown("directory_gc_collections_total");

        Console.WriteLine($"directory_heartbeats_per_s: {load.Heartbeats / elapsed:0}");
        Console.WriteLine($"directory_matches_per_s: {load.Matches / elapsed:0}");
        Console.WriteLine($"directory_match_p50_ms: {load.Latency.PercentileMs(0.50):0.00}");
        Console.WriteLine($"directory_match_p99_ms: {load.Latency.PercentileMs(0.99):0.00}");
        Console.WriteLine($"directory_load_lag_p99_ms: {load.Lag.PercentileMs(0.99):0.00}");
        Console.WriteLine($"directory_match_in_process_p99_ms: {figures.P99Ms("/match"):0.0}");
        Console.WriteLine($"directory_failed_requests: {load.Failures}");
        Console.WriteLine($"directory_cpu_cores: {cores:0.000}");
        Console.WriteLine($"directory_gc_per_s: {collections / elapsed:0.0}");
        Console.WriteLine($"directory_gc_pause_mean_ms: {1000 * Grown("directory_gc_pause_seconds_total") / Math.Max(1, collections):0.00}");
        Console.WriteLine($"directory_allocated_bytes_per_request: {Grown("directory_allocated_bytes_total") / Math.Max(1, load.Heartbeats + load.Matches):0}");
        Console.WriteLine($"directory_machine_load_before: {loadBefore:0.0}");
        Console.WriteLine($"directory_machine_load_after: {MachineLoad():0.0}");
        if (redis is null)
        {
            Console.WriteLine("directory_redis_ops_per_match: 0");
            return;
        }

        Console.WriteLine($"directory_redis_ping_p99_ms: {(await pings!).PercentileMs(0.99):0.00}");

        // Matches alone for a moment, so Redis's own counts belong to them.
        using var admin = await ConnectionMultiplexer.ConnectAsync(redis.EndPoint + ",allowAdmin=true");
        IServer server = admin.GetServer(redis.EndPoint);
        var before = Commands(server);
        var matchesOnly = new Load(fleet, senders, 0, matchesPerSecond);
        await matchesOnly.RunAsync(TimeSpan.FromSeconds(2));
        var after = Commands(server);

        double matches = Math.Max(1, matchesOnly.Matches);
        Console.WriteLine($"directory_redis_ops_per_match: {(after.Scripts - before.Scripts) / matches:0.00}");
        Console.WriteLine($"directory_redis_commands_in_scripts_per_match: {(after.All - before.All - (after.Scripts - before.Scripts)) / matches:0.0}");
    }

    /// <summary>
    /// Round trips of a bare PING over a connection of its own, one a millisecond for
    /// <paramref name="duration"/>: how long Redis itself keeps a request waiting, whoever sent it.
    /// </summary>
    private static LatencyHistogram RedisPingTimes(int port, TimeSpan duration)
    {
        var times = new LatencyHistogram();
        using var client = new System.Net.Sockets.TcpClient { NoDelay = true };
        client.Connect(System.Net.IPAddress.Loopback, port);
        System.Net.Sockets.NetworkStream stream = client.GetStream();
        var reply = new byte[7];
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            long started = Stopwatch.GetTimestamp();
            stream.Write("PING\r\n"u8);
            for (int read = 0; read < reply.Length;)
            {
                read += stream.Read(reply, read, reply.Length - read);
            }

            times.Add(Stopwatch.GetTimestamp() - started);
            Thread.Sleep(1);
        }

        return times;
    }

    /// <summary>The machine's load average over the last minute: how many threads wanted a core, ours and everyone else's.</summary>
    private static double MachineLoad() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>Requests Redis ran: scripts the directory sent, and every command (those inside scripts too).</summary>
    private static (long Scripts, long All) Commands(IServer server)
    {
        long scripts = 0, all = 0;
        foreach (IGrouping<string, KeyValuePair<string, string>> section in server.Info("commandstats"))
        {
            foreach (var (name, value) in section)
            {
                long calls = long.Parse(value.Split(',')[0].Split('=')[1], CultureInfo.InvariantCulture);
                all += calls;
                if (name is "cmdstat_evalsha" or "cmdstat_eval")
                {
                    scripts += calls;
                }
            }
        }

        // The INFO command that asks counts itself.
        return (scripts, all - 1);
    }

    /// <summary>Heartbeats and matches sent at fixed rates whatever the answers take (so a slow directory shows as latency, not as a lower rate).</summary>
    private sealed class Load(SimulatedFleet fleet, SourceAddresses senders, double heartbeatsPerSecond, double matchesPerSecond)
    {
        private readonly object _gate = new();
        private long _heartbeats;
        private long _matches;
        private long _failures;
        private int _nextServer;
        private int _nextPlayer;

        public LatencyHistogram Latency { get; private set; } = new();

        /// <summary>How long work the load's threads were given waited for one: the part of the latency that is the load's own.</summary>
        public LatencyHistogram Lag { get; private set; } = new();

        public long Heartbeats => Interlocked.Read(ref _heartbeats);

        public long Matches => Interlocked.Read(ref _matches);

        public long Failures => Interlocked.Read(ref _failures);

        public void Reset()
        {
            _heartbeats = _matches = _failures = 0;
            Latency = new LatencyHistogram();
            Lag = new LatencyHistogram();
        }

        public async Task RunAsync(TimeSpan duration)
        {
            var pending = new List<Task>();
            var clock = Stopwatch.StartNew();
            long beatsSent = 0, matchesSent = 0;
            while (clock.Elapsed < duration)
            {
                double at = clock.Elapsed.TotalSeconds;
                for (; beatsSent < heartbeatsPerSecond * at; beatsSent++)
                {
                    pending.Add(BeatAsync(fleet[_nextServer++]));
                }

                for (; matchesSent < matchesPerSecond * at; matchesSent++)
                {
                    pending.Add(MatchAsync(_nextPlayer++));
                }

                pending.RemoveAll(task => task.IsCompleted);
                long queued = Stopwatch.GetTimestamp();
                ThreadPool.UnsafeQueueUserWorkItem(_ =>
                {
                    long waited = Stopwatch.GetTimestamp() - queued;
                    lock (_gate)
                    {
                        Lag.Add(waited);
                    }
                }, null);
                await Task.Delay(1);
            }

            await Task.WhenAll(pending);
        }

        private async Task BeatAsync(SimulatedServer server)
        {
            bool done = await server.BeatAsync(senders);
            Interlocked.Increment(ref done ? ref _heartbeats : ref _failures);
        }

        private async Task MatchAsync(int player)
        {
            string region = SimulatedFleet.Regions[player % SimulatedFleet.Regions.Length];
            var request = new MatchRequest(SimulatedFleet.Protocol, region, new Dictionary<string, int> { [region] = 20, ["asia"] = 180 });
            long started = Stopwatch.GetTimestamp();
            using HttpResponseMessage response = await senders[player].PostAsJsonAsync("/match", request, DirectoryJson.Default.MatchRequest);
            long took = Stopwatch.GetTimestamp() - started;
            if (!response.IsSuccessStatusCode)
            {
                Interlocked.Increment(ref _failures);
                return;
            }

            fleet.Joined((await response.Content.ReadFromJsonAsync(DirectoryJson.Default.MatchResponse))!);
            lock (_gate)
            {
                Latency.Add(took);
            }

            Interlocked.Increment(ref _matches);
        }
    }
}
