namespace CityDrive.Engine.Input;

/// <summary>
/// Of several connected gamepads, the one that drives: the last to press a button takes over, and
/// while none has, or the driving one goes away, the first connected one.
/// </summary>
public sealed class GamepadSelection
{
    public const int MaxPads = 4;

    private readonly bool[] _wasPressing = new bool[MaxPads];

    /// <summary>The driving pad's number, or -1 when none is connected.</summary>
    public int Active { get; private set; } = -1;

    /// <summary>Takes each pad's state this frame: connected, and any button held.</summary>
    public int Update(ReadOnlySpan<bool> connected, ReadOnlySpan<bool> anyButtonHeld)
    {
        int count = Math.Min(MaxPads, Math.Min(connected.Length, anyButtonHeld.Length));
        for (int i = 0; i < count; i++)
        {
            bool pressing = connected[i] && anyButtonHeld[i];
            if (pressing && !_wasPressing[i])
            {
                Active = i;
            }

            _wasPressing[i] = pressing;
        }

        if (Active < 0 || Active >= count || !connected[Active])
        {
            Active = -1;
            for (int i = 0; i < count && Active < 0; i++)
            {
                if (connected[i])
                {
                    Active = i;
                }
            }
        }

        return Active;
    }
}
