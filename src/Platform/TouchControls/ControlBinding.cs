using CityDrive.Engine.Input;

namespace CityDrive.Platform.TouchControls;

/// <summary>One keyboard or gamepad input that works a named control, besides its on-screen widget.</summary>
public readonly struct ControlBinding
{
    /// <summary>
    /// Private, so callers name a control through a factory, which sets the fields that go with the
    /// kind.
    /// </summary>
    private ControlBinding(string control, ControlBindingKind kind)
    {
        Control = control;
        Kind = kind;
    }

    public string Control { get; }

    public ControlBindingKind Kind { get; }

    /// <summary>The key of a button, or the positive key of a key axis.</summary>
    public Key Key { get; private init; }

    /// <summary>
    /// Used by key axes only, where holding it pulls the value towards -1.
    /// </summary>
    public Key NegativeKey { get; private init; }

    public GamepadButton Button { get; private init; }

    public GamepadAxis PadAxis { get; private init; }

    public ControlAxis Axis { get; private init; }

    /// <summary>Gamepad axis: the factor on the reading (-1 turns it round). Trigger: the pull that presses.</summary>
    public float Scale { get; private init; }

    /// <summary>Gamepad axis readings closer to rest than this count as rest.</summary>
    public float DeadZone { get; private init; }

    public static ControlBinding ForKey(string control, Key key) =>
        new(control, ControlBindingKind.Key) { Key = key };

    public static ControlBinding ForButton(string control, GamepadButton button) =>
        new(control, ControlBindingKind.GamepadButton) { Button = button };

    /// <summary>
    /// The threshold is kept in Scale and compared inclusively with the raw reading, so at the
    /// default a pull of exactly 0.5 counts as held.
    /// </summary>
    public static ControlBinding ForTrigger(string control, GamepadAxis trigger, float threshold = 0.5f) =>
        new(control, ControlBindingKind.GamepadTrigger) { PadAxis = trigger, Scale = threshold };

    public static ControlBinding ForKeys(string control, ControlAxis axis, Key negative, Key positive) =>
        new(control, ControlBindingKind.KeyAxis) { Axis = axis, NegativeKey = negative, Key = positive };

    public static ControlBinding ForPadAxis(string control, ControlAxis axis, GamepadAxis padAxis, float scale = 1f, float deadZone = 0.15f) =>
        new(control, ControlBindingKind.GamepadAxis) { Axis = axis, PadAxis = padAxis, Scale = scale, DeadZone = deadZone };

    /// <summary>
    /// Tells which reader applies: ReadHeld when true, ReadAxis when false.
    /// </summary>
    public bool IsButton => Kind is ControlBindingKind.Key or ControlBindingKind.GamepadButton or ControlBindingKind.GamepadTrigger;

    /// <summary>Held now (buttons only).</summary>
    public bool ReadHeld(InputSystem input) => Kind switch
    {
        ControlBindingKind.Key => input.GetKey(Key),
        ControlBindingKind.GamepadButton => input.GamepadConnected && input.GetGamepadButton(Button),
        ControlBindingKind.GamepadTrigger => input.GamepadConnected && input.GetGamepadAxis(PadAxis) >= Scale,
        _ => false,
    };

    /// <summary>The value on <paramref name="axis"/> (axes only), -1..1.</summary>
    public float ReadAxis(InputSystem input, ControlAxis axis)
    {
        // Button kinds never set Axis, so they can pass this test for the enum's first value,
        // Horizontal; the default case below still gives them 0.
        if (axis != Axis)
        {
            return 0f;
        }

        switch (Kind)
        {
            case ControlBindingKind.KeyAxis:
                // Both keys held cancel out to 0.
                return (input.GetKey(Key) ? 1f : 0f) - (input.GetKey(NegativeKey) ? 1f : 0f);
            case ControlBindingKind.GamepadAxis:
                if (!input.GamepadConnected)
                {
                    return 0f;
                }

                float value = input.GetGamepadAxis(PadAxis);
                // The dead zone is tested on the raw reading, before scaling, and is not
                // subtracted afterwards. With a zone of 0.15 and a scale of 2, a reading of 0.15
                // gives 0, 0.2 gives 0.4, and 0.6 gives 1.2, clamped to 1.
                return MathF.Abs(value) <= DeadZone ? 0f : Math.Clamp(value * Scale, -1f, 1f);
            default:
                return 0f;
        }
    }

    /// <summary>How the help overlay names the input: a key's name, a pad button's name through <paramref name="padButtonName"/>, or a stick's or trigger's short name.</summary>
    public string Describe(Func<GamepadButton, string> padButtonName) => Kind switch
    {
        ControlBindingKind.Key => Key.ToString(),
        ControlBindingKind.GamepadButton => padButtonName(Button),
        ControlBindingKind.GamepadTrigger => PadAxisName(PadAxis),
        ControlBindingKind.KeyAxis => NegativeKey + "/" + Key,
        ControlBindingKind.GamepadAxis => PadAxisName(PadAxis),
        _ => string.Empty,
    };

    private static string PadAxisName(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX or GamepadAxis.LeftY => "LS",
        GamepadAxis.RightX or GamepadAxis.RightY => "RS",
        GamepadAxis.LeftTrigger => "LT",
        _ => "RT",
    };
}
