using System.Numerics;

namespace CityDrive.Engine.Core;

/// <summary>
/// Where a physics-moved object is drawn this frame, against the pose physics left it at. The
/// difference is a world-space correction that every descendant shares; it lapses as soon as code
/// moves the object, so a teleport is drawn where it lands.
/// </summary>
internal sealed class DrawnPose
{
    public Vector3 PhysicsPosition;
    public Quaternion PhysicsRotation;
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>The turn from the physics rotation to the drawn one, applied after it.</summary>
    public Quaternion Turn = Quaternion.Identity;

    /// <summary>Physics world matrix to drawn world matrix (row vectors: drawn = world * Correction).</summary>
    public Matrix4x4 Correction = Matrix4x4.Identity;

    public bool Active;

    public void Set(Vector3 physicsPosition, Quaternion physicsRotation, Vector3 position, Quaternion rotation)
    {
        PhysicsPosition = physicsPosition;
        PhysicsRotation = physicsRotation;
        Position = position;
        Rotation = rotation;
        Active = position != physicsPosition || rotation != physicsRotation;
        if (!Active)
        {
            return;
        }

        Turn = Quaternion.Normalize(rotation * Quaternion.Inverse(physicsRotation));
        Correction = Matrix4x4.CreateTranslation(-physicsPosition)
            * Matrix4x4.CreateFromQuaternion(Turn)
            * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>Whether the object still stands where physics put it (nobody moved it since).</summary>
    public bool Holds(Vector3 position, Quaternion rotation) =>
        Active && position == PhysicsPosition && rotation == PhysicsRotation;
}
