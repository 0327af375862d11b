/*
 * Puts simulated players on a room server process and measures relay latency, delivery and CPU
 * use. Run reads the options, starts the server and passes it to Measure, which spreads the
 * players over worker threads running Drive, waits for them to join and then switches measuring on
 * for a fixed span. Each thread has its own histogram, and these are merged only after the threads
 * have ended. Players stand in the list in room order, which the delivery sum depends on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace CityDrive.Bench.RoomServer;

/// <summary>
/// Simulated players against a real room server process on loopback: rooms of 16 (or --room-size),
/// every player sending 15 states a second, each state relayed to the rest of its room. Prints the
/// relay latency seen by the receivers and the server's CPU use over the measured seconds.
/// </summary>
internal static class RoomServerBenchmark
{
    private const double TicksPerSecond = 15.0;
    private const int PlayersPerAddress = 8;
    /// <summary>
    /// The PPT variable overrides the default and has to be a whole number above zero, since
    /// Measure divides by it.
    /// </summary>
    private static readonly int PlayersPerThread = int.Parse(Environment.GetEnvironmentVariable("PPT") ?? "150");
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

        // A given --server-args replaces these defaults entirely, so any limits on players and
        // rooms must then be part of it. The text is split at spaces, so no single argument can
        // contain one.
        serverArgs ??= $"--max-players {players} --room-size {roomSize}";
        using ServerProcess server = ServerProcess.Start(serverDll ?? ServerProcess.DefaultDll, serverArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return Measure(server, players, roomSize, seconds);
    }

    private static int Measure(ServerProcess server, int count, int roomSize, double seconds)
    {
        var random = new Random(7);
        // Rounds up: 150 players need one thread, 151 need two and 10,000 need 67.
        int threads = Math.Max(1, (count + PlayersPerThread - 1) / PlayersPerThread);
        var groups = new List<SimulatedPlayer>[threads];
        var histograms = new LatencyHistogram[threads];
        for (int t = 0; t < threads; t++)
        {
            groups[t] = new List<SimulatedPlayer>();
            histograms[t] = new LatencyHistogram();
        }

        var all = new List<SimulatedPlayer>(count);
        for (int i = 0; i < count; i++)
        {
            int t = i % threads;
            var player = new SimulatedPlayer($"room{i / roomSize}", $"p{i}", histograms[t], TicksPerSecond, random.NextDouble());

            // Eight players per loopback address, as many players behind few addresses would be.
            var local = new IPAddress(new byte[] { 127, 0, (byte)(1 + (i / PlayersPerAddress / 250)), (byte)(1 + (i / PlayersPerAddress % 250)) });
            if (player.Open(server.Port, local) is { } problem)
            {
                Console.Error.WriteLine($"player {i} cannot open a connection: {problem}");
                return 1;
            }

            groups[t].Add(player);
            all.Add(player);
        }

        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource();
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            // A local for the lambda to capture; capturing t itself could let a thread read it
            // after the loop had moved on.
            List<SimulatedPlayer> group = groups[t];
            workers[t] = new Thread(() => Drive(group, clock, stop.Token)) { IsBackground = true };
            workers[t].Start();
        }

        // Everyone in, then a second for the cars to reach every room's players.
        double deadline = 30 + (count / 200.0);
        // Failed players count as settled, so they do not hold up the wait. The limit grows with
        // the load: 30.08 s for 16 players and 80 s for 10,000.
        while (clock.Elapsed.TotalSeconds < deadline && all.Count(p => p.Joined || p.Failed) < count)
        {
            Thread.Sleep(50);
        }

        int joined = all.Count(p => p.Joined);
        Thread.Sleep(1000);
        all.ForEach(p => p.Measuring = true);
        TimeSpan cpuBefore = server.CpuTime();
        double wallBefore = clock.Elapsed.TotalSeconds;
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        all.ForEach(p => p.Measuring = false);
        double wall = clock.Elapsed.TotalSeconds - wallBefore;
        // CPU seconds per second of wall time: 5 s used over 10 s is 0.5 cores, and 16 joined
        // players would then give 32 players per core.
        double cpuCores = (server.CpuTime() - cpuBefore).TotalSeconds / wall;
        stop.Cancel();
        foreach (Thread worker in workers)
        {
            worker.Join();
        }

        // Has to follow the joins, so that no worker is still stepping a player while it is
        // closed.
        all.ForEach(p => p.Close());
        var latency = new LatencyHistogram();
        foreach (LatencyHistogram h in histograms)
        {
            latency.AddAll(h);
        }

        // Each state should reach the other players of its room.
        double expected = 0;
        // 16 players sending 150 states each make 2400 * 15 = 36,000 expected deliveries. The last
        // room may be smaller: with 20 players it holds 4, and each of its states counts 3 times.
        for (int first = 0; first < count; first += roomSize)
        {
            int inRoom = Math.Min(roomSize, count - first);
            expected += all.Skip(first).Take(inRoom).Sum(p => (double)p.StatesSent) * (inRoom - 1);
        }

        Console.WriteLine($"room_server_players: {count}");
        Console.WriteLine($"room_server_players_joined: {joined}");
        Console.WriteLine($"room_server_p50_ms: {latency.PercentileMs(0.50):F3}");
        Console.WriteLine($"room_server_p99_ms: {latency.PercentileMs(0.99):F3}");
        Console.WriteLine($"room_server_delivered_ratio: {(expected > 0 ? latency.Count / expected : 0):F4}");
        Console.WriteLine($"room_server_cpu_cores: {cpuCores:F3}");
        Console.WriteLine($"room_server_players_per_core: {(cpuCores > 0 ? joined / cpuCores : 0):F0}");
        return 0;
    }

    /// <summary>
    /// Steps its players in turn until stopped. Elapsed time runs from the start of one pass to the
    /// start of the next, so a slow pass is made up for in the following one and no time is lost.
    /// </summary>
    private static void Drive(List<SimulatedPlayer> group, Stopwatch clock, CancellationToken stop)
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

            // A pass over few players is quick; yield rather than spin a core on it.
            if (clock.Elapsed.TotalSeconds - now < 0.0002)
            {
                Thread.Sleep(0);
            }
        }
    }
}
