using System.Net;
using CityDrive.Net.Protocol;
using LiteNetLib;

namespace CityDrive.Net.Server;

/// <summary>
/// One connection on the room server: its place in a room and what it may still send. Its room
/// fields belong to the shard that owns it (<see cref="Owner"/>); the rate buckets to the thread
/// that receives its datagrams.
/// </summary>
internal sealed class ServerPlayer : INamedActor
{
    private TokenBucket _reliable;
    private TokenBucket _state;
    private double _outsideRoomSince;
    private ushort _stateSequence;
    private volatile bool _inRoom;
    private volatile RoomShard _owner;

    public ServerPlayer(NetPeer peer, RoomServerSettings settings, RoomShard owner, double now)
    {
        Peer = peer;
        Address = peer.Address;
        _owner = owner;
        _outsideRoomSince = now;
        _reliable = new TokenBucket(settings.ReliableMessagesPerSecond, settings.ReliableBurst, now);
        _state = new TokenBucket(settings.StatePacketsPerSecond, settings.StateBurst, now);
        Problems = new LogBudget(settings.LogLinesPerClient);
    }

    public NetPeer Peer { get; }

    /// <summary>Handed to the client with its join; whoever shows it later is this player coming back.</summary>
    public byte[] RejoinToken { get; } = System.Security.Cryptography.RandomNumberGenerator.GetBytes(RoomProtocol.RejoinTokenBytes);

    /// <summary>Given to the client over the reliable channel; its state datagrams carry a check made with it.</summary>
    public byte[] StateKey { get; } = System.Security.Cryptography.RandomNumberGenerator.GetBytes(StateDatagram.KeyBytes);

    public IPAddress Address { get; }

    /// <summary>The shard whose thread handles this player's messages; only that shard changes it.</summary>
    public RoomShard Owner
    {
        get => _owner;
        set => _owner = value;
    }

    public ServerRoom? Room { get; private set; }

    public int ActorNumber { get; set; }

    public string NickName { get; set; } = string.Empty;

    public int InstanceCount { get; set; }

    public int BufferedCallCount { get; set; }

    public LogBudget Problems { get; }

    /// <summary>States on their way to this player from its shard's current pass.</summary>
    public StateBatch States { get; } = new();

    /// <summary>Numbers the state datagrams to this player; called by the shard that owns it.</summary>
    public ushort NextStateSequence() => _stateSequence++;

    public void EnterRoom(ServerRoom room)
    {
        Room = room;
        _inRoom = true;
    }

    public void ExitRoom(double now)
    {
        Room = null;
        Volatile.Write(ref _outsideRoomSince, now);
        _inRoom = false;
    }

    /// <summary>Out of every room for longer than <paramref name="seconds"/>; read from any thread.</summary>
    public bool IdleOutsideRoom(double now, double seconds) => !_inRoom && now - Volatile.Read(ref _outsideRoomSince) > seconds;

    public bool TakeReliable(double now) => _reliable.TryTake(now);

    public bool TakeState(double now) => _state.TryTake(now);

    public override string ToString() =>
        Room is { } room ? $"actor {ActorNumber} in room \"{NetworkText.ForLog(room.Name)}\"" : $"client {Peer.Address}:{Peer.Port}";
}
