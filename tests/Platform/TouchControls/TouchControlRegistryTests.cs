/*
 * Checks how TouchControlRegistry merges on-screen widgets, keys and gamepad inputs bound to one
 * control name into a single button or axis value. The constructor binds the names that the tests
 * share, on a fresh game for each test. Input is scripted for the next frame's number and takes
 * effect when that frame is stepped, so each script call comes before its Step. FakeControl plays
 * the widget, whose state the registry sees at once, without a step.
 */
using CityDrive.Engine.Input;
using CityDrive.Platform.TouchControls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Platform.TouchControls;

public sealed class TouchControlRegistryTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly TouchControlRegistry _registry;

    public TouchControlRegistryTests()
    {
        _registry = TouchControlRegistry.Of(_game.Engine);
        _registry.Bind(ControlBinding.ForKey("horn", Key.H));
        _registry.Bind(ControlBinding.ForButton("horn", GamepadButton.East));
        _registry.Bind(ControlBinding.ForTrigger("gas", GamepadAxis.RightTrigger, 0.5f));
        // The negative key comes first: S pulls the axis to -1 and W to 1.
        _registry.Bind(ControlBinding.ForKeys("stick", ControlAxis.Vertical, Key.S, Key.W));
        _registry.Bind(ControlBinding.ForPadAxis("stick", ControlAxis.Vertical, GamepadAxis.RightTrigger));
        // Both triggers feed one axis. The scale of -1 turns the left one's pull into negative
        // values, so 0.6 reads as -0.6.
        _registry.Bind(ControlBinding.ForPadAxis("stick", ControlAxis.Vertical, GamepadAxis.LeftTrigger, scale: -1f));
        _registry.Bind(ControlBinding.ForPadAxis("arrow", ControlAxis.Horizontal, GamepadAxis.LeftX, deadZone: 0.2f));
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void One_registry_per_engine()
    {
        Assert.Same(_registry, TouchControlRegistry.Of(_game.Engine));
        using var other = new TestGame();
        Assert.NotSame(_registry, TouchControlRegistry.Of(other.Engine));
    }

    [Fact]
    public void A_bound_key_goes_down_in_its_first_frame_only_and_holds_until_released()
    {
        _game.Press(Key.H);
        _game.Step();
        Assert.True(_registry.GetButtonDown("horn"));
        Assert.True(_registry.GetButton("horn"));
        _game.Step();
        Assert.False(_registry.GetButtonDown("horn"));
        Assert.True(_registry.GetButton("horn"));
        _game.Release(Key.H);
        _game.Step();
        Assert.False(_registry.GetButton("horn"));
        Assert.False(_registry.GetButtonDown("Horn"));
    }

    [Fact]
    public void A_trigger_presses_when_pulled_past_its_threshold()
    {
        _game.Script.SetGamepadAxis(_game.NextFrame(), GamepadAxis.RightTrigger, 0.4f);
        _game.Step();
        Assert.False(_registry.GetButton("gas"));
        _game.Script.SetGamepadAxis(_game.NextFrame(), GamepadAxis.RightTrigger, 0.7f);
        _game.Step();
        Assert.True(_registry.GetButtonDown("gas"));
        // Pulled further, from 0.7 to 0.9, the trigger stays past its threshold of 0.5, so it is
        // held but not pressed anew.
        _game.Script.SetGamepadAxis(_game.NextFrame(), GamepadAxis.RightTrigger, 0.9f);
        _game.Step();
        Assert.False(_registry.GetButtonDown("gas"));
        Assert.True(_registry.GetButton("gas"));
    }

    /// <summary>
    /// The edge itself, 0.2, still counts as dead. Past it the value comes through unscaled: 0.5
    /// stays 0.5 and is not stretched from the edge of the zone.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void A_stick_binding_ignores_its_dead_zone(float stick, float expected)
    {
        _game.Script.SetGamepadAxis(_game.NextFrame(), GamepadAxis.LeftX, stick);
        _game.Step();
        Assert.Equal(expected, _registry.GetAxis("arrow"), 4);
        // The name is bound for the horizontal axis only, so the vertical one reads 0.
        Assert.Equal(0f, _registry.GetAxis("arrow", ControlAxis.Vertical));
    }

    [Fact]
    public void Axis_takes_the_strongest_of_widget_keys_and_pad()
    {
        FakeControl widget = _game.Engine.CreateObject("joystick").Add<FakeControl>();
        widget.ControlName = "stick";
        widget.Vertical = -0.3f;
        Assert.Equal(-0.3f, _registry.GetAxis("stick", ControlAxis.Vertical), 4);

        _game.Script.SetGamepadAxis(_game.NextFrame(), GamepadAxis.LeftTrigger, 0.6f);
        _game.Step();
        // Strength is judged by size without the sign: -0.6 from the trigger beats -0.3 from the
        // widget, and 1 from the W key then beats both.
        Assert.Equal(-0.6f, _registry.GetAxis("stick", ControlAxis.Vertical), 4);

        _game.Press(Key.W);
        _game.Step();
        Assert.Equal(1f, _registry.GetAxis("stick", ControlAxis.Vertical), 4);

        // Both keys of a pair cancel.
        _game.Press(Key.S);
        _game.Step();
        // W and S add up to 0, and the trigger, still held at 0.6, is the strongest again.
        Assert.Equal(-0.6f, _registry.GetAxis("stick", ControlAxis.Vertical), 4);
    }

    [Fact]
    public void A_widget_answers_for_its_name_only_while_enabled()
    {
        FakeControl widget = _game.Engine.CreateObject("horn button").Add<FakeControl>();
        widget.ControlName = "horn";
        widget.Press();
        Assert.True(_registry.GetButtonDown("horn"));
        _game.Step();
        Assert.False(_registry.GetButtonDown("horn"));
        Assert.True(_registry.GetButton("horn"));

        widget.SceneObject.SetActive(false);
        // Held is still true on the widget; the answer changes because disabling it takes it out
        // of the registry, with no step needed.
        Assert.False(_registry.GetButton("horn"));
    }

    [Fact]
    public void Press_events_fire_once_per_press_however_many_inputs_hold_the_button()
    {
        var events = new List<string>();
        ControlPressEvents relay = _game.Engine.CreateObject("relay").Add<ControlPressEvents>();
        relay.ControlName = "horn";
        relay.Pressed += () => events.Add("down");
        relay.Released += () => events.Add("up");
        FakeControl widget = _game.Engine.CreateObject("horn button").Add<FakeControl>();
        widget.ControlName = "horn";

        // The widget presses, H joins, the widget lets go, then H does. The button is held
        // throughout by at least one of them, so only the first press and the last release raise
        // an event.
        widget.Press();
        _game.Step();
        _game.Press(Key.H);
        _game.Step();
        widget.Held = false;
        _game.Step();
        _game.Release(Key.H);
        _game.Step();
        Assert.Equal(new[] { "down", "up" }, events);

        _game.Press(Key.H);
        _game.Step();
        // Switching the relay off while H is held raises Released at once, so a listener is not
        // left with a button stuck down.
        relay.SceneObject.SetActive(false);
        Assert.Equal(new[] { "down", "up", "down", "up" }, events);
    }
}
