/*
 * Checks the geometry that Mesh, MeshBuilder and MeshWriter produce: winding, normals, bounds,
 * sub-meshes and colours. The rule behind most of the checks is that the cross product of two
 * triangle edges, (b - a) x (c - a), points the same way as the stored normal and out of the
 * solid. Validate returns null for a sound mesh and a message for a bad one, so tests call it
 * before they follow indices.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Tests.Engine.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "cylinder", "sphere" };

    /// <summary>
    /// The sphere is reached through the default arm, so a new name in Shapes needs an arm of its
    /// own here or it tests the sphere again.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.Box(new Vector3(2f, 1f, 4f)),
        "plane" => Mesh.Plane(3f, 5f),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 12),
        _ => Mesh.Sphere(1.5f, 16),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleFacesItsNormalsAndOutward(string shape)
    {
        Mesh mesh = Make(shape);
        Assert.Null(mesh.Validate());
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        int[] tris = mesh.GetTriangles(0);
        Assert.NotEmpty(tris);
        Vector3 center = mesh.Bounds.Center;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[tris[i]];
            Vector3 b = mesh.Vertices[tris[i + 1]];
            Vector3 c = mesh.Vertices[tris[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, mesh.Normals[tris[i]]) > 0f, $"{shape} triangle {i / 3} winds against its normal");
            // A plane is flat and contains its own centre, so the product below would be zero for
            // it. The other shapes are convex, where pointing away from the centre means pointing
            // outward.
            if (shape != "plane")
            {
                Assert.True(Vector3.Dot(face, ((a + b + c) / 3f) - center) > 0f, $"{shape} triangle {i / 3} faces inward");
            }
        }
    }

    [Fact]
    public void BoundsFollowTheVertices()
    {
        Mesh box = Mesh.Box(new Vector3(2f, 1f, 4f));
        Assert.Equal(new Vector3(-1f, -0.5f, -2f), box.Bounds.Min);
        Assert.Equal(new Vector3(1f, 0.5f, 2f), box.Bounds.Max);

        box.Vertices = new[] { new Vector3(3f, 3f, 3f), new Vector3(5f, 4f, 3f) };
        // The two points span 3 to 5, 3 to 4 and 3 to 3, so the bounds must follow the new array
        // and not the old box.
        Assert.Equal(new Vector3(4f, 3.5f, 3f), box.Bounds.Center);
    }

    [Fact]
    public void RecalculatedNormalsMatchTheWinding()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f) },
        };
        mesh.SetTriangles(new[] { 0, 1, 2 });
        mesh.RecalculateNormals();

        // The edges are +z and then +x, and their cross product is +y.
        Assert.Equal(Axis.Up, mesh.Normals[0]);
    }

    [Fact]
    public void SubMeshesKeepTheirOwnTrianglesAndBadIndicesAreReported()
    {
        var mesh = new Mesh { Vertices = new Vector3[4] };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 0, 2, 3 }, 2);

        // Filling sub-mesh 2 also creates sub-mesh 1, which stays empty.
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal(new[] { 0, 2, 3 }, mesh.GetTriangles(2));
        Assert.Null(mesh.Validate());

        // An index beyond the four vertices is accepted here and only reported by Validate, while
        // a count that is not a multiple of three throws at once.
        mesh.SetTriangles(new[] { 0, 1, 9 }, 1);
        Assert.Contains("vertex 9", mesh.Validate());
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }, 0));
    }

    [Fact]
    public void ChangingTheMeshRaisesItsVersion()
    {
        Mesh mesh = Mesh.Plane(1f, 1f);
        int version = mesh.Version;
        // Writing back what was just read still counts as a change; the setter does not compare
        // contents.
        mesh.Uvs = mesh.Uvs;
        Assert.True(mesh.Version > version);
    }

    [Fact]
    public void BuilderPlacesTintsAndKeepsFacesOutwardUnderMirroring()
    {
        Mesh plane = Mesh.Plane(2f, 2f);
        var builder = new MeshBuilder();
        builder.Append(plane, Matrix4x4.CreateTranslation(10f, 0f, 0f), Color.Red);
        // With row vectors the left matrix applies first: the plane is mirrored at y = 0 and then
        // raised to y = 5. The other order would put it at y = -5.
        builder.Append(plane, Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, 5f, 0f), Color.Blue, subMesh: 1);

        Mesh combined = builder.Build();

        Assert.Equal(8, combined.VertexCount);
        Assert.Equal(2, combined.SubMeshCount);
        Assert.Equal(new Vector3(-1f, 0f, -1f), combined.Bounds.Min);
        Assert.Equal(new Vector3(11f, 5f, 1f), combined.Bounds.Max);
        Assert.Equal(Color.Red, combined.Colors![0]);
        // Each plane has four vertices, so the second one starts at index 4.
        Assert.Equal(Color.Blue, combined.Colors[4]);
        int[] mirrored = combined.GetTriangles(1);
        Assert.Equal(-Axis.Up, combined.Normals[mirrored[0]]);
        Vector3 a = combined.Vertices[mirrored[0]];
        // Mirroring in y leaves the flat plane's points in place but turns its normal down. The
        // triangle therefore faces down only if the builder also reverses its index order.
        Vector3 face = Vector3.Cross(combined.Vertices[mirrored[1]] - a, combined.Vertices[mirrored[2]] - a);
        Assert.True(face.Y < 0f, "the mirrored copy faces down with its normal");
    }

    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 1f, 1f)]
    [InlineData(false, 1f, 0.6f)]
    public void ExtrudedConcaveOutlineIsFilledAndFacesOutward(bool clockwise, float bottomHalf, float topHalf)
    {
        // An L in the (z, y) plane: area 3, with one reflex corner an ear clipper must not cut across.
        var outline = new List<Vector2> { new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f) };
        // As listed, the outline runs counter-clockwise. Both directions must give the same
        // outward faces.
        if (clockwise)
        {
            outline.Reverse();
        }

        var writer = new MeshWriter();
        writer.Extrude(outline, bottomHalf, topHalf, 4f, 2f);
        Mesh mesh = writer.ToMesh("L");

        Assert.Null(mesh.Validate());
        int[] tris = mesh.GetTriangles(0);
        Vector3 center = mesh.Bounds.Center;
        float capArea = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[tris[i]];
            Vector3 b = mesh.Vertices[tris[i + 1]];
            Vector3 c = mesh.Vertices[tris[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, mesh.Normals[tris[i]]) > 0f, $"triangle {i / 3} winds against its normal");
            // Picks out the two end caps, which face mainly along x. The walls get no outward
            // check, because the L's inner corner lies at the centre of the bounds and the walls
            // beside it would give zero.
            if (MathF.Abs(mesh.Normals[tris[i]].X) > 0.5f)
            {
                // Cap area seen along x, so a tapered cap counts the same as a flat one.
                capArea += MathF.Abs(face.X) * 0.5f;
                Assert.True(face.X * (a.X - center.X) > 0f, $"cap triangle {i / 3} faces inward");
            }
        }

        // Two caps of area 3 each. Halving the cross product gives the area of a triangle, and
        // overlaps or a filled notch would raise the sum.
        Assert.Equal(6f, capArea, 3);
    }
}
