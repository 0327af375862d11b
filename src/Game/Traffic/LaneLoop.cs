using System.Numerics;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Turns a closed loop of road-centre corners, in driving order, into lane nodes: offset to the right
/// of the direction of travel, evenly spaced along the straights and rounded through every turn.
/// </summary>
public static class LaneLoop
{
    // Sharper turns (a U-turn) are joined straight; the routes of a grid city never need them.
    private const float MaxRoundedTurn = 3f * MathF.PI / 4f;

    public static void Build(IReadOnlyList<Vector3> corners, LaneLoopSettings settings, List<Vector3> nodes)
    {
        int n = corners.Count;
        if (n < 2)
        {
            return;
        }

        var entries = new Vector3[n];
        var exits = new Vector3[n];
        var arcs = new List<Vector3>[n];
        for (int i = 0; i < n; i++)
        {
            arcs[i] = new List<Vector3>();
            Corner(corners[(i + n - 1) % n], corners[i], corners[(i + 1) % n], settings, arcs[i]);
            entries[i] = arcs[i][0];
            exits[i] = arcs[i][^1];
        }

        for (int i = 0; i < n; i++)
        {
            nodes.AddRange(arcs[i]);
            Straight(exits[i], entries[(i + 1) % n], settings.Spacing, nodes);
        }
    }

    /// <summary>The right-hand direction of travel on level ground.</summary>
    public static Vector3 RightOf(Vector3 direction) => new(direction.Z, 0f, -direction.X);

    private static void Corner(Vector3 previous, Vector3 corner, Vector3 next, LaneLoopSettings s, List<Vector3> arc)
    {
        Vector3 dIn = Flat(corner - previous);
        Vector3 dOut = Flat(next - corner);
        Vector3 inLane = corner + (RightOf(dIn) * s.LaneOffset);
        Vector3 outLane = corner + (RightOf(dOut) * s.LaneOffset);
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(dIn, dOut), -1f, 1f));
        float side = Cross(dIn, dOut);
        if (turn < 0.01f || turn > MaxRoundedTurn)
        {
            arc.Add(inLane);
            if (turn > 0.01f)
            {
                arc.Add(outLane);
            }

            return;
        }

        // Where the two lane lines meet, then the arc tangent to both.
        float along = Cross(outLane - inLane, dOut) / Cross(dIn, dOut);
        Vector3 meet = inLane + (dIn * along);
        bool right = side > 0f;
        float radius = right ? s.RightTurnRadius : s.LeftTurnRadius;
        float tangent = radius * MathF.Tan(turn / 2f);
        Vector3 start = meet - (dIn * tangent);
        Vector3 centre = start + ((right ? RightOf(dIn) : -RightOf(dIn)) * radius);
        int steps = Math.Max(1, (int)MathF.Ceiling(radius * turn / s.ArcStep));
        Vector3 spoke = start - centre;
        for (int k = 0; k <= steps; k++)
        {
            float yaw = (right ? turn : -turn) * k / steps;
            arc.Add(centre + Yaw(spoke, yaw));
        }
    }

    private static void Straight(Vector3 from, Vector3 to, float spacing, List<Vector3> nodes)
    {
        int pieces = (int)MathF.Ceiling(Vector3.Distance(from, to) / spacing);
        for (int k = 1; k < pieces; k++)
        {
            nodes.Add(Vector3.Lerp(from, to, k / (float)pieces));
        }
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    /// <summary>The up component of a × b: positive when b turns right of a.</summary>
    private static float Cross(Vector3 a, Vector3 b) => (a.Z * b.X) - (a.X * b.Z);

    /// <summary>Turns a vector about the up axis; positive angles turn forward towards right.</summary>
    private static Vector3 Yaw(Vector3 v, float radians)
    {
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        return new Vector3((v.X * c) + (v.Z * s), v.Y, (-v.X * s) + (v.Z * c));
    }
}
