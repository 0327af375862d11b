/*
 * Splits a 2D outline into triangles by cutting off one convex corner at a time. Triangulate uses
 * SignedArea to bring the indices into counter-clockwise order, then lets IsEar pick the corners
 * to remove, and returns indices into the caller's outline rather than new points.
 */
using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>Ear clipping of simple (possibly concave) 2D outlines.</summary>
internal static class OutlineTriangulator
{
    /// <summary>The enclosed area, positive for a counter-clockwise outline.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> outline)
    {
        float area = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i];
            Vector2 b = outline[(i + 1) % outline.Count];
            // Sums a cross product per edge, the last edge wrapping to the first point. The unit
            // square (0,0), (1,0), (1,1), (0,1) sums to 2, so its area is 1; reversed it is -1.
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area * 0.5f;
    }

    /// <summary>Index triples into the outline.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> outline)
    {
        var remaining = new List<int>(outline.Count);
        for (int i = 0; i < outline.Count; i++)
        {
            remaining.Add(i);
        }

        // IsEar and Inside take counter-clockwise order for granted, so a clockwise outline is
        // walked backwards.
        if (SignedArea(outline) < 0f)
        {
            remaining.Reverse();
        }

        var triangles = new List<int>();
        // A pass removes one ear or none. If none is left, as when the remaining points lie on a
        // line, the guard runs out and the triangles found so far are returned.
        int guard = outline.Count * outline.Count;
        while (remaining.Count > 3 && guard-- > 0)
        {
            for (int i = 0; i < remaining.Count; i++)
            {
                int prev = remaining[(i + remaining.Count - 1) % remaining.Count];
                int cur = remaining[i];
                int next = remaining[(i + 1) % remaining.Count];
                if (IsEar(outline, remaining, prev, cur, next))
                {
                    triangles.Add(prev);
                    triangles.Add(cur);
                    triangles.Add(next);
                    remaining.RemoveAt(i);
                    break;
                }
            }
        }

        if (remaining.Count == 3)
        {
            triangles.Add(remaining[0]);
            triangles.Add(remaining[1]);
            triangles.Add(remaining[2]);
        }

        return triangles;
    }

    private static bool IsEar(IReadOnlyList<Vector2> outline, List<int> remaining, int prev, int cur, int next)
    {
        Vector2 a = outline[prev];
        Vector2 b = outline[cur];
        Vector2 c = outline[next];
        // A reflex or straight corner has a cross product of zero or less and can't be an ear.
        if (Cross(b - a, c - b) <= 0f)
        {
            return false;
        }

        for (int i = 0; i < remaining.Count; i++)
        {
            int k = remaining[i];
            // Another remaining point inside the triangle or on its border means that the cut
            // could cross the outline.
            if (k != prev && k != cur && k != next && Inside(outline[k], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
