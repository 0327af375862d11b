using CityDrive.Engine.Core;

namespace CityDrive.Platform.Networking;

/// <summary>
/// Bounds the log lines one remote party can cause, so a misbehaving peer cannot flood the log: the
/// first lines are written, then one line says that further ones are not.
/// </summary>
internal sealed class LogBudget
{
    private readonly int _lines;
    private int _used;

    public LogBudget(int lines) => _lines = lines;

    /// <summary>Logs a problem that <paramref name="source"/> caused, while its budget lasts.</summary>
    public void Warn(Logger log, object source, string message, string context)
    {
        if (_used < _lines)
        {
            log.Warning($"{source}: {message}", context);
        }
        else if (_used == _lines)
        {
            log.Warning($"{source}: further problems are not logged", context);
        }

        if (_used <= _lines)
        {
            _used++;
        }
    }
}
