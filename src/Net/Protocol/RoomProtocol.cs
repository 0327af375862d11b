namespace CityDrive.Net.Protocol;

/// <summary>Wire limits that client and server share; the server enforces every one of them.</summary>
internal static class RoomProtocol
{
    /// <summary>Raised whenever what goes over the wire changes, so that games and servers of other builds refuse each other.</summary>
    public const int Version = 5;

    /// <summary>The UDP port a server listens on and a game looks at unless told otherwise.</summary>
    public const int DefaultPort = 7780;

    private const string KeyPrefix = "CityDrive.Room/";

    /// <summary>
    /// Sent with every connection request so that only this protocol's clients are accepted (not a
    /// secret); a server sends its own back with a refusal, so both sides can say which they speak.
    /// </summary>
    public static readonly string ConnectionKey = KeyPrefix + Version.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The protocol version a connection key names; null for a key of anything else.</summary>
    public static int? VersionOf(string? key)
    {
        if (key is null || !key.StartsWith(KeyPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        ReadOnlySpan<char> digits = key.AsSpan(KeyPrefix.Length);
        return digits.Length is > 0 and <= 9 && int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int version)
            ? version
            : null;
    }

    public static string Mismatch(int server, int game) => $"the server speaks protocol {server}, this game {game}";

    public const int MaxNicknameLength = 24;

    /// <summary>Random bytes the server gives each join; sent back by a client that comes back after a lost connection.</summary>
    public const int RejoinTokenBytes = 16;
    public const int MaxRoomNameLength = 32;
    public const int MaxTemplateNameLength = 64;
    public const int MaxMethodNameLength = 64;

    /// <summary>Byte bound of a name field on the wire: four UTF-8 bytes per character at most.</summary>
    public const int MaxNameBytes = 4 * MaxTemplateNameLength;

    public const int MaxCallArguments = 16;
    public const int MaxStringArgumentBytes = 1024;
    public const int MaxIntArrayLength = 256;

    public const int MaxViewsPerInstance = 16;
    public const int MaxStateBytesPerView = 256;

    /// <summary>Largest packet the server reads; anything longer is dropped unread.</summary>
    public const int MaxMessageBytes = 4096;

    /// <summary>Room for the header the server puts in front of what it forwards.</summary>
    public const int ForwardHeaderBytes = 64;

    /// <summary>Each player numbers its views inside its own block: actor number × block + 1..block-1.</summary>
    public const int ViewIdBlock = 1000;

    /// <summary>Highest actor number a room hands out, so that every view id fits an int.</summary>
    public const int MaxActorNumber = (int.MaxValue / ViewIdBlock) - 1;

    public static bool IsInBlock(int viewId, int actorNumber) =>
        viewId > actorNumber * ViewIdBlock && viewId < (actorNumber + 1) * ViewIdBlock;
}
