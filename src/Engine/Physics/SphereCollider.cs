using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>A sphere of <see cref="RoundCollider.Radius"/> around <see cref="RoundCollider.Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : RoundCollider
{
    internal override void CreateShapes(List<RigidBodyShape> shapes, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Vector3 s = Abs(scale);
        float radius = MathF.Max(MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
        shapes.Add(Place(new SphereShape(radius), PlacedCenter(offset, rotation, scale), Quaternion.Identity));
    }
}
