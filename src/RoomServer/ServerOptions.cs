/*
 * Turns the room server's command-line arguments into a listen address, a port, a log level and a
 * help flag. Parse starts from the defaults in the property initialisers and overwrites them from
 * left to right, so a repeated option keeps its last value. The first bad argument ends the parse
 * with null and a message, so a caller gets either options or an error, not both.
 */
using CityDrive.Engine.Core;
using CityDrive.Platform.Networking;

namespace CityDrive.RoomServer;

/// <summary>The standalone server's command line: where to listen and how much to log.</summary>
internal sealed class ServerOptions
{
    public static readonly string Usage =
        "usage: CityDrive.RoomServer [--bind ADDRESS] [--port N] [--log-level info|warning|error]\n" +
        "  --bind ADDRESS   IPv4 address to listen on (default 0.0.0.0, every interface)\n" +
        $"  --port N         UDP port (default {RoomConnectionSettings.DefaultPort}; 0 picks a free one)\n" +
        "  --log-level L    how much to log (default info)";

    public string BindAddress { get; private set; } = "0.0.0.0";

    public int Port { get; private set; } = RoomConnectionSettings.DefaultPort;

    public LogLevel LogLevel { get; private set; } = LogLevel.Info;

    public bool ShowHelp { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static ServerOptions? Parse(string[] args, out string? error)
    {
        var options = new ServerOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name is "--help" or "-h")
            {
                // Parsing goes on after a help flag, so a bad argument behind it still gives an
                // error.
                options.ShowHelp = true;
                continue;
            }

            // Whatever is not a help flag needs a value, so even an unknown name in last place is
            // reported as lacking one.
            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value";
                return null;
            }

            string value = args[++i];
            switch (name)
            {
                case "--bind":
                    options.BindAddress = value;
                    break;
                // A value that fails the guard drops to the default case: 70000 parses as a number
                // but exceeds 65535, so it is refused.
                case "--port" when int.TryParse(value, out int port) && port is >= 0 and <= ushort.MaxValue:
                    options.Port = port;
                    break;
                // TryParse also takes numbers, so IsDefined turns away one that matches no level.
                case "--log-level" when Enum.TryParse(value, ignoreCase: true, out LogLevel level) && Enum.IsDefined(level):
                    options.LogLevel = level;
                    break;
                default:
                    error = $"unknown option or bad value: {name} {value}";
                    return null;
            }
        }

        return options;
    }
}
