/*
 * Puts a bot from the real template on BotKit's flat ground and lets the physics run, once with
 * two opposed routes and once with none. The routed test checks the choice of lane at creation,
 * then steps frame by frame while adding up the distance and keeping the worst deviation from the
 * lane, which Nearest measures.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Bots;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Game.Bots;

/// <summary>A bot from the real template finding its route and driving it on flat ground.</summary>
public sealed class BotDrivingTests
{
    [Fact]
    public void A_bot_joins_the_route_running_its_way_and_laps_it_in_its_lane()
    {
        using var kit = new BotKit();
        Vector3[] corners = [new(0, 0, 0), new(0, 0, 60), new(60, 0, 60), new(60, 0, 0)];
        carPath clockwise = kit.Route(corners);
        // The same corners in reverse order give a lane running the other way close by, so the bot
        // has to choose by direction as well as by distance.
        carPath counter = kit.Route([.. corners.Reverse()]);

        // Standing on the clockwise lane facing its way, beside the counter-clockwise lane's nodes.
        Transform[] nodes = clockwise.checkPoint;
        // A third of the way round the loop, so that at + 1 is a valid index without wrapping.
        int at = nodes.Length / 3;
        Vector3 start = nodes[at].Position;
        Quaternion heading = Transform.LookRotation(nodes[at + 1].Position - start, Axis.Up);
        BotInstatiateData bot = kit.Bot(start, heading);
        CarTraffic_AI car = bot.Get<CarTraffic_AI>()!;
        Assert.Same(clockwise, car.wayRoot);
        // The first target is the node ahead, not the one the bot is standing on.
        Assert.Equal(at + 1, car.curTarget);
        Assert.NotSame(counter, car.wayRoot);

        float travelled = 0f, worst = 0f;
        Vector3 last = bot.Transform.Position;
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            kit.Game.Step();
            Vector3 p = bot.Transform.Position;
            travelled += Vector3.Distance(p, last);
            last = p;
            // Distance counts from the first frame, but the lane check skips the first two seconds
            // or so, in which the bot settles and pulls away.
            if (frame > 120)
            {
                worst = MathF.Max(worst, Nearest(p, nodes));
            }
        }

        // The driver's limit is a true 20 km/h (5.6 m/s): the bot keeps near it round the turns, in its lane.
        Assert.True(travelled > 0.75f * 5.6f * 38f, $"travelled {travelled:0} m");
        Assert.InRange(worst, 0f, 3f);
        Assert.True(bot.Transform.Up.Y > 0.95f, "the bot stays on its wheels");
    }

    [Fact]
    public void Without_a_route_a_bot_warns_and_stands()
    {
        using var kit = new BotKit();
        BotInstatiateData bot = kit.Bot(Vector3.Zero);
        kit.Game.RunSeconds(3f);

        Assert.True(kit.Game.Log.Contains(CityDrive.Engine.Core.LogLevel.Warning, "no bot route"));
        // Only X and Z count, since the car may sink on its springs; 0.3 m allows for settling
        // without letting a slow drive pass.
        Assert.InRange(new Vector2(bot.Transform.Position.X, bot.Transform.Position.Z).Length(), 0f, 0.3f);
    }

    /// <summary>
    /// Shortest ground distance from a point to the closed loop of nodes, with height ignored in
    /// the result; the modulo joins the last node to the first. For a segment from (0, 0, 0) to (0,
    /// 0, 10) and p at (2, 0, 4), t is 0.4, q is (0, 0, 4) and the distance is 2.
    /// </summary>
    private static float Nearest(Vector3 p, Transform[] nodes)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < nodes.Length; i++)
        {
            Vector3 a = nodes[i].Position;
            Vector3 b = nodes[(i + 1) % nodes.Length].Position;
            Vector3 ab = b - a;
            // Clamping keeps q between the two nodes instead of on the endless line through them.
            // Neighbouring nodes must differ in position, because a zero length would turn t into
            // NaN.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            Vector3 q = a + (ab * t);
            best = MathF.Min(best, new Vector2(p.X - q.X, p.Z - q.Z).Length());
        }

        return best;
    }
}
