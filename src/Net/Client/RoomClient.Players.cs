/*
 * Keeps the player list and the join state in line with the server's messages. SendJoin moves the
 * client to Joining, and OnJoined or OnJoinRefused settles it; _staleJoins, raised by Leave, marks
 * answers to joins already given up. OnJoined also rebuilds the player list and brings back
 * objects held since a lost connection. The handlers return false only for a message that cannot
 * be read, which OnMessage then logs as malformed.
 */
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Client;

/// <summary>The room's players: the answer to a join, and who comes, goes and changes name.</summary>
public sealed partial class RoomClient
{
    /// <summary>
    /// Set together with _joinedAtRealTime on each accepted join; RoomAge adds the real time passed
    /// since then.
    /// </summary>
    private double _roomAgeAtJoin;
    private float _joinedAtRealTime;

    /// <summary>
    /// How long the room has been open, in seconds on the server's clock: its age in the answer to the
    /// last join, half a round trip later, counted on since in real time. Null outside a room.
    /// </summary>
    public double? RoomAge => InRoom ? _roomAgeAtJoin + (_engine.Clock.RealTime - _joinedAtRealTime) : null;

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

    private void SendJoin(string roomName)
    {
        // The token goes along only while objects are held for a rejoin; otherwise this is an
        // ordinary join.
        ReadOnlySpan<byte> rejoinToken = IsHoldingForRejoin ? _rejoinToken : default;
        RoomMessages.WriteJoin(_out, NameRules.Sanitise(roomName, RoomProtocol.MaxRoomNameLength), LocalPlayer.NickName, rejoinToken);
        _connection?.SendReliable(_out.Written);
        State = RoomClientState.Joining;
    }

    private bool OnJoined(ref WireReader reader)
    {
        var members = new List<(int Actor, string NickName)>();
        if (!RoomMessages.ReadJoined(ref reader, out string roomName, out int localActor, members, out ReadOnlySpan<byte> token, out float roomAge))
        {
            return false;
        }

        // Answers are matched to joins by count. After join A, leave, join B, _staleJoins is 1:
        // the answer to A lowers it to 0 and is dropped, and the answer to B is accepted. This
        // relies on answers coming in the order of the joins.
        if (_staleJoins > 0 || State != RoomClientState.Joining)
        {
            // The answer to a join that was left before it came.
            _staleJoins = Math.Max(0, _staleJoins - 1);
            return true;
        }

        // Must be set before RestoreHeldObjects, which allocates view ids under this actor number.
        LocalPlayer.ActorNumber = localActor;
        _players.Clear();
        foreach ((int actor, string nickName) in members)
        {
            if (actor == localActor)
            {
                LocalPlayer.NickName = nickName;
                // The existing LocalPlayer object is reused, so references to it stay valid from
                // room to room. Its nickname becomes the one the server lists.
                _players.Add(LocalPlayer);
            }
            else
            {
                _players.Add(new RoomPlayer(actor, nickName, isLocal: false));
            }
        }

        RoomName = roomName;
        State = RoomClientState.InRoom;
        _states.Restart();
        _rejoinToken = token.ToArray();
        // Half the round trip stands for the answer's travel time: an age of 100 s with a 0.2 s
        // round trip starts at 100.1, and 5 s later RoomAge gives 105.1.
        _roomAgeAtJoin = roomAge + (_connection?.RoundTripSeconds ?? 0f) / 2f;
        _joinedAtRealTime = _engine.Clock.RealTime;
        _engine.Log.Info($"joined room \"{NetworkText.ForLog(roomName)}\" as actor {localActor}", LogContext);
        // Needs the in-room state and the new actor number, as it claims ids and sends
        // instantiations. It returns true whenever a rejoin was pending, even if no held object
        // survived, so exactly one of the two events is raised.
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

        // Without this count, a late refusal of an abandoned join would fail the newer one now
        // under way.
        if (_staleJoins > 0)
        {
            _staleJoins--;
            return true;
        }

        if (State == RoomClientState.Joining)
        {
            // Changed before the event, so a JoinFailed handler can call JoinOrCreateRoom at once
            // and have the join sent.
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
        // Added first, so handlers of PlayerEntered already find the player in Players.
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
        // The local player's own exit goes through ExitRoom, so a message naming it changes
        // nothing here.
        if (player is null || player.IsLocal)
        {
            return true;
        }

        // The player and its objects are removed before PlayerLeft is raised; handlers get the
        // RoomPlayer but no longer find it in Players.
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

        // Applies to the local player too, and raises no event; an unknown actor is ignored.
        if (FindPlayer(actor) is { } player)
        {
            player.NickName = nickName;
        }

        return true;
    }
}
