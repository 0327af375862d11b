namespace CityDrive.Platform.Networking;

/// <summary>What one room server allows; the defaults suit a few players on a LAN or one machine.</summary>
public sealed class RoomServerSettings
{
    public int MaxConnections { get; set; } = 128;

    public int MaxRooms { get; set; } = 64;

    public int MaxPlayersPerRoom { get; set; } = 16;

    /// <summary>Objects one player may have instantiated in its room at once.</summary>
    public int MaxInstancesPerPlayer { get; set; } = 32;

    /// <summary>Buffered calls one player may have kept for late joiners.</summary>
    public int MaxBufferedCallsPerPlayer { get; set; } = 256;

    /// <summary>Join, nickname, instantiate, call, destroy and leave messages per second, with a burst.</summary>
    public float ReliableMessagesPerSecond { get; set; } = 60f;

    public float ReliableBurst { get; set; } = 120f;

    /// <summary>State-stream packets per second, with a burst (a client sends 15 a second).</summary>
    public float StatePacketsPerSecond { get; set; } = 60f;

    public float StateBurst { get; set; } = 60f;

    /// <summary>A client silent for this long is dropped as gone.</summary>
    public float DisconnectTimeoutSeconds { get; set; } = 10f;

    /// <summary>Log lines one client can cause before the rest of its problems go unlogged.</summary>
    public int LogLinesPerClient { get; set; } = 20;
}
