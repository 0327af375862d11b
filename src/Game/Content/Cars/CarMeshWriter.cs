/*
 * Gathers vertices and triangle indices in memory and turns them into a mesh at the end. Add
 * stores a vertex and returns its index, AddTriangle and AddQuad join such indices, and Extrude
 * uses them to make a solid from a side outline: two flat sides cut into triangles by ear
 * clipping, then a rim quad for each edge. ToMesh comes last and takes whatever has been
 * collected. Calls accumulate in one instance, so several shapes can share a mesh.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Content.Cars;

/// <summary>
/// Collects vertices and triangles for the car's shaped panels; each triangle is turned to face the
/// normals of its corners, so callers only give outward normals.
/// </summary>
internal sealed class CarMeshWriter
{
    /// <summary>
    /// The three vertex lists grow together in Add, so one index means the same vertex in each;
    /// appending to only one would break that.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    public int Count => _positions.Count;

    /// <summary>
    /// Equal positions are not merged: the sides and rim meet at the same points but need different
    /// normals, which keeps the edges sharp.
    /// </summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        // The cross product is twice the triangle's area, so slivers under about 5e-8 square units
        // are dropped; they have no usable facing.
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }

        // A negative dot product means the winding faces against the summed corner normals, and
        // swapping b and c reverses it.
        bool front = Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) >= 0f;
        _indices.Add(a);
        _indices.Add(front ? b : c);
        _indices.Add(front ? c : b);
    }

    /// <summary>
    /// The corners must run around the quad in order, because it is split along the diagonal from a
    /// to c.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// A side profile (z, y), which may be concave, pushed out across the car to ±half width, the half
    /// width easing linearly from <paramref name="bottomHalfWidth"/> at the lowest point to
    /// <paramref name="topHalfWidth"/> at the highest (a cabin that narrows towards the roof).
    /// </summary>
    public void Extrude(IReadOnlyList<Vector2> profile, float bottomHalfWidth, float topHalfWidth, float uvLength, float uvHeight)
    {
        float minY = float.MaxValue;
        float maxY = float.MinValue;
        for (int i = 0; i < profile.Count; i++)
        {
            minY = MathF.Min(minY, profile[i].Y);
            maxY = MathF.Max(maxY, profile[i].Y);
        }

        // Change of half width per unit of height. From 0.9 at the bottom to 0.6 at the top over a
        // height of 0.5 it is -0.6, giving 0.75 halfway up. A flat or empty profile gets 0 and
        // avoids the division.
        float slope = maxY > minY ? (topHalfWidth - bottomHalfWidth) / (maxY - minY) : 0f;
        float HalfWidth(float y) => bottomHalfWidth + ((y - minY) * slope);

        List<int> triangles = Triangulate(profile);
        for (int side = -1; side <= 1; side += 2)
        {
            // A side that narrows upwards faces slightly up: a slope of -0.6 gives the direction
            // (1, 0.6, 0) on the right before normalizing.
            var normal = Vector3.Normalize(new Vector3(side, -slope, 0f));
            int first = Count;
            for (int i = 0; i < profile.Count; i++)
            {
                Vector2 p = profile[i];
                Add(new Vector3(side * HalfWidth(p.Y), p.Y, p.X), normal, new Vector2((p.X / uvLength) + 0.5f, p.Y / uvHeight));
            }

            // Both sides use the same index triples; AddTriangle reverses the winding on the side
            // where it faces inwards.
            for (int t = 0; t < triangles.Count; t += 3)
            {
                AddTriangle(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
            }
        }

        // Flips the edge normals of a clockwise outline, so callers may list the points in either
        // direction.
        float turn = SignedArea(profile) >= 0f ? 1f : -1f;
        float along = 0f;
        for (int i = 0; i < profile.Count; i++)
        {
            Vector2 a = profile[i];
            Vector2 b = profile[(i + 1) % profile.Count];
            Vector2 d = b - a;
            float length = d.Length();
            // A repeated point makes an edge without length, which would divide by zero in the
            // normal.
            if (length < 1e-5f)
            {
                continue;
            }

            // Outward in the (z, y) plane: to the right of the edge on a counter-clockwise outline.
            var normal = new Vector3(0f, -d.X * turn / length, d.Y * turn / length);
            float v0 = along / uvLength;
            along += length;
            float v1 = along / uvLength;
            AddQuad(
                Add(new Vector3(-HalfWidth(a.Y), a.Y, a.X), normal, new Vector2(0f, v0)),
                Add(new Vector3(HalfWidth(a.Y), a.Y, a.X), normal, new Vector2(1f, v0)),
                Add(new Vector3(HalfWidth(b.Y), b.Y, b.X), normal, new Vector2(1f, v1)),
                Add(new Vector3(-HalfWidth(b.Y), b.Y, b.X), normal, new Vector2(0f, v1)));
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = _positions.ToArray();
        mesh.Normals = _normals.ToArray();
        mesh.Uvs = _uvs.ToArray();
        mesh.SetTriangles(_indices.ToArray());
        return mesh;
    }

    /// <summary>
    /// Shoelace formula, positive for counter-clockwise: the square (0,0), (1,0), (1,1), (0,1) sums
    /// to 2 and returns 1.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector2> outline)
    {
        float area = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i];
            Vector2 b = outline[(i + 1) % outline.Count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area * 0.5f;
    }

    /// <summary>Ear clipping of a simple polygon; index triples into the outline.</summary>
    private static List<int> Triangulate(IReadOnlyList<Vector2> outline)
    {
        var remaining = new List<int>(outline.Count);
        for (int i = 0; i < outline.Count; i++)
        {
            remaining.Add(i);
        }

        // IsEar takes a left turn for a convex corner, so the indices must run counter-clockwise.
        if (SignedArea(outline) < 0f)
        {
            remaining.Reverse();
        }

        var triangles = new List<int>();
        // A pass that finds no ear changes nothing, so without this limit such an outline would
        // loop forever. A normal outline of n points needs n - 3 passes.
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

    /// <summary>
    /// An ear is a convex corner whose triangle holds no other remaining point. Straight corners,
    /// with a cross product of 0, are refused too.
    /// </summary>
    private static bool IsEar(IReadOnlyList<Vector2> outline, List<int> remaining, int prev, int cur, int next)
    {
        Vector2 a = outline[prev];
        Vector2 b = outline[cur];
        Vector2 c = outline[next];
        if (Cross(b - a, c - b) <= 0f)
        {
            return false;
        }

        for (int i = 0; i < remaining.Count; i++)
        {
            int k = remaining[i];
            if (k != prev && k != cur && k != next && Inside(outline[k], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    /// <summary>
    /// Expects a counter-clockwise triangle; a point on its border counts as inside and so blocks
    /// the ear.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
