/*
 * Drives template traffic cars over flat ground in a stepped simulation and checks where they go,
 * how fast, and when they stop and start. A test builds its own TrafficTrack, lays a path, places
 * cars on path nodes and steps the game, then reads canMove, positions and ground speed. The path
 * has to exist before a car is placed, because the node positions give the car its start and
 * heading. Closed laps come from LaneLoop, while queues, lights and hits use the straight lane
 * along +z.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Game.Traffic;

/// <summary>Traffic cars from the real template, driving on flat ground.</summary>
public class TrafficDrivingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_traffic_car_laps_a_block_in_its_lane_at_about_its_limit(bool clockwise)
    {
        using var track = new TrafficTrack();
        var corners = new List<Vector3> { new(0, 0, 0), new(0, 0, 48), new(48, 0, 48), new(48, 0, 0) };
        // The corners run along +z and then +x, which is clockwise on a map with +z up and +x to
        // the right; reversing the list drives the block the other way.
        if (!clockwise)
        {
            corners.Reverse();
        }

        var nodes = new List<Vector3>();
        LaneLoop.Build(corners, TrafficContentSettings.Lanes, nodes);
        carPath path = TrafficKit.Path(track.Engine, nodes.ToArray());
        CarTraffic_AI car = track.Car(path, nodes.Count / 2);

        // The limit is in half km/h of the rear-right wheel: 10 is a true 20 km/h.
        float limit = car.driver!.maxSpeed * 2f / 3.6f;
        float worst = 0f, distance = 0f, top = 0f;
        Vector3 last = car.Transform.Position;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            track.Game.Step();
            Vector3 p = car.Transform.Position;
            distance += Vector3.Distance(p, last);
            last = p;
            // The first two seconds are left out of worst and top while the car pulls away, but
            // distance still counts them.
            if (frame > 120)
            {
                worst = MathF.Max(worst, DistanceToLoop(p, nodes));
                top = MathF.Max(top, TrafficTrack.GroundSpeed(car));
            }
        }

        Assert.InRange(worst, 0f, 1.2f);

        // Speed is read on the rear-right wheel, the inner one in a right turn: the body runs a little faster there.
        Assert.InRange(top, limit, limit * 1.25f);
        // The run lasts 60 s. With a maxSpeed of 10, limit is 5.56 m/s, so the distance must lie
        // between about 242 m and 333 m.
        Assert.InRange(distance, 0.75f * limit * 58f, limit * 60f);
    }

    [Fact]
    public void A_car_stops_behind_a_stopped_car_without_touching_it_and_follows_when_it_moves_off()
    {
        using var track = new TrafficTrack();
        carPath path = track.Straight();
        CarTraffic_AI leader = track.Car(path, 6);
        CarTraffic_AI follower = track.Car(path, 0);
        track.Game.RunSeconds(1f);
        // Only the leader's flag is set by hand; the follower starts 36 m behind and has to clear
        // its own canMove as it closes in.
        leader.canMove = false;
        track.Game.RunSeconds(14f);

        // Rear of the leader minus nose of the follower, taking 2.1 m as half a car's length:
        // centres 8 m apart leave a gap of 3.8 m.
        float gap = (leader.Transform.Position.Z - 2.1f) - (follower.Transform.Position.Z + 2.1f);
        Assert.False(follower.canMove);
        Assert.InRange(gap, 0.5f, TrafficCarTemplate.SensorSize.Z + 0.5f);
        Assert.InRange(TrafficTrack.GroundSpeed(follower), 0f, 0.05f);
        Assert.True(follower.SceneObject.Transform.Find(TrafficCarTemplate.BrakeLampsName)!.SceneObject.ActiveSelf);

        leader.canMove = true;
        float before = follower.Transform.Position.Z;
        track.Game.RunSeconds(10f);
        Assert.True(follower.canMove);
        Assert.True(follower.Transform.Position.Z > before + 20f);
        Assert.False(follower.SceneObject.Transform.Find(TrafficCarTemplate.BrakeLampsName)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_car_arriving_at_red_stops_short_of_the_stop_line_and_leaves_at_green()
    {
        using var track = new TrafficTrack();
        carPath path = track.Straight();
        const float junction = 100f;
        const float far = TrafficContentSettings.StopZoneFar;
        TrafficLight light = track.StopZone(junction, green: false);
        CarTraffic_AI car = track.Car(path, 0);
        track.Game.RunSeconds(25f);

        float nose = car.Transform.Position.Z + 2.1f;
        Assert.False(car.canMove);
        Assert.InRange(TrafficTrack.GroundSpeed(car), 0f, 0.05f);
        // The far edge is where an arriving car meets the zone, so the nose must rest before it,
        // by no more than one sensor length.
        Assert.InRange(nose, junction - far - TrafficCarTemplate.SensorSize.Z, junction - far);

        // The flag changes while the car is already standing at the zone, so the car has to notice
        // green without arriving anew.
        light.green = true;
        track.Game.RunSeconds(8f);
        Assert.True(car.canMove);
        Assert.True(car.Transform.Position.Z > junction + 10f);
    }

    [Fact]
    public void A_car_past_the_stop_zone_when_the_light_changes_clears_the_crossing()
    {
        using var track = new TrafficTrack();
        carPath path = track.Straight();
        const float junction = 100f;
        const float near = TrafficContentSettings.StopZoneNear;
        TrafficLight light = track.StopZone(junction, green: true);
        CarTraffic_AI car = track.Car(path, 0);
        // Waits until the nose is 0.2 m beyond the zone's near edge; a change any earlier would
        // test stopping instead of clearing the crossing.
        Assert.True(track.Game.RunUntil(() => car.Transform.Position.Z + 2.1f > junction - near + 0.2f, 60 * 40));
        light.green = false;
        track.Game.RunSeconds(4f);
        Assert.True(car.canMove);
        Assert.True(car.Transform.Position.Z > junction + 8f);
    }

    [Fact]
    public void Driving_queueing_and_waiting_at_a_red_light_allocate_nothing_per_frame()
    {
        using var track = new TrafficTrack();
        carPath path = track.Straight();
        TrafficLight light = track.StopZone(60f, green: false);
        TrafficLightsController controller = track.Engine.CreateObject("junction").Add<TrafficLightsController>();
        controller.hub = [light];
        // A hub of one light runs phases 0 to 2, so number 5 never comes up and the light stays
        // red, while the controller still runs in the measured frames.
        controller.timer = 1000f;
        light.myID = 5;
        CarTraffic_AI waiting = track.Car(path, 4);
        CarTraffic_AI queued = track.Car(path, 1);
        // This block lies 100 m to the side of the straight lane, so the lapping car stays clear
        // of the queue.
        var corners = new List<Vector3> { new(100, 0, 0), new(100, 0, 48), new(148, 0, 48), new(148, 0, 0) };
        var nodes = new List<Vector3>();
        LaneLoop.Build(corners, TrafficContentSettings.Lanes, nodes);
        CarTraffic_AI lapping = track.Car(TrafficKit.Path(track.Engine, nodes.ToArray()), 0);
        track.Game.RunSeconds(20f);
        Assert.False(waiting.canMove);
        Assert.False(queued.canMove);

        // Both cars already stand by now, so the measured steps cover waiting, queueing and
        // lapping at once and leave out the settling before.
        long allocated = CityDrive.Tests.Support.Allocations.LeastOf(() => track.Game.Step(120));
        Assert.Equal(0, allocated);
        Assert.True(lapping.canMove);
    }

    [Fact]
    public void A_car_hit_by_the_player_stands_for_8_seconds_then_drives_on()
    {
        using var track = new TrafficTrack();
        carPath path = track.Straight();
        CarTraffic_AI car = track.Car(path, 0);
        track.Game.RunSeconds(6f);

        // A heavy block tagged as the player's car, dropped on the lane just ahead of the car.
        SceneObject player = track.Engine.CreateObject("player car");
        player.Tag = CarTags.Player;
        // The block is 1.5 m deep, so its near face starts 2.45 m ahead of the car's centre, about
        // 0.35 m from the nose.
        player.Transform.Position = car.Transform.Position + new Vector3(0f, 0.9f, 3.2f);
        SceneObject shell = track.Engine.CreateObject("shell", player.Transform);
        shell.Add<CityDrive.Engine.Physics.BoxCollider>().Size = new Vector3(1.8f, 1.2f, 1.5f);
        player.Add<CityDrive.Engine.Physics.RigidBody>().Mass = 5000f;

        Assert.True(track.Game.RunUntil(() => !car.canMove, 30));
        float hitAt = track.Engine.Clock.Time;
        // The block has to go once the hit is registered, or it would still bar the lane when the
        // wait ends.
        track.Engine.Destroy(player);
        track.Game.RunSeconds(7.5f);
        Assert.False(car.canMove);
        Assert.True(track.Game.RunUntil(() => car.canMove, 60));
        Assert.InRange(track.Engine.Clock.Time - hitAt, 7.9f, 8.2f);
    }

    /// <summary>
    /// Gives the horizontal distance from p to the closed line through the nodes, by projecting p
    /// on every segment and keeping the smallest result. Neighbouring nodes must differ, since a
    /// segment of zero length would divide by zero.
    /// </summary>
    private static float DistanceToLoop(Vector3 p, List<Vector3> nodes)
    {
        float best = float.MaxValue;
        for (int k = 0; k < nodes.Count; k++)
        {
            Vector3 a = nodes[k], b = nodes[(k + 1) % nodes.Count];
            // The clamp keeps the nearest point on the segment: for a = (0, 0, 0), b = (0, 0, 10)
            // and p = (1, 0, 4), t is 40 / 100 = 0.4 and the distance is 1.
            float t = Math.Clamp(Vector3.Dot(p - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
            Vector3 q = a + ((b - a) * t);
            // Taking over p's height leaves the car's ride height out of the distance.
            q.Y = p.Y;
            best = MathF.Min(best, Vector3.Distance(p, q));
        }

        return best;
    }
}
