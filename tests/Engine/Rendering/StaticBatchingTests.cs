/*
 * Checks that static geometry is merged without moving it. StaticBatching.Combine groups the
 * renderers under a root by material and by cell, adds one combined renderer per group and
 * disables the originals. MeshBuilder.AppendSubMesh is tested on its own for copying only the
 * vertices that one sub-mesh uses.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Rendering;

public sealed class StaticBatchingTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void CombinesByMaterialAndAreaAndSwitchesTheOriginalsOff()
    {
        var red = new Material(Shader.Lit) { Name = "red" };
        var blue = new Material(Shader.Lit) { Name = "blue" };
        SceneObject root = _game.Engine.CreateObject("block");
        // Away from the origin, so a merge that applied the root's offset twice or not at all
        // would show up in the world bounds.
        root.Transform.Position = new Vector3(1000f, 0f, 0f);
        MeshRenderer a = Box(root, new Vector3(0f, 0f, 0f), red);
        MeshRenderer b = Box(root, new Vector3(10f, 0f, 0f), red);
        MeshRenderer c = Box(root, new Vector3(0f, 0f, 10f), blue);
        MeshRenderer far = Box(root, new Vector3(0f, 0f, 500f), red);
        // Taken before Combine runs, as the place that the merged pair must keep.
        Bounds expected = a.WorldBounds.Encapsulate(b.WorldBounds);

        int made = StaticBatching.Combine(root, cellSize: 100f);

        // The groups are the two red boxes close together, the blue box, and the red box 500 units
        // away, which falls in another cell of size 100.
        Assert.Equal(3, made);
        Assert.All(new[] { a, b, c, far }, r => Assert.False(r.Enabled));
        var combined = new List<MeshRenderer>();
        root.GetAllInChildren(combined);
        // The disabled originals are still children of the root, so they are filtered out to leave
        // the new renderers.
        combined.RemoveAll(r => !r.Enabled);
        MeshRenderer redNear = Assert.Single(combined, r => r.SharedMaterial == red && r.WorldBounds.Center.Z < 100f);
        // Two boxes of 24 vertices each.
        Assert.Equal(48, redNear.Mesh!.VertexCount);
        Assert.Equal(expected.Min, redNear.WorldBounds.Min);
        Assert.Equal(expected.Max, redNear.WorldBounds.Max);
        Assert.Single(combined, r => r.SharedMaterial == blue);
    }

    [Fact]
    public void OnlyTheVerticesOfTheTakenSubMeshAreCopied()
    {
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(5f, 0f, 5f) } };
        mesh.SetTriangles(new[] { 0, 2, 1 }, 0);
        mesh.SetTriangles(new[] { 1, 2, 3 }, 1);

        Mesh part = new MeshBuilder().AppendSubMesh(mesh, 1, Matrix4x4.Identity, Color.White).Build();

        Assert.Equal(3, part.VertexCount);
        Assert.Equal(new Vector3(5f, 0f, 5f), part.Bounds.Max);
        // The sub-mesh uses source vertices 1, 2 and 3. Vertex 0 is left out, and the rest are
        // renumbered from 0 in the order they are first used.
        Assert.Equal(new[] { 0, 1, 2 }, part.GetTriangles(0));
    }

    /// <summary>
    /// The position is relative to the root, so with the root at x = 1000 a box at 10 stands at
    /// 1010 in the world.
    /// </summary>
    private static MeshRenderer Box(SceneObject root, Vector3 localPosition, Material material)
    {
        SceneObject o = root.Engine.CreateObject("box", root.Transform);
        o.Transform.LocalPosition = localPosition;
        o.Add<MeshFilter>().Mesh = Mesh.Box(new Vector3(2f, 4f, 2f));
        MeshRenderer renderer = o.Add<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
