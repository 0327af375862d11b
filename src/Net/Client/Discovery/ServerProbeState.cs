namespace CityDrive.Net.Client.Discovery;

public enum ServerProbeState
{
    /// <summary>Looking up the host name.</summary>
    Resolving,

    /// <summary>Asked; waiting for the server's answer.</summary>
    Asking,

    Answered,

    /// <summary>The host name has no IPv4 address (or the lookup took too long).</summary>
    UnknownHost,

    /// <summary>Nothing answered in time.</summary>
    Silent,
}
