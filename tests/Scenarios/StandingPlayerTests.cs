/*
 * Puts the player's car in a traffic lane and lets two minutes of traffic run up behind it, with
 * no input from the player. The place and heading come from the loaded city: either the clearest
 * straight node of the busiest route or the first light's stop zone. Each frame the test steps the
 * game, then measures the gaps and counts the cars held close by, while a HitProbe on the player's
 * car gathers collisions. The totals are judged only after the last frame.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Traffic;
using CityDrive.Tests.Game.Controls;
using Xunit.Abstractions;

namespace CityDrive.Tests.Scenarios;

/// <summary>The player's car left standing in a traffic lane of the real city.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class StandingPlayerTests
{
    private readonly ITestOutputHelper _output;

    public StandingPlayerTests(ITestOutputHelper output) => _output = output;

    public enum Spot
    {
        /// <summary>On a straight stretch of a route, between two crossings.</summary>
        MidLane,

        /// <summary>In the stop zone of a light, where traffic queues at red.</summary>
        StopZone,
    }

    [Theory]
    [InlineData(Spot.MidLane)]
    [InlineData(Spot.StopZone)]
    public void Traffic_coming_up_behind_a_player_standing_in_its_lane_for_two_minutes_never_hits_it_and_honks_once(Spot spot)
    {
        using var rig = new CityDriveRig();
        rig.StartCity(GameMode.Traffic);
        SceneObject player = rig.Player!;
        (Vector3 at, Vector3 heading) = spot == Spot.MidLane ? MidLane(rig.Engine, CityMap.Default) : InAStopZone(rig.Engine);
        // Set down 0.3 m above the road point and facing along the lane, so that traffic following
        // the lane meets the back of the car.
        player.Get<RigidBody>()!.Teleport(at + new Vector3(0f, 0.3f, 0f), Transform.LookRotation(heading, Axis.Up));
        HitProbe hits = player.Add<HitProbe>();

        var cars = new List<CarAhead>();
        rig.Engine.FindAll(cars, includeInactive: true);
        int heldBehind = 0;
        float closest = float.PositiveInfinity;
        // Distances are taken between centres, so one body length comes off to give the gap
        // between bumpers. With a 4 m body, centres 7 m apart leave 3 m. This holds for cars in
        // line and of about equal length.
        float length = TrafficCarTemplate.Layout.BodySize.Z;
        // Two minutes at 60 frames a second.
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            rig.Game.Step();
            int held = 0;
            foreach (CarAhead car in cars)
            {
                float apart = Vector3.Distance(car.Transform.Position, player.Transform.Position);
                // Counts the cars stopped within 10 m in this one frame; the highest such count is
                // kept in heldBehind.
                held += car.SceneObject.ActiveInHierarchy && car.Blocked && apart < 10f ? 1 : 0;
                // A car switched on at a home just behind never came up: only those that drove count.
                bool drove = car.Get<CarTraffic_AI>()?.myID is { } home && Vector3.Distance(home.cashPos, car.Transform.Position) > 1f;
                if (car.SceneObject.ActiveInHierarchy && drove && InLaneBehind(player.Transform.Position, heading, car.Transform.Position))
                {
                    closest = MathF.Min(closest, apart - length);
                }
            }

            heldBehind = Math.Max(heldBehind, held);
        }

        int honks = cars.Sum(c => c.Honks);
        _output.WriteLine($"{spot}: {hits.Hits.Count} hits, at most {heldBehind} cars held right behind, {honks} honks, {closest:0.00} m the closest gap");
        Assert.Empty(hits.Hits);
        // The gap starts at infinity, so this passes if no car ever came up. The next check on
        // heldBehind rules out such an empty run.
        Assert.True(closest >= 2f, $"a traffic car came within {closest:0.00} m of the standing car");
        Assert.True(heldBehind >= 1, "no traffic car came up behind the player's car");
        // The upper bound is the most cars held at once: if two were held, one or two honks pass
        // and three fail. The check after it limits each car to a single honk.
        Assert.InRange(honks, 1, heldBehind);
        Assert.All(cars, c => Assert.InRange(c.Honks, 0, 1));
    }

    private static bool InLaneBehind(Vector3 player, Vector3 heading, Vector3 car)
    {
        // A negative dot product with the heading means behind, and the one with the right-hand
        // vector is the sideways offset. For a player at the origin facing +Z, a car at (1, 0, -8)
        // is in the lane, while one at (3, 0, -8) is too far to the side.
        Vector3 offset = car - player;
        return Vector3.Dot(offset, heading) < 0f && MathF.Abs(Vector3.Dot(offset, CityMap.RightOf(heading))) < 1.5f;
    }

    /// <summary>A node of the route with the most cars, halfway between two crossings, facing along the lane.</summary>
    private static (Vector3 At, Vector3 Heading) MidLane(GameEngine engine, CityMap map)
    {
        var spawners = new List<AISpawner>();
        engine.FindAll(spawners, includeInactive: true);
        // Groups the cars by the route they follow and takes the largest group, so that plenty of
        // traffic will pass the chosen node. First throws if the scene has no spawners.
        carPath busiest = spawners.GroupBy(s => s.myCar!.Get<CarTraffic_AI>()!.wayRoot!).OrderByDescending(g => g.Count()).First().Key;
        Transform[] nodes = busiest.checkPoint;
        int best = 0;
        float clearest = 0f;
        for (int i = 0; i < nodes.Length; i++)
        {
            Vector3 p = nodes[i].Position;
            float clearance = map.Junctions.Min(j => Vector3.Distance(j.Center, p));
            // Compares the direction into the node with the direction out of it; above 0.99 the
            // bend is less than about 8 degrees. The indices wrap round, so the route is treated
            // as a closed loop and the first and last nodes have neighbours too.
            bool straight = Vector3.Dot(Vector3.Normalize(nodes[(i + 1) % nodes.Length].Position - p), Vector3.Normalize(p - nodes[(i + nodes.Length - 1) % nodes.Length].Position)) > 0.99f;
            // Only a strictly greater clearance wins, so the first of equal nodes is kept. With no
            // straight node the result stays node 0.
            if (straight && clearance > clearest)
            {
                clearest = clearance;
                best = i;
            }
        }

        Vector3 at = nodes[best].Position;
        return (at, Vector3.Normalize(nodes[(best + 1) % nodes.Length].Position - at));
    }

    /// <summary>The middle of the first stop zone, facing the crossing it guards.</summary>
    private static (Vector3 At, Vector3 Heading) InAStopZone(GameEngine engine)
    {
        var lights = new List<TrafficLight>();
        engine.FindAll(lights, includeInactive: true);
        TrafficLight light = lights[0];
        BoxCollider zone = light.SceneObject.Get<BoxCollider>()!;
        Vector3 center = light.Transform.TransformPoint(zone.Center);
        Vector3 toJunction = light.Transform.Position - center;
        toJunction.Y = 0f;
        // Snaps the direction to the longer axis, because the zone's centre lies to one side of
        // the junction's. An offset of (-6, 0, 1.5) gives the heading (-1, 0, 0).
        Vector3 heading = MathF.Abs(toJunction.X) > MathF.Abs(toJunction.Z) ? new Vector3(MathF.Sign(toJunction.X), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(toJunction.Z));
        return (new Vector3(center.X, 0f, center.Z), heading);
    }

    /// <summary>Notes every collision of the player's car with a computer car.</summary>
    private sealed class HitProbe : Component
    {
        public List<string> Hits { get; } = new();

        protected internal override void OnCollisionBegin(Collision collision)
        {
            // Searches upwards from the object that was hit, so a collider on a child of a traffic
            // car counts as well. Collisions with anything else are ignored.
            if (collision.Other.SceneObject.GetInParent<CarTraffic_AI>() is { } car)
            {
                Hits.Add($"{car.SceneObject.Name} at {Engine.Clock.Time:F1} s");
            }
        }
    }
}
