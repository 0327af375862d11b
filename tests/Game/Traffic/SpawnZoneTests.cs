/*
 * Covers the hand-over between a spawner, its parked car and the zone that travels with the
 * player. The Spawner helper wires up the three, and a first step lets the spawner link the car
 * and store its home pose. After that the tests feed contacts by hand: Begin on the zone with the
 * spawner's volume switches the car on, End with the car's AI body parks it at home, and Continue
 * on the spawner reports what lies over it. The step comes before the contacts, since parking
 * relies on the stored pose.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Traffic;

public class SpawnZoneTests
{
    [Fact]
    public void The_spawner_links_its_car_and_takes_its_home_pose_on_its_first_frame()
    {
        using var game = new TestGame();
        var (spawner, car, _) = Spawner(game.Engine, new Vector3(5, 0, 7), 30f);
        game.Step();
        Assert.Same(spawner, car.myID);
        Assert.Equal(new Vector3(5, 0, 7), spawner.cashPos);
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(0, 30, 0), spawner.cashRot) > 0.9999f);
    }

    /// <summary>
    /// The last tag reported before the touch decides: AI blocks the spawner, another tag unblocks
    /// it, and no report leaves it free. So AI then Player lets the car out, while Player then AI
    /// holds it back.
    /// </summary>
    [Theory]
    [InlineData(new[] { "AI" }, false)]
    [InlineData(new[] { "AI", "Untagged" }, true)] // the zone's own collider, the player's car...
    [InlineData(new[] { "Player", "AI" }, false)] // within one step the last report wins
    [InlineData(new[] { "AI", "Player" }, true)]
    [InlineData(new string[0], true)]
    public void A_traffic_car_over_the_spawner_blocks_it_until_any_other_collider_is_reported(string[] reports, bool switchedOn)
    {
        using var game = new TestGame();
        var (spawner, car, zone) = Spawner(game.Engine, Vector3.Zero, 0f);
        game.Step();
        foreach (string tag in reports)
        {
            TrafficKit.Continue(spawner, TrafficKit.Collider(game.Engine, tag));
        }

        TrafficKit.Begin(zone, spawner.SceneObject.Get<TrafficKit.Probe>()!);
        Assert.Equal(switchedOn, car.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_car_leaving_the_zone_is_parked_at_home_and_comes_back_when_the_zone_touches_its_spawner_again()
    {
        using var game = new TestGame();
        var (spawner, car, zone) = Spawner(game.Engine, new Vector3(0, 0, 3), 0f);
        Collider spawnerVolume = spawner.SceneObject.Get<TrafficKit.Probe>()!;
        Collider carBody = car.Transform.Find("body")!.SceneObject.Get<TrafficKit.Probe>()!;
        game.Step();

        TrafficKit.Begin(zone, spawnerVolume);
        Assert.True(car.SceneObject.ActiveSelf);
        game.Step(30);
        // Moves the car far from home and turns it, so that both the untouched position after the
        // second Begin and the return to the home pose after End can be told apart.
        car.Transform.SetPositionAndRotation(new Vector3(40, 0, 40), Euler.ToQuaternion(0, 90, 0));

        // A second touch while the car is live leaves it where it is.
        TrafficKit.Begin(zone, spawnerVolume);
        Assert.Equal(new Vector3(40, 0, 40), car.Transform.Position);

        TrafficKit.End(zone, carBody);
        Assert.False(car.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 3), car.Transform.Position);
        Assert.True(Quaternion.Dot(Quaternion.Identity, car.Transform.Rotation) > 0.9999f);

        // The zone still over the spawner does not bring the car back: only a new touch does.
        TrafficKit.Continue(spawner, TrafficKit.Collider(game.Engine, "Untagged", name: "zone volume"));
        game.Step(30);
        Assert.False(car.SceneObject.ActiveSelf);

        TrafficKit.Begin(zone, spawnerVolume);
        Assert.True(car.SceneObject.ActiveSelf);
        // Parking disabled the car, and a disabled car comes back free to move, so canMove holds
        // here without the test setting it.
        Assert.True(car.canMove);
    }

    [Fact]
    public void The_zone_ignores_other_tags_and_ai_colliders_that_are_not_on_a_traffic_car()
    {
        using var game = new TestGame();
        var (spawner, car, zone) = Spawner(game.Engine, Vector3.Zero, 0f);
        game.Step();
        TrafficKit.Begin(zone, spawner.SceneObject.Get<TrafficKit.Probe>()!);
        // Each of these misses a condition: the first has the AI tag but no traffic car above it,
        // the second belongs to the car but is untagged, the third is the spawner's own volume.
        // Parking needs the AI tag and the car together.
        TrafficKit.End(zone, TrafficKit.Collider(game.Engine, TrafficTags.AI));
        TrafficKit.End(zone, TrafficKit.Collider(game.Engine, "Untagged", car.Transform, "wheel"));
        TrafficKit.End(zone, spawner.SceneObject.Get<TrafficKit.Probe>()!);
        Assert.True(car.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_zone_follows_the_player_after_the_frames_updates_without_turning()
    {
        using var game = new TestGame();
        SceneObject player = game.Engine.CreateObject("player car");
        player.Tag = CarTags.Player;
        var zone = game.Engine.CreateObject("zone").Add<AI_Controller>();
        zone.Transform.Rotation = Euler.ToQuaternion(0, 45, 0);
        game.Step();
        // No target was assigned, so the zone found the object tagged Player by itself.
        Assert.Same(player.Transform, zone.target);

        player.Transform.SetPositionAndRotation(new Vector3(12, 1, -4), Euler.ToQuaternion(0, 180, 0));
        game.Step();
        Assert.Equal(new Vector3(12, 1, -4), zone.Transform.Position);
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(0, 45, 0), zone.Transform.Rotation) > 0.9999f);
    }

    /// <summary>A spawner with its parked car (an "AI" body as a direct child) and a spawn zone.</summary>
    private static (AISpawner Spawner, CarTraffic_AI Car, AI_Controller Zone) Spawner(GameEngine engine, Vector3 home, float yaw)
    {
        // The car starts inactive, so a car seen active in a test was switched on by the zone.
        CarTraffic_AI car = TrafficKit.Car(engine, TrafficKit.Path(engine, new Vector3(0, 0, 60)), active: false);
        car.Transform.SetPositionAndRotation(home, Euler.ToQuaternion(0, yaw, 0));
        TrafficKit.Collider(engine, TrafficTags.AI, car.Transform, "body");

        TrafficKit.Probe volume = TrafficKit.Collider(engine, TrafficTags.AiSpawner, name: "spawner");
        var spawner = volume.SceneObject.Add<AISpawner>();
        spawner.myCar = car.SceneObject;

        SceneObject target = engine.CreateObject("player stand-in");
        var zone = engine.CreateObject("zone").Add<AI_Controller>();
        zone.target = target.Transform;
        return (spawner, car, zone);
    }
}
