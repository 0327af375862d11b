using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Traffic;

/// <summary>A zone over a player standing at the origin, watched by a camera behind it looking north (+z).</summary>
public class ZoneRefillTests
{
    [Theory]
    [InlineData(0f, -80f, false, false, true)] // behind the camera, far enough
    [InlineData(0f, -40f, false, false, false)] // behind, but too near the player
    [InlineData(0f, 80f, false, false, false)] // in plain sight down the road
    [InlineData(0f, 80f, true, false, true)] // ahead, behind a building
    [InlineData(70f, 20f, false, false, true)] // off to the side of the picture
    [InlineData(0f, -80f, false, true, false)] // another traffic car stands on the home
    [InlineData(0f, -139f, false, false, false)] // on the zone's edge: it would never see the car leave
    public void A_parked_car_comes_back_inside_the_zone_only_far_from_the_player_and_out_of_sight(float x, float z, bool wall, bool occupied, bool comesBack)
    {
        using var game = new TestGame();
        GameEngine engine = game.Engine;
        var home = new Vector3(x, 0f, z);
        SceneObject player = engine.CreateObject("player");

        SceneObject eye = engine.CreateObject("camera");
        eye.Transform.Position = new Vector3(0f, 2.5f, -6f);
        Camera camera = eye.Add<Camera>();

        if (wall)
        {
            SceneObject building = engine.CreateObject("building");
            building.Transform.Position = new Vector3(0f, 5f, 40f);
            building.Add<BoxCollider>().Size = new Vector3(20f, 10f, 20f);
        }

        // Live as the zone first touches its spawner, then parked while the spawner stays inside.
        (SceneObject parked, AISpawner spawner) = Spawner(engine, home, live: true);
        if (occupied)
        {
            Spawner(engine, new Vector3(200f, 0f, 200f), live: true).Car.Transform.Position = home + new Vector3(0f, 0f, 3f);
        }

        SceneObject zone = engine.CreateObject("zone");
        RigidBody body = zone.Add<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        SphereCollider sphere = zone.Add<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 140f;
        zone.Add<ZoneRefill>().view = camera;
        zone.Add<AI_Controller>().target = player.Transform;

        game.Step(5);
        Assert.True(parked.ActiveSelf);
        parked.Transform.Position += new Vector3(0f, 0f, 30f);
        spawner.disAction();
        game.Step(10);
        Assert.Equal(comesBack, parked.ActiveSelf);
        Assert.Equal(home, parked.Transform.Position);
    }

    private static (SceneObject Car, AISpawner Spawner) Spawner(GameEngine engine, Vector3 home, bool live)
    {
        SceneObject car = engine.CreateObject("traffic car");
        car.Transform.Position = home;
        car.SetActive(live);

        SceneObject spawnerObject = engine.CreateObject("spawner");
        spawnerObject.Tag = TrafficTags.AiSpawner;
        spawnerObject.Transform.Position = home;
        BoxCollider volume = spawnerObject.Add<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(1f, 1f, 3f);
        AISpawner spawner = spawnerObject.Add<AISpawner>();
        spawner.myCar = car;
        return (car, spawner);
    }
}
