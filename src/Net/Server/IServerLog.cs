namespace CityDrive.Net.Server;

/// <summary>
/// Where the server's lines go: the standalone server writes them out, the game passes them to its own
/// log. Called from the server's threads as well as its host's; <see cref="RoomServer"/> writes to
/// one line at a time.
/// </summary>
public interface IServerLog
{
    void Write(ServerLogLevel level, string message, string context);
}
