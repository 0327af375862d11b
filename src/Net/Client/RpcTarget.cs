namespace CityDrive.Net.Client;

/// <summary>Who runs a remote call.</summary>
public enum RpcTarget
{
    /// <summary>Every machine in the room; the sender runs it at once.</summary>
    All = 0,

    /// <summary>Every machine but the sender's.</summary>
    Others = 1,
}
