using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> shapes, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // Degenerate boxes would break the collision tests; keep a sliver instead.
        Vector3 size = Vector3.Max(Abs(_size * scale), new Vector3(1e-3f));
        Vector3 center = offset + Vector3.Transform(_center * scale, rotation);
        shapes.Add(Place(new BoxShape(JitterMath.ToJ(size)), center, rotation));
    }
}
