using CityDrive.Engine.Input;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// The codes of a HID game pad's buttons as its input values report them: button n of the button page
/// is code n - 1, and the hat or the d-pad's own usages are four direction codes after them. What the
/// numbered buttons are differs from pad to pad, so only the directions start known.
/// </summary>
internal static class HidPadCodes
{
    public const int Buttons = 64;
    public const int HatUp = Buttons, HatRight = Buttons + 1, HatDown = Buttons + 2, HatLeft = Buttons + 3;
    public const int CodeCount = Buttons + 4;

    public const uint GenericDesktopPage = 0x01, ButtonPage = 0x09;
    public const uint HatUsage = 0x39;
    private const uint DPadUpUsage = 0x90, DPadDownUsage = 0x91, DPadRightUsage = 0x92, DPadLeftUsage = 0x93;

    public static readonly (int Code, GamepadButton Button)[] Layout =
    {
        (HatUp, GamepadButton.DPadUp), (HatRight, GamepadButton.DPadRight), (HatDown, GamepadButton.DPadDown), (HatLeft, GamepadButton.DPadLeft),
    };

    /// <summary>The code of a button-like usage (a numbered button or a d-pad direction), or -1.</summary>
    public static int ButtonCode(uint page, uint usage) => (page, usage) switch
    {
        (ButtonPage, >= 1 and <= Buttons) => (int)usage - 1,
        (GenericDesktopPage, DPadUpUsage) => HatUp,
        (GenericDesktopPage, DPadDownUsage) => HatDown,
        (GenericDesktopPage, DPadRightUsage) => HatRight,
        (GenericDesktopPage, DPadLeftUsage) => HatLeft,
        _ => -1,
    };

    /// <summary>
    /// Which directions a hat value holds, as up, right, down, left: eight positions clockwise from up
    /// (four where the hat has only four), anything outside them centred.
    /// </summary>
    public static (bool Up, bool Right, bool Down, bool Left) Hat(long value, long min, long max)
    {
        long positions = max - min + 1;
        long at = value - min;
        if (positions is not (4 or 8) || at < 0 || at >= positions)
        {
            return default;
        }

        // In eighths clockwise from up.
        long eighth = positions == 4 ? at * 2 : at;
        return (eighth is 7 or 0 or 1, eighth is 1 or 2 or 3, eighth is 3 or 4 or 5, eighth is 5 or 6 or 7);
    }
}
