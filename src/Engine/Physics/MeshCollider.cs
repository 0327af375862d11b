using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A static triangle mesh (ground, buildings) in the object's local space. It never moves with a rigid
/// body; a mesh under one still collides as static geometry.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    public int TriangleCount => _triangles.Length / 3;

    internal override bool StaticOnly => true;

    /// <summary>Copies the mesh; indices come in threes and must lie inside the vertex list.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"triangle indices come in threes, got {triangles.Length}", nameof(triangles));
        }

        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), $"index {triangles[i]} outside {vertices.Length} vertices");
            }
        }

        _vertices = (Vector3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        ShapeChanged();
    }

    internal override void CreateShapes(List<RigidBodyShape> shapes, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (_triangles.Length == 0)
        {
            return;
        }

        var placed = new JVector[_vertices.Length];
        for (int i = 0; i < placed.Length; i++)
        {
            placed[i] = JitterMath.ToJ(offset + Vector3.Transform(_vertices[i] * scale, rotation));
        }

        var mesh = new TriangleMesh(placed, _triangles, ignoreDegenerated: true);
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
