using CityDrive.Net.Server;

namespace CityDrive.RoomServer;

/// <summary>The standalone server's lines on standard output, errors on standard error, from the chosen level up.</summary>
internal sealed class ConsoleServerLog : IServerLog
{
    private readonly ServerLogLevel _minimum;

    public ConsoleServerLog(ServerLogLevel minimum) => _minimum = minimum;

    public void Write(ServerLogLevel level, string message, string context)
    {
        if (level < _minimum)
        {
            return;
        }

        string tag = level switch
        {
            ServerLogLevel.Warning => "warning",
            ServerLogLevel.Error => "error",
            _ => "info",
        };
        TextWriter writer = level == ServerLogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(context.Length == 0 ? $"[{tag}] {message}" : $"[{tag}] {message} ({context})");
    }
}
