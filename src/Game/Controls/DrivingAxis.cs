using CityDrive.Engine.Input;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Controls;

/// <summary>
/// Two opposite actions worked as one axis: the on-screen control and its axis they drive, the
/// engine's named axis that follows the same keys, and the label and gamepad stick of the axis, if any.
/// </summary>
public sealed record DrivingAxis(
    string Control,
    ControlAxis Axis,
    DrivingAction Negative,
    DrivingAction Positive,
    string EngineAxis,
    string? LabelKey = null,
    GamepadAxis? Stick = null);
