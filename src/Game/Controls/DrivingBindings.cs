using CityDrive.Engine.Input;
using CityDrive.Platform.TouchControls;

namespace CityDrive.Game.Controls;

/// <summary>The keyboard and gamepad bindings of the driving actions, with their help-overlay labels.</summary>
public static class DrivingBindings
{
    // How far a trigger is pulled before its pedal counts as pressed, and how little of it the joystick ignores.
    private const float TriggerPress = 0.3f;
    private const float TriggerDeadZone = 0.05f;

    /// <summary>
    /// Replaces the registry's bindings with the driving set on the player's <paramref name="keys"/>,
    /// labelled through <paramref name="text"/> (a translation key to its text); installing twice
    /// gives the same set.
    /// </summary>
    public static void Install(TouchControlRegistry registry, Func<string, string> text, KeyBindings keys)
    {
        registry.ClearBindings();
        registry.PadButtonName = button => text("pad" + button);
        foreach (DrivingActionInfo action in DrivingActions.All)
        {
            if (action.Control is { } control)
            {
                BindButton(registry, control, text(action.LabelKey), action, keys[action.Action]);
            }
            else if (action.Action == DrivingActions.Steering.Negative)
            {
                // The steering halves are one control, labelled and bound where its first half stands.
                BindAxis(registry, DrivingActions.Steering, text, keys);
            }
        }

        BindAxis(registry, DrivingActions.Throttle, text, keys);
    }

    /// <summary>Moves the engine's named axes to the player's keys, for the schemes that read them.</summary>
    public static void MoveAxes(InputSystem input, KeyBindings keys)
    {
        foreach (DrivingAxis axis in DrivingActions.Axes)
        {
            input.SetAxisKeys(axis.EngineAxis, keys[axis.Negative], keys[axis.Positive]);
        }
    }

    private static void BindButton(TouchControlRegistry registry, string control, string label, DrivingActionInfo action, Key key)
    {
        registry.SetLabel(control, label);

        // An action the player left without a key has only its second key, pad input and on-screen control.
        if (key != Key.None)
        {
            registry.Bind(ControlBinding.ForKey(control, key));
        }

        if (action.SecondKey != Key.None)
        {
            registry.Bind(ControlBinding.ForKey(control, action.SecondKey));
        }

        if (action.PadTrigger is { } trigger)
        {
            registry.Bind(ControlBinding.ForTrigger(control, trigger, TriggerPress));
        }

        if (action.PadButton is { } button)
        {
            registry.Bind(ControlBinding.ForButton(control, button));
        }
    }

    private static void BindAxis(TouchControlRegistry registry, DrivingAxis axis, Func<string, string> text, KeyBindings keys)
    {
        if (axis.LabelKey is { } label)
        {
            registry.SetLabel(axis.Control, text(label));
        }

        DrivingActionInfo negative = DrivingActions.Of(axis.Negative);
        DrivingActionInfo positive = DrivingActions.Of(axis.Positive);
        registry.Bind(ControlBinding.ForKeys(axis.Control, axis.Axis, keys[axis.Negative], keys[axis.Positive]));
        registry.Bind(ControlBinding.ForKeys(axis.Control, axis.Axis, negative.SecondKey, positive.SecondKey));
        if (axis.Stick is { } stick)
        {
            registry.Bind(ControlBinding.ForPadAxis(axis.Control, axis.Axis, stick));
        }

        // The pedals' triggers work the axis too, each towards its own side.
        if (positive.PadTrigger is { } ahead)
        {
            registry.Bind(ControlBinding.ForPadAxis(axis.Control, axis.Axis, ahead, 1f, TriggerDeadZone));
        }

        if (negative.PadTrigger is { } back)
        {
            registry.Bind(ControlBinding.ForPadAxis(axis.Control, axis.Axis, back, -1f, TriggerDeadZone));
        }
    }
}
