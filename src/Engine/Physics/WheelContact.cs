using System.Numerics;

namespace CityDrive.Engine.Physics;

/// <summary>One wheel's ground contact and solver state for the current step.</summary>
internal struct WheelContact
{
    public Collider? Collider;
    public RigidBody? GroundBody;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Vector3 Forward;
    public Vector3 Sideways;
    public float Load;

    /// <summary>The suspension's impulse on the body this step.</summary>
    public Vector3 Push;
    public float ForwardSlip;
    public float SidewaysSlip;
    public float ForwardMass;
    public float SidewaysMass;
    public float ForwardImpulse;
    public float SidewaysImpulse;
    public float BrakeImpulse;
}
