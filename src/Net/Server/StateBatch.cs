using CityDrive.Net.Protocol;

namespace CityDrive.Net.Server;

/// <summary>
/// What one player receives of the state stream during one pass of its shard: the forwarded states
/// of every sender back to back behind one message type, so they leave as one datagram
/// (a <see cref="StateDatagram"/>, whose header is kept free in front and its check behind).
/// </summary>
internal sealed class StateBatch
{
    private const int MessageStart = StateDatagram.HeaderBytes;

    private byte[] _bytes = Array.Empty<byte>();

    public int Length { get; private set; }

    public bool IsEmpty => Length == 0;

    /// <summary>When the batch's oldest state reached the server, in Stopwatch ticks.</summary>
    public long FirstArrivalTicks { get; private set; }

    /// <summary>Adds one sender's states, which arrived at <paramref name="arrivedTicks"/>; false when the datagram would outgrow <paramref name="limit"/> bytes.</summary>
    public bool TryAppend(ReadOnlySpan<byte> segment, int limit, long arrivedTicks)
    {
        int needed = (IsEmpty ? MessageStart + 1 : Length) + segment.Length + StateDatagram.TagBytes;
        if (needed > limit)
        {
            return false;
        }

        // Grows only as far as the peer's largest packet, which rises a little as the path is probed.
        if (_bytes.Length < limit)
        {
            Array.Resize(ref _bytes, limit);
        }

        if (IsEmpty)
        {
            _bytes[MessageStart] = (byte)MessageType.StateFrom;
            Length = MessageStart + 1;
            FirstArrivalTicks = arrivedTicks;
        }

        segment.CopyTo(_bytes.AsSpan(Length));
        Length += segment.Length;
        return true;
    }

    /// <summary>The datagram with its sequence number and its check under <paramref name="key"/> written in.</summary>
    public ReadOnlySpan<byte> Seal(ushort sequence, ReadOnlySpan<byte> key)
    {
        Span<byte> datagram = _bytes.AsSpan(0, Length + StateDatagram.TagBytes);
        StateDatagram.Seal(datagram, sequence, key);
        return datagram;
    }

    public void Clear() => Length = 0;
}
