using System.Numerics;

namespace CityDrive.Engine.Input;

/// <summary>
/// One named axis: a key pair that ramps, a gamepad axis read with a dead zone, and mouse movement.
/// Each frame the source with the larger magnitude gives the value.
/// </summary>
public sealed class InputAxisDefinition
{
    public required string Name { get; init; }

    public Key NegativeKey { get; init; }

    public Key PositiveKey { get; init; }

    public Key AltNegativeKey { get; init; }

    public Key AltPositiveKey { get; init; }

    /// <summary>Units per second the key value moves towards a held direction.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Units per second the key value falls back to zero with no key held.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Pressing the opposite direction jumps to zero before ramping, instead of crossing slowly.</summary>
    public bool Snap { get; init; } = true;

    /// <summary>A stick or trigger of the gamepad, read only while one is connected.</summary>
    public GamepadAxis? Gamepad { get; init; }

    /// <summary>Gamepad readings with a smaller magnitude read as zero; larger ones are used as they are.</summary>
    public float DeadZone { get; init; }

    /// <summary>
    /// Axis value per pixel of mouse movement in x and y. Mouse movement is not clamped, so a quick
    /// flick turns a camera further.
    /// </summary>
    public Vector2 MouseDeltaScale { get; init; }

    internal bool HasKeys =>
        NegativeKey != Key.None || PositiveKey != Key.None || AltNegativeKey != Key.None || AltPositiveKey != Key.None;
}
