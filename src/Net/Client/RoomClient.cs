using CityDrive.Engine.Core;
using CityDrive.Net.Protocol;
using CityDrive.Net.Server;

namespace CityDrive.Net.Client;

/// <summary>
/// The game's side of the room service, one per engine (<see cref="For"/>). Everything it reports -
/// notifications, remote calls, state-stream reads - is delivered on the main thread after the
/// physics steps and before the frame updates; it sends the owned views' state at
/// <see cref="StateTicksPerSecond"/>.
/// </summary>
public sealed partial class RoomClient : IPreUpdateSystem, IConnectionListener, IDisposable
{
    private const string LogContext = "room client";

    /// <summary>Log lines one remote party (the server, another player, the transport about one address) can cause here.</summary>
    internal const int LogLinesPerPeer = 50;

    private readonly GameEngine _engine;
    private readonly List<RoomPlayer> _players = new();
    private readonly ViewRegistry _registry = new();
    private readonly WireWriter _out = new(RoomProtocol.MaxMessageBytes);
    private readonly List<NetworkInstance> _doomed = new();
    private readonly List<(Notice Kind, string Text)> _notices = new();
    private readonly LogBudget _serverProblems = new(LogLinesPerPeer);
    private readonly EngineServerLog _transportLog;
    private readonly StateChannel _states;
    private ClientConnection? _connection;
    private string? _pendingRoom;
    private int _staleJoins;

    private RoomClient(GameEngine engine)
    {
        _engine = engine;
        _transportLog = new EngineServerLog(engine.Log);
        _states = new StateChannel(engine.Log, _registry, _serverProblems);
        LocalPlayer = new RoomPlayer(0, string.Empty, isLocal: true);
    }

    public event Action? Connected;

    /// <summary>Connecting did not succeed; the text says why.</summary>
    public event Action<string>? ConnectFailed;

    /// <summary>What this build speaks on the wire; a server of another one refuses it, and says which it speaks.</summary>
    public static int ProtocolVersion => RoomProtocol.Version;

    /// <summary>The protocol of a server that refused the last connection for speaking another one; null otherwise.</summary>
    public int? RefusingServerProtocol { get; private set; }

    public event Action? JoinedRoom;

    /// <summary>The server refused the join; the text says why.</summary>
    public event Action<string>? JoinFailed;

    public event Action<RoomPlayer>? PlayerEntered;

    /// <summary>Another player left; its objects are already on their way out.</summary>
    public event Action<RoomPlayer>? PlayerLeft;

    public event Action? LeftRoom;

    public event Action<string>? Disconnected;

    private enum Notice
    {
        ConnectFailed,
        JoinFailed,
        LeftRoom,
        Disconnected,
    }

    public RoomClientState State { get; private set; }

    public bool InRoom => State == RoomClientState.InRoom;

    public string? RoomName { get; private set; }

    /// <summary>The room's players in join order, the local one included; empty outside a room.</summary>
    public IReadOnlyList<RoomPlayer> Players => _players;

    public RoomPlayer LocalPlayer { get; }

    /// <summary>The local player's nickname, sanitised as the server will; sent to the room when set.</summary>
    public string NickName
    {
        get => LocalPlayer.NickName;
        set
        {
            LocalPlayer.NickName = NameRules.Sanitise(value, RoomProtocol.MaxNicknameLength);
            if (State >= RoomClientState.Connected)
            {
                RoomMessages.WriteNickname(_out, LocalPlayer.NickName);
                _connection?.SendReliable(_out.Written);
            }
        }
    }

    /// <summary>What this client's connections have sent and received, by message type.</summary>
    internal TrafficCounters Traffic { get; } = new();

    /// <summary>How often the owned views' state goes out.</summary>
    public float StateTicksPerSecond
    {
        get => _states.TicksPerSecond;
        set => _states.TicksPerSecond = value;
    }

    /// <summary>The local address connections go out from; null lets the system choose.</summary>
    public System.Net.IPAddress? LocalAddress { get; set; }

    /// <summary>A developer's bad network for the next connections; null for the real one.</summary>
    public LinkImpairment? Impairment { get; set; }

