using CityDrive.Engine.Input;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Controls;

/// <summary>The keyboard and gamepad bindings of the driving controls, with their help-overlay labels.</summary>
public static class DrivingBindings
{
    /// <summary>
    /// Replaces the registry's bindings with the driving set on the player's <paramref name="keys"/>,
    /// labelled through <paramref name="text"/> (a translation key to its text); installing twice
    /// gives the same set.
    /// </summary>
    public static void Install(TouchControlRegistry registry, Func<string, string> text, KeyBindings keys)
    {
        registry.ClearBindings();
        Key forward = keys[KeyBindings.Forward];
        Key brake = keys[KeyBindings.Brake];

        Button(registry, ControlNames.Forward, text("helpAccelerate"), forward, Key.Up);
        registry.Bind(ControlBinding.ForTrigger(ControlNames.Forward, GamepadAxis.RightTrigger, 0.3f));
        Button(registry, ControlNames.Brake, text("helpBrake"), brake, Key.Down);
        registry.Bind(ControlBinding.ForTrigger(ControlNames.Brake, GamepadAxis.LeftTrigger, 0.3f));

        // Joystick throttle scheme: the same keys and triggers, as an axis.
        registry.Bind(ControlBinding.ForKeys(ControlNames.Joystick, ControlAxis.Vertical, brake, forward));
        registry.Bind(ControlBinding.ForKeys(ControlNames.Joystick, ControlAxis.Vertical, Key.Down, Key.Up));
        registry.Bind(ControlBinding.ForPadAxis(ControlNames.Joystick, ControlAxis.Vertical, GamepadAxis.RightTrigger, 1f, 0.05f));
        registry.Bind(ControlBinding.ForPadAxis(ControlNames.Joystick, ControlAxis.Vertical, GamepadAxis.LeftTrigger, -1f, 0.05f));

        // Arrow steering scheme; the wheel scheme reads the engine's "Horizontal", which the game moves to the same keys.
        registry.SetLabel(ControlNames.Arrow, text("helpSteer"));
        registry.Bind(ControlBinding.ForKeys(ControlNames.Arrow, ControlAxis.Horizontal, keys[KeyBindings.SteerLeft], keys[KeyBindings.SteerRight]));
        registry.Bind(ControlBinding.ForKeys(ControlNames.Arrow, ControlAxis.Horizontal, Key.Left, Key.Right));
        registry.Bind(ControlBinding.ForPadAxis(ControlNames.Arrow, ControlAxis.Horizontal, GamepadAxis.LeftX));

        Button(registry, ControlNames.HandBrake, text("helpHandBrake"), keys[KeyBindings.HandBrake], GamepadButton.South);
        Button(registry, ControlNames.Horn, text("helpHorn"), keys[KeyBindings.Horn], GamepadButton.East);
        Button(registry, ControlNames.Lights, text("helpLights"), keys[KeyBindings.Lights], GamepadButton.West);
        Button(registry, ControlNames.TurnLeft, text("helpLeftSignal"), keys[KeyBindings.TurnLeft], GamepadButton.DPadLeft);
        Button(registry, ControlNames.TurnRight, text("helpRightSignal"), keys[KeyBindings.TurnRight], GamepadButton.DPadRight);
        Button(registry, ControlNames.Hazard, text("helpHazard"), keys[KeyBindings.Hazard], GamepadButton.DPadDown);
        Button(registry, ControlNames.Reset, text("helpReset"), keys[KeyBindings.Reset], GamepadButton.Select);
        Button(registry, ControlNames.Camera, text("helpCamera"), keys[KeyBindings.Camera], GamepadButton.North);
        Button(registry, ControlNames.Pause, text("helpPause"), keys[KeyBindings.Pause], GamepadButton.Start);
        Button(registry, ControlNames.Help, text("helpHelp"), keys[KeyBindings.Help]);
    }

    /// <summary>Moves the engine's named axes to the player's keys, for the schemes that read them.</summary>
    public static void MoveAxes(InputSystem input, KeyBindings keys)
    {
        input.SetAxisKeys("Horizontal", keys[KeyBindings.SteerLeft], keys[KeyBindings.SteerRight]);
        input.SetAxisKeys("Vertical", keys[KeyBindings.Brake], keys[KeyBindings.Forward]);
    }

    private static void Button(TouchControlRegistry registry, string control, string label, Key key, GamepadButton pad)
    {
        Button(registry, control, label, key);
        registry.Bind(ControlBinding.ForButton(control, pad));
    }

    private static void Button(TouchControlRegistry registry, string control, string label, params Key[] keys)
    {
        registry.SetLabel(control, label);
        foreach (Key key in keys)
        {
            // An action the player left without a key has only its pad button and on-screen control.
            if (key != Key.None)
            {
                registry.Bind(ControlBinding.ForKey(control, key));
            }
        }
    }
}
