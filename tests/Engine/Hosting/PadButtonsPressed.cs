using CityDrive.Engine.Input;

namespace CityDrive.Tests.Engine.Hosting;

internal static class PadButtonsPressed
{
    /// <summary>The buttons marked in a pad's pressed flags, in button order.</summary>
    public static GamepadButton[] Of(ReadOnlySpan<bool> pressed)
    {
        var buttons = new List<GamepadButton>();
        for (int b = 0; b < pressed.Length; b++)
        {
            if (pressed[b])
            {
                buttons.Add((GamepadButton)b);
            }
        }

        return buttons.ToArray();
    }
}
