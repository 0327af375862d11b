using CityDrive.Engine.Core;
using CityDrive.Net.Server;

namespace CityDrive.Net.Client;

/// <summary>
/// The engine's log behind the networking's log seam, for the server inside the game and for the
/// transport's own lines. Two of them for the same log are equal, so the transport's logger is not
/// installed again for the log it already writes to.
/// </summary>
internal sealed record EngineServerLog(Logger Log) : IServerLog
{
    public void Write(ServerLogLevel level, string message, string context) => Log.Write(level switch
    {
        ServerLogLevel.Warning => LogLevel.Warning,
        ServerLogLevel.Error => LogLevel.Error,
        _ => LogLevel.Info,
    }, message, context);
}
