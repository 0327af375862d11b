/*
 * Runs the authority of a multiplayer game over LiteNetLib: it admits clients, groups them into
 * named rooms and relays what they do to the others in the room. Poll drives it all: arriving
 * bytes go through OnReceive to Handle, which checks size and rate and picks one handler by the
 * first byte. Each handler reads the whole body before it acts, checks the request against the
 * room's state, builds the outgoing message in the shared buffer _out and passes it to Send or
 * SendToRoom. A handler returns false only for a malformed packet; a request it understood but
 * refuses is reported there and returns true. Instantiations and buffered calls are also kept with
 * the room and replayed to players who join later. Start must succeed before Poll does anything,
 * and nothing here locks, so all calls belong on one thread.
 */
using System.Net;
using System.Numerics;
using CityDrive.Engine.Core;
using LiteNetLib;

namespace CityDrive.Platform.Networking;

/// <summary>
/// The room server: rooms by name, players with actor numbers and nicknames, instances with their
/// views, remote calls, buffered events for late joiners and the state stream. It trusts no client:
/// only a view's owner sends its state and calls, sizes and rates are bounded, names are sanitised,
/// and a malformed packet is dropped with a log line. Single-threaded: whoever hosts it calls
/// <see cref="Poll"/> (the standalone server in a loop, the game once a frame).
/// </summary>
public sealed class RoomServer : IDisposable
{
    private const string LogContext = "room server";

    private readonly Logger _log;
    private readonly RoomServerSettings _settings;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds every connected client, in a room or not; its count is what MaxConnections is compared
    /// with.
    /// </summary>
    private readonly List<ServerPlayer> _players = new();
    /// <summary>
    /// One buffer serves every outgoing message, so each message starts with Reset and must be sent
    /// or copied before the next one is begun. It is larger than the biggest accepted packet
    /// because a forwarded message carries header fields that the client's own packet did not have.
    /// </summary>
    private readonly WireWriter _out = new(RoomProtocol.MaxMessageBytes + RoomProtocol.ForwardHeaderBytes);
    /// <summary>
    /// Scratch list for HandleInstantiate, cleared on each use; whatever outlives the call takes an
    /// array copy.
    /// </summary>
    private readonly List<int> _viewIds = new();
    /// <summary>
    /// Shared by all refused connections, since a refused client has no ServerPlayer to carry a
    /// budget of its own: 50 lines, then one closing notice.
    /// </summary>
    private readonly LogBudget _refusedConnections = new(50);

