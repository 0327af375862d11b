namespace CityDrive.Game.RoomTrials;

/// <summary>
/// A moment on the room's clock (its age on the server) as a whole number of milliseconds that fits a
/// call's int: the age wrapped at <see cref="Period"/>, unwrapped again beside the receiver's own age.
/// </summary>
public static class RoomRaceClock
{
    /// <summary>About twelve days: a wrapped moment is read as the one nearest the receiver's clock.</summary>
    public const int Period = 1 << 30;

    public static int Wrap(double roomAge) => (int)((long)Math.Round(roomAge * 1000.0) % Period);

    /// <summary>The room age a wrapped moment names, the one nearest <paramref name="now"/>; null when it is no wrapped moment.</summary>
    public static double? Unwrap(int wrapped, double now)
    {
        if (wrapped < 0 || wrapped >= Period || !double.IsFinite(now) || now < 0.0)
        {
            return null;
        }

        long nowMs = (long)Math.Round(now * 1000.0);
        long candidate = nowMs - (nowMs % Period) + wrapped;
        if (candidate - nowMs > Period / 2)
        {
            candidate -= Period;
        }
        else if (nowMs - candidate > Period / 2)
        {
            candidate += Period;
        }

        return candidate / 1000.0;
    }
}
