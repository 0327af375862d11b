/*
 * Applies each packet or disconnect of a shard's players to their room and passes the outcome on
 * to the others in it. Handle picks a handler by the packet's first byte; the handler reads the
 * body, checks it against the room, changes the room and sends the result. It returns false just
 * for a body it cannot read; a readable request that is refused is counted, logged and returns
 * true. Reliable messages go straight to the peers, state goes through the relay, whose due
 * batches SendDueStates sends. Handlers share _out and _viewIds, so their contents last only until
 * the next use.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Net.Protocol;
using LiteNetLib;

namespace CityDrive.Net.Server;

/// <summary>
/// The rooms of one shard and what their players' messages do to them: joins, names, instances,
/// remote calls, state and leaving. It trusts no client: only a view's owner sends its state and
/// calls, and a malformed packet is dropped with a log line. Runs on its shard's thread only.
/// </summary>
internal sealed class ShardRooms
{
    private const string LogContext = "room server";

    private readonly RoomShard _shard;
    private readonly RoomServerSettings _settings;
    private readonly IServerLog _log;
    private readonly ServerClock _clock;
    private readonly ServerCounters _counters;
    private readonly RoomQuota _quota;
    private readonly RoomPlacement _placement;
    private readonly RoomOccupancy _occupancy;
    /// <summary>
    /// Keyed by exact name: "Harbor" and "harbor" are two rooms. An entry costs one unit of _quota,
    /// taken in HandleJoin and given back in DropIfEmpty.
    /// </summary>
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Reused for each outgoing message. It is sized for the largest packet a client may send plus
    /// the header that forwarding adds. Anything kept beyond the next write must be copied out with
    /// ToArray, as the buffered events are.
    /// </summary>
    private readonly WireWriter _out = new(RoomProtocol.MaxMessageBytes + RoomProtocol.ForwardHeaderBytes);
    private readonly List<int> _viewIds = new();
    private readonly StateRelay _relay;
    /// <summary>
    /// Set by Send and cleared by TakeQueuedReliable. A plain field is enough because both run on
    /// the shard's thread.
    /// </summary>
    private bool _queuedReliable;

    public ShardRooms(RoomShard shard, RoomServerSettings settings, IServerLog log, ServerClock clock, ServerCounters counters,
        RoomQuota quota, RoomOccupancy occupancy, RoomPlacement placement, StateRelay relay)
    {
        _shard = shard;
        _settings = settings;
        _log = log;
        _clock = clock;
        _counters = counters;
        _quota = quota;
        _placement = placement;
        _occupancy = occupancy;
        _relay = relay;
    }

    public bool Holds(string roomName) => _rooms.ContainsKey(roomName);

    public void Handle(in ServerWork work)
    {
        ServerPlayer player = work.Player;
        if (work.IsDisconnect)
        {
            // A disconnect carries no data, so it must be handled before anything reads the
            // packet. A player that already left has no room, and LeaveRoom then does nothing.
            LeaveRoom(player);
            return;
        }

        try
        {
            // Data is a view of a pooled buffer that goes back after handling, so no handler may
            // keep a slice of it. If a handler throws, changes it had already made to the room
            // stay.
            Handle(player, work.Data, work.ArrivedTicks);
        }
        catch (Exception e)
        {
            // Nothing a client sends may take the server down; the packet is lost, the server goes on.
            _log.Error($"a packet from {player} failed: {e}", LogContext);
        }
    }

    /// <summary>Says goodbye to every room, for a server that is stopping.</summary>
    public void CloseAll(string reason)
    {
        // Only writes a log line for each room; players are sent nothing and the rooms stay in the
        // dictionary.
        foreach (ServerRoom room in _rooms.Values)
        {
            _log.Info($"closing room \"{room.Name}\" with {room.Players.Count} players: {reason}", LogContext);
        }
    }

    private void Handle(ServerPlayer player, ReadOnlySpan<byte> data, long arrivedTicks)
    {
        // Needs at least one byte, which holds because the transport drops empty packets before
        // they reach a shard.
        var type = (MessageType)data[0];
        ReadOnlySpan<byte> body = data[1..];
        bool wellFormed = type switch
        {
            MessageType.JoinOrCreate => HandleJoin(player, body),
            MessageType.SetNickname => HandleNickname(player, body),
            MessageType.Instantiate => HandleInstantiate(player, body),
            MessageType.RemoteCall => HandleCall(player, body),
            MessageType.State => HandleState(player, body, arrivedTicks),
            MessageType.DestroyInstance => HandleDestroy(player, body),
            MessageType.Leave => HandleLeave(player, body),
            _ => false,
        };

        if (!wellFormed)
        {
            _counters.Drop(DropReason.Malformed);
            Problem(player, $"dropped a malformed packet (type {data[0]}, {data.Length} bytes)");
        }
    }

    private bool HandleJoin(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        if (!RoomMessages.ReadJoin(ref reader, out string roomName, out string nickName, out ReadOnlySpan<byte> returning))
        {
            return false;
        }

        // A player is in one room at a time and must leave before joining another. Refusals return
        // true because the packet itself was readable.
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
            // The quota is taken only when the name is new to this shard, so joining an existing
            // room costs nothing.
            if (!_quota.TryTake())
            {
                RefuseJoin(player, $"the server holds {_settings.MaxRooms} rooms already");
                return true;
            }

            room = new ServerRoom(roomName, _clock.Now);
            _rooms[roomName] = room;
        }

        // The player list is sent with a one-byte count, so a setting of 300 still gives a
        // capacity of 255.
        int capacity = Math.Min(_settings.MaxPlayersPerRoom, byte.MaxValue);
        // Room is checked before a number is taken, so a join refused for lack of space uses none
        // up. Numbers only count upwards and are not handed out again; 0 means full or out of
        // numbers.
        int actorNumber = room.Players.Count < capacity ? room.TakeActorNumber() : 0;
        if (actorNumber == 0)
        {
            RefuseJoin(player, $"room \"{roomName}\" is full");
            // The room may have been created a few lines above; if nobody is in it, this removes
            // it again and returns its quota.
            DropIfEmpty(room);
            return true;
        }

        if (!returning.IsEmpty)
        {
            // Runs before the newcomer is added, so the player list it receives no longer shows
            // its earlier session, and the others hear of the departure before the arrival.
            DropEarlierSession(room, returning);
        }

        player.NickName = nickName;
        player.ActorNumber = actorNumber;
        player.EnterRoom(room);
        // Added before the join reply is written, so the list in that reply includes the newcomer
        // itself.
        room.Players.Add(player);
        _occupancy.Joined(room.Name);

        // The last argument is the room's age in seconds on the server's clock: a room made at 100
        // and joined at 160 sends 60. This reply goes out first, and since Send keeps order, the
        // client knows its actor number and the players before the buffered events arrive.
        RoomMessages.WriteJoined(_out, room.Name, actorNumber, room.Players, player.RejoinToken, (float)(_clock.Now - room.CreatedAt));
        Send(player, _out.Written);
        RoomMessages.WritePlayerJoined(_out, actorNumber, nickName);
        SendToRoom(room, player, _out.Written);

        // Late joiners get every kept instantiation and buffered call, in the order they happened.
        foreach (BufferedEvent buffered in room.Buffer)
        {
            Send(player, buffered.Message);
        }

        _log.Info($"{player} joined as \"{NetworkText.ForLog(nickName)}\"", LogContext);
        return true;
    }

    // A client back from a lost connection: the session it left behind leaves the room now, not at its
    // timeout, so the others never see the player twice; its silent connection goes as any idle one does.
    private void DropEarlierSession(ServerRoom room, ReadOnlySpan<byte> token)
    {
        for (int i = 0; i < room.Players.Count; i++)
        {
            ServerPlayer earlier = room.Players[i];
            // Compares in a time that does not depend on where the bytes differ; a token of
            // another length simply does not match.
            if (System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(earlier.RejoinToken, token))
            {
                _log.Info($"{earlier} is back on a new connection; the earlier one leaves the room", LogContext);
                // Takes the earlier player out of the list being walked, so the loop must end
                // here.
                LeaveRoom(earlier);
                return;
            }
        }
    }

    private bool HandleNickname(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        if (!RoomMessages.ReadNickname(ref reader, out string nickName))
        {
            return false;
        }

        // Kept even outside a room, but a later join replaces it with the name sent in that join.
        player.NickName = nickName;
        if (player.Room is { } room)
        {
            RoomMessages.WritePlayerRenamed(_out, player.ActorNumber, nickName);
            // The sender is included, so it learns of its new name in the same way as the others.
            SendToRoom(room, except: null, _out.Written);
        }

        return true;
    }

    private bool HandleInstantiate(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        // The list is shared between packets; ids left from the last instantiation would otherwise
        // be taken as part of this one.
        _viewIds.Clear();
        if (!InstanceMessages.ReadInstantiate(ref reader, out string templateName, out Vector3 position, out Quaternion rotation, _viewIds))
        {
            return false;
        }

        // Names are checked before anything logs them.
        if (!NameRules.IsIdentifier(templateName, RoomProtocol.MaxTemplateNameLength))
        {
            return NotAllowed(player, "refused to instantiate a template whose name is not a plain name");
        }

        if (player.Room is not { } room)
        {
            return NotAllowed(player, $"refused to instantiate \"{templateName}\" outside a room");
        }

        // Counts live instances only, since destroying one lowers the count. With a limit of 3,
        // the third is accepted at count 2 and the fourth refused at count 3.
        if (player.InstanceCount >= _settings.MaxInstancesPerPlayer)
        {
            return NotAllowed(player, $"refused to instantiate \"{templateName}\": {_settings.MaxInstancesPerPlayer} instances already");
        }

        for (int i = 0; i < _viewIds.Count; i++)
        {
            int id = _viewIds[i];
            // An id must lie in the sender's own block, be unused in the room and appear once in
            // the request. IndexOf finds the first occurrence, so for 7, 8, 7 the last entry at
            // index 2 yields 0 and is refused. The whole list is checked before the room changes,
            // so a refusal leaves nothing behind.
            if (!RoomProtocol.IsInBlock(id, player.ActorNumber) || room.IsViewInUse(id) || _viewIds.IndexOf(id) != i)
            {
                return NotAllowed(player, $"refused to instantiate \"{templateName}\": view id {id} is not free in its own block");
            }
        }

        InstanceMessages.WriteInstantiated(_out, player.ActorNumber, templateName, position, rotation, CollectionsMarshal.AsSpan(_viewIds));
        // Both arrays are copies, because _viewIds and _out are overwritten by later packets while
        // the room keeps the instance and replays the message to late joiners.
        room.AddInstance(player, new ServerInstance(player.ActorNumber, _viewIds.ToArray()), _out.Written.ToArray());
        SendToRoom(room, player, _out.Written);
        return true;
    }

    private bool HandleCall(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        if (!CallMessages.ReadCall(ref reader, out int viewId, out bool buffered, out string method, out ReadOnlySpan<byte> arguments))
        {
            return false;
        }

        if (!NameRules.IsIdentifier(method, RoomProtocol.MaxMethodNameLength))
        {
            return NotAllowed(player, "refused a call whose method name is not a plain name");
        }

        if (player.Room is not { } room)
        {
            return NotAllowed(player, $"refused call {method} outside a room");
        }

        ServerInstance? instance = room.FindView(viewId);
        // Views map to the instance that holds them, so ownership is decided per instance by its
        // actor number.
        if (instance is null || instance.OwnerActor != player.ActorNumber)
        {
            return NotAllowed(player, instance is null
                ? $"refused call {method} on view {viewId}: no such view"
                : $"refused call {method} on view {viewId}: only its owner, actor {instance.OwnerActor}, sends its calls");
        }

        // Only calls kept for late joiners count against this limit; others pass however many are
        // stored.
        if (buffered && player.BufferedCallCount >= _settings.MaxBufferedCallsPerPlayer)
        {
            return NotAllowed(player, $"refused buffered call {method}: {_settings.MaxBufferedCallsPerPlayer} buffered calls already");
        }

        CallMessages.WriteCalled(_out, player.ActorNumber, viewId, method, arguments);
        if (buffered)
        {
            // Stored under the instance's id, so that destroying the instance also drops its
            // buffered calls and lowers the sender's count.
            room.AddBufferedCall(player, instance.Id, _out.Written.ToArray());
        }

        SendToRoom(room, player, _out.Written);
        return true;
    }

    private bool HandleState(ServerPlayer player, ReadOnlySpan<byte> body, long arrivedTicks)
    {
        var reader = new WireReader(body);
        StateMessages.ReadCount(ref reader, out int count);
        // A first pass that only reads. A packet broken in its last entry is thus rejected before
        // any view is forwarded, or any refusal logged.
        for (int i = 0; i < count; i++)
        {
            if (!StateMessages.ReadEntry(ref reader, out _, out _, out _))
            {
                return false;
            }
        }

        // Bytes left over after the announced entries also make the packet malformed.
        if (!reader.Finished)
        {
            return false;
        }

        if (player.Room is not { } room)
        {
            return NotAllowed(player, "refused state outside a room");
        }

        // The count is not known yet, as entries may be refused below; its position is remembered
        // and filled in afterwards.
        int countAt = StateMessages.BeginPart(_out, player.ActorNumber);
        int forwarded = 0;
        // Starts over at the front of the body for the second pass, whose entries are known to be
        // readable.
        reader = new WireReader(body);
        StateMessages.ReadCount(ref reader, out _);
        for (int i = 0; i < count; i++)
        {
            StateMessages.ReadEntry(ref reader, out int viewId, out int offset, out int length);
            ReadOnlySpan<byte> state = body.Slice(offset, length);
            ServerInstance? instance = room.FindView(viewId);
            if (instance is null || instance.OwnerActor != player.ActorNumber)
            {
                // Refuses this view alone and goes on: of three entries with one refused, two are
                // forwarded with a count of 2. Each refused entry is counted as a drop.
                NotAllowed(player, instance is null
                    ? $"refused state for view {viewId}: no such view"
                    : $"refused state for view {viewId}: only its owner, actor {instance.OwnerActor}, writes it");
                continue;
            }

            StateMessages.WriteEntry(_out, viewId, state);
            forwarded++;
        }

        // With every entry refused there is nothing to pass on, and the part begun in _out is
        // simply abandoned.
        if (forwarded > 0)
        {
            StateMessages.SetCount(_out, countAt, forwarded);
            // Leaves out the first byte, the message type, since the relay may place several
            // senders' parts behind a single type.
            _relay.Forward(room, player, _out.Written[1..], arrivedTicks);
        }

        return true;
    }

    /// <summary>Sends the state batches that are due; see <see cref="StateRelay.SendDue"/>.</summary>
    public TimeSpan? SendDueStates() => _relay.SendDue(Stopwatch.GetTimestamp());

    /// <summary>Whether reliable messages were queued for the transport since the last call.</summary>
    public bool TakeQueuedReliable()
    {
        // Reads and clears in one go, so each batch of queued messages is reported once.
        bool queued = _queuedReliable;
        _queuedReliable = false;
        return queued;
    }

    private bool HandleDestroy(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        if (!InstanceMessages.ReadInstanceId(ref reader, out int instanceId))
        {
            return false;
        }

        // Outside a room this gives null, so that case, an unknown id and another player's
        // instance all end in the same refusal.
        ServerInstance? instance = player.Room?.FindInstance(instanceId);
        if (instance is null || instance.OwnerActor != player.ActorNumber)
        {
            return NotAllowed(player, $"refused to destroy instance {instanceId}: not one of its own");
        }

        // Cannot be null here, because an instance was found through it.
        ServerRoom room = player.Room!;
        room.RemoveInstance(player, instance);
        InstanceMessages.WriteDestroyed(_out, instanceId);
        SendToRoom(room, player, _out.Written);
        return true;
    }

    private bool HandleLeave(ServerPlayer player, ReadOnlySpan<byte> body)
    {
        var reader = new WireReader(body);
        if (!RoomMessages.ReadLeave(ref reader))
        {
            return false;
        }

        LeaveRoom(player);
        return true;
    }

    /// <summary>
    /// Shared by a leave message, a disconnect and a rejoin. The others get just the one message
    /// about the player; its instances go from the room without messages of their own. Calling it
    /// again is harmless, as the player then has no room.
    /// </summary>
    private void LeaveRoom(ServerPlayer player)
    {
        if (player.Room is not { } room)
        {
            return;
        }

        // Taken before the removal, which clears the player's room; afterwards ToString would give
        // the address instead of the actor and room.
        string who = player.ToString();
        room.RemovePlayer(player, _clock.Now);
        _occupancy.Left(room.Name);
        RoomMessages.WritePlayerLeft(_out, player.ActorNumber);
        // Nobody needs excluding, since the leaver is already out of the player list. Its actor
        // number is still set and names it in the message.
        SendToRoom(room, except: null, _out.Written);
        DropIfEmpty(room);
        _log.Info($"{who} left", LogContext);
    }

    private void DropIfEmpty(ServerRoom room)
    {
        // Remove succeeds only while the room is still held, so one room gives its quota back
        // once.
        if (room.Players.Count == 0 && _rooms.Remove(room.Name))
        {
            _quota.GiveBack();
            _placement.Forget(room.Name, _shard);
        }
    }

    private void RefuseJoin(ServerPlayer player, string reason)
    {
        // The refusal is counted and logged as well as answered; the connection stays open, so the
        // client may try another room.
        NotAllowed(player, $"refused a join: {reason}");
        RoomMessages.WriteJoinRefused(_out, reason);
        Send(player, _out.Written);
    }

    /// <summary>Counts and logs a well-formed packet the sender may not send; true, as it was well formed.</summary>
    private bool NotAllowed(ServerPlayer player, string message)
    {
        _counters.Drop(DropReason.NotAllowed);
        Problem(player, message);
        return true;
    }

    private void Problem(ServerPlayer player, string message) => player.Problems.Warn(_log, player, message, LogContext);

    private void Send(ServerPlayer player, ReadOnlySpan<byte> data)
    {
        // One ordered channel carries all reliable messages, which keeps joins, buffered events
        // and later changes in the order they were sent.
        player.Peer.Send(data, DeliveryMethod.ReliableOrdered);
        _queuedReliable = true;
    }

    private void SendToRoom(ServerRoom room, ServerPlayer? except, ReadOnlySpan<byte> data)
    {
        List<ServerPlayer> players = room.Players;
        for (int i = 0; i < players.Count; i++)
        {
            // Compares references; with null nobody is skipped.
            if (players[i] != except)
            {
                Send(players[i], data);
            }
        }
    }
}