    /// <summary>The local UDP port of the connection; 0 without one.</summary>
    internal int LocalPort => _connection?.LocalPort ?? 0;

    /// <summary>The current connection's bytes on the wire, headers and acknowledgements included (see <see cref="ClientConnection.WireBytes"/>).</summary>
    public (long Sent, long Received) WireBytes => _connection?.WireBytes ?? (0, 0);

    /// <summary>How long a connection attempt waits for an answer.</summary>
    public float ConnectTimeoutSeconds { get; set; } = 1.5f;

    /// <summary>The engine's room client, made and hooked into its frame on first use.</summary>
    public static RoomClient For(GameEngine engine)
    {
        RoomClient? client = engine.Services.Find<RoomClient>();
        if (client is null)
        {
            client = new RoomClient(engine);
            engine.Services.Set(client);
            engine.AddPreUpdateSystem(client);
            engine.Own(client);
        }

        return client;
    }

    public void Connect(string address, int port)
    {
        if (State != RoomClientState.Disconnected)
        {
            _engine.Log.Warning($"already {State}; disconnect before connecting again", LogContext);
            return;
        }

        // Other processes play at the wall clock's pace; a host that runs frames faster must follow it.
        _engine.App.RealTimeFrames = true;
        RefusingServerProtocol = null;
        // Before the socket opens, so nothing the library says about it reaches standard output.
        TransportLog.Install(_transportLog, LogLinesPerPeer, queued: true);
        _connection = new ClientConnection(this, ConnectTimeoutSeconds, Traffic, Impairment);
        string? problem = _connection.Open(address, port, LocalAddress);
        if (problem is not null)
        {
            _connection = null;
            _pendingRoom = null;
            _engine.Log.Warning($"cannot connect to {address}:{port}: {problem}", LogContext);
            _notices.Add((Notice.ConnectFailed, problem));
            return;
        }

        State = RoomClientState.Connecting;
        _engine.Log.Info($"connecting to {address}:{port}", LogContext);
    }

    /// <summary>Joins the room of that name, which the server makes when it does not exist; waits for a connection under way.</summary>
    public void JoinOrCreateRoom(string roomName)
    {
        switch (State)
        {
            case RoomClientState.Connecting:
                _pendingRoom = roomName;
                break;
            case RoomClientState.Connected:
                SendJoin(roomName);
                break;
            case RoomClientState.Disconnected:
                _engine.Log.Warning($"cannot join \"{roomName}\": not connected", LogContext);
                _notices.Add((Notice.JoinFailed, "not connected"));
                break;
            default:
                _engine.Log.Warning($"cannot join \"{roomName}\": already {State}", LogContext);
                break;
        }
    }

    /// <summary>Leaves the room; every object the room made on this machine goes. Nothing happens outside a room.</summary>
    public void Leave()
    {
        DropHeldObjects();
        if (State is not (RoomClientState.InRoom or RoomClientState.Joining))
        {
            return;
        }

        if (State == RoomClientState.Joining)
        {
            _staleJoins++;
        }

        RoomMessages.WriteLeave(_out);
        _connection?.SendReliable(_out.Written);
        ExitRoom(RoomClientState.Connected);
        _engine.Log.Info("left the room", LogContext);
    }

    /// <summary>Leaves any room and closes the connection. Nothing happens when not connected.</summary>
    public void Disconnect()
    {
        DropHeldObjects();
        if (State == RoomClientState.Disconnected)
        {
            return;
        }

        Leave();
        CloseConnection();
        _notices.Add((Notice.Disconnected, "disconnected by this player"));
        _engine.Log.Info("disconnected", LogContext);
    }

    public void Dispose() => CloseConnection();

    void IPreUpdateSystem.BeforeUpdates()
    {
        TransportLog.DeliverQueued(_transportLog);
        DeliverNotices();
        if (_connection is null)
        {
            return;
        }

        float elapsed = _engine.Clock.UnscaledDeltaTime;
        _connection.Receive();
        if (InRoom)
        {
            _states.Tick(elapsed, _connection);
            TraceRoom(elapsed);
        }

        _connection?.Flush(elapsed);
        DeliverNotices();
    }

