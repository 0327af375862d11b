using LiteNetLib;

namespace CityDrive.Platform.Networking;

/// <summary>One connection on the room server: its place in a room and what it may still send.</summary>
internal sealed class ServerPlayer
{
    private TokenBucket _reliable;
    private TokenBucket _state;

    public ServerPlayer(NetPeer peer, RoomServerSettings settings)
    {
        Peer = peer;
        _reliable = new TokenBucket(settings.ReliableMessagesPerSecond, settings.ReliableBurst);
        _state = new TokenBucket(settings.StatePacketsPerSecond, settings.StateBurst);
        Problems = new LogBudget(settings.LogLinesPerClient);
    }

    public NetPeer Peer { get; }

    /// <summary>Handed to the client with its join; whoever shows it later is this player coming back.</summary>
    public byte[] RejoinToken { get; } = System.Security.Cryptography.RandomNumberGenerator.GetBytes(RoomProtocol.RejoinTokenBytes);

    public ServerRoom? Room { get; set; }

    /// <summary>
    /// Zero until the first join. It keeps its value after leaving, so use Room to tell whether the
    /// player is in a room.
    /// </summary>
    public int ActorNumber { get; set; }

    public string NickName { get; set; } = string.Empty;

    /// <summary>
    /// Changed by ServerRoom together with its instance tables, so the limit check needs no search.
    /// </summary>
    public int InstanceCount { get; set; }

    public int BufferedCallCount { get; set; }

    public LogBudget Problems { get; }

    public void Refill(float elapsedSeconds)
    {
        _reliable.Refill(elapsedSeconds);
        _state.Refill(elapsedSeconds);
    }

    public bool TakeReliable() => _reliable.TryTake();

    public bool TakeState() => _state.TryTake();

    public override string ToString() =>
        Room is null ? $"client {Peer.Address}:{Peer.Port}" : $"actor {ActorNumber} in room \"{NetworkText.ForLog(Room.Name)}\"";
}
