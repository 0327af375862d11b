using System.Buffers.Binary;

namespace CityDrive.Net.Protocol;

/// <summary>
/// How the server's state stream travels to a client: as datagrams of their own beside the
/// connection, sent at once from the room's thread instead of queued for the transport's, each
/// led by a sequence number so that a client drops one that was overtaken.
/// Layout: sequence (2 bytes, little-endian), then one <see cref="MessageType.StateFrom"/> message.
/// </summary>
internal static class StateDatagram
{
    public const int HeaderBytes = 2;

    public static void Stamp(Span<byte> datagram, ushort sequence) =>
        BinaryPrimitives.WriteUInt16LittleEndian(datagram, sequence);

    /// <summary>The state message a datagram carries; false when it holds none.</summary>
    public static bool TryOpen(ReadOnlySpan<byte> datagram, out ushort sequence)
    {
        sequence = 0;
        if (datagram.Length <= HeaderBytes || datagram[HeaderBytes] != (byte)MessageType.StateFrom)
        {
            return false;
        }

        sequence = BinaryPrimitives.ReadUInt16LittleEndian(datagram);
        return true;
    }

    /// <summary>Whether <paramref name="sequence"/> comes after <paramref name="newest"/>, across the wrap of 16 bits.</summary>
    public static bool IsNewer(ushort sequence, ushort newest) => (short)(sequence - newest) > 0;
}