    void IConnectionListener.OnConnected()
    {
        State = RoomClientState.Connected;
        _engine.Log.Info("connected", LogContext);
        Raise(Connected);
        if (_pendingRoom is { } room && State == RoomClientState.Connected)
        {
            _pendingRoom = null;
            SendJoin(room);
        }
    }

    void IConnectionListener.OnConnectFailed(string reason, int? serverProtocol)
    {
        RefusingServerProtocol = serverProtocol;
        _engine.Log.Warning($"could not connect: {reason}", LogContext);
        CloseConnection();
        _notices.Add((Notice.ConnectFailed, reason));
    }

    void IConnectionListener.OnDisconnected(string reason)
    {
        _engine.Log.Warning($"lost the connection: {reason}", LogContext);
        if (InRoom)
        {
            HoldOwnObjects();
        }

        if (State is RoomClientState.InRoom or RoomClientState.Joining)
        {
            ExitRoom(RoomClientState.Disconnected);
        }

        CloseConnection();
        _notices.Add((Notice.Disconnected, reason));
    }

    void IConnectionListener.OnMessage(byte[] data, int offset, int length)
    {
        if (length == 0)
        {
            return;
        }

        try
        {
            var reader = new WireReader(data.AsSpan(offset + 1, length - 1));
            bool wellFormed = (MessageType)data[offset] switch
            {
                MessageType.Joined => OnJoined(ref reader),
                MessageType.JoinRefused => OnJoinRefused(ref reader),
                MessageType.StateFrom => _states.Read(ref reader, data, offset + 1, InRoom),
                _ when !InRoom => true,
                MessageType.PlayerJoined => OnPlayerJoined(ref reader),
                MessageType.PlayerLeft => OnPlayerLeft(ref reader),
                MessageType.PlayerRenamed => OnPlayerRenamed(ref reader),
                MessageType.Instantiated => OnInstantiated(ref reader),
                MessageType.RemoteCalled => OnRemoteCall(ref reader),
                MessageType.InstanceDestroyed => OnInstanceDestroyed(ref reader),
                _ => false,
            };

            if (!wellFormed)
            {
                RemoteInvoker.Ignore(_engine.Log, _serverProblems, "the room server", $"ignored a malformed packet (type {data[offset]}, {length} bytes)");
            }
        }
        catch (Exception e)
        {
            // A game handler that throws loses its message, not the connection.
            _engine.Log.Exception(e, LogContext);
        }
    }

    private void ExitRoom(RoomClientState next)
    {
        bool wasInRoom = InRoom;
        State = next;
        _doomed.Clear();
        _registry.AllInstances(_doomed);
        DestroyDoomed();
        _registry.Clear();
        _players.Clear();
        LocalPlayer.ActorNumber = 0;
        RoomName = null;
        if (wasInRoom)
        {
            _notices.Add((Notice.LeftRoom, string.Empty));
        }
    }

    private void CloseConnection()
    {
        _connection?.Close();
        _connection = null;
        _pendingRoom = null;
        _staleJoins = 0;
        if (State != RoomClientState.Disconnected)
        {
            ExitRoom(RoomClientState.Disconnected);
        }
    }

    private void DeliverNotices()
    {
        if (_notices.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _notices.Count; i++)
        {
            (Notice kind, string text) = _notices[i];
            switch (kind)
            {
                case Notice.ConnectFailed:
                    Raise(ConnectFailed, text);
                    break;
                case Notice.JoinFailed:
                    Raise(JoinFailed, text);
                    break;
                case Notice.LeftRoom:
                    Raise(LeftRoom);
                    break;
                case Notice.Disconnected:
                    Raise(Disconnected, text);
                    break;
            }
        }

        _notices.Clear();
    }

    private void Raise(Action? handler)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, LogContext);
        }
    }

    private void Raise<T>(Action<T>? handler, T value)
    {
        try
        {
            handler?.Invoke(value);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, LogContext);
        }
    }
}
