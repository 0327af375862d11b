using LiteNetLib.Utils;

namespace CityDrive.Net.Server;

/// <summary>
/// What a connection request and a refusal carry: a connection key as the transport library writes a
/// string, then the server's challenge cookie when there is one. Read by code that cannot throw:
/// whatever a peer sent, a payload is either read whole or refused.
/// </summary>
internal static class ConnectPayload
{
    public const int CookieBytes = 16;

    public static NetDataWriter Write(string key, ReadOnlySpan<byte> cookie)
    {
        var writer = new NetDataWriter();
        writer.Put(key);
        writer.Put(cookie.ToArray());
        return writer;
    }

    /// <summary>False when the payload is not a key (with a cookie or none) at all.</summary>
    public static bool TryRead(NetDataReader data, out string? key, out ReadOnlySpan<byte> cookie)
    {
        key = null;
        cookie = default;
        try
        {
            // The library decodes strictly: bytes that are not UTF-8 throw.
            if (!data.TryGetString(out key))
            {
                return false;
            }
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            key = null;
            return false;
        }

        int left = data.AvailableBytes;
        if (left != 0 && left != CookieBytes)
        {
            key = null;
            return false;
        }

        cookie = data.RawData.AsSpan(data.Position, left);
        return true;
    }
}
