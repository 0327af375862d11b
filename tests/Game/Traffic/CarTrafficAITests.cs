/*
 * Exercises CarTraffic_AI by stepping a TestGame and by handing the car contact events through
 * TrafficKit. Path tests place nodes around a car that stands at the origin facing +z, step it and
 * read curTarget or the driver's curSteer and curInput. Contact tests send Begin, Continue, End
 * and Hit and read canMove, the one flag that AI contacts, lights and crash waits write in turn,
 * so the latest event decides. Cars are built stopped, which is why tests that need a driving car
 * pass it through Moving first.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.Common;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Traffic;

public class CarTrafficAITests
{
    /// <summary>
    /// The second node sits at z = 50, far outside the switching distance of 2, so curTarget 1
    /// means that node 0 was passed and 0 that it was not. For instance (1.1, 1.1, 1.1) is
    /// sqrt(3.63) = 1.91 away and counts as reached.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f, 0)] // straight above: 3 away in height alone, never reached
    [InlineData(0f, 1.9f, 0f, 1)]
    [InlineData(1.2f, 1.2f, 1.2f, 0)] // 2.08 in space although 1.7 on the ground
    [InlineData(1.1f, 1.1f, 1.1f, 1)]
    [InlineData(0f, 0f, 2f, 1)] // exactly the switching distance
    [InlineData(0f, 0f, 2.01f, 0)]
    public void The_path_step_switches_by_the_distance_in_space(float x, float y, float z, int expectedTarget)
    {
        using var game = new TestGame();
        carPath path = TrafficKit.Path(game.Engine, new Vector3(x, y, z), new Vector3(0, 0, 50));
        CarTraffic_AI car = Moving(TrafficKit.Car(game.Engine, path));
        game.Step();
        Assert.Equal(expectedTarget, car.curTarget);
    }

    [Fact]
    public void At_most_one_node_is_passed_per_frame_and_the_last_node_wraps_to_node_0()
    {
        using var game = new TestGame();
        // These three nodes lie within 2 of the car at once, so each frame has a reason to
        // advance. Seeing 1, 2, 0, 1 shows one advance per frame and the wrap after index 2; a
        // loop inside the frame would skip values.
        carPath path = TrafficKit.Path(game.Engine, Vector3.Zero, new Vector3(0, 0, 0.5f), new Vector3(0, 0, 1f));
        CarTraffic_AI car = Moving(TrafficKit.Car(game.Engine, path));
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            game.Step();
            seen.Add(car.curTarget);
        }

        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
    }

    /// <summary>
    /// The sine is x / sqrt(x*x + z*z) in the ground plane: for (10, 0, 10) that is 10 / 14.14 =
    /// 0.7071. Leaving y out is what keeps (10, 40, 10) at the same value. A node straight behind
    /// has x = 0 and so gives zero as well.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 10f, 0.70710677f)] // ahead right: sine of 45 degrees
    [InlineData(-10f, 0f, 10f, -0.70710677f)]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(10f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, -10f, 0f)] // straight behind gives no steer
    [InlineData(10f, 40f, 10f, 0.70710677f)] // height is ignored for steering
    public void The_steer_command_is_rot_speed_times_the_sine_of_the_bearing(float x, float y, float z, float sine)
    {
        using var game = new TestGame();
        carPath path = TrafficKit.Path(game.Engine, new Vector3(x, y, z));
        CarTraffic_AI car = Moving(TrafficKit.Car(game.Engine, path));
        game.Step();
        Assert.Equal(car.rotSpeed * sine, car.driver!.curSteer, 4);
        Assert.Equal(1f, car.driver.curInput);
    }

    [Fact]
    public void The_bearing_is_taken_in_the_cars_own_frame()
    {
        using var game = new TestGame();
        carPath path = TrafficKit.Path(game.Engine, new Vector3(0, 0, 10));
        CarTraffic_AI car = Moving(TrafficKit.Car(game.Engine, path));
        car.Transform.Rotation = Euler.ToQuaternion(0f, 90f, 0f); // facing +x, the node lies to its left
        game.Step();
        Assert.Equal(-car.rotSpeed, car.driver!.curSteer, 4);
    }

    [Fact]
    public void Standing_on_the_aim_point_keeps_the_wheels_straight()
    {
        using var game = new TestGame();
        // The node is 5 above the car, so its offset on the ground has zero length and gives no
        // bearing. The result must be a plain 0 and not the NaN that dividing zero by zero would
        // give.
        carPath path = TrafficKit.Path(game.Engine, new Vector3(0, 5, 0));
        CarTraffic_AI car = Moving(TrafficKit.Car(game.Engine, path));
        game.Step();
        Assert.Equal(0f, car.driver!.curSteer);
        Assert.Equal(0, car.curTarget);
    }

    [Fact]
    public void A_stopped_car_brakes_every_frame()
    {
        using var game = new TestGame();
        CarTraffic_AI car = TrafficKit.Car(game.Engine, TrafficKit.Path(game.Engine, new Vector3(0, 0, 10)));
        Assert.False(car.canMove);
        Assert.Equal(1f, car.driver!.curInput); // enabling asks for full throttle
        game.Step();
        Assert.Equal(0f, car.driver.curInput);
    }

    [Fact]
    public void Contacts_with_ai_colliders_are_not_counted_and_other_tags_are_ignored()
    {
        using var game = new TestGame();
        CarTraffic_AI car = Moving(NewCar(game));
        // A value other than the default 1 shows that the release hands throttleInput to the
        // driver and not a fixed full throttle.
        car.throttleInput = 0.7f;
        var first = TrafficKit.Collider(game.Engine, TrafficTags.AI);
        var second = TrafficKit.Collider(game.Engine, TrafficTags.AI);
        var other = TrafficKit.Collider(game.Engine, "Untagged");

        TrafficKit.Begin(car, first);
        TrafficKit.Begin(car, second);
        Assert.False(car.canMove);
        Assert.Equal(0f, car.driver!.curInput);

        TrafficKit.End(car, other);
        TrafficKit.Begin(car, other);
        Assert.False(car.canMove);

        // One End is enough to release the car although second is still touching it, because
        // canMove is a flag and not a count of contacts.
        TrafficKit.End(car, first);
        Assert.True(car.canMove);
        Assert.Equal(0.7f, car.driver.curInput);
    }

    [Fact]
    public void A_green_zone_overrides_an_ai_contact_and_a_red_zone_outlasts_one()
    {
        using var game = new TestGame();
        CarTraffic_AI car = Moving(NewCar(game));
        var ai = TrafficKit.Collider(game.Engine, TrafficTags.AI);
        TrafficLight light = TrafficKit.StopZone(game.Engine, green: true);
        Collider zone = light.SceneObject.Get<TrafficKit.Probe>()!;

        TrafficKit.Begin(car, ai);
        TrafficKit.Continue(car, zone);
        Assert.True(car.canMove);

        // The light is read again on each reported zone contact. With red the car stops; the end
        // of the AI contact frees it for a moment, and the next report stops it again.
        light.green = false;
        TrafficKit.Continue(car, zone);
        Assert.False(car.canMove);
        TrafficKit.End(car, ai);
        Assert.True(car.canMove);
        TrafficKit.Continue(car, zone);
        Assert.False(car.canMove);
        Assert.Equal(0f, car.driver!.curInput);

        TrafficKit.End(car, zone);
        Assert.True(car.canMove);
    }

    [Fact]
    public void A_contact_only_continuing_with_an_ai_collider_or_a_zone_without_a_light_changes_nothing()
    {
        using var game = new TestGame();
        CarTraffic_AI car = Moving(NewCar(game));
        TrafficKit.Continue(car, TrafficKit.Collider(game.Engine, TrafficTags.AI));
        TrafficKit.Continue(car, TrafficKit.Collider(game.Engine, TrafficTags.TrafficLight));
        Assert.True(car.canMove);
    }

    [Fact]
    public void Two_crashes_five_seconds_apart_release_the_car_at_8_and_at_13_seconds()
    {
        using var game = new TestGame();
        CarTraffic_AI car = Moving(NewCar(game));
        var player = PlayerBody(game.Engine);
        var ai = TrafficKit.Collider(game.Engine, TrafficTags.AI);
        game.Step();
        float start = game.Engine.Clock.Time;

        TrafficKit.Hit(car, player);
        Assert.False(car.canMove);
        Assert.Equal(0f, car.driver!.curInput);
        // Each crash runs its own 8 second wait: the hit at 0 ends at 8 and the hit at 5 ends at
        // 13. The second hit does not extend the first, so the car is free at 8 while the later
        // wait is still running.
        RunTo(game, start + 5f);
        TrafficKit.Hit(car, player);
        RunTo(game, start + 7.9f);
        Assert.False(car.canMove);
        RunTo(game, start + 8.1f);
        Assert.True(car.canMove);

        // Stopping the car once more makes the second wait visible: its end at 13 sets canMove
        // again even though the AI contact has not ended.
        TrafficKit.Begin(car, ai);
        RunTo(game, start + 12.9f);
        Assert.False(car.canMove);
        RunTo(game, start + 13.1f);
        Assert.True(car.canMove);
        Assert.Equal(1f, car.driver.curInput);
    }

    [Fact]
    public void Crash_waits_allocate_nothing_once_a_car_has_been_hit_before()
    {
        using var game = new TestGame();
        CarTraffic_AI car = Moving(NewCar(game));
        var hit = new Collision(PlayerBody(game.Engine), Vector3.Zero, Vector3.UnitZ, Vector3.Zero);
        game.Step();

        // Two waits at once, as when the player bumps the car twice within the wait.
        void TwoCrashes()
        {
            car.OnCollisionBegin(hit);
            game.RunSeconds(2f);
            car.OnCollisionBegin(hit);
            game.RunSeconds(CarTraffic_AI.CrashWaitSeconds + 1f);
        }

        // The first run is the warm-up that may allocate; after it, LeastOf must report 0. Each
        // run ends CrashWaitSeconds + 1 after the second hit, so both waits are over before the
        // next run and RunningCount is back to 0.
        TwoCrashes();
        Assert.Equal(0, Allocations.LeastOf(TwoCrashes));
        Assert.True(car.canMove);
        Assert.Equal(0, game.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Only_a_collision_with_a_car_whose_root_is_tagged_player_starts_a_crash_wait()
    {
        using var game = new TestGame();
        CarTraffic_AI car = Moving(NewCar(game));
        SceneObject tagOnChild = game.Engine.CreateObject("other car");
        // The tag sits on the struck part, while its root "other car" is not tagged as the player.
        // The root decides, so this hit starts no wait.
        var part = TrafficKit.Collider(game.Engine, CarTags.Player, tagOnChild.Transform);
        TrafficKit.Hit(car, part);
        TrafficKit.Hit(car, TrafficKit.Collider(game.Engine, TrafficTags.AI));
        Assert.True(car.canMove);
        Assert.Equal(0, game.Engine.Routines.RunningCount);
    }

    [Fact]
    public void A_car_disabled_during_its_crash_wait_comes_back_moving_and_the_wait_is_dropped()
    {
        using var game = new TestGame();
        CarTraffic_AI car = Moving(NewCar(game));
        game.Step();
        TrafficKit.Hit(car, PlayerBody(game.Engine));
        game.RunSeconds(2f);
        car.SceneObject.SetActive(false);
        Assert.True(car.canMove);
        car.SceneObject.SetActive(true);
        Assert.True(car.canMove);

        // Stopped again by another car: the dropped wait must not release it.
        TrafficKit.Begin(car, TrafficKit.Collider(game.Engine, TrafficTags.AI));
        // The wait had 6 of its 8 seconds left when the car was switched off, so 8 more seconds
        // would expose a wait that had survived.
        game.RunSeconds(8f);
        Assert.False(car.canMove);
    }

    [Fact]
    public void A_reactivated_car_restarts_from_its_authored_first_node_with_one_fresh_body_variant()
    {
        using var game = new TestGame();
        carPath path = TrafficKit.Path(game.Engine, new Vector3(0, 0, 1), new Vector3(0, 0, 50), new Vector3(0, 0, 90));
        CarTraffic_AI car = Moving(TrafficKit.Car(game.Engine, path, firstNode: 0, variants: 4));
        Assert.Equal(1, car.carMesh.Count(m => m.ActiveSelf));
        game.Step();
        Assert.Equal(1, car.curTarget);

        var shown = new HashSet<SceneObject>();
        for (int i = 0; i < 20; i++)
        {
            car.SceneObject.SetActive(false);
            car.SceneObject.SetActive(true);
            Assert.Equal(0, car.curTarget);
            Assert.Equal(1, car.carMesh.Count(m => m.ActiveSelf));
            shown.Add(car.carMesh.Single(m => m.ActiveSelf));
        }

        Assert.Equal(4, shown.Count);
        Transform baseMesh = car.Transform.Find(CarTraffic_AI.BaseMeshName)!;
        // Comparing the whole sequence catches a carMesh list that grows on each activation: after
        // 21 activations it still holds the four children of the base mesh once, in child order.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => baseMesh.GetChild(i).SceneObject), car.carMesh);
    }

    [Fact]
    public void A_first_node_outside_the_path_is_logged_and_starts_at_node_0()
    {
        using var game = new TestGame();
        CarTraffic_AI car = TrafficKit.Car(game.Engine, TrafficKit.Path(game.Engine, new Vector3(0, 0, 10)), firstNode: 3);
        Assert.Equal(0, car.curTarget);
        Assert.True(game.Log.Contains(LogLevel.Warning, "outside the path"));
    }

    private static CarTraffic_AI NewCar(TestGame game) =>
        TrafficKit.Car(game.Engine, TrafficKit.Path(game.Engine, new Vector3(0, 0, 30)));

    private static CarTraffic_AI Moving(CarTraffic_AI car)
    {
        car.canMove = true;
        return car;
    }

    /// <summary>A collider on a child of a root tagged "Player", like a part of the player's car.</summary>
    private static TrafficKit.Probe PlayerBody(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("player car");
        root.Tag = CarTags.Player;
        return TrafficKit.Collider(engine, "Untagged", root.Transform, "body");
    }

    /// <summary>
    /// Runs up to an absolute clock time, so that an overshoot by part of a frame in one call is
    /// taken off the next.
    /// </summary>
    private static void RunTo(TestGame game, float time) => game.RunSeconds(time - game.Engine.Clock.Time);
}
