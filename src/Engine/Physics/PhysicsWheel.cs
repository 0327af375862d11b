using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A ray-cast wheel on a child of a car's rigid body. Each physics step it casts its suspension ray
/// down the object's local -y from the object's position, pushes the body up with a spring and damper,
/// and passes tyre forces along its rolling and sideways directions to the body. Its spin follows
/// the motor and brake torques and the tyre's grip on the ground, so a freely rolling wheel turns at
/// the ground speed. Steer angle in degrees, positive to the right.
/// </summary>
public sealed class PhysicsWheel : Component
{
    private const float MaxAngularSpeed = 600f;

    public float Radius { get; set; } = 0.5f;

    /// <summary>How far the wheel centre can drop below the object's position.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Newtons per metre of suspension compression.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Kilograms; with the radius it sets how quickly torque spins the wheel up.</summary>
    public float WheelMass { get; set; } = 20f;

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Newton-metres; positive drives forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Newton-metres against the wheel's spin, whichever way it turns.</summary>
    public float BrakeTorque { get; set; }

    public float SteerAngle { get; set; }

    /// <summary>Share of the wheel's load that holds back its rolling (a coasting car slows, a parked one stays).</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Revolutions per minute, negative while rolling backwards.</summary>
    public float Rpm => AngularSpeed * 60f / (2f * MathF.PI);

    public bool IsGrounded { get; private set; }

    /// <summary>The rigid body this wheel pushes, or null when there is none above it.</summary>
    public RigidBody? AttachedRigidBody => Body;

    /// <summary>Radians per second about the axle.</summary>
    internal float AngularSpeed { get; set; }

    internal RigidBody? Body { get; set; }

    internal bool Registered { get; set; }

    internal WheelContact Contact;

    /// <summary>Spin of the visible wheel in degrees.</summary>
    public float SpinAngle { get; internal set; }

    internal float Inertia => MathF.Max(0.5f * MathF.Max(WheelMass, 0.01f) * Radius * Radius, 1e-4f);

    public bool GetGroundHit(out WheelHit hit)
    {
        if (!IsGrounded || Contact.Collider is null)
        {
            hit = default;
            return false;
        }

        hit = new WheelHit(
            Contact.Point,
            Contact.Normal,
            Contact.Collider,
            Contact.Load,
            Contact.ForwardSlip,
            Contact.SidewaysSlip,
            Contact.Forward,
            Contact.Sideways);
        return true;
    }

    /// <summary>Where a wheel model belongs: at the wheel centre, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Transform t = Transform;
        Vector3 up = t.Up;
        float drop = IsGrounded ? MathF.Max(Contact.Distance - Radius, 0f) : SuspensionDistance;
        position = t.Position - (up * drop);
        rotation = Quaternion.Normalize(t.Rotation * SteerRotation() * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle * MathF.PI / 180f));
    }

    internal Quaternion SteerRotation() => Quaternion.CreateFromAxisAngle(Axis.Up, SteerAngle * MathF.PI / 180f);

    internal void SetGrounded(bool grounded) => IsGrounded = grounded;

    internal void AdvanceSpin(float dt)
    {
        AngularSpeed = Math.Clamp(AngularSpeed, -MaxAngularSpeed, MaxAngularSpeed);
        SpinAngle = (SpinAngle + (AngularSpeed * dt * 180f / MathF.PI)) % 360f;
    }

    protected internal override void OnEnable() => Engine.Physics.Add(this);

    protected internal override void OnDisable() => Engine.Physics.Remove(this);
}