    public RoomServer(Logger log, RoomServerSettings? settings = null)
    {
        _log = log;
        _settings = settings ?? new RoomServerSettings();
        // With AutoRecycle the library takes a packet back once the receive handler returns, so
        // handlers read its bytes in place and must copy anything they keep. The timeout setting
        // is in seconds and the library wants milliseconds: 5 becomes 5000.
        _manager = new NetManager(_listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = (int)(_settings.DisconnectTimeoutSeconds * 1000f),

            // Reassembly stops well short of what a client could otherwise make the server buffer.
            MaxFragmentsCount = 16,
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.NetworkErrorEvent += (endPoint, error) => _log.Warning($"socket error {error} with {endPoint}", LogContext);
    }

    /// <summary>The port it listens on (the one the system chose when started on port 0).</summary>
    public int Port => _manager.LocalPort;

    public int RoomCount => _rooms.Count;

    /// <summary>Starts listening; false (and a log line) when the address is not valid or the port is taken.</summary>
    public bool Start(string bindAddress, int port)
    {
        if (!IPAddress.TryParse(bindAddress, out IPAddress? address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            _log.Error($"cannot listen on \"{bindAddress}\": not an IPv4 address", LogContext);
            return false;
        }

        // The range is tested first, so the socket is not touched for an impossible port; 0 is
        // allowed and lets the system choose. Manual mode starts no library threads, which is why
        // nothing moves until Poll is called. The IPv6 argument only fills the signature, because
        // IPv6 is switched off in the constructor.
        if (port is < 0 or > ushort.MaxValue || !_manager.StartInManualMode(address, IPAddress.IPv6Any, port))
        {
            _log.Error($"cannot listen on {bindAddress}:{port}", LogContext);
            return false;
        }

        // Logs the Port property and not the argument, so a start on port 0 shows the port really
        // in use.
        _log.Info($"listening on {bindAddress}:{Port}", LogContext);
        return true;
    }

    /// <summary>Receives and handles what arrived, then sends what is due.</summary>
    public void Poll(float elapsedSeconds)
    {
        if (!_manager.IsRunning)
        {
            return;
        }

        // Allowances are topped up before the packets are read, so what arrived since the last
        // call is measured against the time that passed.
        for (int i = 0; i < _players.Count; i++)
        {
            _players[i].Refill(elapsedSeconds);
        }

        // Handlers run on the caller's thread and queue their replies; the update comes second so
        // that those replies leave in the same call. It takes milliseconds: 0.016 seconds becomes
        // 16.
        _manager.PollEvents();
        _manager.ManualUpdate(elapsedSeconds * 1000f);
    }

    public void Stop()
    {
        if (_manager.IsRunning)
        {
            _manager.Stop(sendDisconnectMessages: true);
            _log.Info("stopped", LogContext);
        }

        // Players and rooms are dropped directly, without LeaveRoom, so no PlayerLeft messages are
        // built for a server that is going away. A second call, such as Dispose after Stop, finds
        // nothing left to do.
        _players.Clear();
        _rooms.Clear();
    }

    public void Dispose() => Stop();

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (_players.Count >= _settings.MaxConnections)
        {
            _refusedConnections.Warn(_log, request.RemoteEndPoint, $"connection refused: {_settings.MaxConnections} clients already connected", LogContext);
            request.Reject();
            return;
        }

        // AcceptIfKey rejects the request itself when the key does not match and then returns
        // null, so only the log line remains to be written here.
        if (request.AcceptIfKey(RoomProtocol.ConnectionKey) is null)
        {
            _refusedConnections.Warn(_log, request.RemoteEndPoint, "connection refused: not a room client of this version", LogContext);
        }
    }

    private void OnPeerConnected(NetPeer peer)
    {
        var player = new ServerPlayer(peer, _settings);
        // The tag is the way back from a library peer to its player; the receive and disconnect
        // handlers ignore a peer that has none.
        peer.Tag = player;
        _players.Add(player);
        _log.Info($"{player} connected", LogContext);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not ServerPlayer player)
        {
            return;
        }

        // Leaving comes first so the rest of the room hears of it. For a client that is in no
        // room, or has left already, LeaveRoom returns at once.
        LeaveRoom(player);
        _players.Remove(player);
        peer.Tag = null;
        _log.Info($"{player} disconnected ({info.Reason})", LogContext);
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod delivery)
    {
        if (peer.Tag is not ServerPlayer player)
        {
            return;
        }

        try
        {
            Handle(player, packet.RawData.AsSpan(packet.UserDataOffset, packet.UserDataSize));
        }
        catch (Exception e)
        {
            // Nothing a client sends may take the server down; the packet is lost, the server goes on.
            _log.Error($"a packet from {player} failed: {e}", LogContext);
        }
    }

    private void Handle(ServerPlayer player, ReadOnlySpan<byte> data)
    {
        // The empty case must be caught before the first byte is read as the message type. The
        // length includes that type byte.
        if (data.IsEmpty || data.Length > RoomProtocol.MaxMessageBytes)
        {
            Problem(player, $"dropped a packet of {data.Length} bytes (1 to {RoomProtocol.MaxMessageBytes} allowed)");
            return;
        }

        var type = (MessageType)data[0];
        // State has an allowance of its own, so a client streaming too fast loses state packets
        // and not its joins or calls. Every other type, unknown ones included, draws on the
        // reliable allowance.
        bool withinRate = type == MessageType.State ? player.TakeState() : player.TakeReliable();
        if (!withinRate)
        {
            Problem(player, $"dropped a {type} packet over the rate bound");
            return;
        }

        ReadOnlySpan<byte> body = data[1..];
        // False means the bytes made no sense and is reported below. A handler that understood the
        // request but refused it has already logged why and returns true, so one packet is not
        // reported twice.
        bool wellFormed = type switch
        {
            MessageType.JoinOrCreate => HandleJoin(player, body),
            MessageType.SetNickname => HandleNickname(player, body),
            MessageType.Instantiate => HandleInstantiate(player, body),
            MessageType.RemoteCall => HandleCall(player, body),
            MessageType.State => HandleState(player, body),
            MessageType.DestroyInstance => HandleDestroy(player, body),
            MessageType.Leave => HandleLeave(player, body),
            _ => false,
        };

        if (!wellFormed)
        {
            Problem(player, $"dropped a malformed packet (type {data[0]}, {data.Length} bytes)");
        }
    }

