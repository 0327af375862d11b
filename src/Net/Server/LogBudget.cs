namespace CityDrive.Net.Server;

/// <summary>
/// Bounds the log lines one remote party can cause, so a misbehaving peer cannot flood the log: the
/// first lines are written, then one line says that further ones are not. Safe to share between threads.
/// </summary>
internal sealed class LogBudget
{
    private readonly int _lines;
    private int _used;

    public LogBudget(int lines) => _lines = lines;

    /// <summary>The line to log for a problem that <paramref name="source"/> caused; null once its budget is spent.</summary>
    public string? Line(object source, string message)
    {
        if (Volatile.Read(ref _used) > _lines)
        {
            return null;
        }

        int used = Interlocked.Increment(ref _used) - 1;
        if (used < _lines)
        {
            return $"{source}: {message}";
        }

        return used == _lines ? $"{source}: further problems are not logged" : null;
    }

    /// <summary>Logs a problem that <paramref name="source"/> caused, while its budget lasts.</summary>
    public void Warn(IServerLog log, object source, string message, string context)
    {
        if (Line(source, message) is { } line)
        {
            log.Warning(line, context);
        }
    }
}
