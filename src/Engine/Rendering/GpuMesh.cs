/*
 * Copies a mesh into raylib vertex and index buffers that can be drawn piece by piece. The
 * constructor makes sure there are normals, splits the mesh and uploads each piece; PieceCount and
 * Piece then let a caller walk the result. GpuResources compares Version with the source mesh to
 * decide when to build a new copy, and calls Dispose on the old one.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// A mesh's GPU copy: one vertex array per <see cref="MeshPiece"/> (per sub-mesh, split where the
/// 16-bit indices run out).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly List<(Rl.Mesh Mesh, int SubMesh, bool VertexColors)> _pieces = new();

    public GpuMesh(Mesh mesh)
    {
        Version = mesh.Version;
        Vector3[] normals = mesh.Normals;
        // Recalculating assigns Normals on the source mesh, which raises its version. Version is
        // therefore read again; with the earlier number, the copy would look out of date at the
        // next lookup and be rebuilt.
        if (normals.Length != mesh.VertexCount)
        {
            mesh.RecalculateNormals();
            normals = mesh.Normals;
            Version = mesh.Version;
        }

        foreach (MeshPiece piece in MeshPieces.Split(mesh))
        {
            _pieces.Add((Upload(mesh, normals, piece.Vertices, piece.Indices, out bool colors), piece.SubMesh, colors));
        }
    }

    public int Version { get; }

    /// <summary>
    /// Stamped by GpuResources on each lookup and read by its sweep.
    /// </summary>
    public int LastUsedFrame { get; set; }

    public int PieceCount => _pieces.Count;

    /// <summary>A drawable piece, its sub-mesh, and whether its vertex colours differ from white.</summary>
    public Rl.Mesh Piece(int index, out int subMesh, out bool vertexColors)
    {
        (Rl.Mesh mesh, int s, bool colors) = _pieces[index];
        subMesh = s;
        vertexColors = colors;
        return mesh;
    }

    /// <summary>
    /// UnloadMesh frees the GPU buffers and also the arrays allocated in Upload; clearing the list
    /// keeps a second call from freeing them again.
    /// </summary>
    public void Dispose()
    {
        foreach ((Rl.Mesh mesh, _, _) in _pieces)
        {
            Rl.Raylib.UnloadMesh(mesh);
        }

        _pieces.Clear();
    }

    /// <summary>
    /// Gathers the vertices a piece uses into arrays of its own: entry i of the piece comes from
    /// source vertex vertices[i], and the indices already count within the piece.
    /// </summary>
    private static Rl.Mesh Upload(Mesh source, Vector3[] normals, List<int> vertices, List<ushort> indices, out bool tinted)
    {
        tinted = false;
        Vector3[] positions = source.Vertices;
        Vector2[] uvs = source.Uvs;
        Color[]? colors = source.Colors;
        int n = vertices.Count;
        // These arrays come from raylib's allocator because UnloadMesh later frees them with it;
        // managed memory would not do.
        var mesh = new Rl.Mesh
        {
            VertexCount = n,
            TriangleCount = indices.Count / 3,
            Vertices = (float*)Rl.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Rl.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Rl.Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Rl.Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Rl.Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            int v = vertices[i];
            Vector3 p = positions[v];
            Vector3 normal = normals[v];
            // A mesh without UVs or colours gets (0, 0) and white, so all the buffers have n
            // entries.
            Vector2 uv = uvs.Length > v ? uvs[v] : Vector2.Zero;
            Color c = colors is not null && colors.Length > v ? colors[v] : Color.White;
            // Compared as bytes, so a channel of 0.999, which rounds to 255, still counts as
            // white.
            tinted |= c.RByte != 255 || c.GByte != 255 || c.BByte != 255 || c.AByte != 255;
            mesh.Vertices[(i * 3) + 0] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[(i * 3) + 0] = normal.X;
            mesh.Normals[(i * 3) + 1] = normal.Y;
            mesh.Normals[(i * 3) + 2] = normal.Z;
            mesh.TexCoords[(i * 2) + 0] = uv.X;
            mesh.TexCoords[(i * 2) + 1] = uv.Y;
            mesh.Colors[(i * 4) + 0] = c.RByte;
            mesh.Colors[(i * 4) + 1] = c.GByte;
            mesh.Colors[(i * 4) + 2] = c.BByte;
            mesh.Colors[(i * 4) + 3] = c.AByte;
        }

        for (int i = 0; i < indices.Count; i++)
        {
            mesh.Indices[i] = indices[i];
        }

        // Passing false asks for static buffers. The call writes the buffer ids into the struct,
        // so it has to come before the return.
        Rl.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
