namespace CityDrive.Engine.Core;

/// <summary>
/// Log lines on standard output, errors on standard error. A console that cannot take a line (its
/// file on a full disk, a broken device) never stops the program: the line is counted as lost and the
/// count is said before the next line that gets through, as the file log does.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly TextWriter? _output;
    private readonly TextWriter? _errors;
    private int _lostLines;

    /// <summary>The process's console, looked up at every line, so a redirected console is followed.</summary>
    public ConsoleLogSink()
    {
    }

    public ConsoleLogSink(TextWriter output, TextWriter errors)
    {
        _output = output;
        _errors = errors;
    }

    /// <summary>Lines that could not be written and have not been reported yet.</summary>
    public int LostLines
    {
        get
        {
            lock (_gate)
            {
                return _lostLines;
            }
        }
    }

    public void Write(LogLevel level, string message, string? context)
    {
        string line = LogFormat.Line(level, message, context);
        lock (_gate)
        {
            TextWriter writer = level == LogLevel.Error ? _errors ?? Console.Error : _output ?? Console.Out;
            if (_lostLines > 0)
            {
                if (!TryWrite(writer, LogFormat.Line(LogLevel.Warning, $"{_lostLines} log lines were lost while the console could not be written", null)))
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
