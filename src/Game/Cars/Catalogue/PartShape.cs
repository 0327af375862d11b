/*
 * Gathers simple solids into one mesh whose sub-meshes match a list of materials. Box, Cylinder
 * and Profile go through Add, which makes the placement matrix; Ring makes its own, and both end
 * in Append, which picks the material's slot and feeds the mesh builder. The adding calls return
 * the same object so they can be chained, and Build comes last to give the mesh with its
 * materials. Extrude makes the one solid that isn't taken ready-made from the engine.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars.Catalogue;

/// <summary>
/// Collects the pieces of one car part, one sub-mesh per material, into a single mesh. Positions are
/// in the car's frame (metres, x right, y up, z forward) measured from the attachment point.
/// </summary>
public sealed class PartShape
{
    private readonly MeshBuilder _builder = new();
    /// <summary>
    /// The index of a material here is its sub-mesh number in the builder, so entries are only
    /// appended and never reordered.
    /// </summary>
    private readonly List<Material> _materials = new();

    public PartShape Box(Material material, Vector3 centre, Vector3 size, Vector3 eulerDegrees = default) =>
        Add(material, Mesh.Box(size), centre, eulerDegrees);

    /// <summary>A cylinder along the local y axis, turned by <paramref name="eulerDegrees"/>.</summary>
    public PartShape Cylinder(Material material, Vector3 centre, float radius, float length, Vector3 eulerDegrees = default, int segments = 20) =>
        Add(material, Mesh.Cylinder(radius, length, segments), centre, eulerDegrees);

    /// <summary>
    /// A convex side profile (points as (z, y)) pushed out across the car from -halfWidth to +halfWidth:
    /// wedges, wings, scoops and lips.
    /// </summary>
    public PartShape Profile(Material material, Vector2[] profile, float halfWidth, Vector3 centre, Vector3 eulerDegrees = default) =>
        Add(material, Extrude(profile, halfWidth), centre, eulerDegrees);

    /// <summary>
    /// A ring of <paramref name="pieces"/> short bars around <paramref name="centre"/>, facing forward
    /// (+z) before the turn by <paramref name="eulerDegrees"/>: lamp halos, rim lips.
    /// </summary>
    public PartShape Ring(Material material, Vector3 centre, float radius, float thickness, int pieces = 16, Vector3 eulerDegrees = default)
    {
        // The chord between neighbouring bar centres is 2r sin(pi / pieces); 8% more makes the
        // bars overlap at the joints. Radius 0.055 with 18 pieces gives 0.0191, stretched to
        // 0.0206.
        float chord = 2f * radius * MathF.Sin(MathF.PI / pieces) * 1.08f;
        Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(eulerDegrees));
        Mesh bar = Mesh.Box(new Vector3(thickness, chord, thickness));
        for (int i = 0; i < pieces; i++)
        {
            float angle = i * 360f / pieces;
            float radians = angle * MathF.PI / 180f;
            var offset = new Vector3(MathF.Cos(radians) * radius, MathF.Sin(radians) * radius, 0f);
            // The bar is long in y, which is already the ring's direction at angle 0. With row
            // vectors the left matrix acts first, so the bar spins about its own middle and is
            // then moved out to the rim.
            Matrix4x4 local = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(0f, 0f, angle)) * Matrix4x4.CreateTranslation(offset);
            // Turning before moving to the centre tilts the ring about its own middle and not
            // about the attachment point.
            Append(material, bar, local * turn * Matrix4x4.CreateTranslation(centre));
        }

        return this;
    }

    /// <summary>
    /// Material n in the result belongs to sub-mesh n, so the array must reach the renderer in this
    /// order.
    /// </summary>
    public (Mesh Mesh, Material[] Materials) Build(string name)
    {
        Mesh mesh = _builder.Build(name);
        mesh.RecalculateBounds();
        return (mesh, _materials.ToArray());
    }

    private PartShape Add(Material material, Mesh piece, Vector3 centre, Vector3 eulerDegrees) =>
        Append(material, piece, Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(eulerDegrees)) * Matrix4x4.CreateTranslation(centre));

    private PartShape Append(Material material, Mesh piece, Matrix4x4 placement)
    {
        // A material used before keeps its slot, so its pieces share a sub-mesh. The canards end
        // with three: Trim 0, RedAccent 1 and Carbon 2, whatever the number of boxes.
        int slot = _materials.IndexOf(material);
        if (slot < 0)
        {
            slot = _materials.Count;
            _materials.Add(material);
        }

        _builder.Append(piece, placement, Color.White, slot);
        return this;
    }

    /// <summary>
    /// The profile needs at least three points, convex and without equal neighbours, as a
    /// zero-length edge has no normal. It may run in either direction because facing is worked out
    /// per edge and per triangle.
    /// </summary>
    private static Mesh Extrude(Vector2[] profile, float halfWidth)
    {
        var centroid = Vector2.Zero;
        foreach (Vector2 p in profile)
        {
            centroid += p;
        }

        centroid /= profile.Length;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();

        for (int i = 0; i < profile.Length; i++)
        {
            Vector2 a = profile[i];
            Vector2 b = profile[(i + 1) % profile.Length];
            Vector2 edge = b - a;
            var outward = new Vector2(edge.Y, -edge.X);
            // The perpendicular may point either way, so it is compared with the direction from
            // the centroid, which lies inside a convex outline. For the ducktail's bottom edge it
            // first comes out upwards, the dot product is negative and it is flipped down.
            if (Vector2.Dot(outward, ((a + b) * 0.5f) - centroid) < 0f)
            {
                outward = -outward;
            }

            Vector3 n = Vector3.Normalize(new Vector3(0f, outward.Y, outward.X));
            // Each edge gets four vertices of its own, so neighbouring faces keep separate normals
            // and the corners look sharp.
            int first = vertices.Count;
            vertices.Add(new Vector3(-halfWidth, a.Y, a.X));
            vertices.Add(new Vector3(halfWidth, a.Y, a.X));
            vertices.Add(new Vector3(halfWidth, b.Y, b.X));
            vertices.Add(new Vector3(-halfWidth, b.Y, b.X));
            for (int k = 0; k < 4; k++)
            {
                normals.Add(n);
            }

            uvs.Add(new Vector2(0f, 0f));
            uvs.Add(new Vector2(1f, 0f));
            uvs.Add(new Vector2(1f, 1f));
            uvs.Add(new Vector2(0f, 1f));
            AddOriented(vertices, triangles, n, first, first + 1, first + 2);
            AddOriented(vertices, triangles, n, first, first + 2, first + 3);
        }

        for (int side = -1; side <= 1; side += 2)
        {
            var n = new Vector3(side, 0f, 0f);
            int first = vertices.Count;
            foreach (Vector2 p in profile)
            {
                vertices.Add(new Vector3(side * halfWidth, p.Y, p.X));
                normals.Add(n);
                uvs.Add(new Vector2(p.X, p.Y));
            }

            // The cap is a fan from the first point, n - 2 triangles for n points, which fills the
            // outline properly only when it is convex. A five-point airfoil gets three per end.
            for (int i = 1; i + 1 < profile.Length; i++)
            {
                AddOriented(vertices, triangles, n, first, first + i, first + i + 1);
            }
        }

        var mesh = new Mesh { Name = "Profile" };
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uvs = uvs.ToArray();
        mesh.SetTriangles(triangles.ToArray());
        return mesh;
    }

    /// <summary>Front faces follow the outward normal, as in the engine's own shapes.</summary>
    private static void AddOriented(List<Vector3> vertices, List<int> triangles, Vector3 normal, int a, int b, int c)
    {
        // The cross product gives the side the order a, b, c faces; when it opposes the normal, b
        // and c are swapped to turn the triangle round.
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        triangles.Add(a);
        if (Vector3.Dot(face, normal) >= 0f)
        {
            triangles.Add(b);
            triangles.Add(c);
        }
        else
        {
            triangles.Add(c);
            triangles.Add(b);
        }
    }
}
