/*
 * Generates box, plane, cylinder and sphere meshes centred on the origin, with normals and uvs.
 * Each method fills its own MeshWriter and ends with ToMesh. The writer swaps corners to match the
 * normals and drops degenerate triangles, so the index order used here needn't follow the winding.
 */
using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Rendering;

/// <summary>The primitive meshes; every triangle is wound so that its front faces its outward normal.</summary>
internal static class MeshShapes
{
    public static Mesh Box(Vector3 size)
    {
        var w = new MeshWriter();
        // AddFace takes half sizes: size (2, 4, 6) gives h (1, 2, 3). Faces share no vertices, so
        // the box has 24 and its edges stay hard.
        Vector3 h = size * 0.5f;
        w.AddFace(Vector3.UnitX, Axis.Up, h);
        w.AddFace(-Vector3.UnitX, Axis.Up, h);
        w.AddFace(Axis.Up, Vector3.UnitZ, h);
        w.AddFace(-Axis.Up, -Vector3.UnitZ, h);
        w.AddFace(Vector3.UnitZ, Axis.Up, h);
        w.AddFace(-Vector3.UnitZ, Axis.Up, h);
        return w.ToMesh("Box");
    }

    public static Mesh Plane(float width, float depth)
    {
        var w = new MeshWriter();
        // The zero y half size keeps the face at y = 0.
        w.AddFace(Axis.Up, Vector3.UnitZ, new Vector3(width * 0.5f, 0f, depth * 0.5f));
        return w.ToMesh("Plane");
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var w = new MeshWriter();
        float half = height * 0.5f;
        int side = w.Count;
        // Runs one step past the last segment: the seam needs a second pair of vertices at the
        // same place with u = 1 instead of 0. Eight segments give nine pairs.
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments;
            float a = t * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            w.Add(new Vector3(n.X * radius, -half, n.Z * radius), n, new Vector2(t, 0f));
            w.Add(new Vector3(n.X * radius, half, n.Z * radius), n, new Vector2(t, 1f));
        }

        for (int i = 0; i < segments; i++)
        {
            // Vertices come in bottom, top pairs, so b0 and b0 + 1 are this column and b0 + 2 and
            // b0 + 3 the next.
            int b0 = side + (i * 2);
            w.AddQuad(b0, b0 + 2, b0 + 3, b0 + 1);
        }

        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? half : -half;
            var n = new Vector3(0f, cap == 0 ? 1f : -1f, 0f);
            // Caps get vertices of their own because their normals point along y, not outwards as
            // on the side.
            int center = w.Count;
            w.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float a = (float)i / segments * MathF.Tau;
                float c = MathF.Cos(a);
                float s = MathF.Sin(a);
                w.Add(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + (c * 0.5f), 0.5f + (s * 0.5f)));
            }

            for (int i = 0; i < segments; i++)
            {
                w.AddTriangle(center, center + 1 + i, center + 2 + i);
            }
        }

        return w.ToMesh("Cylinder");
    }

    public static Mesh Sphere(float radius, int segments)
    {
        segments = Math.Max(4, segments);
        int rings = Math.Max(2, segments / 2);
        var w = new MeshWriter();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float polar = v * MathF.PI;
            for (int i = 0; i <= segments; i++)
            {
                float u = (float)i / segments;
                float a = u * MathF.Tau;
                // Rings climb from the bottom pole (v = 0, y = -1) to the top one; the unit
                // direction serves as normal and, times the radius, as position.
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(a), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(a));
                w.Add(n * radius, n, new Vector2(u, v));
            }
        }

        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = (r * stride) + i;
                // On the first ring a and a + 1 coincide at the pole, so half of this quad is
                // degenerate and AddTriangle drops it.
                w.AddQuad(a, a + 1, a + stride + 1, a + stride);
            }
        }

        return w.ToMesh("Sphere");
    }
}
