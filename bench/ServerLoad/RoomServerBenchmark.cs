using System.Diagnostics;
using System.Globalization;

namespace CityDrive.Bench.ServerLoad;

/// <summary>
/// Simulated players against a real room server process on loopback: rooms of 16 (or --room-size),
/// every player sending 15 states a second, each state relayed to the rest of its room; past a
/// thousand players they are spread over several bench processes (or --processes). Prints the
/// relay latency (send to receipt) measured in a few probe rooms whose clients are polled without
/// pause, the same for the rest of the rooms (polled every few milliseconds, so coarser), and the
/// server's CPU use over the measured seconds; then the same for the same server binary as a bare
/// relay that sends every state in a datagram of its own, and how the two compare.
/// </summary>
internal static class RoomServerBenchmark
{
    private const int ProbeRooms = 4;
    private const int MaxPlayers = 10_000;

    // Up to this many players share one bench process; more are spread over processes of their own.
    private const int PlayersPerProcess = 1000;

    public static int Run(string[] args)
    {
        int players = 16;
        int roomSize = 16;
        double seconds = 10;
        int? processes = null;
        string? serverDll = null;
        string? serverArgs = null;
        string? window = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--players": players = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--room-size": roomSize = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--processes": processes = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--server": serverDll = args[i + 1]; break;
                case "--server-args": serverArgs = args[i + 1]; break;
                case "--send-window-ms": window = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }

        processes ??= (players + PlayersPerProcess - 1) / PlayersPerProcess;
        if (players is < 2 or > MaxPlayers || roomSize < 2 || seconds is <= 0 or > 120 || processes < 1 || processes > (players + roomSize - 1) / roomSize)
        {
            Console.Error.WriteLine($"usage: bench room-server [--players 2..{MaxPlayers}] [--room-size N] [--seconds S] [--processes K] [--send-window-ms MS] [--server DLL] [--server-args \"...\"]");
            return 2;
        }

        string dll = serverDll ?? ServerProcess.DefaultDll;
        if (serverArgs is not null)
        {
            // Another build is measured as it is given, without the bare relay beside it.
            Figures? given = Measure(dll, serverArgs, withMetrics: false, players, roomSize, processes.Value, seconds);
            given?.Report("room_server_");
            return given is null ? 1 : 0;
        }

        // This build, then the same binary as a bare relay that sends every state alone, in the same minute.
        string common = $"--max-players {players} --room-size {roomSize}";
        Figures? ours = Measure(dll, window is null ? common : $"{common} --send-window-ms {window}", withMetrics: true, players, roomSize, processes.Value, seconds);
        Figures? bare = ours is null ? null : Measure(dll, $"{common} --state-relay bare", withMetrics: false, players, roomSize, processes.Value, seconds);
        if (ours is null || bare is null)
        {
            return 1;
        }

        ours.Report("room_server_");
        bare.Report("room_server_bare_");
        Console.WriteLine($"room_server_players_per_core_ratio_to_bare: {ours.PlayersPerCore / bare.PlayersPerCore:F3}");
        Console.WriteLine($"room_server_added_p99_ms: {ours.P99AllMs - bare.P99AllMs:F3}");
        return 0;
    }

    /// <summary>How long a group of that many players may take to get in.</summary>
    public static double JoinSeconds(int players) => 30 + (players / 200.0);

    private static Figures? Measure(string dll, string serverArgs, bool withMetrics, int count, int roomSize, int processes, double seconds)
    {
        RelayMetrics? metrics = withMetrics ? RelayMetrics.OnFreePort() : null;
        if (metrics is not null)
        {
            serverArgs += $" --metrics-port {metrics.Port}";
        }

        using ServerProcess server = ServerProcess.Start(dll, serverArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        // Whole rooms to each process; this one holds the first rooms, the probes among them.
        int rooms = (count + roomSize - 1) / roomSize;
        int share = (rooms + processes - 1) / processes * roomSize;
        using PlayerGroup own = PlayerGroup.Open(server.Port, 0, Math.Min(share, count), roomSize, ProbeRooms, out string? problem);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return null;
        }

        var children = new List<PlayerProcess>();
        try
        {
            for (int first = share; first < count; first += share)
            {
                children.Add(PlayerProcess.Start(server.Port, first, Math.Min(share, count - first), roomSize));
            }

            var clock = Stopwatch.StartNew();
            own.Start(clock);
            own.WaitSettled(JoinSeconds(own.Count));
            int joined = own.Joined + children.Sum(c => c.WaitJoined());

            // A second for the cars to reach every room's players.
            Thread.Sleep(1000);
            own.BeginMeasure();
            children.ForEach(c => c.BeginMeasure());
            SortedDictionary<double, double>? relayBefore = metrics?.Read();
            TimeSpan cpuBefore = server.CpuTime();
            double wallBefore = clock.Elapsed.TotalSeconds;
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            GroupResult result = own.EndMeasure();
            double wall = clock.Elapsed.TotalSeconds - wallBefore;
            double cpuCores = (server.CpuTime() - cpuBefore).TotalSeconds / wall;
            SortedDictionary<double, double>? relayAfter = metrics?.Read();
            children.ForEach(c => result.Add(c.EndMeasure()));
            return new Figures(result, relayBefore, relayAfter, count, joined, processes, wall, cpuCores);
        }
        finally
        {
            children.ForEach(c => c.Dispose());
        }
    }

    private sealed class Figures(GroupResult result, SortedDictionary<double, double>? relayBefore, SortedDictionary<double, double>? relayAfter,
        int count, int joined, int processes, double wall, double cpuCores)
    {
        public double PlayersPerCore => cpuCores > 0 ? joined / cpuCores : 0;

        public double P99AllMs
        {
            get
            {
                var all = new LatencyHistogram();
                all.AddAll(result.ProbeLatency);
                all.AddAll(result.LoadLatency);
                return all.PercentileMs(0.99);
            }
        }

        public void Report(string prefix)
        {
            Console.WriteLine($"{prefix}players: {count}");
            Console.WriteLine($"{prefix}players_joined: {joined}");
            Console.WriteLine($"{prefix}player_processes: {processes}");
            Console.WriteLine($"{prefix}p50_ms: {result.ProbeLatency.PercentileMs(0.50):F3}");
            Console.WriteLine($"{prefix}p99_ms: {result.ProbeLatency.PercentileMs(0.99):F3}");
            Console.WriteLine($"{prefix}load_rooms_p99_ms: {result.LoadLatency.PercentileMs(0.99):F3}");
            Console.WriteLine($"{prefix}p99_all_ms: {P99AllMs:F3}");
            if (relayBefore is not null && relayAfter is not null)
            {
                // Bucket bounds, so "at most".
                Console.WriteLine($"{prefix}in_server_p50_ms: {RelayMetrics.PercentileMs(relayBefore, relayAfter, 0.50):F3}");
                Console.WriteLine($"{prefix}in_server_p99_ms: {RelayMetrics.PercentileMs(relayBefore, relayAfter, 0.99):F3}");
            }

            Console.WriteLine($"{prefix}delivered_ratio: {(result.Expected > 0 ? result.Received / (double)result.Expected : 0):F4}");
            Console.WriteLine($"{prefix}datagrams_down_per_player_s: {result.Datagrams / wall / count:F1}");
            Console.WriteLine($"{prefix}states_per_datagram_down: {(result.Datagrams > 0 ? result.Received / (double)result.Datagrams : 0):F2}");
            Console.WriteLine($"{prefix}cpu_cores: {cpuCores:F3}");
            Console.WriteLine($"{prefix}players_per_core: {PlayersPerCore:F0}");
        }
    }
}
