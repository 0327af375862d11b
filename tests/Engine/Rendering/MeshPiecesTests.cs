/*
 * Checks that MeshPieces.Split cuts a mesh into pieces small enough for 16-bit indices. Each piece
 * lists the source vertices it uses, and its own indices point into that list, so a source index
 * is found as piece.Vertices[local]. The tests map the pieces back this way to show that nothing
 * is lost or repeated.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Tests.Engine.Rendering;

public sealed class MeshPiecesTests
{
    [Fact]
    public void LargeMeshesSplitUnderTheIndexLimitWithEveryTriangleKept()
    {
        // 30,000 separate triangles: 90,000 vertices, more than 16-bit indices reach.
        const int triangles = 30_000;
        var vertices = new Vector3[triangles * 3];
        var indices = new int[triangles * 3];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new Vector3(i, i % 7, i % 13);
            indices[i] = i;
        }

        var mesh = new Mesh { Vertices = vertices };
        mesh.SetTriangles(indices);

        List<MeshPiece> pieces = MeshPieces.Split(mesh);

        // 16 bits can number at most 65,536 vertices, so 90,000 need at least two pieces.
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.InRange(p.Vertices.Count, 1, MeshPieces.MaxVertices));
        var seen = new HashSet<int>();
        foreach (MeshPiece piece in pieces)
        {
            foreach (ushort local in piece.Indices)
            {
                seen.Add(piece.Vertices[local]);
            }
        }

        // Each vertex belongs to exactly one triangle, so 90,000 distinct vertices mean that all
        // triangles are present. The equal index total then rules out repeats.
        Assert.Equal(vertices.Length, seen.Count);
        Assert.Equal(indices.Length, pieces[0].Indices.Count + pieces[1].Indices.Count);
    }

    [Fact]
    public void EachSubMeshGetsItsOwnPiecesWithOnlyTheVerticesItUses()
    {
        // All six vertices lie at the origin, so the pieces must tell them apart by index and not
        // by position.
        var mesh = new Mesh { Vertices = new Vector3[6] };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(Array.Empty<int>(), 1);
        mesh.SetTriangles(new[] { 3, 4, 5, 5, 4, 3 }, 2);

        List<MeshPiece> pieces = MeshPieces.Split(mesh);

        // The empty sub-mesh 1 gives no piece, so the second piece belongs to sub-mesh 2.
        Assert.Equal(new[] { 0, 2 }, pieces.Select(p => p.SubMesh));
        Assert.Equal(new[] { 3, 4, 5 }, pieces[1].Vertices);
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 1, 0 }, pieces[1].Indices);
    }
}
