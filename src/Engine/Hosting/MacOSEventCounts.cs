using System.Runtime.InteropServices;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Counts mouse button presses on macOS from the window server's own running counts of button-down
/// events: the difference between two frames is the presses between them. The counts are the whole
/// session's, so they only count while the window has the focus and the pointer.
/// </summary>
internal sealed partial class MacOSEventCounts : IMousePressCounter
{
    private const int CombinedSessionState = 0;

    // Left, other (the middle and any further button), right button down.
    private static readonly uint[] DownEvents = [1, 25, 3];

    private readonly uint[] _last = new uint[3];
    private readonly int[] _presses = new int[3];

    private MacOSEventCounts()
    {
    }

    /// <summary>Null where the counts cannot be read.</summary>
    public static MacOSEventCounts? Open()
    {
        var counts = new MacOSEventCounts();
        try
        {
            counts.Drain();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        // What the first read found is everything since the session began.
        Array.Clear(counts._presses);
        return counts;
    }

    public void Drain()
    {
        for (int i = 0; i < DownEvents.Length; i++)
        {
            uint now = CGEventSourceCounterForEventType(CombinedSessionState, DownEvents[i]);
            _presses[i] = (int)Math.Min(unchecked(now - _last[i]), 1000u);
            _last[i] = now;
        }
    }

    public int Presses(int button) => _presses[button];

    public void Dispose()
    {
    }

    [LibraryImport("/System/Library/Frameworks/CoreGraphics.framework/CoreGraphics")]
    private static partial uint CGEventSourceCounterForEventType(int state, uint eventType);
}
