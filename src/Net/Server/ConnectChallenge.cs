using System.Net;
using System.Security.Cryptography;

namespace CityDrive.Net.Server;

/// <summary>
/// Proof that a connection request comes from the address it names, kept by nobody: a first request
/// is refused with a cookie made from its address, port and the time, keyed with this server's
/// secret; only a client that receives the refusal can send the cookie back. So requests from forged
/// or silent addresses never take a connection slot, and the server stores nothing for them.
/// </summary>
internal sealed class ConnectChallenge
{
    private const int CookieBytes = ConnectPayload.CookieBytes;

    // A cookie serves for one to two of these, long enough for a slow link's retry.
    private const double PeriodSeconds = 10;

    private readonly byte[] _secret = RandomNumberGenerator.GetBytes(32);

    public void Issue(IPEndPoint from, double now, Span<byte> cookie) => Compute(from, Period(now), cookie);

    public bool Verify(IPEndPoint from, double now, ReadOnlySpan<byte> cookie)
    {
        if (cookie.Length != CookieBytes)
        {
            return false;
        }

        Span<byte> expected = stackalloc byte[CookieBytes];
        long period = Period(now);
        for (long p = period; p >= period - 1; p--)
        {
            Compute(from, p, expected);
            if (CryptographicOperations.FixedTimeEquals(expected, cookie))
            {
                return true;
            }
        }

        return false;
    }

    private static long Period(double now) => (long)Math.Floor(now / PeriodSeconds);

    private void Compute(IPEndPoint from, long period, Span<byte> cookie)
    {
        Span<byte> input = stackalloc byte[16 + 2 + 8];
        from.Address.TryWriteBytes(input, out _);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(input[16..], (ushort)from.Port);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(input[18..], period);
        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(_secret, input, hash);
        hash[..CookieBytes].CopyTo(cookie);
    }
}
