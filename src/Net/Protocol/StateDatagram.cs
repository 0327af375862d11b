using System.Buffers.Binary;
using System.Security.Cryptography;

namespace CityDrive.Net.Protocol;

/// <summary>
/// How the server's state stream travels to a client: as datagrams of their own beside the
/// connection, sent at once from the room's thread instead of queued for the transport's, each
/// led by a sequence number so that a client drops one that was overtaken, and closed by a check
/// that only the two ends of the connection can make: a keyed hash under a secret the server gave
/// the client over the reliable channel. A datagram with a forged sender address fails the check
/// before anything in it, its sequence number included, is believed.
/// Layout: sequence (2 bytes, little-endian), one <see cref="MessageType.StateFrom"/> message, then
/// the low <see cref="TagBytes"/> bytes (little-endian) of <see cref="SipHash"/> over everything before them.
/// </summary>
internal static class StateDatagram
{
    public const int HeaderBytes = 2;
    public const int TagBytes = 4;
    public const int KeyBytes = SipHash.KeyBytes;

    /// <summary>What a datagram adds to the message it carries.</summary>
    public const int OverheadBytes = HeaderBytes + TagBytes;

    /// <summary>Writes the sequence number into the datagram's head and the check into its last <see cref="TagBytes"/>.</summary>
    public static void Seal(Span<byte> datagram, ushort sequence, ReadOnlySpan<byte> key)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(datagram, sequence);
        Tag(datagram[..^TagBytes], key, datagram[^TagBytes..]);
    }

    /// <summary>The state message a datagram carries, once its check holds; false when it holds none or was not made with <paramref name="key"/>.</summary>
    public static bool TryOpen(ReadOnlySpan<byte> datagram, ReadOnlySpan<byte> key, out ushort sequence, out ReadOnlySpan<byte> message)
    {
        sequence = 0;
        message = default;
        if (key.Length != KeyBytes || datagram.Length <= OverheadBytes || datagram[HeaderBytes] != (byte)MessageType.StateFrom)
        {
            return false;
        }

        Span<byte> expected = stackalloc byte[TagBytes];
        Tag(datagram[..^TagBytes], key, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, datagram[^TagBytes..]))
        {
            return false;
        }

        sequence = BinaryPrimitives.ReadUInt16LittleEndian(datagram);
        message = datagram[HeaderBytes..^TagBytes];
        return true;
    }

    /// <summary>Whether <paramref name="sequence"/> comes after <paramref name="newest"/>, across the wrap of 16 bits.</summary>
    public static bool IsNewer(ushort sequence, ushort newest) => (short)(sequence - newest) > 0;

    /// <summary>The reliable message that hands a client the key of its state datagrams.</summary>
    public static byte[] KeyMessage(ReadOnlySpan<byte> key)
    {
        var message = new byte[1 + KeyBytes];
        message[0] = (byte)MessageType.StateKey;
        key.CopyTo(message.AsSpan(1));
        return message;
    }

    /// <summary>The key a <see cref="MessageType.StateKey"/> message carries; false for any other message.</summary>
    public static bool TryReadKey(ReadOnlySpan<byte> message, out ReadOnlySpan<byte> key)
    {
        bool isKey = message.Length == 1 + KeyBytes && message[0] == (byte)MessageType.StateKey;
        key = isKey ? message[1..] : default;
        return isKey;
    }

    private static void Tag(ReadOnlySpan<byte> covered, ReadOnlySpan<byte> key, Span<byte> tag) =>
        BinaryPrimitives.WriteUInt32LittleEndian(tag, (uint)SipHash.Hash(key, covered));
}
