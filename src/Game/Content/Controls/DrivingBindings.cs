/*
 * Fills a TouchControlRegistry with the keyboard and gamepad input of the driving controls.
 * Install clears the old bindings, then adds the new ones control by control, and the two Button
 * overloads pair a label with its keys and optional pad button. Throttle and steering are bound
 * both as buttons or axes for the different control schemes, so a changed key may need changing in
 * more than one place.
 */
using CityDrive.Engine.Input;
using CityDrive.Game.Controls;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Content.Controls;

/// <summary>The keyboard and gamepad bindings of the driving controls, with their help-overlay labels.</summary>
public static class DrivingBindings
{
    /// <summary>
    /// Replaces the registry's bindings with the driving set, labelled through <paramref name="text"/>
    /// (a translation key to its text); installing twice gives the same set.
    /// </summary>
    public static void Install(TouchControlRegistry registry, Func<string, string> text)
    {
        // Binding only adds to the registry, so without this a second install would leave each
        // input bound twice.
        registry.ClearBindings();

        // Labels are looked up once, here, as plain strings; text in a newly chosen language
        // reaches them only through another install.
        Button(registry, ControlNames.Forward, text("helpAccelerate"), Key.W, Key.Up);
        registry.Bind(ControlBinding.ForTrigger(ControlNames.Forward, GamepadAxis.RightTrigger, 0.3f));
        Button(registry, ControlNames.Brake, text("helpBrake"), Key.S, Key.Down);
        registry.Bind(ControlBinding.ForTrigger(ControlNames.Brake, GamepadAxis.LeftTrigger, 0.3f));

        // Joystick throttle scheme: the same keys and triggers, as an axis.
        registry.Bind(ControlBinding.ForKeys(ControlNames.Joystick, ControlAxis.Vertical, Key.S, Key.W));
        registry.Bind(ControlBinding.ForKeys(ControlNames.Joystick, ControlAxis.Vertical, Key.Down, Key.Up));
        // Both triggers feed one axis with opposite signs, right for forward and left for back.
        registry.Bind(ControlBinding.ForPadAxis(ControlNames.Joystick, ControlAxis.Vertical, GamepadAxis.RightTrigger, 1f, 0.05f));
        registry.Bind(ControlBinding.ForPadAxis(ControlNames.Joystick, ControlAxis.Vertical, GamepadAxis.LeftTrigger, -1f, 0.05f));

        // Arrow steering scheme; the wheel scheme reads "Horizontal" (A/D, arrows, left stick) itself.
        registry.SetLabel(ControlNames.Arrow, text("helpSteer"));
        // Left before right, in the same negative-then-positive order as the throttle keys.
        registry.Bind(ControlBinding.ForKeys(ControlNames.Arrow, ControlAxis.Horizontal, Key.A, Key.D));
        registry.Bind(ControlBinding.ForKeys(ControlNames.Arrow, ControlAxis.Horizontal, Key.Left, Key.Right));
        registry.Bind(ControlBinding.ForPadAxis(ControlNames.Arrow, ControlAxis.Horizontal, GamepadAxis.LeftX));

        Button(registry, ControlNames.HandBrake, text("helpHandBrake"), Key.Space, GamepadButton.South);
        Button(registry, ControlNames.Horn, text("helpHorn"), Key.H, GamepadButton.East);
        Button(registry, ControlNames.Lights, text("helpLights"), Key.L, GamepadButton.West);
        Button(registry, ControlNames.TurnLeft, text("helpLeftSignal"), Key.Q, GamepadButton.DPadLeft);
        Button(registry, ControlNames.TurnRight, text("helpRightSignal"), Key.E, GamepadButton.DPadRight);
        Button(registry, ControlNames.Hazard, text("helpHazard"), Key.X, GamepadButton.DPadDown);
        Button(registry, ControlNames.Reset, text("helpReset"), Key.Return, GamepadButton.Select);
        Button(registry, ControlNames.Camera, text("helpCamera"), Key.C, GamepadButton.North);
        Button(registry, ControlNames.Pause, text("helpPause"), Key.Escape, GamepadButton.Start);
        // Having no pad button, this call goes to the overload that takes only keys.
        Button(registry, ControlNames.Help, text("helpHelp"), Key.F1);
    }

    /// <summary>
    /// Chosen when the last argument is a GamepadButton; two keys, as in Key.W, Key.Up, select the
    /// params overload instead. The key and label are left to that overload, so the label is set
    /// once.
    /// </summary>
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
            // Each key gets its own binding under the same control name, so either key works the
            // control alone.
            registry.Bind(ControlBinding.ForKey(control, key));
        }
    }
}
