using CityDrive.Net.Server;

namespace CityDrive.Net.Client;

/// <summary>A player in the room: the number the server gave it and the nickname it chose.</summary>
public sealed class RoomPlayer
{
    internal RoomPlayer(int actorNumber, string nickName, bool isLocal)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>Unique in its room, from 1, in join order; 0 for the local player outside a room.</summary>
    public int ActorNumber { get; internal set; }

    /// <summary>As the server passed it on: trimmed, bounded, without control characters; may be empty.</summary>
    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>Bounds the log lines this player's calls can cause on this machine.</summary>
    internal LogBudget Problems { get; } = new(RoomClient.LogLinesPerPeer);

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
