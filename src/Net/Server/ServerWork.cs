namespace CityDrive.Net.Server;

/// <summary>
/// Something for a player's shard to handle: a packet (in a pooled buffer the handling shard gives
/// back) or the end of its connection.
/// </summary>
internal readonly struct ServerWork
{
    public ServerWork(ServerPlayer player, byte[]? buffer, int length, long arrivedTicks)
    {
        Player = player;
        Buffer = buffer;
        Length = length;
        ArrivedTicks = arrivedTicks;
    }

    public ServerPlayer Player { get; }

    /// <summary>The packet; null when the connection ended.</summary>
    public byte[]? Buffer { get; }

    public int Length { get; }

    /// <summary>When the datagram arrived, in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    public long ArrivedTicks { get; }

    public bool IsDisconnect => Buffer is null;

    public ReadOnlySpan<byte> Data => Buffer.AsSpan(0, Length);
}
