/*
 * Runs a whole city drive to check that car lamps and street lamps follow the sun angle, until the
 * player takes over the headlights by hand. Start loads the city, stops the sun from turning and
 * sets daylight; from then on SetSun jumps the angle and steps a few frames before anything is
 * asserted. The _cycle field must point at the day cycle of the drive now running, so it is looked
 * up again after a restart.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Traffic;
using CityDrive.Game.World;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.World;

[Collection(ControlHubCollection.Name)]
public sealed class CityNightDriveTests : IDisposable
{
    /// <summary>
    /// Turn angles in degrees: 50 puts the sun well up, while 300 is the same as 60 degrees below
    /// the horizon.
    /// </summary>
    private const float Day = 50f;
    private const float Night = 300f;

    private readonly CityDriveRig _rig = new();
    private dayNightSystem _cycle = null!;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void At_dusk_every_car_lights_up_with_the_street_lamps_and_at_dawn_all_go_out()
    {
        Start();
        lightsGabarite player = _rig.Player!.Get<lightsGabarite>()!;
        var traffic = new List<CarTraffic_AI>();
        _rig.Engine.FindAll(traffic);
        Assert.NotEmpty(traffic);
        Material halo = LampHalos.Of(_rig.Engine).Headlight;
        Material pools = _rig.Engine.FindFirst<CityNightLights>()!.lampPools[0];

        Assert.False(player.fari!.ActiveSelf);
        Assert.All(traffic, car => Assert.False(NightLamps(car).ActiveSelf));
        Assert.Equal(0f, pools.Color.A);
        Assert.Equal(0f, halo.Color.A);

        SetSun(Night);
        Assert.True(player.fari.ActiveSelf);
        Assert.All(_rig.Player.Get<AutoHeadlights>()!.lights, group => Assert.True(group.ActiveSelf));
        Assert.All(traffic, car => Assert.True(NightLamps(car).ActiveSelf));
        Assert.True(pools.Color.A > 0.9f);
        Assert.True(halo.Color.A > 0f);

        SetSun(Day);
        Assert.False(player.fari.ActiveSelf);
        Assert.All(traffic, car => Assert.False(NightLamps(car).ActiveSelf));
        Assert.Equal(0f, pools.Color.A);
        Assert.Equal(0f, halo.Color.A);
    }

    [Fact]
    public void Once_the_player_switches_the_headlights_the_night_leaves_them_as_they_are_for_that_drive()
    {
        Start();
        lightsGabarite player = _rig.Player!.Get<lightsGabarite>()!;

        SetSun(Night);
        Assert.True(player.fari!.ActiveSelf);
        _rig.Tap(Key.L);
        Assert.False(player.fari.ActiveSelf);
        // Half a minute is not needed: thirty more frames in the dark give the automatic lamps
        // their chance to switch back on.
        _rig.Game.Step(30);
        Assert.False(player.fari.ActiveSelf);

        // Switched on by hand by day, they stay on through the day and the next night.
        _rig.Tap(Key.L);
        SetSun(Day);
        Assert.True(player.fari.ActiveSelf);
        SetSun(Night);
        Assert.True(player.fari.ActiveSelf);

        // A new drive starts with the lamps following the night again.
        _rig.StartCity(GameMode.Traffic);
        // SetSun writes to whichever instance _cycle holds, so the new drive's cycle is fetched
        // and stopped before the angle is set.
        _cycle = _rig.Engine.FindFirst<dayNightSystem>()!;
        _cycle.sunSpeed = 0f;
        SetSun(Night);
        Assert.True(_rig.Player!.Get<lightsGabarite>()!.fari!.ActiveSelf);
        SetSun(Day);
        Assert.False(_rig.Player.Get<lightsGabarite>()!.fari!.ActiveSelf);
    }

    private void Start()
    {
        _rig.StartCity(GameMode.Traffic);
        _cycle = _rig.Engine.FindFirst<dayNightSystem>()!;
        // With no speed of its own the sun stays exactly where SetSun puts it, however many frames
        // a test runs.
        _cycle.sunSpeed = 0f;
        SetSun(Day);
    }

    private void SetSun(float angle)
    {
        _cycle.m_turnAngle = angle;
        // The lamps react to the sun during frame updates, so the new angle shows only after
        // stepping.
        _rig.Game.Step(3);
    }

    private static SceneObject NightLamps(CarTraffic_AI car) => car.Transform.Find(TrafficCarNightLamps.Name)!.SceneObject;
}
