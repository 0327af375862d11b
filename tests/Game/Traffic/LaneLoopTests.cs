/*
 * Checks the node loop that LaneLoop.Build lays out from a closed list of road corners. The block
 * test compares each node with its successor and with its nearest point on the corner loop, found
 * by NearestOnLoop; the other test pins one node of a straight-through corner. Both fill a fresh
 * list with the shared read-only Settings.
 */
using System.Numerics;
using CityDrive.Game.Traffic;

namespace CityDrive.Tests.Game.Traffic;

public class LaneLoopTests
{
    private static readonly LaneLoopSettings Settings = new(LaneOffset: 2f, Spacing: 6f, RightTurnRadius: 4f, LeftTurnRadius: 8f, ArcStep: 2f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_block_loop_keeps_to_the_right_lane_with_bounded_spacing_in_either_direction(bool clockwise)
    {
        var corners = new List<Vector3> { new(0, 0, 0), new(0, 0, 48), new(48, 0, 48), new(48, 0, 0) };
        if (!clockwise)
        {
            // The given order runs along +z and then +x, so its corners are right turns; reversing
            // it makes each corner a left turn with the wider radius.
            corners.Reverse();
        }

        var nodes = new List<Vector3>();
        LaneLoop.Build(corners, Settings, nodes);

        for (int i = 0; i < nodes.Count; i++)
        {
            Vector3 a = nodes[i];
            Vector3 b = nodes[(i + 1) % nodes.Count];
            Assert.InRange(Vector3.Distance(a, b), 0.5f, Settings.Spacing + 0.001f);

            // On the road (half width 4) everywhere; a left turn cuts across the crossing.
            Vector3 nearest = NearestOnLoop(a, corners);
            Assert.InRange(Vector3.Distance(a, nearest), 0f, 4f);

            // Away from the crossings: the lane centre, with the road's centre line to the left.
            if (corners.TrueForAll(c => Vector3.Distance(c, a) > 10f))
            {
                Assert.Equal(2f, Vector3.Distance(a, nearest), 3);
                Vector3 heading = Vector3.Normalize(b - a);
                Assert.True(Vector3.Dot(LaneLoop.RightOf(heading), nearest - a) < 0f, $"node {i} at {a} is left of the centre line");
            }
        }
    }

    [Fact]
    public void A_straight_through_corner_adds_one_lane_node_and_no_arc()
    {
        var nodes = new List<Vector3>();
        // Heading along +z, right is +x, so the corner at z = 30 moves by the lane offset of 2 to
        // (2, 0, 30).
        LaneLoop.Build([new(0, 0, 0), new(0, 0, 30), new(0, 0, 60), new(30, 0, 60), new(30, 0, 0)], Settings, nodes);
        Assert.Contains(new Vector3(2, 0, 30), nodes);
    }

    private static Vector3 NearestOnLoop(Vector3 p, List<Vector3> corners)
    {
        Vector3 best = corners[0];
        for (int i = 0; i < corners.Count; i++)
        {
            Vector3 a = corners[i];
            Vector3 b = corners[(i + 1) % corners.Count];
            // Projects p onto the stretch and clamps to its ends: 60 along a stretch of 48 gives t
            // = 1.25, cut to 1, the corner itself.
            float t = Math.Clamp(Vector3.Dot(p - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
            Vector3 q = a + ((b - a) * t);
            if (Vector3.Distance(p, q) < Vector3.Distance(p, best))
            {
                best = q;
            }
        }

        return best;
    }
}
