using System.Numerics;
using CityDrive.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// The engine's physics (engine.Physics): rigid bodies, colliders, triggers, ray casts, layers that
/// ignore each other and physics wheels. Stepped once per physics step after the components'
/// physics-step callbacks: code-moved poses are read, forces and wheels applied, the simulation
/// advanced, poses written back, then contact callbacks delivered.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepSystem, IDisposable
{
    private readonly GameEngine _engine;
    private readonly World _world;
    private readonly ContactTracker _contacts;
    private readonly ContactReserve _reserve = new();
    private readonly uint[] _layerCollisions = new uint[Layers.Count];
    private readonly TriggerTree _triggerTree = new();
    private readonly MovedColliders _moved = new();
    private readonly SimulationSync _sync;
    private readonly StepPhases _phases;
    private readonly PhysicsQueries _queries;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        _world.BroadPhaseFilter = new ContactFilter(this);
        _world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        _contacts = new ContactTracker(this, engine.Log);
        Array.Fill(_layerCollisions, uint.MaxValue);
        _sync = new SimulationSync(_world, _reserve, _contacts, _triggerTree, _moved);
        _phases = new StepPhases(this, _sync, _triggerTree, _moved);
        _queries = new PhysicsQueries(this, _world, _sync);
        Interpolation = new BodyInterpolation(_sync.Bodies);
    }

    public Vector3 Gravity
    {
        get => JitterMath.ToV(_world.Gravity);
        set => _world.Gravity = JitterMath.ToJ(value);
    }

    internal BodyInterpolation Interpolation { get; }

    /// <summary>Trigger overlaps alive after the last step.</summary>
    public int TriggerContactCount => _contacts.TriggerPairCount;

    /// <summary>Solid collider pairs touching after the last step.</summary>
    public int CollisionContactCount => _contacts.CollisionPairCount;

    /// <summary>Makes two layers pass through each other (or collide again); lasts for the whole run.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // The cast to uint turns a negative layer into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count)
        {
            _engine.Log.Error($"layers {layerA} and {layerB}: layers run from 0 to {Layers.Count - 1}");
            return;
        }

        if (ignore)
        {
            // Both directions are cleared to keep the table symmetric: ignoring layers 3 and 5
            // clears bit 5 of entry 3 and bit 3 of entry 5.
            _layerCollisions[layerA] &= ~(1u << layerB);
            _layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1u << layerB;
            _layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < Layers.Count && (uint)layerB < Layers.Count && !LayersCollide(layerA, layerB);

    /// <summary>
    /// The nearest solid collider along a ray on a layer in <paramref name="layerMask"/>. Triggers are
    /// not hit, nor colliders the ray starts inside.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        _queries.Cast(origin, direction, maxDistance, layerMask, ignore: null, layer: -1, out hit);

    /// <summary>The same ray, passing through the colliders of <paramref name="ignore"/> (a car looking out of itself).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, RigidBody? ignore) =>
        _queries.Cast(origin, direction, maxDistance, layerMask, ignore, layer: -1, out hit);

    /// <summary>
    /// The first solid collider that a ball of <paramref name="radius"/> meets when moved along
    /// <paramref name="direction"/>; the hit's distance is how far the ball's centre gets. A ball that
    /// starts touching a collider hits it at distance 0 with a zero normal. Triangle meshes are met by
    /// their surface only.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, RigidBody? ignore = null) =>
        _queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, ignore);

    /// <summary>
    /// True when a ball of <paramref name="radius"/> at <paramref name="center"/> (a point, at radius 0)
    /// overlaps a solid collider on the mask. Triangle meshes count by their surface only.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, RigidBody? ignore = null) =>
        _queries.CheckSphere(center, radius, layerMask, ignore);

    public void StepPhysics(float deltaTime)
    {
        if (!(deltaTime > 0f) || _world.IsDisposed)
        {
            return;
        }

        _sync.Sync();
        _phases.ReadMovedPoses(deltaTime);
        _reserve.BeforeStep(_world);
        _phases.ApplyPendingForces(deltaTime);
        _phases.StepWheels(deltaTime);
        _phases.RememberVelocities();
        _world.Step(deltaTime, multiThread: false);
        _reserve.AfterStep(_world);
        _phases.WritePoses();
        Interpolation.Record();
        _phases.NoteMovedBodies();
        _contacts.Detect(_world, _triggerTree, _moved.List);
        _moved.Clear();
        _contacts.Dispatch();
    }

    public void Dispose() => _world.Dispose();

    internal bool LayersCollide(int a, int b) => (_layerCollisions[a & 31] & (1u << (b & 31))) != 0;

    internal Collider? OwnerOf(IDynamicTreeProxy proxy) => _sync.Shapes.OwnerOf(proxy);

    internal Collider? OwnerOf(ulong shapeId) => _sync.Shapes.OwnerOf(shapeId);

    /// <summary>
    /// For a collider on a rigid body this is the simulated position, which is the centre of mass
    /// and not the transform's position. Without a simulated body it falls back to the collider's
    /// transform.
    /// </summary>
    internal Vector3 BodyPositionOf(Collider collider)
    {
        Jitter2.Dynamics.RigidBody? body = collider.Owner?.JBody ?? collider.StaticBody;
        return body is null ? collider.Transform.Position : JitterMath.ToV(body.Position);
    }

    /// <summary>How fast a collider's point was moving as the last step began (the speed of an impact).</summary>
    internal Vector3 PointVelocityOf(Collider collider, Vector3 point) =>
        collider.Owner is { JBody: { } jb } owner
            ? owner.VelocityBeforeStep + Vector3.Cross(owner.AngularVelocityBeforeStep, point - JitterMath.ToV(jb.Position))
            : Vector3.Zero;

    internal bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, int layer, out RaycastHit hit) =>
        _queries.Cast(origin, direction, maxDistance, layerMask, ignore, layer, out hit);

    internal void Add(Collider collider) => _sync.Add(collider);

    internal void Remove(Collider collider) => _sync.Remove(collider);

    internal void Add(RigidBody body) => _sync.Add(body);

    internal void Remove(RigidBody body) => _sync.Remove(body);

    internal void Add(PhysicsWheel wheel) => _sync.Add(wheel);

    internal void Remove(PhysicsWheel wheel) => _sync.Remove(wheel);

    internal void MarkDirty() => _sync.MarkDirty();

    /// <summary>Moves a body to its transform at once, stopped (teleport).</summary>
    internal void PlaceBody(RigidBody body)
    {
        body.History.Valid = false;
        body.Transform.ClearDrawnPose();
        if (body.JBody is not { } jb)
        {
            body.ForgetVelocity();
            return;
        }

        ShapeBuilder.PlaceFromTransform(body, jb);
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
    }
}
