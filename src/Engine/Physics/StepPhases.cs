/*
 * Carries state between the scene's components and their Jitter bodies on both sides of a physics
 * step. WritePoses records the pose it gave each transform, and ReadMovedPoses compares against
 * that record, so only a pose set from elsewhere counts as a teleport. Move targets and pending
 * forces are used up by the phase that applies them. NoteMovedBodies keeps a separate record of
 * the simulation pose to decide which colliders to mark and which triggers to place again. Every
 * body in the list needs its JBody, which SimulationSync.Sync creates.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// The per-body phases of one physics step around the simulation's own: before it, code-moved poses
/// are read, kinematic bodies steered, pending forces and the wheels applied and velocities noted;
/// after it, poses are written back and moved bodies carry their colliders along.
/// </summary>
internal sealed class StepPhases
{
    private readonly PhysicsWorld _physics;
    /// <summary>
    /// The same list instance that SimulationSync edits, so bodies enabled or disabled there show
    /// up here without copying.
    /// </summary>
    private readonly List<RigidBody> _bodies;
    private readonly List<Collider> _colliders;
    private readonly TriggerTree _triggerTree;
    private readonly MovedColliders _moved;
    /// <summary>
    /// The dt that the current damping values were worked out for. It starts at 0, so the first
    /// step with a real dt sets damping on all bodies.
    /// </summary>
    private float _dampingStep;

    public StepPhases(PhysicsWorld physics, SimulationSync sync, TriggerTree triggerTree, MovedColliders moved)
    {
        _physics = physics;
        _bodies = sync.Bodies;
        _colliders = sync.Colliders;
        _triggerTree = triggerTree;
        _moved = moved;
    }

    /// <summary>Teleports what code moved, steers kinematic bodies to their targets, applies settings.</summary>
    public void ReadMovedPoses(float dt)
    {
        bool dampingStepChanged = dt != _dampingStep;
        _dampingStep = dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            Jitter2.Dynamics.RigidBody jb = body.JBody!;
            if (body.MotionDirty)
            {
                body.MotionDirty = false;
                MotionType wanted = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                if (jb.MotionType != wanted)
                {
                    jb.MotionType = wanted;
                }

                jb.AffectedByGravity = body.UseGravity;
            }

            if (body.DampingDirty || dampingStepChanged)
            {
                body.DampingDirty = false;
                // Damping is a fraction per step, so it depends on dt: a drag of 0.5 gives 0.01 at
                // dt 0.02 but 0.005 at dt 0.01. The clamp holds large drags at 1, as with a drag
                // of 100 at dt 0.02, which would give 2.
                jb.Damping = (Math.Clamp(body.Drag * dt, 0f, 1f), Math.Clamp(body.AngularDrag * dt, 0f, 1f));
            }

            Transform t = body.Transform;
            // Exact comparison works because the synced pose was read back from this same
            // transform.
            if (t.Position != body.SyncedPosition || t.Rotation != body.SyncedRotation)
            {
                ShapeBuilder.PlaceFromTransform(body, jb);
                // A sleeping body has to wake, or the step would leave it where it was placed and
                // WritePoses would skip it.
                jb.SetActivationState(true);
            }

            if (body.HasMoveTarget)
            {
                SteerKinematic(body, jb, dt);
            }
            else if (body.MovedLastStep)
            {
                // The steering velocity was meant for one step only. Without a new target it is
                // zeroed once, or the body would glide on past where it was sent.
                body.MovedLastStep = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            // Colliders carried by a body are handled in NoteMovedBodies; only those built static
            // follow their own transform here.
            if (collider.Owner is not null || !collider.BuiltStatic)
            {
                continue;
            }

            Transform t = collider.Transform;
            if (t.Position != collider.StaticPosition || t.Rotation != collider.StaticRotation)
            {
                collider.StaticPosition = t.Position;
                collider.StaticRotation = t.Rotation;
                JVector position = JitterMath.ToJ(t.Position);
                JQuaternion orientation = JitterMath.ToJ(t.Rotation);
                if (collider.StaticBody is { } sb)
                {
                    sb.Position = position;
                    sb.Orientation = orientation;
                }
                else
                {
                    // With no static body the collider is moved through its proxies in the trigger
                    // tree. Zero velocity means the box is fattened evenly, not stretched ahead.
                    _triggerTree.Place(collider, position, orientation, JVector.Zero);
                }

                _moved.Mark(collider);
            }
        }
    }

    /// <summary>
    /// Sets the velocities that bring the body to its target in exactly one step, instead of
    /// teleporting it: a target 0.1 away at dt 0.02 gives a speed of 5. dt must be above zero.
    /// </summary>
    private static void SteerKinematic(RigidBody body, Jitter2.Dynamics.RigidBody jb, float dt)
    {
        body.HasMoveTarget = false;
        body.MovedLastStep = true;
        // The target is given for the object's origin, while the simulation positions a body by
        // its centre of mass, so the rotated offset is added. WritePoses subtracts it again.
        Vector3 target = body.MoveTargetPosition + Vector3.Transform(body.CenterOfMass, body.MoveTargetRotation);
        jb.Velocity = JitterMath.ToJ((target - JitterMath.ToV(jb.Position)) / dt);
        Quaternion current = JitterMath.ToQ(jb.Orientation);
        Quaternion delta = Quaternion.Normalize(body.MoveTargetRotation * Quaternion.Inverse(current));
        // A quaternion and its negative are the same rotation. Keeping W at or above zero picks
        // the short way round, so a turn of 350 degrees becomes one of 10 the other way.
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        Vector3 axis = new(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        // The vector part's length is the sine of half the angle and W its cosine, so twice the
        // arctangent is the angle. For a quarter turn both are about 0.707, giving 1.571 radians,
        // or 78.5 per second at dt 0.02. Near zero there is no usable axis to divide by.
        Vector3 angular = sinHalf > 1e-7f ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt) : Vector3.Zero;
        jb.AngularVelocity = JitterMath.ToJ(angular);
        jb.SetActivationState(true);
    }

    public void ApplyPendingForces(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            if (!body.HasPendingForces)
            {
                continue;
            }

            Jitter2.Dynamics.RigidBody jb = body.JBody!;
            if (jb.MotionType == MotionType.Dynamic)
            {
                // Forces and accelerations act over dt, impulses and velocity changes at once;
                // only forces and impulses are divided by mass. With mass 1000 and dt 0.02, a
                // force of 5000 adds 0.1 to the speed and an impulse of 5000 adds 5.
                Vector3 dv = (((body.PendingForce / body.Mass) + body.PendingAcceleration) * dt)
                    + (body.PendingImpulse / body.Mass) + body.PendingVelocityChange;
                JVector angularImpulse = JitterMath.ToJ((body.PendingTorque * dt) + body.PendingAngularImpulse);
                // The world-space inverse inertia plays the part that dividing by mass plays
                // above. Angular accelerations and velocity changes bypass it.
                JSymmetricMatrix inverseInertia = jb.Data.InverseInertiaWorld;
                Vector3 dw = JitterMath.ToV(JVector.Transform(angularImpulse, inverseInertia))
                    + (body.PendingAngularAcceleration * dt) + body.PendingAngularVelocityChange;
                ref RigidBodyData data = ref jb.Data;
                data.Velocity += JitterMath.ToJ(dv);
                data.AngularVelocity += JitterMath.ToJ(dw);
                if (!jb.IsActive)
                {
                    jb.SetActivationState(true);
                }
            }

            // Also reached for bodies that are not dynamic, so what was pushed onto a kinematic
            // body is discarded instead of piling up until it turns dynamic.
            body.ClearPending();
        }
    }

    public void StepWheels(float dt)
    {
        Vector3 gravity = _physics.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            if (body.Wheels.Count > 0)
            {
                WheelSolver.Solve(_physics, body, dt, gravity);
            }
        }
    }

    /// <summary>
    /// The step overwrites these velocities when it resolves contacts, so the values from before it
    /// are copied here. Forces and wheel impulses are included only if they were applied first.
    /// </summary>
    public void RememberVelocities()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            ref RigidBodyData data = ref body.JBody!.Data;
            body.VelocityBeforeStep = JitterMath.ToV(data.Velocity);
            body.AngularVelocityBeforeStep = JitterMath.ToV(data.AngularVelocity);
        }
    }

    public void WritePoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            Jitter2.Dynamics.RigidBody jb = body.JBody!;
            if (!jb.IsActive)
            {
                // Whatever was pushed onto a body as it fell asleep must not fling it when it wakes.
                ref RigidBodyData data = ref jb.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                continue;
            }

            Quaternion rotation = Quaternion.Normalize(JitterMath.ToQ(jb.Orientation));
            // Goes from the centre of mass back to the object's origin: with no rotation, a centre
            // at height -0.5 and a simulation height of 1, the object stands at 1.5.
            Vector3 position = JitterMath.ToV(jb.Position) - Vector3.Transform(body.CenterOfMass, rotation);
            Transform t = body.Transform;
            t.SetPositionAndRotation(position, rotation);
            // Read back from the transform, not taken from the local values, so any rounding in
            // the transform is not mistaken for a teleport by the next ReadMovedPoses.
            body.SyncedPosition = t.Position;
            body.SyncedRotation = t.Rotation;
        }
    }

    /// <summary>Bodies whose pose the step changed (or that were rebuilt or placed) move their colliders.</summary>
    public void NoteMovedBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            Jitter2.Dynamics.RigidBody jb = body.JBody!;
            ref RigidBodyData data = ref jb.Data;
            // PoseChanged forces a pass even when the numbers are equal. A resting body fails both
            // tests and costs nothing further.
            if (!body.PoseChanged && data.Position == body.StepPosition && data.Orientation == body.StepOrientation)
            {
                continue;
            }

            body.PoseChanged = false;
            body.StepPosition = data.Position;
            body.StepOrientation = data.Orientation;
            List<Collider> colliders = body.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                Collider collider = colliders[c];
                if (collider.Owner != body)
                {
                    continue;
                }

                _moved.Mark(collider);
                if (collider.Proxies.Count > 0)
                {
                    // The velocity stretches the proxy's box ahead of the motion by a quarter
                    // second's travel: at a speed of 20 that is 5 units, plus the margin of 0.5.
                    _triggerTree.Place(collider, data.Position, data.Orientation, data.Velocity);
                }
            }
        }
    }
}
