using CityDrive.Engine.Input;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Controls;

/// <summary>
/// The driving vocabulary: every action with its default keys, gamepad input and on-screen control,
/// and the two axes made of opposite actions. The bindings, the keys page, the help overlay, the
/// driving UI and the components that read the controls all take their names from here.
/// </summary>
public static class DrivingActions
{
    /// <summary>One row per action, in the order of <see cref="DrivingAction"/>.</summary>
    public static readonly DrivingActionInfo[] All =
    [
        new(DrivingAction.Forward, "forward", "helpAccelerate", Key.W, Key.Up, "btn_Forward", PadTrigger: GamepadAxis.RightTrigger),
        new(DrivingAction.Brake, "brake", "helpBrake", Key.S, Key.Down, "btn_Brake", PadTrigger: GamepadAxis.LeftTrigger),
        new(DrivingAction.SteerLeft, "steerLeft", "keySteerLeft", Key.A, Key.Left),
        new(DrivingAction.SteerRight, "steerRight", "keySteerRight", Key.D, Key.Right),
        new(DrivingAction.HandBrake, "handBrake", "helpHandBrake", Key.Space, Control: "btn_HandBrake", PadButton: GamepadButton.South),
        new(DrivingAction.Horn, "horn", "helpHorn", Key.H, Control: "btn_Horn", PadButton: GamepadButton.East),
        new(DrivingAction.Lights, "lights", "helpLights", Key.L, Control: "btn_Lights", PadButton: GamepadButton.West),
        new(DrivingAction.TurnLeft, "turnLeft", "helpLeftSignal", Key.Q, Control: "btn_TurnLeft", PadButton: GamepadButton.DPadLeft),
        new(DrivingAction.TurnRight, "turnRight", "helpRightSignal", Key.E, Control: "btn_TurnRight", PadButton: GamepadButton.DPadRight),
        new(DrivingAction.Hazard, "hazard", "helpHazard", Key.X, Control: "btn_Hazard", PadButton: GamepadButton.DPadDown),
        new(DrivingAction.Reset, "reset", "helpReset", Key.Return, Control: "btn_Reset", PadButton: GamepadButton.Select),
        new(DrivingAction.Camera, "camera", "helpCamera", Key.C, Control: "btn_Camera", PadButton: GamepadButton.North),

        // Read by the driving scene's pause handler.
        new(DrivingAction.Pause, "pause", "helpPause", Key.Escape, Control: "btn_Pause", PadButton: GamepadButton.Start),
        new(DrivingAction.Help, "help", "helpHelp", Key.F1, Control: "btn_Help"),
    ];

    /// <summary>The arrow steering scheme; the wheel scheme reads the engine's axis on the same keys.</summary>
    public static readonly DrivingAxis Steering =
        new(ControlNames.Arrow, ControlAxis.Horizontal, DrivingAction.SteerLeft, DrivingAction.SteerRight, "Horizontal", "helpSteer", GamepadAxis.LeftX);

    /// <summary>The joystick throttle scheme, on the pedals' keys and triggers: forward is its positive side.</summary>
    public static readonly DrivingAxis Throttle =
        new(ControlNames.Joystick, ControlAxis.Vertical, DrivingAction.Brake, DrivingAction.Forward, "Vertical");

    public static readonly DrivingAxis[] Axes = [Steering, Throttle];

    public static DrivingActionInfo Of(DrivingAction action) => All[(int)action];

    /// <summary>The on-screen button of <paramref name="action"/>.</summary>
    public static string Control(this DrivingAction action) =>
        All[(int)action].Control ?? throw new ArgumentException($"{action} has no on-screen button of its own", nameof(action));

    /// <summary>Held now, by key, pad or on-screen button.</summary>
    public static bool GetButton(this TouchControlRegistry controls, DrivingAction action) => controls.GetButton(action.Control());

    /// <summary>Went down in this frame, by key, pad or on-screen button.</summary>
    public static bool GetButtonDown(this TouchControlRegistry controls, DrivingAction action) => controls.GetButtonDown(action.Control());
}
