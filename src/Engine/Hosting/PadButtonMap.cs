using CityDrive.Engine.Input;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Which pad button a device code of one pad is. It starts from a layout (the kernel's gamepad layout
/// unless given another) and can learn from the window library: when a code goes down in the frame the
/// library shows one button going down, that is its button. Drivers disagree on the two upper face
/// buttons' codes, and plain joysticks use codes of their own, so what the library maps wins over the
/// layout.
/// </summary>
internal sealed class PadButtonMap
{
    private const sbyte Unknown = -1;

    public static readonly (int Code, GamepadButton Button)[] KernelLayout =
    {
        (0x130, GamepadButton.South), (0x131, GamepadButton.East), (0x133, GamepadButton.North), (0x134, GamepadButton.West),
        (0x136, GamepadButton.LeftShoulder), (0x137, GamepadButton.RightShoulder),
        (0x13a, GamepadButton.Select), (0x13b, GamepadButton.Start),
        (0x13d, GamepadButton.LeftStick), (0x13e, GamepadButton.RightStick),
        (0x220, GamepadButton.DPadUp), (0x221, GamepadButton.DPadDown), (0x222, GamepadButton.DPadLeft), (0x223, GamepadButton.DPadRight),
        (InputEventQueue.HatUp, GamepadButton.DPadUp), (InputEventQueue.HatDown, GamepadButton.DPadDown),
        (InputEventQueue.HatLeft, GamepadButton.DPadLeft), (InputEventQueue.HatRight, GamepadButton.DPadRight),
    };

    private readonly sbyte[] _buttons;
    private readonly (int Code, GamepadButton Button)[] _layout;

    public PadButtonMap()
        : this(KernelLayout, InputEventQueue.CodeCount)
    {
    }

    public PadButtonMap((int Code, GamepadButton Button)[] layout, int codeCount)
    {
        _layout = layout;
        _buttons = new sbyte[codeCount];
        Reset();
    }

    /// <summary>Back to the first layout, for another pad.</summary>
    public void Reset()
    {
        Array.Fill(_buttons, Unknown);
        foreach ((int code, GamepadButton button) in _layout)
        {
            _buttons[code] = (sbyte)button;
        }
    }

    /// <summary>The button <paramref name="code"/> is, or null for a code that is none of them.</summary>
    public GamepadButton? ButtonOf(int code) => (uint)code < (uint)_buttons.Length && _buttons[code] != Unknown ? (GamepadButton)_buttons[code] : null;

    /// <summary>
    /// One frame's evidence: the codes pressed and still down, and the buttons the library shows newly
    /// down. Only one of each says which is which.
    /// </summary>
    public void Learn(ReadOnlySpan<int> codesNewlyDown, ReadOnlySpan<GamepadButton> buttonsNewlyDown)
    {
        if (codesNewlyDown.Length != 1 || buttonsNewlyDown.Length != 1 || (uint)codesNewlyDown[0] >= (uint)_buttons.Length)
        {
            return;
        }

        // A button belongs to one code: whatever held it before gives it up.
        sbyte button = (sbyte)buttonsNewlyDown[0];
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i] == button)
            {
                _buttons[i] = Unknown;
            }
        }

        _buttons[codesNewlyDown[0]] = button;
    }
}
