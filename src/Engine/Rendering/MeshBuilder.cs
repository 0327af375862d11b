/*
 * Gathers geometry in growing lists and hands it out as a single Mesh. Append copies a whole mesh
 * and AppendSubMesh copies one sub-mesh with just its used vertices; both send vertices through
 * Add and get their index list from Target. Source indices are shifted or remapped, because the
 * copied vertices land behind those already gathered. Build may be called at any point and leaves
 * the lists as they are, so Clear is what starts a new batch.
 */
using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Appends transformed, tinted copies of meshes into one mesh, so a whole block of static scenery
/// draws as a few large batches instead of one draw per piece.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// These four lists run in parallel: Add appends to all of them together, so index i means the
    /// same vertex in each, and the sub-mesh lists hold indices into them.
    /// </summary>
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };
    /// <summary>
    /// Scratch for AppendSubMesh, from source vertex index to index in this builder. It grows to
    /// the largest mesh seen and is kept between calls to avoid reallocating.
    /// </summary>
    private int[] _remap = Array.Empty<int>();

    public int VertexCount => _vertices.Count;

    public int SubMeshCount => _subMeshes.Count;

    /// <summary>
    /// Adds <paramref name="mesh"/> moved by <paramref name="transform"/> and tinted by <paramref name="color"/>
    /// (multiplied with its own vertex colours). All its triangles go to sub-mesh <paramref name="subMesh"/>,
    /// or to the same sub-mesh indices as in the source when it is null.
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color color, int? subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int baseIndex = _vertices.Count;
        Vector3[] vertices = mesh.Vertices;
        Vector3[] normals = mesh.Normals;
        Vector2[] uvs = mesh.Uvs;
        Color[]? colors = mesh.Colors;
        NormalMatrix(transform, out Matrix4x4 normalMatrix);
        // Missing attributes are filled in rather than rejected, to keep the lists equally long:
        // Axis.Up for the normal, (0, 0) for the uv and the plain tint for the colour.
        for (int i = 0; i < vertices.Length; i++)
        {
            Add(vertices[i], i < normals.Length ? normals[i] : Axis.Up, i < uvs.Length ? uvs[i] : Vector2.Zero,
                colors is not null && i < colors.Length ? colors[i] * color : color, transform, normalMatrix);
        }

        // A mirroring transform turns the faces inside out unless the winding flips with it.
        bool flip = transform.GetDeterminant() < 0f;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            List<int> target = Target(subMesh ?? s);
            int[] tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // With baseIndex 10, source triangle 0, 1, 2 becomes 10, 11, 12, or 10, 12, 11
                // when the transform mirrors.
                target.Add(baseIndex + tris[i]);
                target.Add(baseIndex + tris[flip ? i + 2 : i + 1]);
                target.Add(baseIndex + tris[flip ? i + 1 : i + 2]);
            }
        }

        return this;
    }

    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform) => Append(mesh, transform, Color.White);

    /// <summary>Adds only sub-mesh <paramref name="sourceSubMesh"/> of <paramref name="mesh"/> (and just the vertices it uses).</summary>
    public MeshBuilder AppendSubMesh(Mesh mesh, int sourceSubMesh, Matrix4x4 transform, Color color, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int[] tris = mesh.GetTriangles(sourceSubMesh);
        if (_remap.Length < mesh.VertexCount)
        {
            _remap = new int[mesh.VertexCount];
        }

        // Entries left by an earlier call refer to another mesh or transform, so the part this
        // mesh uses is reset to -1, meaning not copied yet.
        Array.Fill(_remap, -1, 0, mesh.VertexCount);
        NormalMatrix(transform, out Matrix4x4 normalMatrix);
        List<int> target = Target(subMesh);
        bool flip = transform.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = AddVertex(mesh, tris[i], transform, normalMatrix, color);
            int b = AddVertex(mesh, tris[i + 1], transform, normalMatrix, color);
            int c = AddVertex(mesh, tris[i + 2], transform, normalMatrix, color);
            target.Add(a);
            target.Add(flip ? c : b);
            target.Add(flip ? b : c);
        }

        return this;
    }

    public Mesh Build(string name = "Combined")
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = _vertices.ToArray();
        mesh.Normals = _normals.ToArray();
        mesh.Uvs = _uvs.ToArray();
        mesh.Colors = _colors.ToArray();
        mesh.SubMeshCount = _subMeshes.Count;
        // ToArray copies, so a later Append or Clear on the builder doesn't reach into the built
        // mesh.
        for (int s = 0; s < _subMeshes.Count; s++)
        {
            mesh.SetTriangles(_subMeshes[s].ToArray(), s);
        }

        return mesh;
    }

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        // One empty sub-mesh is put back, as in a new builder, so SubMeshCount restarts at 1.
        _subMeshes.Clear();
        _subMeshes.Add(new List<int>());
    }

    private static void NormalMatrix(in Matrix4x4 transform, out Matrix4x4 normalMatrix)
    {
        // Normals need the inverse transpose to stay perpendicular to their surface under uneven
        // scaling. Their length may change on the way, which Add corrects.
        Matrix4x4.Invert(transform, out Matrix4x4 inverse);
        normalMatrix = Matrix4x4.Transpose(inverse);
    }

    private void Add(Vector3 position, Vector3 normal, Vector2 uv, Color color, in Matrix4x4 transform, in Matrix4x4 normalMatrix)
    {
        _vertices.Add(Vector3.Transform(position, transform));
        Vector3 n = Vector3.TransformNormal(normal, normalMatrix);
        float length = n.Length();
        // A zero length, or the NaN that a transform without an inverse leads to, fails this
        // comparison and yields Axis.Up instead of an unusable normal.
        _normals.Add(length > 1e-12f ? n / length : Axis.Up);
        _uvs.Add(uv);
        _colors.Add(color);
    }

    private int AddVertex(Mesh mesh, int source, in Matrix4x4 transform, in Matrix4x4 normalMatrix, Color color)
    {
        // A vertex shared by several triangles is copied on its first use and looked up
        // afterwards: indices 0, 1, 2, 0, 2, 3 add four vertices, not six.
        if (_remap[source] < 0)
        {
            _remap[source] = _vertices.Count;
            Vector3[] normals = mesh.Normals;
            Vector2[] uvs = mesh.Uvs;
            Color[]? colors = mesh.Colors;
            Add(mesh.Vertices[source], source < normals.Length ? normals[source] : Axis.Up, source < uvs.Length ? uvs[source] : Vector2.Zero,
                colors is not null && source < colors.Length ? colors[source] * color : color, transform, normalMatrix);
        }

        return _remap[source];
    }

    private List<int> Target(int subMesh)
    {
        if (subMesh < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), "sub-mesh index must not be negative");
        }

        // Fills any gap with empty sub-meshes: asking a new builder for index 3 creates 1, 2 and
        // 3, so SubMeshCount becomes 4.
        while (_subMeshes.Count <= subMesh)
        {
            _subMeshes.Add(new List<int>());
        }

        return _subMeshes[subMesh];
    }
}
