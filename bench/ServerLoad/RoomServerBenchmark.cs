using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace CityDrive.Bench.ServerLoad;

/// <summary>
/// Simulated players against a real room server process on loopback: rooms of 16 (or --room-size),
/// every player sending 15 states a second, each state relayed to the rest of its room. Prints the
/// relay latency (send to receipt) measured in a few probe rooms whose clients are polled without
/// pause, the same for the rest of the rooms (polled every few milliseconds, so coarser), and the
/// server's CPU use over the measured seconds.
/// </summary>
internal static class RoomServerBenchmark
{
    private const double TicksPerSecond = 15.0;
    private const int PlayersPerAddress = 8;
    private const int PlayersPerLoadThread = 400;
    private const int ProbeRooms = 4;
    private const double LoadPollSeconds = 0.004;
    private const int MaxPlayers = 10_000;

    public static int Run(string[] args)
    {
        int players = 16;
        int roomSize = 16;
        double seconds = 10;
        string? serverDll = null;
        string? serverArgs = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--players": players = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--room-size": roomSize = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--server": serverDll = args[i + 1]; break;
                case "--server-args": serverArgs = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }

        if (players is < 2 or > MaxPlayers || roomSize < 2 || seconds is <= 0 or > 120)
        {
            Console.Error.WriteLine($"usage: bench room-server [--players 2..{MaxPlayers}] [--room-size N] [--seconds S] [--server DLL] [--server-args \"...\"]");
            return 2;
        }

        // Another build is measured as it is given; this one also reports its own share of the latency.
        RelayMetrics? metrics = serverArgs is null ? RelayMetrics.OnFreePort() : null;
        serverArgs ??= $"--max-players {players} --room-size {roomSize} --metrics-port {metrics!.Port}";
        using ServerProcess server = ServerProcess.Start(serverDll ?? ServerProcess.DefaultDll, serverArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return Measure(server, metrics, players, roomSize, seconds);
    }

    private static int Measure(ServerProcess server, RelayMetrics? metrics, int count, int roomSize, double seconds)
    {
        var random = new Random(7);
        var all = new List<SimulatedPlayer>(count);
        var drivers = new List<(List<SimulatedPlayer> Players, bool Probe)>();
        var histograms = new List<LatencyHistogram>();
        for (int first = 0, room = 0; first < count; first += roomSize, room++)
        {
            // The first rooms are probes, each on a thread of its own that never sleeps, so what they
            // measure is the server's relay and not the wait for a busy client thread to poll.
            bool probe = room < ProbeRooms;
            if (probe || drivers.Count == 0 || drivers[^1].Probe || drivers[^1].Players.Count >= PlayersPerLoadThread)
            {
                drivers.Add((new List<SimulatedPlayer>(), probe));
                histograms.Add(new LatencyHistogram());
            }

            for (int i = first; i < Math.Min(count, first + roomSize); i++)
            {
                var player = new SimulatedPlayer($"room{room}", $"p{i}", histograms[^1], TicksPerSecond, random.NextDouble());

                // Eight players per loopback address, as many players behind few addresses would be.
                var local = new IPAddress(new byte[] { 127, 0, (byte)(1 + (i / PlayersPerAddress / 250)), (byte)(1 + (i / PlayersPerAddress % 250)) });
                if (player.Open(server.Port, local) is { } problem)
                {
                    Console.Error.WriteLine($"player {i} cannot open a connection: {problem}");
                    return 1;
                }

                drivers[^1].Players.Add(player);
                all.Add(player);
            }
        }

        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource();
        var workers = drivers.Select(d => new Thread(() => Drive(d.Players, d.Probe, clock, stop.Token)) { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());

        // Everyone in, then a second for the cars to reach every room's players.
        double deadline = 30 + (count / 200.0);
        while (clock.Elapsed.TotalSeconds < deadline && all.Count(p => p.Joined || p.Failed) < count)
        {
            Thread.Sleep(50);
        }

        int joined = all.Count(p => p.Joined);
        Thread.Sleep(1000);
        all.ForEach(p => p.Measuring = true);
        long datagramsBefore = all.Sum(p => p.DatagramsReceived);
        SortedDictionary<double, double>? relayBefore = metrics?.Read();
        TimeSpan cpuBefore = server.CpuTime();
        double wallBefore = clock.Elapsed.TotalSeconds;
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        all.ForEach(p => p.Measuring = false);
        double wall = clock.Elapsed.TotalSeconds - wallBefore;
        double cpuCores = (server.CpuTime() - cpuBefore).TotalSeconds / wall;
        long datagrams = all.Sum(p => p.DatagramsReceived) - datagramsBefore;
        SortedDictionary<double, double>? relayAfter = metrics?.Read();
        stop.Cancel();
        workers.ForEach(w => w.Join());
        all.ForEach(p => p.Close());

        var latency = new LatencyHistogram();
        var loadLatency = new LatencyHistogram();
        for (int d = 0; d < drivers.Count; d++)
        {
            (drivers[d].Probe ? latency : loadLatency).AddAll(histograms[d]);
        }

        // Each state should reach the other players of its room.
        double expected = 0;
        long received = 0;
        for (int first = 0; first < count; first += roomSize)
        {
            List<SimulatedPlayer> room = all.Skip(first).Take(roomSize).ToList();
            expected += room.Sum(p => (double)p.StatesSent) * (room.Count - 1);
            received += room.Sum(p => p.StatesReceived);
        }

        Console.WriteLine($"room_server_players: {count}");
        Console.WriteLine($"room_server_players_joined: {joined}");
        Console.WriteLine($"room_server_p50_ms: {latency.PercentileMs(0.50):F3}");
        Console.WriteLine($"room_server_p99_ms: {latency.PercentileMs(0.99):F3}");
        Console.WriteLine($"room_server_load_rooms_p99_ms: {loadLatency.PercentileMs(0.99):F3}");
        if (relayBefore is not null && relayAfter is not null)
        {
            // Bucket bounds, so "at most".
            Console.WriteLine($"room_server_in_server_p50_ms: {RelayMetrics.PercentileMs(relayBefore, relayAfter, 0.50):F3}");
            Console.WriteLine($"room_server_in_server_p99_ms: {RelayMetrics.PercentileMs(relayBefore, relayAfter, 0.99):F3}");
        }

        Console.WriteLine($"room_server_delivered_ratio: {(expected > 0 ? received / expected : 0):F4}");
        Console.WriteLine($"room_server_datagrams_down_per_player_s: {datagrams / wall / count:F1}");
        Console.WriteLine($"room_server_states_per_datagram_down: {(datagrams > 0 ? received / (double)datagrams : 0):F2}");
        Console.WriteLine($"room_server_cpu_cores: {cpuCores:F3}");
        Console.WriteLine($"room_server_players_per_core: {(cpuCores > 0 ? joined / cpuCores : 0):F0}");
        return 0;
    }

    private static void Drive(List<SimulatedPlayer> group, bool probe, Stopwatch clock, CancellationToken stop)
    {
        double last = clock.Elapsed.TotalSeconds;
        while (!stop.IsCancellationRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float elapsed = (float)(now - last);
            last = now;
            for (int i = 0; i < group.Count; i++)
            {
                group[i].Step(now, elapsed);
            }

            // Load players are polled every few milliseconds, well inside their 15 ticks a second.
            double spent = clock.Elapsed.TotalSeconds - now;
            if (!probe && spent < LoadPollSeconds)
            {
                Thread.Sleep(TimeSpan.FromSeconds(LoadPollSeconds - spent));
            }
        }
    }
}
