using CityDrive.Net.Server;

namespace CityDrive.RoomServer;

/// <summary>
/// The standalone server's lines on standard output, errors on standard error, from the chosen level
/// up. A console that cannot take a line (its file on a full disk, a broken device) never stops the
/// server: the line is counted as lost and the count is said before the next line that gets through.
/// </summary>
internal sealed class ConsoleServerLog : IServerLog
{
    private readonly object _gate = new();
    private readonly ServerLogLevel _minimum;
    private int _lostLines;

    public ConsoleServerLog(ServerLogLevel minimum) => _minimum = minimum;

    public void Write(ServerLogLevel level, string message, string context)
    {
        if (level < _minimum)
        {
            return;
        }

        string line = Line(level, message, context);
        lock (_gate)
        {
            TextWriter writer = level == ServerLogLevel.Error ? Console.Error : Console.Out;
            if (_lostLines > 0)
            {
                if (!TryWrite(writer, Line(ServerLogLevel.Warning, $"{_lostLines} log lines were lost while the console could not be written", string.Empty)))
                {
                    _lostLines++;
                    return;
                }

                _lostLines = 0;
            }

            if (!TryWrite(writer, line))
            {
                _lostLines++;
            }
        }
    }

    private static string Line(ServerLogLevel level, string message, string context)
    {
        string tag = level switch
        {
            ServerLogLevel.Warning => "warning",
            ServerLogLevel.Error => "error",
            _ => "info",
        };
        return context.Length == 0 ? $"[{tag}] {message}" : $"[{tag}] {message} ({context})";
    }

    private static bool TryWrite(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            return false;
        }
    }
}
