using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace CityDrive.ServerDirectory.Store;

/// <summary>Secrets (server keys, entry tokens) are kept only as their SHA-256; the secrets are long random strings, so no slow hash is needed.</summary>
public static class TokenHash
{
    public static string Of(string secret)
    {
        // Every heartbeat hashes its token: the bytes stay on the stack unless a token is unusually long.
        int length = Encoding.UTF8.GetMaxByteCount(secret.Length);
        Span<byte> bytes = length <= 512 ? stackalloc byte[length] : new byte[length];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes[..Encoding.UTF8.GetBytes(secret, bytes)], hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>Compares two hashes in a time that does not depend on where they differ.</summary>
    public static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(MemoryMarshal.AsBytes(a.AsSpan()), MemoryMarshal.AsBytes(b.AsSpan()));

    /// <summary>A fresh secret: 32 random bytes, URL-safe.</summary>
    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
