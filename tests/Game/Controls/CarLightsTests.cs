/*
 * Checks the car's headlights, turn signals, hazard lights and back lights on a small hand-built
 * car. The constructor creates the hub, the lamps and the two light components, binds the L key
 * and runs one frame; xUnit makes a new instance for each test, so every test starts from that
 * state. Tests press hub buttons or the key, step frames and read which lamps are active. Blink
 * times come from the engine clock, so they are exact only to a frame.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.Controls;
using CityDrive.Platform.TouchControls;
using CityDrive.Tests.Platform.TouchControls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Controls;

[Collection(ControlHubCollection.Name)]
public sealed class CarLightsTests : IDisposable
{
    /// <summary>
    /// A lamp can change only when a frame runs, so this is the slack given to measured blink
    /// times.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly TestGame _game = new();
    private readonly CarInputSingleton _hub;
    private readonly lightsGabarite _lights;
    private readonly SceneObject _left;
    private readonly SceneObject _right;
    private readonly SceneObject _headlights;
    private readonly SceneObject _lightGroup;

    public CarLightsTests()
    {
        GameEngine e = _game.Engine;
        _hub = e.CreateObject("hub").Add<CarInputSingleton>();
        using (e.Lifecycle.BeginBuild())
        {
            SceneObject car = e.CreateObject("car");
            _left = e.CreateObject("left signal", car.Transform);
            _right = e.CreateObject("right signal", car.Transform);
            _headlights = e.CreateObject("headlights", car.Transform);
            _lightGroup = e.CreateObject("light group", car.Transform);
            _left.SetActive(false);
            _right.SetActive(false);
            _headlights.SetActive(false);
            _lights = car.Add<lightsGabarite>();
            // The order matters: the left lamp goes in first and the right one second, and the
            // signal tests rely on it.
            _lights.lightsGab.Add(_left);
            _lights.lightsGab.Add(_right);
            _lights.fari = _headlights;
            CarLights group = e.CreateObject("lights", car.Transform).Add<CarLights>();
            group.lightsRoot = _lightGroup;
        }

        // No driving UI is built here, so the key is bound to the Lights control by hand.
        TouchControlRegistry.Of(e).Bind(ControlBinding.ForKey(DrivingAction.Lights.Control(), Key.L));
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The constructor switches the headlights off but not the light group, so finding the group
    /// off shows that it was brought in step with them.
    /// </summary>
    [Fact]
    public void Light_group_starts_in_step_with_the_headlights_and_one_press_toggles_both()
    {
        Assert.False(_lightGroup.ActiveSelf);
        _game.Tap(Key.L);
        Assert.True(_headlights.ActiveSelf);
        Assert.True(_lightGroup.ActiveSelf);
        // Further frames without a new press must not toggle the lights again.
        _game.Step(3);
        Assert.True(_headlights.ActiveSelf);
        _game.Tap(Key.L);
        Assert.False(_headlights.ActiveSelf);
        Assert.False(_lightGroup.ActiveSelf);
    }

    [Fact]
    public void Left_signal_blinks_lit_half_a_second_and_dark_half_a_second()
    {
        _hub.btnTurnLeftSignal();
        _game.Step();
        Assert.False(_left.ActiveSelf);

        // The phase taken in that frame blinks in the next one.
        _game.Step();
        Assert.True(_left.ActiveSelf);
        Assert.False(_right.ActiveSelf);

        // Recording begins in the frame where the lamp lit up, so run 0 is a whole lit phase. In
        // 3.1 s about six half-second runs fit; five are required, which leaves room for frame
        // rounding.
        List<(bool Lit, float Seconds)> runs = RecordRuns(_left, 3.1f);
        Assert.True(runs.Count >= 5);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i % 2 == 0, runs[i].Lit);
            Assert.InRange(runs[i].Seconds, 0.5f - Frame - 0.001f, 0.5f + Frame + 0.001f);
        }
    }

    [Fact]
    public void Switching_to_right_while_left_is_lit_lets_the_left_blink_finish()
    {
        _hub.btnTurnLeftSignal();
        _game.Step(2);
        float firstBlink = _game.Engine.Clock.Time;
        Assert.True(_left.ActiveSelf);

        // Six frames are about 0.1 s, so the switch to the right comes early in the left lamp's
        // lit half second.
        _game.Step(6);
        _hub.btnTurnRightSignal();
        _game.Step();
        Assert.True(_left.ActiveSelf);
        Assert.False(_right.ActiveSelf);

        _game.RunUntil(() => !_left.ActiveSelf);
        Assert.InRange(_game.Engine.Clock.Time - firstBlink, 0.5f - 0.001f, 0.5f + Frame + 0.001f);
        Assert.False(_right.ActiveSelf);

        _game.RunUntil(() => _right.ActiveSelf);
        // The right lamp waits for the left one's dark half as well: 0.5 s lit plus 0.5 s dark
        // puts its first blink a full second after the left one began.
        Assert.InRange(_game.Engine.Clock.Time - firstBlink, 1f, 1f + Frame + 0.001f);
        Assert.False(_left.ActiveSelf);
    }

    [Fact]
    public void Hazard_lights_both_sides_together_and_ending_it_leaves_them_dark()
    {
        _hub.btnAlarmSignal();
        _game.Step(2);
        Assert.True(_left.ActiveSelf && _right.ActiveSelf);
        // Ninety frames are 1.5 s, enough to cross several changes between lit and dark with both
        // sides compared in each frame.
        for (int i = 0; i < 90; i++)
        {
            _game.Step();
            Assert.Equal(_left.ActiveSelf, _right.ActiveSelf);
        }

        _hub.btnAlarmSignal();
        // A blink already lit may run to its end, so the test waits half a second and one frame
        // before it demands darkness, then watches for two full blink periods.
        _game.RunSeconds(0.5f + Frame);
        for (int i = 0; i < 120; i++)
        {
            Assert.False(_left.ActiveSelf || _right.ActiveSelf);
            _game.Step();
        }
    }

    [Fact]
    public void Back_lights_follow_the_request()
    {
        SceneObject back = _game.Engine.CreateObject("back lights");
        _lights.lightsBack = back;
        _lights.turnBackLight(false);
        Assert.False(back.ActiveSelf);
        _lights.turnBackLight(true);
        Assert.True(back.ActiveSelf);
    }

    /// <summary>
    /// Steps the game and returns the finished stretches in which the lamp kept one state, with
    /// their lengths. A stretch is added only when the state flips, so the one still running at the
    /// end is left out.
    /// </summary>
    private List<(bool Lit, float Seconds)> RecordRuns(SceneObject lamp, float seconds)
    {
        var runs = new List<(bool Lit, float Seconds)>();
        bool lit = lamp.ActiveSelf;
        float since = _game.Engine.Clock.Time;
        float end = since + seconds;
        while (_game.Engine.Clock.Time < end)
        {
            _game.Step();
            if (lamp.ActiveSelf != lit)
            {
                float now = _game.Engine.Clock.Time;
                runs.Add((lit, now - since));
                lit = lamp.ActiveSelf;
                since = now;
            }
        }

        return runs;
    }
}
