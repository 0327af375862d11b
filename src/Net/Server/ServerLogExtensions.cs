/*
 * Forwards message and context unchanged to the log's single Write method with the level fixed by
 * the method called, so implementers supply only Write.
 */
namespace CityDrive.Net.Server;

public static class ServerLogExtensions
{
    public static void Info(this IServerLog log, string message, string context) => log.Write(ServerLogLevel.Info, message, context);

    public static void Warning(this IServerLog log, string message, string context) => log.Write(ServerLogLevel.Warning, message, context);

    public static void Error(this IServerLog log, string message, string context) => log.Write(ServerLogLevel.Error, message, context);
}
