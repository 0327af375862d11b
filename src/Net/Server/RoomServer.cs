using System.Net;

namespace CityDrive.Net.Server;

/// <summary>
/// The room server: rooms by name, players with actor numbers and nicknames, instances with their
/// views, remote calls, buffered events for late joiners and the state stream. Its transport takes
/// in connections and packets, and its shards run the rooms (see <see cref="RoomServerSettings.WorkerThreads"/>):
/// with worker threads it runs by itself, waking when datagrams arrive; without, whoever hosts it
/// calls <see cref="Poll"/> (the game once a frame).
/// </summary>
public sealed class RoomServer : IDisposable
{
    private const string LogContext = "room server";
    private static readonly TimeSpan SweepInterval = TimeSpan.FromMilliseconds(250);

    private readonly ServerClock _clock;
    private readonly RoomQuota _rooms;
    private Timer? _sweepTimer;
    private bool _stopped;

    public RoomServer(IServerLog log, RoomServerSettings? settings = null)
    {
        Settings = settings ?? new RoomServerSettings();

        // Shards log from their own threads; the host's log is written one line at a time.
        Log = new LockedLog(log);
        _clock = new ServerClock(realTime: Threaded);
        _rooms = new RoomQuota(Settings.MaxRooms);

        // The shards and the transport each need the other; both are whole before the socket opens.
        Shards = new RoomShard[Math.Max(1, Settings.WorkerThreads)];
        Placement = new RoomPlacement(Shards, Settings.PlayersPerRoomThread / Math.Max(1, Settings.MaxPlayersPerRoom));
        Transport = new ServerTransport(Settings, Log, _clock, Counters, Shards, _rooms);
        for (int i = 0; i < Shards.Length; i++)
        {
            Shards[i] = new RoomShard(i, Settings, Log, _clock, Counters, _rooms, Occupancy, Placement, Transport);
        }
    }

    /// <summary>The port it listens on (the one the system chose when started on port 0).</summary>
    public int Port => Transport.Manager.LocalPort;

    public string Name => Settings.ServerName;

    public int Capacity => Settings.MaxConnections;

    public int RoomCount => _rooms.Count;

    /// <summary>Connections held, in rooms or not.</summary>
    public int PlayerCount => Transport.Connections;

    public long DatagramsReceived => Transport.Manager.Statistics.PacketsReceived;

    public long DatagramsSent => Transport.Manager.Statistics.PacketsSent;

    public long BytesReceived => Transport.Manager.Statistics.BytesReceived;

    public long BytesSent => Transport.Manager.Statistics.BytesSent;

    public ServerCounters Counters { get; } = new();

    /// <summary>Players in each open room, for a directory's heartbeat.</summary>
    public RoomOccupancy Occupancy { get; } = new();

    /// <summary>Whether it listens now: started and not yet stopped.</summary>
    public bool IsListening => Transport.Manager.IsRunning && !_stopped;

    private RoomServerSettings Settings { get; }

    private IServerLog Log { get; }

    internal RoomShard[] Shards { get; }

    internal ServerTransport Transport { get; }

    internal RoomPlacement Placement { get; }

    private bool Threaded => Settings.WorkerThreads > 0;

    /// <summary>Starts listening; false (and a log line) when the address is not valid or the port is taken.</summary>
    public bool Start(string bindAddress, int port)
    {
        if (!IPAddress.TryParse(bindAddress, out IPAddress? address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            Log.Error($"cannot listen on \"{bindAddress}\": not an IPv4 address", LogContext);
            return false;
        }

        // Installed before the socket opens, so nothing the library says reaches standard output.
        TransportLog.Install(Log, Settings.LogLinesPerClient);
        if (port is < 0 or > ushort.MaxValue || !Transport.Start(address, port))
        {
            Log.Error($"cannot listen on {bindAddress}:{port}", LogContext);
            return false;
        }

        if (Threaded)
        {
            foreach (RoomShard shard in Shards)
            {
                shard.StartThread();
            }

            _sweepTimer = new Timer(_ => Transport.Sweep(_clock.Now), null, SweepInterval, SweepInterval);
        }

        Log.Info($"\"{Name}\" listening on {bindAddress}:{Port} ({(Threaded ? $"{Shards.Length} room threads" : "polled")})", LogContext);
        return true;
    }

    /// <summary>Without worker threads: receives and handles what arrived, then sends what is due. With them, nothing to do.</summary>
    public void Poll(float elapsedSeconds)
    {
        if (Threaded || !Transport.Manager.IsRunning)
        {
            return;
        }

        _clock.Advance(elapsedSeconds);
        Transport.Manager.PollEvents();
        foreach (RoomShard shard in Shards)
        {
            shard.Rooms.SendDueStates();
        }

        Transport.Sweep(_clock.Now);
        Transport.Manager.ManualUpdate(elapsedSeconds * 1000f);
    }

    /// <summary>Tells every room the server is going, disconnects every client and stops.</summary>
    public void Stop()
    {
        if (_stopped || !Transport.Manager.IsRunning)
        {
            return;
        }

        _stopped = true;
        _sweepTimer?.Dispose();
        foreach (RoomShard shard in Shards)
        {
            if (!shard.StopThread(TimeSpan.FromSeconds(2)))
            {
                Log.Warning($"room thread {shard.Index} did not stop in time", LogContext);
            }
        }

        foreach (RoomShard shard in Shards)
        {
            shard.Rooms.CloseAll("the server is stopping");
        }

        Transport.Stop();
        Log.Info("stopped", LogContext);
    }

    public void Dispose() => Stop();

    private sealed class LockedLog : IServerLog
    {
        private readonly IServerLog _target;

        public LockedLog(IServerLog target) => _target = target;

        public void Write(ServerLogLevel level, string message, string context)
        {
            lock (_target)
            {
                _target.Write(level, message, context);
            }
        }
    }
}
