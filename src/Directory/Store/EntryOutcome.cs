namespace CityDrive.ServerDirectory.Store;

/// <summary>What became of a heartbeat or a removal.</summary>
public enum EntryOutcome
{
    Done,

    /// <summary>No such entry (never registered, expired, or removed): the server registers again.</summary>
    Unknown,

    /// <summary>The entry exists and the token is not its own.</summary>
    Forbidden,
}
