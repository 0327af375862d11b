/*
 * Turns a key and a message into 64 bits: Hash seeds four words from the key, mixes in the message
 * eight bytes at a time, then XORs the words into one. The state lives in Hash's locals, which
 * Round changes by reference, so calls share nothing.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace CityDrive.Net.Protocol;

/// <summary>
/// SipHash-2-4, the keyed hash made for short messages: a check only the holders of its 16-byte key
/// can make, at a small part of an HMAC's cost, for what goes out many thousand times a second.
/// </summary>
internal static class SipHash
{
    public const int KeyBytes = 16;

    public static ulong Hash(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data)
    {
        // A key under 16 bytes throws here or on the next read; bytes past the sixteenth are
        // ignored.
        ulong k0 = BinaryPrimitives.ReadUInt64LittleEndian(key);
        ulong k1 = BinaryPrimitives.ReadUInt64LittleEndian(key[8..]);
        ulong v0 = 0x736f6d6570736575UL ^ k0;
        ulong v1 = 0x646f72616e646f6dUL ^ k1;
        ulong v2 = 0x6c7967656e657261UL ^ k0;
        ulong v3 = 0x7465646279746573UL ^ k1;

        int whole = data.Length & ~7;
        for (int i = 0; i < whole; i += 8)
        {
            ulong m = BinaryPrimitives.ReadUInt64LittleEndian(data[i..]);
            v3 ^= m;
            Round(ref v0, ref v1, ref v2, ref v3);
            Round(ref v0, ref v1, ref v2, ref v3);
            v0 ^= m;
        }

        // The top byte holds the length modulo 256 and the leftovers fill in from the bottom: 21
        // bytes leave five, in bits 0 to 39. This block is mixed even when nothing is left over,
        // so trailing zeros still change the input.
        ulong last = (ulong)data.Length << 56;
        for (int i = whole; i < data.Length; i++)
        {
            last |= (ulong)data[i] << (8 * (i - whole));
        }

        v3 ^= last;
        Round(ref v0, ref v1, ref v2, ref v3);
        Round(ref v0, ref v1, ref v2, ref v3);
        v0 ^= last;

        v2 ^= 0xff;
        for (int i = 0; i < 4; i++)
        {
            Round(ref v0, ref v1, ref v2, ref v3);
        }

        return v0 ^ v1 ^ v2 ^ v3;
    }

    /// <summary>
    /// Step order matters, and the additions must wrap, so a checked context would throw.
    /// </summary>
    private static void Round(ref ulong v0, ref ulong v1, ref ulong v2, ref ulong v3)
    {
        v0 += v1;
        v1 = BitOperations.RotateLeft(v1, 13);
        v1 ^= v0;
        v0 = BitOperations.RotateLeft(v0, 32);
        v2 += v3;
        v3 = BitOperations.RotateLeft(v3, 16);
        v3 ^= v2;
        v0 += v3;
        v3 = BitOperations.RotateLeft(v3, 21);
        v3 ^= v0;
        v2 += v1;
        v1 = BitOperations.RotateLeft(v1, 17);
        v1 ^= v2;
        v2 = BitOperations.RotateLeft(v2, 32);
    }
}
