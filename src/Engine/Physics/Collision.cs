using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>
/// What a collision begin reports: the other collider, where they met, the normal pushing this side
/// away and this side's velocity relative to the other at the impact. The physics world reuses the
/// instances it hands to callbacks: copy what you need instead of keeping the object.
/// </summary>
public sealed class Collision
{
    public Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity) =>
        Set(other, point, normal, relativeVelocity);

    public Collider Other { get; private set; } = null!;

    public Vector3 Point { get; private set; }

    public Vector3 Normal { get; private set; }

    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}
