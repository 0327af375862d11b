using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A capsule along the object's local y axis: <see cref="Height"/> from end to end including the caps,
/// <see cref="RoundCollider.Radius"/> scaled by the larger of the x and z scales.
/// </summary>
public sealed class CapsuleCollider : RoundCollider
{
    private float _height = 2f;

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
        float radius = MathF.Max(MathF.Abs(Radius) * MathF.Max(s.X, s.Z), 1e-3f);
        float length = MathF.Max(MathF.Abs(_height) * s.Y - 2f * radius, 0f);
        shapes.Add(Place(new CapsuleShape(radius, length), PlacedCenter(offset, rotation, scale), rotation));
    }
}
