using System.Globalization;

namespace CityDrive.Net.Client.Discovery;

/// <summary>
/// A server's address as a player types it: a host name or an IPv4 address, optionally followed by
/// ":" and a port. Nothing else gets through, so what is stored and later connected to is always
/// one plain host and one port.
/// </summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    private const int MaxHostLength = 253;
    private const int MaxLabelLength = 63;

    /// <summary>The address in <paramref name="text"/>, with <paramref name="defaultPort"/> when it names none; null when it is not an address.</summary>
    public static ServerAddress? Parse(string? text, int defaultPort)
    {
        string trimmed = (text ?? string.Empty).Trim();
        string host = trimmed;
        int port = defaultPort;
        int colon = trimmed.LastIndexOf(':');
        if (colon >= 0)
        {
            host = trimmed[..colon];
            string portText = trimmed[(colon + 1)..];
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > ushort.MaxValue || portText.Length > 5)
            {
                return null;
            }
        }

        return IsHost(host) ? new ServerAddress(host.ToLowerInvariant(), port) : null;
    }

    /// <summary>"host" on the usual port, "host:port" otherwise.</summary>
    public static string Format(string host, int port) =>
        port == RoomConnectionSettings.DefaultPort ? host : string.Create(CultureInfo.InvariantCulture, $"{host}:{port}");

    public override string ToString() => Format(Host, Port);

    private static bool IsHost(string host)
    {
        if (host.Length is 0 or > MaxHostLength)
        {
            return false;
        }

        bool numeric = true;
        foreach (char c in host)
        {
            numeric &= char.IsAsciiDigit(c) || c == '.';
        }

        return numeric ? IsIPv4(host) : IsHostName(host);
    }

    private static bool IsIPv4(string host)
    {
        string[] parts = host.Split('.');
        if (parts.Length != 4)
        {
            return false;
        }

        foreach (string part in parts)
        {
            if (part.Length is 0 or > 3 || int.Parse(part, CultureInfo.InvariantCulture) > 255)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsHostName(string host)
    {
        foreach (string label in host.Split('.'))
        {
            if (label.Length is 0 or > MaxLabelLength || label[0] == '-' || label[^1] == '-')
            {
                return false;
            }

            foreach (char c in label)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c != '-')
                {
                    return false;
                }
            }
        }

        return true;
    }
}
