/*
 * Collects changes to the enabled bodies, colliders and wheels and applies them to the Jitter
 * world in one batch. The Add and Remove methods update the lists, set flags and mark the whole
 * set dirty; a removed body keeps its simulation body until Sync next runs. Sync depends on its
 * order: removed bodies leave, missing simulation bodies are created, colliders bind, dirty bodies
 * are rebuilt, then wheels attach. StepPhases holds the same body and collider lists and reads
 * JBody without a null check, so Sync has to run before its phases.
 */
using CityDrive.Engine.Core;
using Jitter2;

namespace CityDrive.Engine.Physics;

/// <summary>
/// The bodies, colliders and wheels that are enabled, and the sync that brings the simulation in line
/// with them after changes: removed bodies leave it, new ones enter, colliders bind to the body above
/// them (or stand static), changed bodies are rebuilt and wheels find their body.
/// </summary>
internal sealed class SimulationSync
{
    private readonly World _world;
    private readonly ContactReserve _reserve;
    private readonly ContactTracker _contacts;
    private readonly List<RigidBody> _removedBodies = new();
    private readonly List<PhysicsWheel> _wheels = new();
    private bool _dirty;
    /// <summary>
    /// Bodies and colliders draw from this one counter. It starts at 1 because a serial of 0 means
    /// none was given yet.
    /// </summary>
    private int _nextSerial = 1;

    public SimulationSync(World world, ContactReserve reserve, ContactTracker contacts, TriggerTree triggerTree, MovedColliders moved)
    {
        _world = world;
        _reserve = reserve;
        _contacts = contacts;
        // Property initialisers run before the constructor body, so Colliders already exists here,
        // and the builder shares that list.
        Shapes = new ShapeBuilder(world, reserve, triggerTree, moved, Colliders);
    }

    public List<RigidBody> Bodies { get; } = new();

    public List<Collider> Colliders { get; } = new();

    public ShapeBuilder Shapes { get; }

    public void MarkDirty() => _dirty = true;

    public void Add(Collider collider)
    {
        // A serial is given once and kept, so a collider that is disabled and enabled again gets
        // its old number back.
        if (collider.Serial == 0)
        {
            collider.Serial = _nextSerial++;
        }

        collider.Registered = true;
        collider.ShapeDirty = true;
        Colliders.Add(collider);
        _dirty = true;
    }

    public void Remove(Collider collider)
    {
        if (!collider.Registered)
        {
            return;
        }

        collider.Registered = false;
        Colliders.Remove(collider);
        _contacts.Forget(collider);
        Shapes.DropShapes(collider);
        _dirty = true;
    }

    public void Add(RigidBody body)
    {
        if (body.Serial == 0)
        {
            body.Serial = _nextSerial++;
        }

        body.Registered = true;
        // If the body was removed and added again before a Sync, it still has its JBody and the
        // creation branch there passes it by; these flags are then what refreshes it.
        body.ShapesDirty = true;
        body.MotionDirty = true;
        body.DampingDirty = true;
        body.History.Valid = false;
        Bodies.Add(body);
        // Cancels a removal that Sync has not carried out, otherwise Sync would take a registered
        // body out of the world.
        _removedBodies.Remove(body);
        _dirty = true;
    }

    public void Remove(RigidBody body)
    {
        if (!body.Registered)
        {
            return;
        }

        body.Registered = false;
        body.Transform.ClearDrawnPose();
        Bodies.Remove(body);
        _removedBodies.Add(body);
        _dirty = true;
    }

    public void Add(PhysicsWheel wheel)
    {
        wheel.Registered = true;
        _wheels.Add(wheel);
        _dirty = true;
    }

    public void Remove(PhysicsWheel wheel)
    {
        if (!wheel.Registered)
        {
            return;
        }

        wheel.Registered = false;
        wheel.SetGrounded(false);
        // Resetting the struct also lets go of the collider and ground body it refers to.
        wheel.Contact = default;
        _wheels.Remove(wheel);
        _dirty = true;
    }

    /// <summary>Brings the simulation's bodies and shapes in line with the components after changes.</summary>
    public void Sync()
    {
        if (!_dirty)
        {
            return;
        }

        // Cleared before the work, so a change marked while Sync runs is kept for the next call.
        _dirty = false;
        for (int i = 0; i < _removedBodies.Count; i++)
        {
            RigidBody body = _removedBodies[i];
            // A body added and removed between two syncs never got a simulation body, so there is
            // nothing to take out of the world.
            if (body.JBody is { } jb)
            {
                Shapes.UnmapBodyShapes(body, release: true);
                _world.Remove(jb);
                body.JBody = null;
            }

            body.ForgetVelocity();
            body.Wheels.Clear();
            body.ClearPending();
        }

        _removedBodies.Clear();
        List<RigidBody> bodies = Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody body = bodies[i];
            if (body.JBody is null)
            {
                Jitter2.Dynamics.RigidBody jb = _world.CreateRigidBody();
                _reserve.Note(jb);
                jb.Tag = body;
                // A new simulation body starts with the velocities stored on the component, not at
                // rest.
                jb.Velocity = JitterMath.ToJ(body.StoredVelocity);
                jb.AngularVelocity = JitterMath.ToJ(body.StoredAngularVelocity);
                body.JBody = jb;
                body.ShapesDirty = true;
                body.MotionDirty = true;
                body.DampingDirty = true;
            }
        }

        // Has to come before the rebuild loop, because it refills each body's collider list and
        // marks the bodies that gained or changed a collider.
        BindColliders();
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody body = bodies[i];
            if (body.ShapesDirty)
            {
                Shapes.RebuildBody(body);
            }
        }

        BindWheels();
    }

    private void BindColliders()
    {
        List<RigidBody> bodies = Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Colliders.Clear();
        }

        List<Collider> colliders = Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider collider = colliders[i];
            RigidBody? owner = collider.StaticOnly ? null : collider.FindOwner();
            // A disabled body cannot carry colliders; its colliders stand static until it is
            // registered again.
            if (owner is not null && !owner.Registered)
            {
                owner = null;
            }

            // The last test catches a collider with no owner before or after: null equals null, so
            // only BuiltStatic tells that its static form is still missing.
            if (owner != collider.Owner || collider.ShapeDirty || (owner is null && !collider.BuiltStatic))
            {
                Shapes.DropShapes(collider);
                collider.Owner = owner;
                collider.ShapeDirty = false;
                if (owner is not null)
                {
                    owner.ShapesDirty = true;
                }
                else
                {
                    Shapes.BuildStatic(collider);
                }
            }

            // Done for unchanged colliders too, since the lists were emptied above.
            owner?.Colliders.Add(collider);
        }
    }

    private void BindWheels()
    {
        List<RigidBody> bodies = Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Wheels.Clear();
        }

        for (int i = 0; i < _wheels.Count; i++)
        {
            PhysicsWheel wheel = _wheels[i];
            RigidBody? body = wheel.SceneObject.GetInParent<RigidBody>();
            // A wheel without a registered body above it gets no Body and enters no list, so
            // StepWheels does not reach it.
            wheel.Body = body is { Registered: true } ? body : null;
            wheel.Body?.Wheels.Add(wheel);
        }
    }
}
