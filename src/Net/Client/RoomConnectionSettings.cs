using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Client;

/// <summary>
/// Where the game looks for its room server. The defaults look on this machine; a LAN server is
/// chosen with the optional preference keys "netAddress" and "netPort". There is no password.
/// </summary>
public sealed class RoomConnectionSettings
{
    public const string AddressKey = "netAddress";
    public const string PortKey = "netPort";
    public const string DefaultAddress = "127.0.0.1";
    public const int DefaultPort = RoomProtocol.DefaultPort;

    public string Address { get; set; } = DefaultAddress;

    public int Port { get; set; } = DefaultPort;

    /// <summary>When no server answers at the default address, start one inside the game on loopback and play there.</summary>
    public bool StartEmbeddedServer { get; set; } = true;

    /// <summary>The address is this computer's default one, where a server started inside the game stands in.</summary>
    public bool IsDefaultAddress => Address is DefaultAddress or "localhost";

    /// <summary>A developer's bad network between this game and its server; null for the real one.</summary>
    public LinkImpairment? Impairment { get; set; }

    public static RoomConnectionSettings FromPreferences(PreferenceStore preferences, Logger log)
    {
        var settings = new RoomConnectionSettings();
        var impairment = new LinkImpairment(
            MathF.Max(0f, preferences.GetFloat(LinkImpairment.LatencyKey, 0f)),
            MathF.Max(0f, preferences.GetFloat(LinkImpairment.JitterKey, 0f)),
            Math.Clamp(preferences.GetFloat(LinkImpairment.LossKey, 0f), 0f, 100f));
        if (!impairment.IsClean)
        {
            settings.Impairment = impairment;
            log.Warning($"simulating a bad network: {impairment.LatencyMs} ms ± {impairment.JitterMs} ms, {impairment.LossPercent} % lost", "room client");
        }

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
