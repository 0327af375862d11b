namespace CityDrive.Net.Server;

/// <summary>Why the server threw away a connection attempt, a connection or a packet.</summary>
public enum DropReason
{
    /// <summary>A packet over the sender's rate bound.</summary>
    RateLimit,

    /// <summary>A packet that does not parse, or is empty or too long.</summary>
    Malformed,

    /// <summary>A well-formed packet the sender may not send: another's view, outside a room, over a bound.</summary>
    NotAllowed,

    /// <summary>A connection attempt refused: server full, too many from its address, too fast, wrong protocol.</summary>
    ConnectionRefused,

    /// <summary>A connection dropped for staying out of every room too long.</summary>
    JoinTimeout,

    /// <summary>A state that does not fit one datagram to its receiver.</summary>
    Oversize,

    /// <summary>A datagram the socket would not take.</summary>
    SendFailed,
}

/// <summary>Counts of what the server dropped, by reason, and the time states spend in it; written from any of its threads.</summary>
public sealed class ServerCounters
{
    private readonly long[] _drops = new long[Enum.GetValues<DropReason>().Length];

    /// <summary>Called with how long the oldest state of each state datagram spent in the server, in seconds, on the thread that sent it.</summary>
    public event Action<double>? StateRelayed;

    public long Dropped(DropReason reason) => Interlocked.Read(ref _drops[(int)reason]);

    internal void Drop(DropReason reason) => Interlocked.Increment(ref _drops[(int)reason]);

    internal void Relayed(double seconds) => StateRelayed?.Invoke(seconds);
}