    private bool HandleJoin(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        string roomName = NameRules.Sanitise(reader.ReadString(RoomProtocol.MaxNameBytes), RoomProtocol.MaxRoomNameLength);
        string nickName = NameRules.Sanitise(reader.ReadString(RoomProtocol.MaxNameBytes), RoomProtocol.MaxNicknameLength);
        // The token is optional: a body that ends after the two names is a first join, and
        // anything further must be exactly one token, or the test below rejects the packet.
        ReadOnlySpan<byte> returning = reader.Finished ? default : reader.ReadBytes(RoomProtocol.RejoinTokenBytes);
        if (!reader.Finished)
        {
            return false;
        }

        if (player.Room is not null)
        {
            RefuseJoin(player, $"already in room \"{player.Room.Name}\"");
            return true;
        }

        if (roomName.Length == 0)
        {
            RefuseJoin(player, "the room name is empty");
            return true;
        }

        if (!_rooms.TryGetValue(roomName, out ServerRoom? room))
        {
            if (_rooms.Count >= _settings.MaxRooms)
            {
                RefuseJoin(player, $"the server holds {_settings.MaxRooms} rooms already");
                return true;
            }

            room = new ServerRoom(roomName);
            _rooms[roomName] = room;
        }

        // The player list goes out with a one-byte count.
        int capacity = Math.Min(_settings.MaxPlayersPerRoom, byte.MaxValue);
        // Zero stands for no place: the room is at capacity, and a zero from TakeActorNumber is
        // treated the same way. With MaxPlayersPerRoom at 300 the capacity is 255, so the 256th
        // player is refused.
        int actorNumber = room.Players.Count < capacity ? room.TakeActorNumber() : 0;
        if (actorNumber == 0)
        {
            RefuseJoin(player, $"room \"{roomName}\" is full");
            // The room may have been created just above for this very join; left in place it would
            // stay empty and still count towards MaxRooms.
            DropIfEmpty(room);
            return true;
        }

        if (!returning.IsEmpty)
        {
            DropEarlierSession(player, returning);
        }

        player.NickName = nickName;
        player.ActorNumber = actorNumber;
        player.Room = room;
        // Added before the reply is written, so the list in the Joined message includes the
        // newcomer and its count is at least one.
        room.Players.Add(player);

        _out.Reset();
        _out.WriteByte((byte)MessageType.Joined);
        _out.WriteString(room.Name);
        _out.WriteInt(actorNumber);
        _out.WriteByte((byte)room.Players.Count);
        foreach (ServerPlayer p in room.Players)
        {
            _out.WriteInt(p.ActorNumber);
            _out.WriteString(p.NickName);
        }

        // Only the player itself is sent its token, and the announcement to the others below
        // leaves it out. A client that returns it in a later join is recognised by
        // DropEarlierSession.
        _out.WriteBytes(player.RejoinToken);
        Send(player, _out.Written, DeliveryMethod.ReliableOrdered);

        _out.Reset();
        _out.WriteByte((byte)MessageType.PlayerJoined);
        _out.WriteInt(actorNumber);
        _out.WriteString(nickName);
        SendToRoom(room, player, _out.Written, DeliveryMethod.ReliableOrdered);

        // Late joiners get every kept instantiation and buffered call, in the order they happened.
        foreach (BufferedEvent buffered in room.Buffer)
        {
            // The kept bytes are the same messages the others received live. They follow Joined on
            // the same ordered channel, so the client knows its room and actor number before the
            // first of them arrives.
            Send(player, buffered.Message, DeliveryMethod.ReliableOrdered);
        }

        _log.Info($"{player} joined as \"{NetworkText.ForLog(nickName)}\"", LogContext);
        return true;
    }

