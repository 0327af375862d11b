/*
 * Checks the control hub on its own: its signal flags, its pedal and handbrake values, the control
 * sets it shows and which hub the static Instance refers to. Each test creates hubs in a fresh
 * TestGame, calls their button methods and reads the getters, or steps a frame and looks at the
 * scene. Instance is shared by all games in the process, which is why the tests run in the control
 * hub collection and some check the handover between hubs.
 */
using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Game.Controls;
using CityDrive.Tests.Platform.TouchControls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Controls;

[Collection(ControlHubCollection.Name)]
public sealed class ControlHubTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each button toggles its own flag and clears the others. For "R L H L", right is set, left
    /// replaces it, hazard replaces left, and the last L sets left again; in "L R R" the second R
    /// switches right off.
    /// </summary>
    [Theory]
    [InlineData("L R", false, true, false)]
    [InlineData("L R R", false, false, false)]
    [InlineData("L H", false, false, true)]
    [InlineData("H L", true, false, false)]
    [InlineData("H H", false, false, false)]
    [InlineData("R L H L", true, false, false)]
    public void Signal_buttons_keep_at_most_one_flag(string presses, bool left, bool right, bool hazard)
    {
        CarInputSingleton hub = _game.Engine.CreateObject("hub").Add<CarInputSingleton>();
        foreach (string press in presses.Split(' '))
        {
            switch (press)
            {
                case "L": hub.btnTurnLeftSignal(); break;
                case "R": hub.btnTurnRightSignal(); break;
                // Any letter other than L and R counts as the hazard button, so a mistyped row
                // would not be reported.
                default: hub.btnAlarmSignal(); break;
            }
        }

        Assert.Equal((left, right, hazard), (hub.GetTurnLeftSignalBtn(), hub.GetTurnRightSignalBtn(), hub.GetAlarmSignalBtn()));
    }

    [Fact]
    public void Pedal_and_handbrake_buttons_store_what_they_are_given()
    {
        CarInputSingleton hub = _game.Engine.CreateObject("hub").Add<CarInputSingleton>();
        // The hub keeps 3 as it is; limiting the pedal to full throttle happens later, in the
        // car's input.
        hub.ThrottleBtn(3);
        hub.btnHandBrake(1);
        Assert.Equal(3, hub.GetCurrentDirection());
        Assert.Equal(1, hub.GetHandBrakeStatus());
        hub.ThrottleBtn(0);
        hub.btnHandBrake(0);
        Assert.Equal(0, hub.GetCurrentDirection());
        Assert.Equal(0, hub.GetHandBrakeStatus());
    }

    /// <summary>
    /// Null means that nothing is stored, and the first sets are shown. A stored value outside the
    /// lists, such as 5 or -1, shows none, which the rows express as an expected index of -1.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, 0)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 0, 2, 0)]
    [InlineData(5, -1, -1, -1)]
    public void First_frame_shows_only_the_stored_schemes_sets(int? drive, int? accel, int shownDrive, int shownAccel)
    {
        if (drive is int d)
        {
            _game.Engine.Preferences.Set(PrefKeys.DriveMode, d);
        }

        if (accel is int a)
        {
            _game.Engine.Preferences.Set(PrefKeys.AccelMode, a);
        }

        CarInputSingleton hub = _game.Engine.CreateObject("hub").Add<CarInputSingleton>();
        carControlData companion = _game.Engine.CreateObject("companion").Add<carControlData>();
        // The lists are filled before the first step, because that frame decides which sets stay
        // active. The companion has lists of its own and must make the same choice as the hub.
        AddSets(hub.drive, 3);
        AddSets(hub.accelerator, 2);
        AddSets(companion.drive, 3);
        AddSets(companion.accelerator, 2);

        _game.Step();

        AssertOnlyActive(hub.drive, shownDrive);
        AssertOnlyActive(hub.accelerator, shownAccel);
        AssertOnlyActive(companion.drive, shownDrive);
        AssertOnlyActive(companion.accelerator, shownAccel);
    }

    [Fact]
    public void The_first_live_hub_stays_registered_and_a_second_is_left_alone()
    {
        CarInputSingleton first = _game.Engine.CreateObject("hub 1").Add<CarInputSingleton>();
        CarInputSingleton second = _game.Engine.CreateObject("hub 2").Add<CarInputSingleton>();
        _game.Step();

        Assert.Same(first, CarInputSingleton.Instance);
        Assert.False(second.IsDestroyed);

        // Destroying the registered hub clears nothing; the next hub created takes over.
        _game.Engine.Destroy(first.SceneObject);
        _game.Step();
        // The second hub is still alive, yet it is not promoted: Instance reads null until another
        // hub is created.
        Assert.Null(CarInputSingleton.Instance);
        CarInputSingleton third = _game.Engine.CreateObject("hub 3").Add<CarInputSingleton>();
        // No step lies between Add and this check, so a hub has to register as soon as it is
        // added.
        Assert.Same(third, CarInputSingleton.Instance);
    }

    [Fact]
    public void Reloading_the_driving_scene_registers_the_new_scenes_hub()
    {
        var hubs = new List<CarInputSingleton>();
        // The callback runs at each load, so the list collects one hub per load, and the second
        // load must leave hubs[1] registered in place of hubs[0].
        _game.Engine.Scenes.Register(7, "drive", (e, _) => hubs.Add(e.CreateObject("hub").Add<CarInputSingleton>()));

        _game.Engine.Scenes.LoadNow(7);
        _game.Step();
        Assert.Same(hubs[0], CarInputSingleton.Instance);

        _game.Engine.Scenes.LoadNow(7);
        _game.Step();
        Assert.Equal(2, hubs.Count);
        Assert.Same(hubs[1], CarInputSingleton.Instance);
    }

    [Fact]
    public void A_hub_left_behind_by_a_finished_game_does_not_block_the_next_game()
    {
        // The earlier game is disposed without destroying its hub first, so a reference left in
        // Instance must not count as a live hub.
        using (var earlier = new TestGame())
        {
            earlier.Engine.CreateObject("hub").Add<CarInputSingleton>();
        }

        CarInputSingleton hub = _game.Engine.CreateObject("hub").Add<CarInputSingleton>();
        Assert.Same(hub, CarInputSingleton.Instance);
    }

    private void AddSets(List<SceneObject> list, int count)
    {
        for (int i = 0; i < count; i++)
        {
            list.Add(_game.Engine.CreateObject("set " + i));
        }
    }

    /// <summary>
    /// An index outside the list, such as -1, matches no set and so requires them all to be
    /// inactive.
    /// </summary>
    private static void AssertOnlyActive(List<SceneObject> sets, int index)
    {
        for (int i = 0; i < sets.Count; i++)
        {
            Assert.Equal(i == index, sets[i].ActiveSelf);
        }
    }
}
