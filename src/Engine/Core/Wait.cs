namespace CityDrive.Engine.Core;

/// <summary>
/// What a timed routine can yield. Yielding null waits for the next frame; yielding another
/// enumerator runs it to its end first; yielding a <see cref="Routine"/> waits until it finishes.
/// </summary>
public static class Wait
{
    public static readonly object EndOfFrame = new EndOfFrameWait();

    public static object Seconds(float seconds) => new SecondsWait(seconds, scaled: true);

    public static object RealSeconds(float seconds) => new SecondsWait(seconds, scaled: false);

    public static object Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class EndOfFrameWait
    {
    }

    internal sealed class SecondsWait
    {
        public SecondsWait(float seconds, bool scaled)
        {
            Seconds = seconds;
            Scaled = scaled;
        }

        public float Seconds { get; }

        public bool Scaled { get; }
    }

    internal sealed class UntilWait
    {
        public UntilWait(Func<bool> condition) => Condition = condition;

        public Func<bool> Condition { get; }
    }
}
