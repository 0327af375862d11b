namespace CityDrive.Platform.TouchControls;

/// <summary>What a <see cref="ControlBinding"/> reads.</summary>
public enum ControlBindingKind
{
    /// <summary>A keyboard key works a button.</summary>
    Key,

    /// <summary>A gamepad button works a button.</summary>
    GamepadButton,

    /// <summary>A gamepad trigger pulled past a threshold works a button.</summary>
    GamepadTrigger,

    /// <summary>Two keys give -1, 0 or 1 on an axis.</summary>
    KeyAxis,

    /// <summary>A gamepad stick or trigger gives an axis value.</summary>
    GamepadAxis,
}
