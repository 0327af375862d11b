/*
 * Turns each enabled wheel into a suspension spring, a tyre friction constraint and a brake, and
 * adds their effect to the body's velocity. Solve copies the velocities into a BodyState, measures
 * all springs through Suspend, applies their pushes, then repeats SolveTyre and SolveBrake before
 * Finish records slip and turns the wheels. BodyState passes by ref through these stages, because
 * changes made to a copy would be lost. Between stages the numbers travel in each wheel's Contact,
 * where slip from the preceding step sets this step's grip. Ground bodies are not changed
 * directly: their reactions are queued as pending impulses, so their velocity reads the same
 * throughout a solve.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// Suspension and tyre forces of one body's wheels, solved as velocity impulses before the step.
/// The tyre is a friction constraint between the wheel rim and the ground, bounded by an ellipse of
/// the forward and sideways grip times the load; solving it implicitly keeps it stable at any step
/// length, and makes a free wheel roll at exactly the ground speed. Gravity of the coming step is
/// included so that a car parked on a slope stays put.
/// </summary>
internal static class WheelSolver
{
    /// <summary>
    /// Wheels share one body, so correcting one disturbs the others; repeated passes let them
    /// settle towards a common answer.
    /// </summary>
    private const int Iterations = 4;

    /// <summary>
    /// Needs a body whose JBody exists. A body that is not dynamic still gets contacts, slip and
    /// spin, but no forces.
    /// </summary>
    public static void Solve(PhysicsWorld world, RigidBody body, float dt, Vector3 gravity)
    {
        Jitter2.Dynamics.RigidBody jb = body.JBody!;
        List<PhysicsWheel> wheels = body.Wheels;
        bool dynamic = jb.MotionType == MotionType.Dynamic;
        var state = new BodyState(jb);
        if (dynamic && !jb.IsActive && !AnyDrive(wheels))
        {
            // A parked car sleeps until a wheel is driven; its wheels keep their last contact.
            return;
        }

        // Added only where velocities are read and never put into the state; otherwise Store would
        // write it to the body and the step would add gravity again.
        Vector3 gravityStep = dynamic && body.UseGravity ? gravity * dt : Vector3.Zero;
        bool pushed = false;
        for (int i = 0; i < wheels.Count; i++)
        {
            PhysicsWheel wheel = wheels[i];
            if (!wheel.IsActiveAndEnabled)
            {
                continue;
            }

            Suspend(world, body, wheel, ref state, dt);
            if (dynamic)
            {
                // Motor torque goes in before the tyre passes so that they can pass it to the
                // ground in this step. With 200 N·m, inertia 1 and dt 0.02 the wheel gains 4
                // rad/s.
                wheel.AngularSpeed += wheel.MotorTorque / wheel.Inertia * dt;
            }
        }

        // Springs push only once all have been measured, so no wheel reacts to another's push of this step.
        for (int i = 0; dynamic && i < wheels.Count; i++)
        {
            PhysicsWheel wheel = wheels[i];
            if (wheel.IsActiveAndEnabled && wheel.IsGrounded && wheel.Contact.Push != Vector3.Zero)
            {
                state.ApplyImpulse(wheel.Contact.Push, wheel.Contact.Point);
                wheel.Contact.GroundBody?.AddForceAtPosition(-wheel.Contact.Push, wheel.Contact.Point, ForceMode.Impulse);
                pushed = true;
            }
        }

        if (dynamic)
        {
            for (int iteration = 0; iteration < Iterations; iteration++)
            {
                for (int i = 0; i < wheels.Count; i++)
                {
                    PhysicsWheel wheel = wheels[i];
                    if (wheel.IsActiveAndEnabled)
                    {
                        // Tyre first, brake second: a brake strong enough to hold the wheel leaves
                        // it still, and the next tyre pass then sees a locked rim.
                        SolveTyre(wheel, ref state, gravityStep, dt);
                        SolveBrake(wheel, dt);
                    }
                }
            }
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            PhysicsWheel wheel = wheels[i];
            if (wheel.IsActiveAndEnabled)
            {
                Finish(wheel, ref state, gravityStep, dynamic, dt);
            }
        }

        // With no spring push there is no load and so no tyre impulse, which means the state is
        // unchanged. Skipping Store then also avoids waking the body for nothing.
        if (dynamic && pushed)
        {
            state.Store(jb);
        }
    }

    private static bool AnyDrive(List<PhysicsWheel> wheels)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            // Torque of either sign counts, so reverse wakes the car as well.
            if (wheels[i].MotorTorque != 0f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Casts the suspension ray, works out the spring's push and sets the tyre's frame and load.</summary>
    private static void Suspend(PhysicsWorld world, RigidBody body, PhysicsWheel wheel, ref BodyState state, float dt)
    {
        var t = wheel.Transform;
        Vector3 mount = t.Position;
        Quaternion rotation = t.Rotation;
        Vector3 up = Vector3.Transform(Axis.Up, rotation);
        float radius = MathF.Max(wheel.Radius, 0.01f);
        float travel = MathF.Max(wheel.SuspensionDistance, 0f);
        float reach = travel + radius;
        ref WheelContact contact = ref wheel.Contact;
        if (!world.Cast(mount, -up, reach, Core.Layers.AllMask, body, wheel.SceneObject.Layer, out RaycastHit hit))
        {
            // Clearing the contact also zeroes load and slip, so a wheel in the air has no rolling
            // resistance and lands with zero slip.
            contact = default;
            wheel.SetGrounded(false);
            return;
        }

        wheel.SetGrounded(true);
        contact.Collider = hit.Collider;
        // Null stands for ground that counts as fixed: a collider without a simulated body, or
        // this body itself. Such ground has zero velocity and receives no reaction.
        contact.GroundBody = hit.Collider.Owner is { JBody: not null } ground && ground != body ? ground : null;
        contact.Point = hit.Point;
        contact.Normal = hit.Normal;
        contact.Distance = hit.Distance;
        // The accumulated impulses start afresh each step, while ForwardSlip and SidewaysSlip are
        // kept for the grip lookup in SolveTyre.
        contact.ForwardImpulse = 0f;
        contact.SidewaysImpulse = 0f;
        contact.BrakeImpulse = 0f;

        Vector3 steered = Vector3.Transform(Vector3.UnitZ, rotation * wheel.SteerRotation());
        Vector3 n = hit.Normal;
        // Removes the part along the normal so that the tyre pushes within the ground plane. If
        // the wheel points almost straight along the normal nothing usable is left, and the
        // direction comes from the wheel's right axis instead.
        Vector3 forward = steered - (n * Vector3.Dot(steered, n));
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, rotation), n));
        contact.Forward = forward;
        contact.Sideways = Vector3.Cross(n, forward);

        // With travel 0.3 and radius 0.35 the reach is 0.65, so a hit at 0.5 means 0.15 of
        // compression.
        float compression = reach - hit.Distance;
        Vector3 relative = state.PointVelocity(mount) - GroundVelocity(contact.GroundBody, mount);
        float compressionSpeed = -Vector3.Dot(relative, up);
        float force = (wheel.Spring * compression) + (wheel.Damper * compressionSpeed);
        // A fast rebound can make the damper term outweigh the spring; the clamp keeps the
        // suspension from pulling the body down.
        force = MathF.Max(force, 0f);
        contact.Load = force * MathF.Max(Vector3.Dot(up, n), 0f);
        contact.ForwardMass = state.EffectiveMass(contact.Point, forward);
        contact.SidewaysMass = state.EffectiveMass(contact.Point, contact.Sideways);
        // Only stored here; Solve applies it after every wheel has been measured.
        contact.Push = up * (force * dt);
    }

    private static void SolveTyre(PhysicsWheel wheel, ref BodyState state, Vector3 gravityStep, float dt)
    {
        if (!wheel.IsGrounded)
        {
            return;
        }

        ref WheelContact contact = ref wheel.Contact;
        float radius = MathF.Max(wheel.Radius, 0.01f);
        float inertia = wheel.Inertia;
        Vector3 velocity = state.PointVelocity(contact.Point) + gravityStep - GroundVelocity(contact.GroundBody, contact.Point);
        float forwardSpeed = Vector3.Dot(velocity, contact.Forward);
        float sideSpeed = Vector3.Dot(velocity, contact.Sideways);

        // A unit impulse changes the body's speed by 1/ForwardMass and the rim's by
        // radius²/inertia. With 250, 0.3 and 0.9 that is 0.004 + 0.1, so a 1.04 m/s difference
        // needs an impulse of 10: the body gains 0.04 and the rim loses 1.0.
        float forwardK = (1f / contact.ForwardMass) + (radius * radius / inertia);
        float wantForward = ((wheel.AngularSpeed * radius) - forwardSpeed) / forwardK;
        float wantSide = -sideSpeed * contact.SidewaysMass;

        // The limit applies to the step's running total, not to each pass, so a later pass can
        // take back impulse given earlier. Grip 1 with a load of 4000 N over 0.02 s allows 80 N·s.
        float totalForward = contact.ForwardImpulse + wantForward;
        float totalSide = contact.SidewaysImpulse + wantSide;
        float limitForward = wheel.ForwardFriction.Evaluate(contact.ForwardSlip) * contact.Load * dt;
        float limitSide = wheel.SidewaysFriction.Evaluate(contact.SidewaysSlip) * contact.Load * dt;
        Clamp(ref totalForward, ref totalSide, limitForward, limitSide);

        float deltaForward = totalForward - contact.ForwardImpulse;
        float deltaSide = totalSide - contact.SidewaysImpulse;
        contact.ForwardImpulse = totalForward;
        contact.SidewaysImpulse = totalSide;
        Vector3 impulse = (contact.Forward * deltaForward) + (contact.Sideways * deltaSide);
        state.ApplyImpulse(impulse, contact.Point);
        wheel.AngularSpeed -= deltaForward * radius / inertia;
        contact.GroundBody?.AddForceAtPosition(-impulse, contact.Point, ForceMode.Impulse);
    }

    /// <summary>Keeps the tyre impulse inside the grip ellipse, shrinking both parts alike.</summary>
    private static void Clamp(ref float forward, ref float side, float limitForward, float limitSide)
    {
        // A zero limit cannot be divided by, so each direction is clamped alone.
        if (limitForward <= 1e-9f || limitSide <= 1e-9f)
        {
            forward = limitForward <= 1e-9f ? 0f : Math.Clamp(forward, -limitForward, limitForward);
            side = limitSide <= 1e-9f ? 0f : Math.Clamp(side, -limitSide, limitSide);
            return;
        }

        float f = forward / limitForward;
        float s = side / limitSide;
        float e = (f * f) + (s * s);
        if (e > 1f)
        {
            // With both limits 100, 90 forward and 120 sideways give e = 2.25 and shrink to 60 and
            // 80, on the ellipse with their direction kept.
            float scale = 1f / MathF.Sqrt(e);
            forward *= scale;
            side *= scale;
        }
    }

    /// <summary>The brake and the rolling resistance are a clamped impulse that tries to stop the wheel's spin.</summary>
    private static void SolveBrake(PhysicsWheel wheel, float dt)
    {
        float rolling = MathF.Max(wheel.RollingResistance, 0f) * wheel.Contact.Load * wheel.Radius;
        float limit = (MathF.Max(wheel.BrakeTorque, 0f) + rolling) * dt;
        if (limit <= 0f)
        {
            return;
        }

        ref WheelContact contact = ref wheel.Contact;
        float inertia = wheel.Inertia;
        // Aims for the impulse that stops the spin, within the step's total. At 10 rad/s, inertia
        // 1 and limit 6, the first pass leaves 4 rad/s; another pass clamps to the same total and
        // adds nothing.
        float total = Math.Clamp(contact.BrakeImpulse - (wheel.AngularSpeed * inertia), -limit, limit);
        float delta = total - contact.BrakeImpulse;
        contact.BrakeImpulse = total;
        wheel.AngularSpeed += delta / inertia;
    }

    private static void Finish(PhysicsWheel wheel, ref BodyState state, Vector3 gravityStep, bool dynamic, float dt)
    {
        ref WheelContact contact = ref wheel.Contact;
        float radius = MathF.Max(wheel.Radius, 0.01f);
        if (wheel.IsGrounded)
        {
            Vector3 velocity = state.PointVelocity(contact.Point) + gravityStep - GroundVelocity(contact.GroundBody, contact.Point);
            float forwardSpeed = Vector3.Dot(velocity, contact.Forward);
            if (!dynamic)
            {
                // Wheels of a body moved by code just roll along.
                wheel.AngularSpeed = forwardSpeed / radius;
            }

            contact.ForwardSlip = (wheel.AngularSpeed * radius) - forwardSpeed;
            contact.SidewaysSlip = Vector3.Dot(velocity, contact.Sideways);
        }
        else if (dynamic)
        {
            // BrakeImpulse still holds what the passes used, so this call stays within the same
            // limit.
            SolveBrake(wheel, dt);
        }

        wheel.AdvanceSpin(dt);
    }

    private static Vector3 GroundVelocity(RigidBody? ground, Vector3 point) =>
        ground is null ? Vector3.Zero : ground.GetPointVelocity(point);

    /// <summary>A body's velocities and inverse mass, changed in place by the wheels and written back once.</summary>
    private struct BodyState
    {
        private readonly Vector3 _center;
        private readonly float _inverseMass;
        private readonly JSymmetricMatrix _inverseInertia;
        private Vector3 _velocity;
        private Vector3 _angularVelocity;

        public BodyState(Jitter2.Dynamics.RigidBody body)
        {
            ref RigidBodyData data = ref body.Data;
            _center = JitterMath.ToV(data.Position);
            _velocity = JitterMath.ToV(data.Velocity);
            _angularVelocity = JitterMath.ToV(data.AngularVelocity);
            // Zero acts as infinite mass, so impulses cannot change the linear velocity of a body
            // moved by code.
            _inverseMass = body.MotionType == MotionType.Dynamic ? 1f / body.Mass : 0f;
            _inverseInertia = data.InverseInertiaWorld;
        }

        public readonly Vector3 PointVelocity(Vector3 point) => _velocity + Vector3.Cross(_angularVelocity, point - _center);

        public readonly float EffectiveMass(Vector3 point, Vector3 direction)
        {
            Vector3 arm = Vector3.Cross(point - _center, direction);
            // Off-centre pushes also turn the body, which makes the point easier to move. For 1000
            // kg a push through the centre gives 1000; a turning term of 0.003 lowers it to 250.
            float k = _inverseMass + Vector3.Dot(arm, TurnBy(arm));
            return k > 1e-9f ? 1f / k : 0f;
        }

        public void ApplyImpulse(Vector3 impulse, Vector3 point)
        {
            _velocity += impulse * _inverseMass;
            _angularVelocity += TurnBy(Vector3.Cross(point - _center, impulse));
        }

        public readonly void Store(Jitter2.Dynamics.RigidBody body)
        {
            ref RigidBodyData data = ref body.Data;
            data.Velocity = JitterMath.ToJ(_velocity);
            data.AngularVelocity = JitterMath.ToJ(_angularVelocity);
            // A sleeping dynamic body gets this far only when a wheel is driven, and it must wake
            // for the new velocity to move it.
            if (!body.IsActive)
            {
                body.SetActivationState(true);
            }
        }

        private readonly Vector3 TurnBy(Vector3 angularImpulse)
        {
            JVector j = JitterMath.ToJ(angularImpulse);
            JSymmetricMatrix inverse = _inverseInertia;
            return JitterMath.ToV(JVector.Transform(j, inverse));
        }
    }
}
