using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation. Colliders on the object and its children (down to
/// another rigid body) form its shape. The physics world reads the object's pose when code moves it
/// and writes the simulated pose back after every step. Angular quantities are in radians per second.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            float mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
            if (mass != _mass)
            {
                _mass = mass;
                ShapesDirty = true;
                if (Registered)
                {
                    Engine.Physics.MarkDirty();
                }
            }
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            DampingDirty = true;
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            DampingDirty = true;
        }
    }

    /// <summary>Moved only by code (<see cref="MovePosition"/>, <see cref="MoveRotation"/>, the transform); pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                MotionDirty = true;
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            MotionDirty = true;
        }
    }

    /// <summary>
    /// In the object's local space (scale ignored). Until set it is worked out from the colliders;
    /// setting it keeps it where it was put.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            ShapesDirty = true;
            if (Registered)
            {
                Engine.Physics.MarkDirty();
            }
        }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(_centerOfMass, Transform.Rotation);

    public Vector3 Velocity
    {
        get => JBody is { } b ? JitterMath.ToV(b.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (JBody is { } b)
            {
                b.Velocity = JitterMath.ToJ(value);
                WakeFor(value);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => JBody is { } b ? JitterMath.ToV(b.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (JBody is { } b)
            {
                b.AngularVelocity = JitterMath.ToJ(value);
                WakeFor(value);
            }
        }
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => JBody is { } b && !b.IsActive;

    internal Jitter2.Dynamics.RigidBody? JBody { get; set; }

    internal bool Registered { get; set; }

    internal int Serial { get; set; }

    internal bool ShapesDirty { get; set; } = true;

    internal bool MotionDirty { get; set; } = true;

    internal bool DampingDirty { get; set; } = true;

    internal bool CenterOfMassSet => _centerOfMassSet;

    /// <summary>The pose last written to or read from the transform; a difference means code moved the object.</summary>
    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    internal List<PhysicsWheel> Wheels { get; } = new();

    /// <summary>The colliders built on this body.</summary>
    internal List<Collider> Colliders { get; } = new();

    /// <summary>The simulation's pose after the last step, to tell which bodies moved.</summary>
    internal Jitter2.LinearMath.JVector StepPosition;

    internal Jitter2.LinearMath.JQuaternion StepOrientation;

    /// <summary>Rebuilt or placed since the last step: counts as moved in the next.</summary>
    internal bool PoseChanged;

    internal PoseHistory History;

    internal Vector3 PendingForce;

    internal Vector3 PendingAcceleration;

    internal Vector3 PendingImpulse;

    internal Vector3 PendingVelocityChange;

    internal Vector3 PendingTorque;

    internal Vector3 PendingAngularAcceleration;

    internal Vector3 PendingAngularImpulse;

    internal Vector3 PendingAngularVelocityChange;

    internal bool HasPendingForces;

    internal Vector3 VelocityBeforeStep;

    internal Vector3 AngularVelocityBeforeStep;

    internal bool HasMoveTarget;

    internal bool MovedLastStep;

    internal Vector3 MoveTargetPosition;

    internal Quaternion MoveTargetRotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingImpulse += force;
                break;
            default:
                PendingVelocityChange += force;
                break;
        }

        HasPendingForces = true;
    }

    /// <summary>A force at a world point: it pushes and also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position))
        {
            return;
        }

        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - CurrentCenterOfMassWorld(), force), mode);
    }

    /// <summary>A torque in world space (newton-metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            default:
                PendingAngularVelocityChange += torque;
                break;
        }

        HasPendingForces = true;
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - CurrentCenterOfMassWorld());

    /// <summary>Kinematic bodies travel there during the next step, pushing what is in the way; others jump there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position))
        {
            return;
        }

        if (!_isKinematic)
        {
            Transform.Position = position;
            return;
        }

        MoveTargetRotation = HasMoveTarget ? MoveTargetRotation : Transform.Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic)
        {
            Transform.Rotation = rotation;
            return;
        }

        MoveTargetPosition = HasMoveTarget ? MoveTargetPosition : Transform.Position;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
    }

    /// <summary>Puts the body at a pose and stops it.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        HasMoveTarget = false;
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        Engine.Physics.PlaceBody(this);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => JBody?.SetActivationState(true);

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void SetCenterOfMassFromShapes(Vector3 center) => _centerOfMass = center;

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        HasPendingForces = false;
    }

    internal void ForgetVelocity()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    internal Vector3 CurrentCenterOfMassWorld() =>
        JBody is { } b ? JitterMath.ToV(b.Position) : WorldCenterOfMass;

    protected internal override void OnEnable() => Engine.Physics.Add(this);

    protected internal override void OnDisable() => Engine.Physics.Remove(this);

    /// <summary>A sleeping body given a speed must wake, or the speed would be dropped with its sleep.</summary>
    private void WakeFor(Vector3 velocity)
    {
        if (velocity != Vector3.Zero && JBody is { IsActive: false } b)
        {
            b.SetActivationState(true);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
