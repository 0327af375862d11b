namespace CityDrive.Net.Protocol;

/// <summary>The first byte of every packet between a room client and the room server.</summary>
internal enum MessageType : byte
{
    // Client to server.
    JoinOrCreate = 1,
    SetNickname = 2,
    Instantiate = 3,
    RemoteCall = 4,
    State = 5,
    DestroyInstance = 6,
    Leave = 7,

    // Server to client.
    Joined = 101,
    JoinRefused = 102,
    PlayerJoined = 103,
    PlayerLeft = 104,
    PlayerRenamed = 105,
    Instantiated = 106,
    RemoteCalled = 107,
    StateFrom = 108,
    InstanceDestroyed = 109,

    /// <summary>The secret of this connection's state datagrams (<see cref="StateDatagram"/>); the transport's own, never seen by rooms.</summary>
    StateKey = 110,
}
