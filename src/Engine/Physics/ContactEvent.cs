using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Physics;

/// <summary>A contact callback waiting to be delivered; the body objects are captured when it is queued.</summary>
internal struct ContactEvent
{
    public ContactEventKind Kind;
    public Collider A;
    public Collider B;
    public SceneObject? BodyA;
    public SceneObject? BodyB;
    public Vector3 Point;

    /// <summary>Pushes B away from A.</summary>
    public Vector3 Normal;
}
