/*
 * Tests the controller's handling of fuel, money, game modes, pause and lights on a DriveRig
 * scene. A test prepares preferences through the rig's constructor, calls Start, which runs
 * exactly one frame, and then steps further or calls the controller directly. That first frame
 * already burns fuel, which is why many expected values are one Frame lower than what was stored.
 * Outcomes are read from the controller, the HUD widgets, the car's speed limits and the
 * preferences.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Tests.Game.GameFlow;

public sealed class GameControllerTests
{
    /// <summary>
    /// Length of one frame in seconds. Fuel burns one unit per second, so this is also the fuel
    /// used in one frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns a callback for the rig to run before the controller starts. It sets the run flag,
    /// without which the drive would count as the first one and fill the tank regardless of the
    /// stored fuel.
    /// </summary>
    private static Action<GameEngine> Stored(float fuel, int money = 0, int sound = 1) => e =>
    {
        e.Preferences.Set(PrefKeys.RunFlag, 1);
        e.Preferences.Set(PrefKeys.Fuel, fuel);
        e.Preferences.Set(PrefKeys.Money, money);
        e.Preferences.Set(PrefKeys.Sound, sound);
    };

    [Fact]
    public void First_drive_ever_fills_the_tank_and_sets_the_run_flag()
    {
        using var rig = new DriveRig();
        rig.Start();

        // The stored value stays at the full 1000 while the controller is already one frame below
        // it: burning does not write to the preferences.
        Assert.Equal(1000f, rig.Engine.Preferences.Get(PrefKeys.Fuel));
        Assert.Equal(1, rig.Engine.Preferences.Get(PrefKeys.RunFlag));
        Assert.Equal(1000f, rig.Gauge.MaxValue);
        Assert.Equal(1000f - Frame, rig.Controller.fuel, 3);
        Assert.Equal(rig.Controller.fuel, rig.Gauge.Value, 3);
        Assert.Equal("0", rig.MoneyLabel.Value);

        // Without a stored sound setting the drive is silent.
        Assert.Equal(0f, rig.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void A_later_drive_restores_fuel_money_and_sound_at_the_stored_volume()
    {
        using var rig = new DriveRig(preferences: e =>
        {
            Stored(250f, money: 730, sound: 1)(e);
            e.Preferences.Set(PrefKeys.Volume, 0.3f);
        });
        rig.Start();

        Assert.Equal(250f - Frame, rig.Controller.fuel, 3);
        Assert.Equal(1000f, rig.Gauge.MaxValue);
        Assert.Equal(rig.Controller.fuel, rig.Gauge.Value, 3);
        Assert.Equal(730, rig.Controller.money);
        Assert.Equal("730", rig.MoneyLabel.Value);
        Assert.Equal(0.3f, rig.Engine.Audio.MasterVolume);
    }

    [Theory]
    [InlineData("""{"float":"plenty"}""", true)]
    [InlineData("""[1000]""", true)]
    [InlineData("""{"string":"full"}""", false)]
    [InlineData("""{"float":"NaN"}""", false)]
    public void A_stored_fuel_that_cannot_be_read_fills_the_tank_says_so_and_is_set_aside_when_fuel_is_stored(string entry, bool keptAside)
    {
        // The run flag is set in the file, so the full tank expected below comes from the
        // unreadable entry and not from a first drive. The row's text is inserted as raw JSON in
        // the place of the fuel entry.
        string file = """{"version":1,"values":{"run":{"int":1},"f":""" + entry + "}}";
        using var rig = new DriveRig(storedFile: file);
        rig.Start();

        Assert.Equal(1000f - Frame, rig.Controller.fuel, 3);
        Assert.Equal(rig.Controller.fuel, rig.Gauge.Value, 3);
        Assert.True(rig.Game.Log.Contains(LogLevel.Warning, "stored fuel cannot be read"));

        rig.Controller.btnPause();
        // The pause stores a readable fuel value and Flush writes it to disk, which is when the
        // rejected entry is set aside.
        Assert.True(rig.Engine.Preferences.Flush());
        string[] asides = Directory.GetFiles(rig.Game.DataFolder, "prefs.json.rejected-*");
        // For the rows with false the test makes no claim about an aside file; it only requires
        // the warning, the full tank and the newly stored fuel.
        if (keptAside)
        {
            Assert.Contains(entry, File.ReadAllText(Assert.Single(asides)));
        }

        Assert.InRange(rig.Engine.Preferences.Get(PrefKeys.Fuel), 990f, 1000f);
    }

    [Fact]
    public void Fuel_burns_with_game_time_only()
    {
        using var rig = new DriveRig(preferences: Stored(500f));
        rig.Start();
        rig.Game.RunSeconds(2f);
        // 500 less one frame in Start and two seconds of running.
        Assert.Equal(498f - Frame, rig.Controller.fuel, 2);

        rig.Engine.Clock.TimeScale = 0f;
        float before = rig.Controller.fuel;
        // With the time scale at 0 the frames still run but no game time passes, so the fuel must
        // be exactly equal.
        rig.Game.Step(120);
        Assert.Equal(before, rig.Controller.fuel);
    }

    [Fact]
    public void An_empty_tank_caps_the_car_once_and_a_refuel_lifts_the_caps()
    {
        // Enough for three frames: 3/60 is 0.05. Start uses one, so the car still has its normal
        // top speed of 40 right after it.
        using var rig = new DriveRig(preferences: Stored(0.05f));
        rig.Start();
        VehiclePhysicsController car = rig.Player!.Get<VehiclePhysicsController>()!;
        Assert.Equal(40f, car.MaxForwardSpeed);

        rig.Game.Step(3);
        Assert.True(rig.Controller.fuel <= 0f);
        // The last burn may overshoot zero, but by less than a frame, because burning stops once
        // the tank is empty. Had all four frames burned, the fuel would be at -1/60.
        Assert.True(rig.Controller.fuel > -Frame);
        Assert.Equal(5f, car.MaxForwardSpeed);
        Assert.Equal(2f, car.MaxReverseSpeed);

        // While the forward cap holds nothing is written again.
        car.MaxReverseSpeed = 9f;
        rig.Game.Step(5);
        Assert.Equal(9f, car.MaxReverseSpeed);

        // The tank may sit slightly below zero here; setting it to 0 makes the sum exactly 100.
        rig.Controller.fuel = 0f;
        rig.Controller.addFuel(100f);
        Assert.Equal(100f, rig.Controller.fuel);
        Assert.Equal(100f, rig.Gauge.Value);
        // Refuelling writes both limits, so the 9 set by hand is replaced by 14 as well.
        Assert.Equal((40f, 14f), (car.MaxForwardSpeed, car.MaxReverseSpeed));
    }

    [Fact]
    public void Refuelling_stops_at_a_full_tank_and_always_sets_the_top_speeds()
    {
        using var rig = new DriveRig(preferences: Stored(950f));
        rig.Start();
        VehiclePhysicsController car = rig.Player!.Get<VehiclePhysicsController>()!;
        // The tank is not empty, so no cap is in force; the refuel must put back 40 all the same.
        car.MaxForwardSpeed = 25f;
        // Restores the frame burned in Start. 950 + 100 would be 1050, and the result must stop at
        // 1000.
        rig.Controller.fuel = 950f;
        rig.Controller.addFuel(100f);
        Assert.Equal(1000f, rig.Controller.fuel);
        Assert.Equal(40f, car.MaxForwardSpeed);
    }

    [Fact]
    public void A_stored_empty_tank_makes_the_first_frame_an_empty_one()
    {
        using var rig = new DriveRig(preferences: Stored(-3f));
        rig.Start();
        // A negative stored value is taken over as it is: neither raised to 0 nor burned further.
        Assert.Equal(-3f, rig.Controller.fuel);
        Assert.Equal(5f, rig.Player!.Get<VehiclePhysicsController>()!.MaxForwardSpeed);
    }

    /// <summary>
    /// Free and Traffic spawn the car, and Traffic also turns on its group. Network and Offline
    /// turn on only their own group and leave both cameras without a target.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Free, true, false, false, false)]
    [InlineData(GameMode.Traffic, true, true, false, false)]
    [InlineData(GameMode.Network, false, false, true, false)]
    [InlineData(GameMode.Offline, false, false, false, true)]
    public void The_mode_decides_what_the_drive_starts_with(GameMode mode, bool car, bool traffic, bool network, bool offline)
    {
        using var rig = new DriveRig(mode);
        rig.Start();

        Assert.Equal(car, rig.Player is not null);
        Assert.Equal(traffic, rig.Controller.trafficStuff!.ActiveSelf);
        Assert.Equal(network, rig.Controller.networkStuff!.ActiveSelf);
        Assert.Equal(offline, rig.Controller.offlineStuff!.ActiveSelf);
        if (car)
        {
            Transform spawned = rig.Player!.Transform;
            Assert.Same(rig.Controller.playerInScene, rig.Player);
            Assert.Same(spawned, rig.VehicleCamera.Target);
            Assert.Same(spawned, rig.MinimapCamera.target);
            Assert.Same(rig.Player.Get<VehiclePhysicsController>(), rig.Controller.vehicleController);
            // Any spawn point is accepted, so the test does not depend on which one was picked.
            Assert.Contains(rig.SpawnRoot.spawns, s => Vector3.Distance(s.Position, spawned.Position) < 0.01f);
        }
        else
        {
            Assert.Null(rig.VehicleCamera.Target);
            Assert.Null(rig.MinimapCamera.target);
        }
    }

    [Fact]
    public void In_network_mode_the_cap_finds_the_own_car_by_its_tag()
    {
        // 0.01 is less than one frame's fuel, so the tank is empty before any car exists.
        using var rig = new DriveRig(GameMode.Network, preferences: Stored(0.01f));
        rig.Start();
        rig.Game.Step(2);

        // Takes the place of a car the controller did not spawn. The cap must still reach it on
        // the next frame, through the "Player" tag of the template.
        SceneObject own = rig.Engine.Clone(rig.Controller.playerCar!, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        rig.Game.Step();
        Assert.Equal(5f, own.Get<VehiclePhysicsController>()!.MaxForwardSpeed);
    }

    [Fact]
    public void Without_spawn_points_the_drive_goes_on_without_a_car()
    {
        // The fuel is gone after two frames, so the ten steps below also run the empty-tank
        // handling with no car to cap.
        using var rig = new DriveRig(GameMode.Traffic, spawnPoints: 0, preferences: Stored(0.02f));
        rig.Start();
        rig.Game.Step(10);

        Assert.Null(rig.Player);
        // Even in Traffic mode the group stays off when no car could be spawned.
        Assert.False(rig.Controller.trafficStuff!.ActiveSelf);
        Assert.True(rig.Game.Log.Contains(LogLevel.Error, "no spawn points"));
        Assert.True(rig.Controller.fuel <= 0f);
    }

    [Fact]
    public void Money_shows_a_banner_plays_the_icon_and_is_stored()
    {
        using var rig = new DriveRig(preferences: Stored(500f, money: 40));
        // Set before Start, while the controller is disabled. The Text sits on a child, so the
        // amount has to be written to a label found below the banner's root.
        rig.Controller.moneyBanner = rig.Engine.Templates.Register("Banner", static root =>
        {
            root.Add<RectTransform>();
            SceneObject child = root.Engine.CreateObject("Label", root.Transform);
            child.Add<RectTransform>();
            child.Add<Text>();
        });
        rig.Start();

        rig.Controller.addMoney(100);

        Assert.Equal(140, rig.Controller.money);
        Assert.Equal("140", rig.MoneyLabel.Value);
        Assert.Equal(140, rig.Engine.Preferences.Get(PrefKeys.Money));
        Assert.Equal("play", rig.Icon.CurrentState);
        Assert.Equal(1, rig.BannerRoot.ChildCount);
        Transform banner = rig.BannerRoot.GetChild(0);
        Assert.Equal("+100", banner.SceneObject.GetInChildren<Text>()!.Value);
        // The clone must appear at the banner root; the small tolerance covers rounding.
        Assert.True(Vector3.Distance(rig.BannerRoot.Position, banner.Position) < 1e-4f);
    }

    [Fact]
    public void Money_without_a_banner_template_is_still_added()
    {
        using var rig = new DriveRig(preferences: Stored(500f));
        rig.Start();
        rig.Controller.addMoney(25);
        Assert.Equal(25, rig.Engine.Preferences.Get(PrefKeys.Money));
        // The rig assigns no banner template, so nothing may be created, yet the money is still
        // stored.
        Assert.Equal(0, rig.BannerRoot.ChildCount);
    }

    [Fact]
    public void Pause_button_stores_the_gauge_and_lights_button_flips_each_object()
    {
        using var rig = new DriveRig(preferences: Stored(600f));
        rig.Start();
        rig.Game.RunSeconds(1f);
        rig.Controller.btnPause();
        // Pausing stores what the gauge shows: 600 less one second and one frame, about 598.98.
        Assert.Equal(rig.Gauge.Value, rig.Engine.Preferences.Get(PrefKeys.Fuel));
        Assert.InRange(rig.Engine.Preferences.Get(PrefKeys.Fuel), 598.9f, 599.1f);

        SceneObject on = rig.Engine.CreateObject("on");
        SceneObject off = rig.Engine.CreateObject("off");
        off.SetActive(false);
        // One object on and one off show that each is flipped by its own state, not all set to a
        // common one.
        rig.Controller.carLights.AddRange([on, off]);
        rig.Controller.OnTurnLights();
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
    }
}
