using System.Numerics;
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
    private readonly StateStream _stream = new();
    private readonly StateLayouts _layouts = new();
    private readonly WireWriter _out = new(RoomProtocol.MaxMessageBytes);
    private readonly WireWriter _stateOut = new(RoomProtocol.MaxMessageBytes);
    private readonly List<NetworkInstance> _doomed = new();
    private readonly List<(Notice Kind, string Text)> _notices = new();
    private readonly LogBudget _serverProblems = new(LogLinesPerPeer);
    private readonly EngineServerLog _transportLog;
    private ClientConnection? _connection;
    private string? _pendingRoom;
    private int _staleJoins;
    private float _tickTimer;
    private int _stateCountAt;

    private RoomClient(GameEngine engine)
    {
        _engine = engine;
        _transportLog = new EngineServerLog(engine.Log);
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
    public float StateTicksPerSecond { get; set; } = 15f;

    /// <summary>The local address connections go out from; null lets the system choose.</summary>
    public System.Net.IPAddress? LocalAddress { get; set; }

    /// <summary>A developer's bad network for the next connections; null for the real one.</summary>
    public LinkImpairment? Impairment { get; set; }

    /// <summary>The local UDP port of the connection; 0 without one.</summary>
    internal int LocalPort => _connection?.LocalPort ?? 0;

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

    public RoomPlayer? FindPlayer(int actorNumber)
    {
        for (int i = 0; i < _players.Count; i++)
        {
            if (_players[i].ActorNumber == actorNumber)
            {
                return _players[i];
            }
        }

        return null;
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

    /// <summary>
    /// Clones the template here, owned by the local player, and on every other machine in the room
    /// (there by name through the engine's templates). Null outside a room or for an unknown template.
    /// </summary>
    public SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation)
    {
        if (!InRoom)
        {
            _engine.Log.Error($"cannot instantiate \"{templateName}\" outside a room", LogContext);
            return null;
        }

        if (!NameRules.IsIdentifier(templateName, RoomProtocol.MaxTemplateNameLength))
        {
            _engine.Log.Error($"cannot instantiate \"{templateName}\": template names are plain names", LogContext);
            return null;
        }

        Template? template = _engine.Templates.Find(templateName);
        if (template is null)
        {
            _engine.Log.Error($"cannot instantiate \"{templateName}\": no template of that name", LogContext);
            return null;
        }

        SceneObject root;
        NetworkView[] views;
        using (_engine.Lifecycle.BeginBuild())
        {
            root = _engine.Clone(template, position, rotation);
            views = ViewRegistry.ViewsOf(root);
            string? problem = views.Length switch
            {
                0 => "it has no network view",
                > RoomProtocol.MaxViewsPerInstance => $"it has {views.Length} network views, at most {RoomProtocol.MaxViewsPerInstance} allowed",
                _ => null,
            };
            for (int i = 0; i < views.Length && problem is null; i++)
            {
                int id = _registry.AllocateId(LocalPlayer.ActorNumber);
                if (id == 0)
                {
                    problem = "every view id of this player is in use";
                }

                views[i].Claim(this, id, LocalPlayer.ActorNumber, isMine: true);
            }

            if (problem is not null)
            {
                _registry.ReleaseIds(views);
                _engine.DestroyImmediate(root);
                _engine.Log.Error($"cannot instantiate \"{templateName}\": {problem}", LogContext);
                return null;
            }
        }

        _registry.Add(new NetworkInstance(root, LocalPlayer.ActorNumber, views, templateName), isMine: true);
        SendInstantiate(templateName, position, rotation, views);
        return root;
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
            TickState(elapsed);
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
                MessageType.StateFrom => OnState(ref reader, data, offset + 1),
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

    internal void SendCall(NetworkView view, string method, RpcTarget target, bool buffered, object[] args)
    {
        if (!view.IsMine)
        {
            _engine.Log.Warning($"call {method} on {view} not sent: only the owner, actor {view.OwnerActorNumber}, sends its calls", LogContext);
            return;
        }

        if (!InRoom)
        {
            _engine.Log.Warning($"call {method} on {view} not sent: not in a room", LogContext);
            return;
        }

        if (!NameRules.IsIdentifier(method, RoomProtocol.MaxMethodNameLength))
        {
            _engine.Log.Error($"call \"{method}\" on {view} not sent: not a method name", LogContext);
            return;
        }

        string? problem = CallMessages.WriteCall(_out, view.ViewId, buffered, method, args);
        if (problem is not null)
        {
            _engine.Log.Error($"call {method} on {view} not sent: {problem}", LogContext);
            return;
        }

        if (target == RpcTarget.All)
        {
            RemoteInvoker.Invoke(view, method, args, _engine.Log, budget: null, source: view);
        }

        _connection?.SendReliable(_out.Written);
    }

    internal void OnViewDestroyed(NetworkView view)
    {
        NetworkInstance? instance = _registry.RemoveView(view);
        if (instance is not null && instance.OwnerActor == LocalPlayer.ActorNumber && InRoom)
        {
            // The owner's object is gone: the others drop their copies and late joiners never see it.
            InstanceMessages.WriteDestroy(_out, view.ViewId);
            _connection?.SendReliable(_out.Written);
        }
    }

    private void SendJoin(string roomName)
    {
        ReadOnlySpan<byte> rejoinToken = IsHoldingForRejoin ? _rejoinToken : default;
        RoomMessages.WriteJoin(_out, NameRules.Sanitise(roomName, RoomProtocol.MaxRoomNameLength), LocalPlayer.NickName, rejoinToken);
        _connection?.SendReliable(_out.Written);
        State = RoomClientState.Joining;
    }

    private void SendInstantiate(string templateName, Vector3 position, Quaternion rotation, NetworkView[] views)
    {
        Span<int> viewIds = stackalloc int[views.Length];
        for (int i = 0; i < views.Length; i++)
        {
            viewIds[i] = views[i].ViewId;
        }

        InstanceMessages.WriteInstantiate(_out, templateName, position, rotation, viewIds);
        _connection?.SendReliable(_out.Written);
    }

    private void TickState(float elapsed)
    {
        float interval = 1f / MathF.Max(1f, StateTicksPerSecond);
        _tickTimer += elapsed;
        if (_tickTimer < interval)
        {
            return;
        }

        // A long frame sends one tick, not a burst of them.
        _tickTimer = _tickTimer >= 2f * interval ? 0f : _tickTimer - interval;
        int limit = Math.Min(RoomProtocol.MaxMessageBytes, _connection!.MaxUnreliableBytes - RoomProtocol.ForwardHeaderBytes);
        if (limit <= 0)
        {
            return;
        }

        int count = 0;
        BeginStatePacket();
        List<NetworkView> owned = _registry.Owned;
        for (int i = 0; i < owned.Count; i++)
        {
            NetworkView view = owned[i];
            if (view.IsDestroyed || view.Observed is not { } observer)
            {
                continue;
            }

            _stream.BeginWrite(_layouts.For(observer));
            try
            {
                observer.OnSerializeState(_stream);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, view);
                continue;
            }

            if (_stream.EndWrite() is { } problem)
            {
                _engine.Log.Warning($"state of {view} not sent: {problem}", LogContext);
                continue;
            }

            int entryBytes = StateMessages.EntryHeaderBytes + _stream.WrittenLength;
            if (count > 0 && (count == byte.MaxValue || _stateOut.Length + entryBytes > limit))
            {
                SendStatePacket(count);
                BeginStatePacket();
                count = 0;
            }

            StateMessages.WriteEntry(_stateOut, view.ViewId, _stream.Written);
            count++;
        }

        if (count > 0)
        {
            SendStatePacket(count);
        }
    }

    private void BeginStatePacket() => _stateCountAt = StateMessages.BeginState(_stateOut);

    private void SendStatePacket(int count)
    {
        StateMessages.SetCount(_stateOut, _stateCountAt, count);
        _connection!.SendUnreliable(_stateOut.Written);
    }

    private bool OnJoined(ref WireReader reader)
    {
        var members = new List<(int Actor, string NickName)>();
        if (!RoomMessages.ReadJoined(ref reader, out string roomName, out int localActor, members, out ReadOnlySpan<byte> token))
        {
            return false;
        }

        if (_staleJoins > 0 || State != RoomClientState.Joining)
        {
            // The answer to a join that was left before it came.
            _staleJoins = Math.Max(0, _staleJoins - 1);
            return true;
        }

        LocalPlayer.ActorNumber = localActor;
        _players.Clear();
        foreach ((int actor, string nickName) in members)
        {
            if (actor == localActor)
            {
                LocalPlayer.NickName = nickName;
                _players.Add(LocalPlayer);
            }
            else
            {
                _players.Add(new RoomPlayer(actor, nickName, isLocal: false));
            }
        }

        RoomName = roomName;
        State = RoomClientState.InRoom;
        _tickTimer = 0f;
        _rejoinToken = token.ToArray();
        _engine.Log.Info($"joined room \"{NetworkText.ForLog(roomName)}\" as actor {localActor}", LogContext);
        if (RestoreHeldObjects())
        {
            Raise(Rejoined);
        }
        else
        {
            Raise(JoinedRoom);
        }

        return true;
    }

    private bool OnJoinRefused(ref WireReader reader)
    {
        if (!RoomMessages.ReadJoinRefused(ref reader, out string reason))
        {
            return false;
        }

        if (_staleJoins > 0)
        {
            _staleJoins--;
            return true;
        }

        if (State == RoomClientState.Joining)
        {
            State = RoomClientState.Connected;
            _engine.Log.Warning($"the server refused the join: {NetworkText.ForLog(reason)}", LogContext);
            Raise(JoinFailed, reason);
        }

        return true;
    }

    private bool OnPlayerJoined(ref WireReader reader)
    {
        if (!RoomMessages.ReadNamedActor(ref reader, out int actor, out string nickName))
        {
            return false;
        }

        var player = new RoomPlayer(actor, nickName, isLocal: false);
        _players.Add(player);
        Raise(PlayerEntered, player);
        return true;
    }

    private bool OnPlayerLeft(ref WireReader reader)
    {
        if (!RoomMessages.ReadPlayerLeft(ref reader, out int actor))
        {
            return false;
        }

        RoomPlayer? player = FindPlayer(actor);
        if (player is null || player.IsLocal)
        {
            return true;
        }

        _players.Remove(player);
        _doomed.Clear();
        _registry.InstancesOwnedBy(actor, _doomed);
        DestroyDoomed();
        Raise(PlayerLeft, player);
        return true;
    }

    private bool OnPlayerRenamed(ref WireReader reader)
    {
        if (!RoomMessages.ReadNamedActor(ref reader, out int actor, out string nickName))
        {
            return false;
        }

        if (FindPlayer(actor) is { } player)
        {
            player.NickName = nickName;
        }

        return true;
    }

    private bool OnInstantiated(ref WireReader reader)
    {
        Span<int> ids = stackalloc int[RoomProtocol.MaxViewsPerInstance];
        if (!InstanceMessages.ReadInstantiated(ref reader, out int owner, out string templateName, out Vector3 position, out Quaternion rotation, ids, out int count))
        {
            return false;
        }

        SceneObject? root;
        using (_engine.Lifecycle.BeginBuild())
        {
            root = _engine.Clone(templateName, position, rotation);
            if (root is null)
            {
                _engine.Log.Error($"ignored an instantiation by actor {owner}: no template \"{templateName}\" here", LogContext);
                return true;
            }

            NetworkView[] views = ViewRegistry.ViewsOf(root);
            if (views.Length != count)
            {
                _engine.DestroyImmediate(root);
                _engine.Log.Error($"ignored an instantiation of \"{templateName}\" by actor {owner}: {count} views there, {views.Length} here", LogContext);
                return true;
            }

            for (int i = 0; i < count; i++)
            {
                views[i].Claim(this, ids[i], owner, isMine: false);
            }

            _registry.Add(new NetworkInstance(root, owner, views, templateName), isMine: false);
        }

        return true;
    }

    private bool OnRemoteCall(ref WireReader reader)
    {
        if (!CallMessages.ReadCalled(ref reader, out int sender, out int viewId, out string method, out object[] args))
        {
            return false;
        }

        LogBudget budget = FindPlayer(sender)?.Problems ?? _serverProblems;
        NetworkView? view = _registry.Find(viewId);
        if (view is null || view.OwnerActorNumber != sender)
        {
            string reason = view is null ? "no such view here" : $"its owner is actor {view.OwnerActorNumber}";
            RemoteInvoker.Ignore(_engine.Log, budget, $"actor {sender}", $"ignored remote call {method} for view {viewId}: {reason}");
            return true;
        }

        RemoteInvoker.Invoke(view, method, args, _engine.Log, budget, $"actor {sender}");
        return true;
    }

    // The server sends what reached it for this client in one pass together: one part per sender.
    private bool OnState(ref WireReader reader, byte[] data, int bodyOffset)
    {
        do
        {
            if (!OnStateFrom(ref reader, data, bodyOffset))
            {
                return false;
            }
        }
        while (!reader.Finished);

        return true;
    }

    private bool OnStateFrom(ref WireReader reader, byte[] data, int bodyOffset)
    {
        if (!StateMessages.ReadPart(ref reader, out int sender, out int count))
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            if (!StateMessages.ReadEntry(ref reader, out int viewId, out int offset, out int length))
            {
                return false;
            }

            int start = bodyOffset + offset;
            // State may overtake the instantiation it belongs to: unknown views are skipped quietly.
            NetworkView? view = InRoom ? _registry.Find(viewId) : null;
            if (view is null || view.IsMine || view.OwnerActorNumber != sender || view.Observed is not { } observer)
            {
                continue;
            }

            string? problem = _stream.BeginRead(_layouts.For(observer), data, start, length);
            if (problem is null)
            {
                try
                {
                    observer.OnSerializeState(_stream);
                    problem = _stream.EndRead();
                }
                catch (Exception e)
                {
                    problem = e.Message;
                }
            }

            if (problem is not null)
            {
                RemoteInvoker.Ignore(_engine.Log, _serverProblems, view, $"state could not be read: {problem}");
            }
        }

        return reader.Ok;
    }

    private bool OnInstanceDestroyed(ref WireReader reader)
    {
        if (!InstanceMessages.ReadInstanceId(ref reader, out int instanceId))
        {
            return false;
        }

        if (_registry.FindInstance(instanceId) is { } instance && instance.OwnerActor != LocalPlayer.ActorNumber)
        {
            _doomed.Clear();
            _doomed.Add(instance);
            DestroyDoomed();
        }

        return true;
    }

    private void DestroyDoomed()
    {
        for (int i = 0; i < _doomed.Count; i++)
        {
            _registry.Forget(_doomed[i]);
            _engine.Destroy(_doomed[i].Root);
        }

        _doomed.Clear();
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
