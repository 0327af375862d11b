/*
 * Drives the built driving UI through scripted keyboard, mouse and gamepad input and reads the
 * outcome from the hub, the help panel and the vehicle camera. A test that depends on a stored
 * preference writes it first, then builds the UI, steps the game once, and only then sends input
 * and steps again before asserting. Input given through the script is addressed to a coming frame,
 * so it has no effect until that frame is stepped. CentreOf turns a widget into a click position,
 * and ActiveNames reduces a list of control sets to the names that are switched on.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Platform.TouchControls;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Platform.TouchControls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Controls;

/// <summary>
/// xUnit does not run the tests of one collection in parallel. These tests compare their hub with
/// the static CarInputSingleton.Instance, which a hub built by another test at the same moment
/// could change.
/// </summary>
[Collection(ControlHubCollection.Name)]
public sealed class DrivingUiTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each data row, so a game, its
    /// preferences and its objects are not carried over to the next one.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Drive values 0, 1 and 2 pick the wheel, the arrows and the tilt set; accel values 0 and 1
    /// pick the pedals and the joystick. The two settings are independent of each other.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "SteeringWheelSet", "PedalSet")]
    [InlineData(1, 0, "ArrowSet", "PedalSet")]
    [InlineData(2, 1, "TiltSet", "JoystickSet")]
    public void Shows_the_stored_schemes_control_sets_only(int drive, int accel, string steering, string throttle)
    {
        _game.Engine.Preferences.Set(PrefKeys.DriveMode, drive);
        _game.Engine.Preferences.Set(PrefKeys.AccelMode, accel);
        DrivingUi ui = DrivingUiBuilder.Build(_game.Engine);
        _game.Step();

        Assert.Same(ui.Hub, CarInputSingleton.Instance);
        // Comparing the whole array proves two things: the chosen set is on and the others in the
        // list are off. With drive 1 the result has to be exactly "ArrowSet".
        Assert.Equal(new[] { steering }, ActiveNames(ui.Hub.drive));
        Assert.Equal(new[] { throttle }, ActiveNames(ui.Hub.accelerator));
        // Holds in every row, so the hub must hand out the wheel even when the wheel set is not
        // the active one.
        Assert.Same(ui.Wheel.Transform, ui.Hub.GetStWheel());
    }

    [Fact]
    public void Pedals_work_from_the_screen_and_the_keyboard_together()
    {
        DrivingUi ui = DrivingUiBuilder.Build(_game.Engine);
        _game.Step();
        CarInputSingleton hub = ui.Hub;

        Vector2 gas = CentreOf(_game.Engine.FindByName(DrivingAction.Forward.Control())!);
        // The move and the press are scripted for the same coming frame, so the single step below
        // delivers both.
        _game.Script.MoveMouse(_game.NextFrame(), gas);
        _game.Script.PressMouse(_game.NextFrame(), MouseButton.Left);
        _game.Step();
        // The direction is 1 for gas, -1 for brake and 0 when neither is held.
        Assert.Equal(1, hub.GetCurrentDirection());

        // Brake key while the gas is held, then let the key go: back to the gas.
        _game.Press(Key.S);
        _game.Step();
        Assert.Equal(-1, hub.GetCurrentDirection());
        _game.Release(Key.S);
        _game.Step();
        Assert.Equal(1, hub.GetCurrentDirection());

        // The mouse was the last source still holding a pedal, so only now may the direction fall
        // back to 0.
        _game.Script.ReleaseMouse(_game.NextFrame(), MouseButton.Left);
        _game.Step();
        Assert.Equal(0, hub.GetCurrentDirection());

        _game.Press(Key.Space);
        _game.Step();
        Assert.Equal(1, hub.GetHandBrakeStatus());
        _game.Release(Key.Space);
        _game.Step();
        Assert.Equal(0, hub.GetHandBrakeStatus());
    }

    [Fact]
    public void Gamepad_triggers_work_the_pedals_and_its_buttons_the_handbrake_and_horn()
    {
        DrivingUi ui = DrivingUiBuilder.Build(_game.Engine);
        TouchControlRegistry registry = TouchControlRegistry.Of(_game.Engine);
        _game.Step();

        // The trigger is analog but the direction comes in whole steps: a pull of 0.8 must read as
        // 1, like a pedal held on the screen.
        _game.Script.SetGamepadAxis(_game.NextFrame(), GamepadAxis.RightTrigger, 0.8f);
        _game.Step(2);
        Assert.Equal(1, ui.Hub.GetCurrentDirection());
        _game.Script.SetGamepadAxis(_game.NextFrame(), GamepadAxis.RightTrigger, 0f);
        // One trigger is let go in the same frame as the other is pulled, so the -1 below comes
        // from the left trigger alone.
        _game.Script.SetGamepadAxis(_game.NextFrame(), GamepadAxis.LeftTrigger, 0.8f);
        _game.Step(2);
        Assert.Equal(-1, ui.Hub.GetCurrentDirection());

        _game.Script.PressGamepadButton(_game.NextFrame(), GamepadButton.South);
        _game.Step(2);
        Assert.Equal(1, ui.Hub.GetHandBrakeStatus());

        _game.Script.PressGamepadButton(_game.NextFrame(), GamepadButton.East);
        _game.Step();
        // The horn is read from the registry under its control name, not from the hub, and after a
        // single step, so that the check falls on the frame of the press.
        Assert.True(registry.GetButtonDown(DrivingAction.Horn.Control()));
    }

    [Fact]
    public void Signal_keys_and_buttons_toggle_the_hubs_signals()
    {
        // Kept on screen, so the key and the button can take turns.
        _game.Engine.Preferences.Set(PrefKeys.TouchControlsShown, 1);
        DrivingUi ui = DrivingUiBuilder.Build(_game.Engine);
        _game.Step();
        // Unlike Press, Tap needs no Step after it: the assertion that follows relies on Tap
        // running the frames itself.
        _game.Tap(Key.Q);
        Assert.True(ui.Hub.GetTurnLeftSignalBtn());

        _game.Script.Click(_game.NextFrame(), CentreOf(_game.Engine.FindByName(DrivingAction.Hazard.Control())!));
        _game.Step(2);
        Assert.True(ui.Hub.GetAlarmSignalBtn());
        // The signals exclude each other: hazard clears the left signal here, and the right signal
        // clears hazard below.
        Assert.False(ui.Hub.GetTurnLeftSignalBtn());

        _game.Tap(Key.E);
        Assert.True(ui.Hub.GetTurnRightSignalBtn());
        Assert.False(ui.Hub.GetAlarmSignalBtn());
    }

    [Fact]
    public void Camera_button_steps_the_vehicle_camera()
    {
        DrivingUiBuilder.Build(_game.Engine);
        VehicleCamera camera = _game.Engine.CreateObject("camera").Add<VehicleCamera>();
        // Fixing the start mode makes the result of one tap predictable: look-at is followed by
        // cabin. The camera is created after the UI and is not handed to it, so the button has to
        // find it.
        camera.ViewMode = VehicleCamera.LookAtViewMode;
        _game.Step();
        _game.Tap(Key.C);
        Assert.Equal(VehicleCamera.CabinViewMode, camera.ViewMode);
    }

    [Fact]
    public void F1_shows_and_hides_the_bindings()
    {
        DrivingUi ui = DrivingUiBuilder.Build(_game.Engine);
        _game.Step();
        Assert.False(ui.Help.IsShown);

        _game.Tap(Key.F1);
        Assert.True(ui.Help.IsShown);
        // Each label's row of the inputs column names its keys and pad inputs.
        string[] labels = ui.Help.Body!.Value.Split('\n');
        string[] inputs = ui.Help.Inputs!.Value.Split('\n');
        // The two columns are matched by row number, so they need equally many lines. A label that
        // is missing gives index -1 below, and the array access then throws instead of comparing a
        // wrong row.
        Assert.Equal(labels.Length, inputs.Length);
        Assert.Equal("W, Up, RT", inputs[Array.IndexOf(labels, "Accelerate")]);
        Assert.Equal("Escape, Pad Start", inputs[Array.IndexOf(labels, "Pause")]);
        Assert.Equal("Return, Pad Select", inputs[Array.IndexOf(labels, "Reset car")]);
        Assert.Equal("J/K, RS", inputs[Array.IndexOf(labels, "Steer with the tilt scheme")]);

        _game.Tap(Key.F1);
        Assert.False(ui.Help.IsShown);
    }

    [Fact]
    public void Installing_the_bindings_twice_keeps_one_set()
    {
        TouchControlRegistry registry = TouchControlRegistry.Of(_game.Engine);
        DrivingBindings.Install(registry, key => key, KeyBindings.Of(_game.Engine));
        // Taking the count after the first install keeps the test valid when bindings are added;
        // the second install must not append to it.
        int count = registry.BindingCount;
        DrivingBindings.Install(registry, key => key, KeyBindings.Of(_game.Engine));
        Assert.Equal(count, registry.BindingCount);
    }

    private static Vector2 CentreOf(SceneObject widget) => widget.Get<RectTransform>()!.GetScreenRect().Center;

    /// <summary>
    /// Keeps the order of the list and looks at each set's own flag, not at whether its parents are
    /// active.
    /// </summary>
    private static string[] ActiveNames(List<SceneObject> sets)
    {
        var names = new List<string>();
        foreach (SceneObject set in sets)
        {
            if (set.ActiveSelf)
            {
                names.Add(set.Name);
            }
        }

        return names.ToArray();
    }
}
