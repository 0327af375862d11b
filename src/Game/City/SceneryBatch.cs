using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.City;

/// <summary>
/// Collects static scenery pieces into one mesh with a sub-mesh per material: solid surfaces, the windows
/// that glow at night in <see cref="WindowShades"/> shades, and the street lamps' glass, halos and pools of
/// light in <see cref="LampGroups"/> groups that come on one after another at dusk.
/// Each piece keeps its colour as vertex colours, so a chunk of city draws in a few batches.
/// </summary>
public sealed class SceneryBatch
{
    public const int SolidSubMesh = 0;
    public const int FirstWindowSubMesh = 1;
    public const int WindowShades = 4;
    public const int LampGroups = 4;
    public const int FirstLampSubMesh = FirstWindowSubMesh + WindowShades;
    public const int FirstHaloSubMesh = FirstLampSubMesh + LampGroups;
    public const int FirstPoolSubMesh = FirstHaloSubMesh + LampGroups;
    public const int SubMeshCount = FirstPoolSubMesh + LampGroups;

    private static readonly Mesh UnitBox = Mesh.Box(Vector3.One);
    private static readonly Mesh UnitPlane = Mesh.Plane(1f, 1f);
    private static readonly Mesh UnitCylinder = Mesh.Cylinder(1f, 1f, 10);
    private static readonly Mesh UnitSphere = Mesh.Sphere(1f, 10);
    private static readonly Mesh UnitHalo = Mesh.Halo();

    private readonly MeshBuilder _builder = new();

    public bool IsEmpty => _builder.VertexCount == 0;

    public int VertexCount => _builder.VertexCount;

    /// <summary>An axis-aligned box around <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color color) =>
        _builder.Append(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), color, SolidSubMesh);

    /// <summary>A box turned by <paramref name="yawDegrees"/> about its upright axis.</summary>
    public void Box(Vector3 center, Vector3 size, float yawDegrees, Color color) =>
        _builder.Append(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yawDegrees * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(center), color, SolidSubMesh);

    /// <summary>A horizontal rectangle facing up, <paramref name="size"/> along x and z.</summary>
    public void Flat(Vector3 center, Vector2 size, Color color) =>
        _builder.Append(UnitPlane, Matrix4x4.CreateScale(size.X, 1f, size.Y) * Matrix4x4.CreateTranslation(center), color, SolidSubMesh);

    /// <summary>A horizontal rectangle turned by <paramref name="yawDegrees"/>; <paramref name="size"/> is across and along the heading.</summary>
    public void Flat(Vector3 center, Vector2 size, float yawDegrees, Color color) =>
        _builder.Append(UnitPlane, Matrix4x4.CreateScale(size.X, 1f, size.Y) * Matrix4x4.CreateRotationY(yawDegrees * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(center), color, SolidSubMesh);

    /// <summary>An upright rectangle facing <paramref name="normal"/> (horizontal), e.g. a window on a facade.</summary>
    public void Panel(Vector3 center, Vector3 normal, float width, float height, Color color, int subMesh = SolidSubMesh)
    {
        Vector3 across = Vector3.Cross(Axis.Up, normal);
        var transform = new Matrix4x4(
            across.X * width, across.Y * width, across.Z * width, 0f,
            normal.X, normal.Y, normal.Z, 0f,
            0f, height, 0f, 0f,
            center.X, center.Y, center.Z, 1f);
        _builder.Append(UnitPlane, transform, color, subMesh);
    }

    /// <summary>An upright cylinder standing on <paramref name="foot"/>.</summary>
    public void Cylinder(Vector3 foot, float radius, float height, Color color) =>
        _builder.Append(UnitCylinder, Matrix4x4.CreateScale(radius, height, radius) * Matrix4x4.CreateTranslation(foot + new Vector3(0f, height * 0.5f, 0f)), color, SolidSubMesh);

    /// <summary>An ellipsoid with the given radii.</summary>
    public void Blob(Vector3 center, Vector3 radii, Color color) =>
        _builder.Append(UnitSphere, Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center), color, SolidSubMesh);

    /// <summary>A box in sub-mesh <paramref name="subMesh"/> (a lamp's glass, a lit shop window).</summary>
    public void Box(Vector3 center, Vector3 size, Color color, int subMesh) =>
        _builder.Append(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), color, subMesh);

    /// <summary>A glow round a lamp of group <paramref name="group"/> at <paramref name="center"/>, drawn by the group's halo material.</summary>
    public void Halo(Vector3 center, Color color, int group) => _builder.Append(UnitHalo, Matrix4x4.CreateTranslation(center), color, FirstHaloSubMesh + group);

    /// <summary>The pool of light of a lamp of group <paramref name="group"/> on the ground under <paramref name="center"/>.</summary>
    public void Pool(Vector3 center, int group) => _builder.Append(CityLampPools.Disc, Matrix4x4.CreateTranslation(center.X, 0f, center.Z), Color.White, FirstPoolSubMesh + group);

    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color color) => _builder.Append(mesh, transform, color, SolidSubMesh);

    public Mesh Build(string name)
    {
        Mesh mesh = _builder.Build(name);
        for (int s = mesh.SubMeshCount; s < SubMeshCount; s++)
        {
            mesh.SetTriangles([], s);
        }

        return mesh;
    }
}
