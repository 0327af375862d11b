using System.Numerics;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a procedural mesh; each triangle is turned to face the normals of
/// its corners, so callers only give outward normals and need not mind the winding.
/// </summary>
public sealed class MeshWriter
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    public int Count => _positions.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A triangle of three added vertices; a degenerate one is dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }

        bool front = Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) >= 0f;
        _indices.Add(a);
        _indices.Add(front ? b : c);
        _indices.Add(front ? c : b);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A box face with outward normal n; up gives the face's v direction, h the half size.</summary>
    public void AddFace(Vector3 n, Vector3 up, Vector3 h)
    {
        // Seen from outside (looking along -n) the left-handed right is n × up.
        Vector3 right = Vector3.Cross(n, up);
        Vector3 c = n * h;
        Vector3 r = right * h;
        Vector3 u = up * h;
        int first = Count;
        Add(c - r - u, n, new Vector2(0f, 0f));
        Add(c + r - u, n, new Vector2(1f, 0f));
        Add(c + r + u, n, new Vector2(1f, 1f));
        Add(c - r + u, n, new Vector2(0f, 1f));
        AddQuad(first, first + 1, first + 2, first + 3);
    }

    /// <summary>
    /// An outline in the (z, y) plane, which may be concave, pushed out along x to ±half width, the half
    /// width easing linearly from <paramref name="bottomHalfWidth"/> at the lowest point to
    /// <paramref name="topHalfWidth"/> at the highest (a solid that narrows towards its top). The caps
    /// map z over <paramref name="uvLength"/> and y over <paramref name="uvHeight"/>; the rim runs v
    /// along the outline over <paramref name="uvLength"/>.
    /// </summary>
    public void Extrude(IReadOnlyList<Vector2> outline, float bottomHalfWidth, float topHalfWidth, float uvLength, float uvHeight)
    {
        ArgumentNullException.ThrowIfNull(outline);
        float minY = float.MaxValue;
        float maxY = float.MinValue;
        for (int i = 0; i < outline.Count; i++)
        {
            minY = MathF.Min(minY, outline[i].Y);
            maxY = MathF.Max(maxY, outline[i].Y);
        }

        float slope = maxY > minY ? (topHalfWidth - bottomHalfWidth) / (maxY - minY) : 0f;
        float HalfWidth(float y) => bottomHalfWidth + ((y - minY) * slope);

        List<int> triangles = OutlineTriangulator.Triangulate(outline);
        for (int side = -1; side <= 1; side += 2)
        {
            var normal = Vector3.Normalize(new Vector3(side, -slope, 0f));
            int first = Count;
            for (int i = 0; i < outline.Count; i++)
            {
                Vector2 p = outline[i];
                Add(new Vector3(side * HalfWidth(p.Y), p.Y, p.X), normal, new Vector2((p.X / uvLength) + 0.5f, p.Y / uvHeight));
            }

            for (int t = 0; t < triangles.Count; t += 3)
            {
                AddTriangle(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
            }
        }

        float turn = OutlineTriangulator.SignedArea(outline) >= 0f ? 1f : -1f;
        float along = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i];
            Vector2 b = outline[(i + 1) % outline.Count];
            Vector2 d = b - a;
            float length = d.Length();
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
}
