using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;

namespace CityDrive.Platform.Networking;

/// <summary>
/// Where the game looks for its room server. The defaults look on this machine; a LAN server is
/// chosen with the optional preference keys "netAddress" and "netPort". There is no password.
/// </summary>
public sealed class RoomConnectionSettings
{
    public const string AddressKey = "netAddress";
    public const string PortKey = "netPort";
    public const string DefaultAddress = "127.0.0.1";
    public const int DefaultPort = 7780;

    public string Address { get; set; } = DefaultAddress;

    public int Port { get; set; } = DefaultPort;

    /// <summary>When no server answers, start one inside the game on loopback and play there.</summary>
    public bool StartEmbeddedServer { get; set; } = true;

    public static RoomConnectionSettings FromPreferences(PreferenceStore preferences, Logger log)
    {
        var settings = new RoomConnectionSettings();
        string address = preferences.GetString(AddressKey, DefaultAddress).Trim();
        if (address.Length > 0)
        {
            settings.Address = address;
        }

        int port = preferences.GetInt(PortKey, DefaultPort);
        if (port is > 0 and <= ushort.MaxValue)
        {
            settings.Port = port;
        }
        else
        {
            log.Warning($"\"{PortKey}\" = {port} is not a port; using {DefaultPort}", "room client");
        }

        return settings;
    }
}
