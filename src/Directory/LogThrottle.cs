using Microsoft.Extensions.Logging;

namespace CityDrive.ServerDirectory;

/// <summary>
/// Bounds the warnings that requests from outside can cause: a flood of bad requests from many
/// addresses writes a bounded number of lines a second, and says how many it left out.
/// </summary>
public sealed class LogThrottle(ILogger log, int linesPerSecond = 20)
{
    private readonly object _gate = new();
    private long _second;
    private int _written;
    private int _skipped;

    public void Warn(string message)
    {
        long second = Environment.TickCount64 / 1000;
        int skipped = 0;
        lock (_gate)
        {
            if (second != _second)
            {
                skipped = _skipped;
                _second = second;
                _written = 0;
                _skipped = 0;
            }

            if (_written == linesPerSecond)
            {
                _skipped++;
                return;
            }

            _written++;
        }

        if (skipped > 0)
        {
            log.LogWarning("{Skipped} more warnings of the last second were left out", skipped);
        }

        log.LogWarning("{Message}", message);
    }
}
