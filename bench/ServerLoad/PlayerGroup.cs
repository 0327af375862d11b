using System.Diagnostics;
using System.Net;

namespace CityDrive.Bench.ServerLoad;

/// <summary>
/// Whole rooms of simulated players driven by threads of one process: rooms of
/// <c>roomSize</c> from player <c>first</c> on, the first <c>probeRooms</c> of them each on a
/// thread of its own that never sleeps, so what they measure is the server's relay and not the
/// wait for a busy client thread to poll.
/// </summary>
internal sealed class PlayerGroup : IDisposable
{
    private const double TicksPerSecond = 15.0;
    private const int PlayersPerAddress = 8;
    private const int PlayersPerLoadThread = 400;
    private const double LoadPollSeconds = 0.004;

    private readonly List<SimulatedPlayer> _all = new();
    private readonly List<(List<SimulatedPlayer> Players, bool Probe, LatencyHistogram Latency)> _drivers = new();
    private readonly List<List<SimulatedPlayer>> _rooms = new();
    private readonly List<Thread> _threads = new();
    private readonly CancellationTokenSource _stop = new();
    private long _datagramsBefore;

    private PlayerGroup()
    {
    }

    public int Count => _all.Count;

    public int Joined => _all.Count(p => p.Joined);

    public bool Settled => _all.All(p => p.Joined || p.Failed);

    /// <summary>Opens every player's connection (none joins before <see cref="Start"/>); null with the reason when one cannot.</summary>
    public static PlayerGroup Open(int port, int first, int count, int roomSize, int probeRooms, out string? problem)
    {
        var group = new PlayerGroup();
        var random = new Random(7 + first);
        problem = null;
        for (int start = first; start < first + count && problem is null; start += roomSize)
        {
            int room = start / roomSize;
            bool probe = group._rooms.Count < probeRooms;
            if (probe || group._drivers.Count == 0 || group._drivers[^1].Probe || group._drivers[^1].Players.Count >= PlayersPerLoadThread)
            {
                group._drivers.Add((new List<SimulatedPlayer>(), probe, new LatencyHistogram()));
            }

            var members = new List<SimulatedPlayer>();
            for (int i = start; i < Math.Min(first + count, start + roomSize); i++)
            {
                var player = new SimulatedPlayer($"room{room}", $"p{i}", group._drivers[^1].Latency, TicksPerSecond, random.NextDouble());

                // Eight players per loopback address, as many players behind few addresses would be.
                var local = new IPAddress(new byte[] { 127, 0, (byte)(1 + (i / PlayersPerAddress / 250)), (byte)(1 + (i / PlayersPerAddress % 250)) });
                if (player.Open(port, local) is { } why)
                {
                    problem = $"player {i} cannot open a connection: {why}";
                    break;
                }

                group._drivers[^1].Players.Add(player);
                group._all.Add(player);
                members.Add(player);
            }

            group._rooms.Add(members);
        }

        return group;
    }

    public void Start(Stopwatch clock)
    {
        foreach ((List<SimulatedPlayer> players, bool probe, _) in _drivers)
        {
            var thread = new Thread(() => Drive(players, probe, clock, _stop.Token)) { IsBackground = true };
            _threads.Add(thread);
            thread.Start();
        }
    }

    /// <summary>Waits until every player joined or failed, or until <paramref name="seconds"/> have passed.</summary>
    public void WaitSettled(double seconds)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed.TotalSeconds < seconds && !Settled)
        {
            Thread.Sleep(50);
        }
    }

    public void BeginMeasure()
    {
        _all.ForEach(p => p.Measuring = true);
        _datagramsBefore = _all.Sum(p => p.DatagramsReceived);
    }

    /// <summary>Ends the measured span and tells what it saw; the players go on until disposed.</summary>
    public GroupResult EndMeasure()
    {
        _all.ForEach(p => p.Measuring = false);
        var result = new GroupResult { Datagrams = _all.Sum(p => p.DatagramsReceived) - _datagramsBefore };

        // Each state should reach the other players of its room.
        foreach (List<SimulatedPlayer> room in _rooms)
        {
            result.Expected += room.Sum(p => p.StatesSent) * (room.Count - 1);
            result.Received += room.Sum(p => p.StatesReceived);
        }

        foreach ((_, bool probe, LatencyHistogram latency) in _drivers)
        {
            (probe ? result.ProbeLatency : result.LoadLatency).AddAll(latency);
        }

        return result;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _threads.ForEach(t => t.Join());
        _all.ForEach(p => p.Close());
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