    // A client back from a lost connection: the session it left behind goes now, not at its timeout.
    private void DropEarlierSession(ServerPlayer player, ReadOnlySpan<byte> token)
    {
        for (int i = 0; i < _players.Count; i++)
        {
            ServerPlayer earlier = _players[i];
            // Excluding the player itself keeps a client that sends its current token from closing
            // its own connection. FixedTimeEquals returns false for different lengths, and its
            // running time does not show how many leading bytes matched.
            if (earlier != player && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(earlier.RejoinToken, token))
            {
                _log.Info($"{player} comes back as {earlier}; the earlier session is closed", LogContext);
                LeaveRoom(earlier);
                // OnPeerDisconnected takes the entry out of _players, so the loop must not go on
                // over the list after this; hence the return.
                earlier.Peer.Disconnect();
                return;
            }
        }
    }

    private bool HandleNickname(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        string nickName = NameRules.Sanitise(reader.ReadString(RoomProtocol.MaxNameBytes), RoomProtocol.MaxNicknameLength);
        if (!reader.Finished)
        {
            return false;
        }

        // Outside a room the name is only stored, and the next join replaces it with the one it
        // carries. Inside a room everyone is told, the sender too, which shows it the sanitised
        // form.
        player.NickName = nickName;
        if (player.Room is { } room)
        {
            _out.Reset();
            _out.WriteByte((byte)MessageType.PlayerRenamed);
            _out.WriteInt(player.ActorNumber);
            _out.WriteString(nickName);
            SendToRoom(room, except: null, _out.Written, DeliveryMethod.ReliableOrdered);
        }

        return true;
    }

