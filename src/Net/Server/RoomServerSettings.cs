using CityDrive.Net.Protocol;

namespace CityDrive.Net.Server;

/// <summary>What one room server allows; the defaults suit a few players on a LAN or one machine.</summary>
public sealed class RoomServerSettings
{
    /// <summary>The name a server list shows for this server.</summary>
    public string ServerName { get; set; } = "CityDrive room server";

    /// <summary>
    /// The key with which discovery answers prove which server they come from (drawn at random for each
    /// start); a directory that was told it can so tell this server from another one at the same address.
    /// </summary>
    public byte[] IdentityKey { get; set; } = System.Security.Cryptography.RandomNumberGenerator.GetBytes(DiscoveryProtocol.IdentityKeyBytes);

    /// <summary>Connections the server holds at once, in rooms or not.</summary>
    public int MaxConnections { get; set; } = 128;

    public int MaxRooms { get; set; } = 64;

    public int MaxPlayersPerRoom { get; set; } = 16;

    /// <summary>Connections one IP address may hold at once.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 8;

    /// <summary>Connection attempts one IP address may make per second, with a burst.</summary>
    public float ConnectAttemptsPerSecond { get; set; } = 4f;

    public float ConnectAttemptBurst { get; set; } = 16f;

    /// <summary>A connection that is not in a room for this long is dropped, so idle connections cannot hold slots.</summary>
    public float JoinTimeoutSeconds { get; set; } = 5f;

    /// <summary>
    /// Threads that run the rooms. 0: none, the host drives everything through <see cref="RoomServer.Poll"/>
    /// on its own thread (the game's embedded server); otherwise the server runs on its own threads.
    /// </summary>
    public int WorkerThreads { get; set; }

    /// <summary>
    /// Players (in full rooms) that one room thread is given before new rooms go to the next one: under
    /// light load the rooms keep to few threads, which then relay more per wake-up (see the server notes).
    /// </summary>
    public int PlayersPerRoomThread { get; set; } = 336;

    /// <summary>
    /// How long, at most, states to one player are gathered into one datagram, in milliseconds (0 to 4):
    /// longer windows mean fewer, fuller datagrams and fewer sends, at that much more delay. Room threads
    /// only: without them, each poll sends what it gathered.
    /// </summary>
    public double StateSendWindowMilliseconds { get; set; } = 4;

    /// <summary>Every state goes out in a datagram of its own, at once, one send call each: the bare relay the benchmarks measure the server against.</summary>
    public bool SendEachStateAlone { get; set; }

    /// <summary>Several state datagrams go to the kernel in one call where the system has one; off, each on its own.</summary>
    internal bool SendsStatesInBatches { get; init; } = true;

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
