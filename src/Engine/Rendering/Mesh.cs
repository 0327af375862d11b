using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Triangle geometry made in code. Front faces wind clockwise seen from the front (the world is
/// left-handed), which is also the direction of a normal from <see cref="RecalculateNormals"/>.
/// Arrays are held as given, not copied: after editing one in place, assign it again (or call
/// <see cref="MarkChanged"/>) so the GPU copy is refreshed.
/// </summary>
public sealed class Mesh
{
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[]? _colors;

    public string Name { get; set; } = "";

    /// <summary>Grows with each change, so the renderer knows when to upload again.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    internal int DrawId { get; } = DrawOrder.NextId();

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>One per vertex; when missing or short the renderer recalculates them.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? Array.Empty<Vector3>();
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates, (0, 0) at the texture's bottom-left.</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set
        {
            _uvs = value ?? Array.Empty<Vector2>();
            MarkChanged();
        }
    }

    /// <summary>Optional per-vertex colours, multiplied with the material colour; null means white.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            MarkChanged();
        }
    }

    /// <summary>Each sub-mesh is drawn with the renderer's material of the same index.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            int count = Math.Max(1, value);
            while (_subMeshes.Count < count)
            {
                _subMeshes.Add(Array.Empty<int>());
            }

            if (_subMeshes.Count > count)
            {
                _subMeshes.RemoveRange(count, _subMeshes.Count - count);
            }

            MarkChanged();
        }
    }

    public static Mesh Box(Vector3 size) => MeshShapes.Box(size);

    /// <summary>Upright along y, centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24) => MeshShapes.Cylinder(radius, height, segments);

    public static Mesh Sphere(float radius, int segments = 24) => MeshShapes.Sphere(radius, segments);

    /// <summary>Flat in x-z, facing up, centred on the origin; UVs span 0..1.</summary>
    public static Mesh Plane(float width, float depth) => MeshShapes.Plane(width, depth);

    /// <summary>
    /// The quad a <see cref="Shader.Halo"/> material spreads round a lamp: four corners at the origin with
    /// UVs from -1 to 1, wound both ways so that it shows whichever way it faces.
    /// </summary>
    public static Mesh Halo()
    {
        var mesh = new Mesh
        {
            Name = "Halo",
            Vertices = new Vector3[4],
            Normals = [Axis.Up, Axis.Up, Axis.Up, Axis.Up],
            Uvs = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)],
        };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2]);
        return mesh;
    }

    /// <summary>Sets the triangle list (three vertex indices each) of a sub-mesh, growing the count if needed.</summary>
    public void SetTriangles(int[] indices, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (subMesh < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), "sub-mesh index must not be negative");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"triangle list length {indices.Length} is not a multiple of 3", nameof(indices));
        }

        if (subMesh >= _subMeshes.Count)
        {
            SubMeshCount = subMesh + 1;
        }

        _subMeshes[subMesh] = indices;
        MarkChanged();
    }

    public int[] GetTriangles(int subMesh = 0) => _subMeshes[subMesh];

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int s = 0; s < _subMeshes.Count; s++)
        {
            int[] tris = _subMeshes[s];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i];
                int b = tris[i + 1];
                int c = tris[i + 2];
                if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length)
                {
                    continue;
                }

                Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }

        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Axis.Up;
        }

        Normals = normals;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        Vector3 min = _vertices[0];
        Vector3 max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    public void MarkChanged() => Version++;

    /// <summary>Null when the mesh can be drawn; otherwise what is wrong with it.</summary>
    public string? Validate()
    {
        for (int s = 0; s < _subMeshes.Count; s++)
        {
            int[] tris = _subMeshes[s];
            for (int i = 0; i < tris.Length; i++)
            {
                if ((uint)tris[i] >= (uint)_vertices.Length)
                {
                    return $"mesh {Name}: sub-mesh {s} refers to vertex {tris[i]} of {_vertices.Length}";
                }
            }
        }

        if (_uvs.Length != 0 && _uvs.Length != _vertices.Length)
        {
            return $"mesh {Name}: {_uvs.Length} UVs for {_vertices.Length} vertices";
        }

        if (_colors is not null && _colors.Length != _vertices.Length)
        {
            return $"mesh {Name}: {_colors.Length} colours for {_vertices.Length} vertices";
        }

        return null;
    }
}