    private bool HandleInstantiate(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        string templateName = reader.ReadString(RoomProtocol.MaxNameBytes);
        Vector3 position = reader.ReadVector3();
        Quaternion rotation = reader.ReadQuaternion();
        int count = reader.ReadByte();
        // An instance needs at least one view, and the upper bound limits the loop below before
        // any id is read.
        if (count is 0 or > RoomProtocol.MaxViewsPerInstance)
        {
            return false;
        }

        _viewIds.Clear();
        for (int i = 0; i < count; i++)
        {
            _viewIds.Add(reader.ReadInt());
        }

        // A NaN or infinite number counts as malformed, because the message would otherwise be
        // kept and replayed to every later joiner.
        if (!reader.Finished || !IsFinite(position) || !IsFinite(rotation))
        {
            return false;
        }

        // Names are checked before anything logs them.
        if (!NameRules.IsIdentifier(templateName, RoomProtocol.MaxTemplateNameLength))
        {
            Problem(player, "refused to instantiate a template whose name is not a plain name");
            return true;
        }

        if (player.Room is not { } room)
        {
            Problem(player, $"refused to instantiate \"{templateName}\" outside a room");
            return true;
        }

        if (player.InstanceCount >= _settings.MaxInstancesPerPlayer)
        {
            Problem(player, $"refused to instantiate \"{templateName}\": {_settings.MaxInstancesPerPlayer} instances already");
            return true;
        }

        for (int i = 0; i < _viewIds.Count; i++)
        {
            int id = _viewIds[i];
            // An id must lie in the sender's own block, be unused in the room and appear once in
            // the request. IndexOf gives the first position of a value, so for ids 7, 8, 7 the
            // third entry finds 0 instead of 2 and is refused. Nothing has been stored yet, so a
            // refusal leaves no half-made instance.
            if (!RoomProtocol.IsInBlock(id, player.ActorNumber) || room.IsViewInUse(id) || _viewIds.IndexOf(id) != i)
            {
                Problem(player, $"refused to instantiate \"{templateName}\": view id {id} is not free in its own block");
                return true;
            }
        }

        _out.Reset();
        _out.WriteByte((byte)MessageType.Instantiated);
        _out.WriteInt(player.ActorNumber);
        _out.WriteString(templateName);
        _out.WriteVector3(position);
        _out.WriteQuaternion(rotation);
        _out.WriteByte((byte)count);
        for (int i = 0; i < count; i++)
        {
            _out.WriteInt(_viewIds[i]);
        }

        // Both arrays are copies, because _viewIds and _out are overwritten by later requests
        // while the room keeps these.
        room.AddInstance(player, new ServerInstance(player.ActorNumber, _viewIds.ToArray()), _out.Written.ToArray());
        SendToRoom(room, player, _out.Written, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private bool HandleCall(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        int viewId = reader.ReadInt();
        bool buffered = reader.ReadBool();
        string method = reader.ReadString(RoomProtocol.MaxNameBytes);
        // Marks where the arguments begin. Skip only walks over them to prove that they are well
        // formed; the raw bytes are forwarded below without being rebuilt.
        int argumentsStart = reader.Position;
        if (!CallArguments.Skip(ref reader) || !reader.Finished)
        {
            return false;
        }

        if (!NameRules.IsIdentifier(method, RoomProtocol.MaxMethodNameLength))
        {
            Problem(player, "refused a call whose method name is not a plain name");
            return true;
        }

        if (player.Room is not { } room)
        {
            Problem(player, $"refused call {method} outside a room");
            return true;
        }

        ServerInstance? instance = room.FindView(viewId);
        // Ownership is decided by the actor number the server assigned, not by anything in the
        // packet, and the forwarded message carries that same number as its sender.
        if (instance is null || instance.OwnerActor != player.ActorNumber)
        {
            Problem(player, instance is null
                ? $"refused call {method} on view {viewId}: no such view"
                : $"refused call {method} on view {viewId}: only its owner, actor {instance.OwnerActor}, sends its calls");
            return true;
        }

        // Only buffered calls are counted, since they stay in memory for late joiners; the others
        // are held back by the rate allowance alone.
        if (buffered && player.BufferedCallCount >= _settings.MaxBufferedCallsPerPlayer)
        {
            Problem(player, $"refused buffered call {method}: {_settings.MaxBufferedCallsPerPlayer} buffered calls already");
            return true;
        }

        _out.Reset();
        _out.WriteByte((byte)MessageType.RemoteCalled);
        _out.WriteInt(player.ActorNumber);
        _out.WriteInt(viewId);
        _out.WriteString(method);
        _out.WriteBytes(body[argumentsStart..]);
        if (buffered)
        {
            // Filed under the instance and not the view the client named, as one instance can have
            // several views. The copy is needed because _out is reused.
            room.AddBufferedCall(player, instance.Id, _out.Written.ToArray());
        }

        SendToRoom(room, player, _out.Written, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private bool HandleState(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        int count = reader.ReadByte();
        // First of two passes: it only checks the shape of every entry, so a packet that breaks
        // off or carries an oversized entry is dropped whole, before anything is forwarded. The Ok
        // test ends the loop early when the body is shorter than its count claims.
        for (int i = 0; i < count && reader.Ok; i++)
        {
            reader.ReadInt();
            int length = reader.ReadUShort();
            if (length > RoomProtocol.MaxStateBytesPerView)
            {
                return false;
            }

            reader.ReadBytes(length);
        }

        if (!reader.Finished)
        {
            return false;
        }

        if (player.Room is not { } room)
        {
            Problem(player, "refused state outside a room");
            return true;
        }

        _out.Reset();
        _out.WriteByte((byte)MessageType.StateFrom);
        _out.WriteInt(player.ActorNumber);
        // The number of accepted entries is not known yet, so a zero is written here and its
        // position remembered for the patch below.
        int countAt = _out.Length;
        _out.WriteByte(0);
        int forwarded = 0;
        // The second pass starts again from the first byte and needs no further shape checks,
        // because the first pass has read the same fields to the exact end.
        reader = new WireReader(body);
        reader.ReadByte();
        for (int i = 0; i < count; i++)
        {
            int viewId = reader.ReadInt();
            ReadOnlySpan<byte> state = reader.ReadBytes(reader.ReadUShort());
            ServerInstance? instance = room.FindView(viewId);
            if (instance is null || instance.OwnerActor != player.ActorNumber)
            {
                Problem(player, instance is null
                    ? $"refused state for view {viewId}: no such view"
                    : $"refused state for view {viewId}: only its owner, actor {instance.OwnerActor}, writes it");
                // A refused entry costs only itself. Of three entries with one for a foreign view,
                // two are forwarded and the count byte is patched to 2.
                continue;
            }

            _out.WriteInt(viewId);
            _out.WriteUShort((ushort)state.Length);
            _out.WriteBytes(state);
            forwarded++;
        }

        if (forwarded > 0)
        {
            // The count cannot overflow the byte, as it never exceeds the client's own one-byte
            // count. When every entry was refused, or the packet held none, nothing is sent.
            _out.PatchByte(countAt, (byte)forwarded);
            // Sequenced delivery does not resend lost packets and discards late ones, which suits
            // state that the next tick replaces. State is not kept for late joiners either.
            SendToRoom(room, player, _out.Written, DeliveryMethod.Sequenced);
        }

        return true;
    }

    private bool HandleDestroy(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        int instanceId = reader.ReadInt();
        if (!reader.Finished)
        {
            return false;
        }

        // A player outside a room yields null here and gets the same refusal as one naming an
        // unknown or foreign instance. It also means that past this check the player's room cannot
        // be null.
        ServerInstance? instance = player.Room?.FindInstance(instanceId);
        if (instance is null || instance.OwnerActor != player.ActorNumber)
        {
            Problem(player, $"refused to destroy instance {instanceId}: not one of its own");
            return true;
        }

        ServerRoom room = player.Room!;
        room.RemoveInstance(player, instance);
        _out.Reset();
        _out.WriteByte((byte)MessageType.InstanceDestroyed);
        _out.WriteInt(instanceId);
        SendToRoom(room, player, _out.Written, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private bool HandleLeave(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        if (!body.IsEmpty)
        {
            return false;
        }

        LeaveRoom(player);
        return true;
    }

    /// <summary>
    /// Shared by a requested leave, a lost connection and a session replaced by its returning
    /// client. It does not close the connection, so after a requested leave the client can join
    /// again.
    /// </summary>
    private void LeaveRoom(ServerPlayer player)
    {
        if (player.Room is not { } room)
        {
            return;
        }

        // Taken before the removal, so the closing log line describes the player as it was in the
        // room.
        string who = player.ToString();
        room.RemovePlayer(player);
        _out.Reset();
        _out.WriteByte((byte)MessageType.PlayerLeft);
        _out.WriteInt(player.ActorNumber);
        SendToRoom(room, except: null, _out.Written, DeliveryMethod.ReliableOrdered);
        DropIfEmpty(room);
        _log.Info($"{who} left", LogContext);
    }

    /// <summary>
    /// A room lives only as long as it has players: its kept events go with it, a place under
    /// MaxRooms comes free, and a later join by the same name starts a new room.
    /// </summary>
    private void DropIfEmpty(ServerRoom room)
    {
        if (room.Players.Count == 0)
        {
            _rooms.Remove(room.Name);
        }
    }

    /// <summary>
    /// Joins are the one request whose refusal is also sent to the client, reason included; other
    /// refusals are only logged. The connection stays open for another try.
    /// </summary>
    private void RefuseJoin(ServerPlayer player, string reason)
    {
        Problem(player, $"refused a join: {reason}");
        _out.Reset();
        _out.WriteByte((byte)MessageType.JoinRefused);
        _out.WriteString(reason);
        Send(player, _out.Written, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Draws on the player's own budget, so one noisy client cannot use up the log lines of
    /// another.
    /// </summary>
    private void Problem(ServerPlayer player, string message) => player.Problems.Warn(_log, player, message, LogContext);

    /// <summary>
    /// The size test is made per recipient, so the same state may reach some players and be held
    /// back from one with a smaller packet size; the log line then names the recipient, not the
    /// sender. Reliable messages skip the test because the library splits them.
    /// </summary>
    private void Send(ServerPlayer player, ReadOnlySpan<byte> data, DeliveryMethod delivery)
    {
        // Unreliable packets cannot be split; one that outgrows this peer's packet size is not sent.
        if (delivery == DeliveryMethod.Sequenced && data.Length > player.Peer.GetMaxSinglePacketSize(delivery))
        {
            Problem(player, $"state of {data.Length} bytes does not fit one packet to it; not sent");
            return;
        }

        player.Peer.Send(data, delivery);
    }

    /// <summary>
    /// Passing null for the exception reaches everyone in the room; handlers that relay a player's
    /// own action pass that player, who then gets no echo of it.
    /// </summary>
    private void SendToRoom(ServerRoom room, ServerPlayer? except, ReadOnlySpan<byte> data, DeliveryMethod delivery)
    {
        foreach (ServerPlayer p in room.Players)
        {
            if (p != except)
            {
                Send(p, data, delivery);
            }
        }
    }
}
