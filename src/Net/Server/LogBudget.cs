using CityDrive.Engine.Core;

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

    /// <summary>Logs a problem that <paramref name="source"/> caused, while its budget lasts.</summary>
    public void Warn(Logger log, object source, string message, string context)
    {
        if (Volatile.Read(ref _used) > _lines)
        {
            return;
        }

        int used = Interlocked.Increment(ref _used) - 1;
        if (used < _lines)
        {
            log.Warning($"{source}: {message}", context);
        }
        else if (used == _lines)
        {
            log.Warning($"{source}: further problems are not logged", context);
        }
    }
}
