using System.Diagnostics;

namespace CityDrive.Net.Server;

/// <summary>
/// Seconds on the server's clock: real time when it runs on threads of its own, the sum of its host's
/// polls when polled (so a host that runs frames faster or slower than real time keeps its bounds).
/// </summary>
internal sealed class ServerClock
{
    private readonly Stopwatch? _real;
    private double _polled;

    public ServerClock(bool realTime) => _real = realTime ? Stopwatch.StartNew() : null;

    public double Now => _real?.Elapsed.TotalSeconds ?? Volatile.Read(ref _polled);

    /// <summary>Moves a polled clock on; called by the polling thread only.</summary>
    public void Advance(double seconds) => Volatile.Write(ref _polled, _polled + seconds);
}
