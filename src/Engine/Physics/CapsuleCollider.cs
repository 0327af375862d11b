using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A capsule along the object's local y axis: <see cref="Height"/> from end to end including the caps,
/// <see cref="Radius"/> scaled by the larger of the x and z scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> shapes, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Vector3 s = Abs(scale);
        float radius = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, s.Z), 1e-3f);
        float length = MathF.Max(MathF.Abs(_height) * s.Y - 2f * radius, 0f);
        Vector3 center = offset + Vector3.Transform(_center * scale, rotation);
        shapes.Add(Place(new CapsuleShape(radius, length), center, rotation));
    }
}
