namespace CityDrive.Platform.Networking;

/// <summary>
/// What one player receives of the state stream during one pass of its shard: the forwarded states
/// of every sender back to back behind one message type, so they leave as one datagram.
/// </summary>
internal sealed class StateBatch
{
    private byte[] _bytes = Array.Empty<byte>();

    public int Length { get; private set; }

    public bool IsEmpty => Length == 0;

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);

    /// <summary>Adds one sender's states; false when the message would outgrow <paramref name="limit"/> bytes.</summary>
    public bool TryAppend(ReadOnlySpan<byte> segment, int limit)
    {
        int needed = (IsEmpty ? 1 : Length) + segment.Length;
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
            _bytes[Length++] = (byte)MessageType.StateFrom;
        }

        segment.CopyTo(_bytes.AsSpan(Length));
        Length += segment.Length;
        return true;
    }

    public void Clear() => Length = 0;
}
