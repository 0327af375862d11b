/*
 * Runs the real city in free mode to check the look of day and night, and the cycle in which a
 * cone is knocked away and comes back. Each test owns its rig, finds the world objects by name or
 * type, forces a situation by jumping the sun angle or teleporting the car, and then runs frames
 * until the effect can be read.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.World;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Scenarios;

namespace CityDrive.Tests.Game.World;

[Collection(ControlHubCollection.Name)]
public sealed class CityWorldTests
{
    [Fact]
    public void The_city_starts_at_sunrise_in_daylight_and_turns_to_a_dark_night()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        dayNightSystem cycle = rig.Engine.FindFirst<dayNightSystem>()!;
        RenderSystem rendering = rig.Engine.Rendering;

        Assert.Same(rendering.Sun, cycle.sun);
        Assert.True(cycle.m_turnAngle > 0f && cycle.m_turnAngle < 1f);
        Assert.Equal(WorldLook.DayAmbient, rendering.AmbientColor);

        cycle.m_turnAngle = 300f;
        // The sun is still turning here, but two frames hardly move it from 300 degrees, where the
        // look is fully night.
        rig.Game.Step(2);

        Assert.Equal(WorldLook.NightAmbient, rendering.AmbientColor);
        Assert.Equal(dayNightSystem.NightIntensity, cycle.sun!.Intensity);
        Color sky = rendering.MainCamera!.ClearColor;
        // Compared as bytes, so rounding in the colour blend does not matter; alpha is left out.
        Assert.Equal((WorldLook.NightSky.RByte, WorldLook.NightSky.GByte, WorldLook.NightSky.BByte), (sky.RByte, sky.GByte, sky.BByte));
        Assert.All(rig.Engine.FindFirst<CityNightLights>()!.windows, w => Assert.NotEqual(Color.Black, w.EmissionColor));
    }

    [Fact]
    public void A_car_driving_into_a_cone_knocks_a_loose_copy_about_and_the_cone_comes_back()
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Free);
        SceneObject props = rig.Engine.FindByName("Props")!;
        Assert.Equal(CityMap.Default.PropSpots.Count, props.Transform.ChildCount);

        dynamicObjects cone = props.Transform.Find("Cone")!.SceneObject.Get<dynamicObjects>()!;
        Vector3 spot = cone.Transform.Position;
        Vector3 towardsRoad = cone.Transform.Forward;
        RigidBody car = rig.Player!.Get<RigidBody>()!;
        // Puts the car 6 units in front of the cone, slightly raised and facing it, so that the
        // velocity set next carries it straight in.
        car.Teleport(spot + (towardsRoad * 6f) + new Vector3(0f, 0.6f, 0f), Transform.LookRotation(-towardsRoad, Axis.Up));
        car.Velocity = -towardsRoad * 8f;

        Assert.True(rig.Game.RunUntil(() => cone.reset, 120), "the car never reached the cone");
        Assert.False(cone.baseMesh!.ActiveSelf);
        var loose = new List<RigidBody>();
        rig.Game.RunSeconds(1f);
        rig.Engine.FindAll(loose);
        RigidBody copy = Assert.Single(loose, b => b.SceneObject.Name.StartsWith(PropContent.LooseCone, StringComparison.Ordinal));
        // Either sign is enough: moved more than 0.3 units, or tilted by more than about 26
        // degrees (an up vector with Y below 0.9).
        bool knocked = Vector3.Distance(copy.Transform.Position, cone.cashPos) > 0.3f || copy.Transform.Up.Y < 0.9f;
        Assert.True(knocked, $"the loose cone stayed put at {copy.Transform.Position}");

        // One second has already passed since the hit, so waiting the whole respTime again goes
        // past the moment of return.
        rig.Game.RunSeconds(cone.respTime);
        Assert.True(cone.baseMesh.ActiveSelf);
        Assert.False(cone.reset);
        Assert.True(copy.IsDestroyed);
    }
}
