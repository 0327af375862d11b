using System.Diagnostics;

namespace CityDrive.Engine.Hosting;

/// <summary>Holds a loop of fixed frames to the wall clock: each frame starts no sooner than its time.</summary>
internal sealed class RealTimePace
{
    // Further behind than this, the clock starts afresh rather than running a burst of frames.
    private const double MaxLagSeconds = 0.25;

    private readonly double _frameSeconds;
    private readonly Stopwatch _clock = new();
    private long _frames;

    public RealTimePace(float frameSeconds) => _frameSeconds = frameSeconds;

    public void Wait()
    {
        if (!_clock.IsRunning)
        {
            _clock.Start();
            return;
        }

        _frames++;
        double due = _frames * _frameSeconds;
        double now = _clock.Elapsed.TotalSeconds;
        if (now - due > MaxLagSeconds)
        {
            Reset();
            _clock.Start();
            return;
        }

        if (due > now)
        {
            Thread.Sleep(TimeSpan.FromSeconds(due - now));
        }
    }

    public void Reset()
    {
        _clock.Reset();
        _frames = 0;
    }
}
