using CityDrive.Engine.Input;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// What the system's XInput pads are to the window library: the buttons of XInput's state word, and
/// which user index each of the library's pads is.
/// </summary>
internal static class XInputPads
{
    public const int Users = 4;
    public const int CodeCount = 16;

    // Bit n of the state word's buttons is code n; 10 and 11 are none.
    public static readonly (int Code, GamepadButton Button)[] Layout =
    {
        (0, GamepadButton.DPadUp), (1, GamepadButton.DPadDown), (2, GamepadButton.DPadLeft), (3, GamepadButton.DPadRight),
        (4, GamepadButton.Start), (5, GamepadButton.Select), (6, GamepadButton.LeftStick), (7, GamepadButton.RightStick),
        (8, GamepadButton.LeftShoulder), (9, GamepadButton.RightShoulder),
        (12, GamepadButton.South), (13, GamepadButton.East), (14, GamepadButton.West), (15, GamepadButton.North),
    };

    // How the library names the pads it reads through XInput.
    private static readonly string[] NameHints = ["xinput", "xbox"];

    /// <summary>
    /// Which of <paramref name="userCount"/> connected users (in user index order) each of the library's
    /// pads is, -1 for none. The library numbers its XInput pads in user index order, so the pads named
    /// as XInput pads take the users in order; where no name says so but the counts agree, every pad is one.
    /// </summary>
    public static int[] Match(IReadOnlyList<string?> padNames, int userCount)
    {
        var pads = new List<int>();
        var named = new List<int>();
        for (int pad = 0; pad < padNames.Count; pad++)
        {
            if (padNames[pad] is { } name)
            {
                pads.Add(pad);
                if (NameHints.Any(hint => name.Contains(hint, StringComparison.OrdinalIgnoreCase)))
                {
                    named.Add(pad);
                }
            }
        }

        List<int> candidates = named.Count > 0 ? named : pads.Count == userCount ? pads : [];
        var userOf = new int[padNames.Count];
        Array.Fill(userOf, -1);
        for (int i = 0; i < Math.Min(candidates.Count, userCount); i++)
        {
            userOf[candidates[i]] = i;
        }

        return userOf;
    }
}
