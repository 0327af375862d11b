using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>A collider with a round cross-section: a <see cref="Radius"/> around <see cref="Center"/> in the object's local space.</summary>
public abstract class RoundCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    /// <summary>The centre in the body's frame, for an object placed there by <paramref name="offset"/> and <paramref name="rotation"/>.</summary>
    protected Vector3 PlacedCenter(Vector3 offset, Quaternion rotation, Vector3 scale) =>
        offset + Vector3.Transform(_center * scale, rotation);
}
