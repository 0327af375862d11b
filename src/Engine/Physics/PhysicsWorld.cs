using System.Numerics;
using CityDrive.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
    private readonly uint[] _layerCollisions = new uint[Layers.Count];
    private readonly List<Collider> _colliders = new();
    private readonly TriggerTree _triggerTree = new();
    private readonly MovedColliders _moved = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<RigidBody> _removedBodies = new();
    private readonly List<PhysicsWheel> _wheels = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.FindNearestFilterPre _nearPre;
    private int _rayMask;
    private int _rayLayer;
    private RigidBody? _rayIgnore;
    private bool _dirty;
    private int _nextSerial = 1;
    private float _dampingStep;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        _world.BroadPhaseFilter = new ContactFilter(this);
        _world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        _contacts = new ContactTracker(this, engine.Log);
        Array.Fill(_layerCollisions, uint.MaxValue);
        _rayPre = AcceptRayCandidate;
        _rayPost = AcceptRayResult;
        _sweepPre = AcceptRayCandidate;
        _nearPre = AcceptRayCandidate;
        Interpolation = new BodyInterpolation(_bodies);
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
        if ((uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count)
        {
            _engine.Log.Error($"layers {layerA} and {layerB}: layers run from 0 to {Layers.Count - 1}");
            return;
        }

        if (ignore)
        {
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
        Cast(origin, direction, maxDistance, layerMask, ignore: null, layer: -1, out hit);

    /// <summary>The same ray, passing through the colliders of <paramref name="ignore"/> (a car looking out of itself).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, RigidBody? ignore) =>
        Cast(origin, direction, maxDistance, layerMask, ignore, layer: -1, out hit);

    /// <summary>
    /// The first solid collider that a ball of <paramref name="radius"/> meets when moved along
    /// <paramref name="direction"/>; the hit's distance is how far the ball's centre gets. A ball that
    /// starts touching a collider hits it at distance 0 with a zero normal. Triangle meshes are met by
    /// their surface only.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, RigidBody? ignore = null)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !(radius > 0f) || !IsFinite(origin) || !IsFinite(direction) || _world.IsDisposed)
        {
            return false;
        }

        Sync();
        Vector3 unit = direction / length;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayLayer = -1;
        bool found = _world.DynamicTree.SweepCastSphere(
            radius, JitterMath.ToJ(origin), JitterMath.ToJ(unit), float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance,
            _sweepPre, null, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is null || OwnerOf(proxy) is not { } collider)
        {
            return false;
        }

        Vector3 n = JitterMath.ToV(normal);
        hit = new RaycastHit(JitterMath.ToV(pointB), n == Vector3.Zero ? n : Vector3.Normalize(n), lambda, collider);
        return true;
    }

    /// <summary>
    /// True when a ball of <paramref name="radius"/> at <paramref name="center"/> (a point, at radius 0)
    /// overlaps a solid collider on the mask. Triangle meshes count by their surface only.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, RigidBody? ignore = null)
    {
        if (!IsFinite(center) || !(radius >= 0f) || _world.IsDisposed)
        {
            return false;
        }

        Sync();
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayLayer = -1;
        JVector at = JitterMath.ToJ(center);
        bool found = radius > 0f
            ? _world.DynamicTree.FindNearestSphere(radius, at, 0f, _nearPre, null, out IDynamicTreeProxy? proxy, out _, out _, out _, out float distance)
            : _world.DynamicTree.FindNearestPoint(at, 0f, _nearPre, null, out proxy, out _, out _, out _, out distance);
        _rayIgnore = null;
        return found && proxy is not null && distance <= 0f;
    }

    public void StepPhysics(float deltaTime)
    {
        if (!(deltaTime > 0f) || _world.IsDisposed)
        {
            return;
        }

        Sync();
        ReadMovedPoses(deltaTime);
        ApplyPendingForces(deltaTime);
        StepWheels(deltaTime);
        RememberVelocities();
        _world.Step(deltaTime, multiThread: false);
        WritePoses();
        Interpolation.Record();
        NoteMovedBodies();
        _contacts.Detect(_world, _triggerTree, _moved.List);
        _moved.Clear();
        _contacts.Dispatch();
    }

    public void Dispose() => _world.Dispose();

    internal bool LayersCollide(int a, int b) => (_layerCollisions[a & 31] & (1u << (b & 31))) != 0;

    internal Collider? OwnerOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _shapeOwners.TryGetValue(shape.ShapeId, out Collider? owner) ? owner : null;

    internal Collider? OwnerOf(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out Collider? owner) ? owner : null;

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

    internal bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, int layer, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !IsFinite(origin) || !IsFinite(direction) || _world.IsDisposed)
        {
            return false;
        }

        Sync();
        JVector o = JitterMath.ToJ(origin);
        JVector d = JitterMath.ToJ(direction / length);
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayLayer = layer;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!found || proxy is null || OwnerOf(proxy) is not { } collider)
        {
            return false;
        }

        hit = new RaycastHit(origin + (direction / length * lambda), Vector3.Normalize(JitterMath.ToV(normal)), lambda, collider);
        return true;
    }

    internal void Add(Collider collider)
    {
        if (collider.Serial == 0)
        {
            collider.Serial = _nextSerial++;
        }

        collider.Registered = true;
        collider.ShapeDirty = true;
        _colliders.Add(collider);
        _dirty = true;
    }

    internal void Remove(Collider collider)
    {
        if (!collider.Registered)
        {
            return;
        }

        collider.Registered = false;
        _colliders.Remove(collider);
        _contacts.Forget(collider);
        DropShapes(collider);
        _dirty = true;
    }

    internal void Add(RigidBody body)
    {
        if (body.Serial == 0)
        {
            body.Serial = _nextSerial++;
        }

        body.Registered = true;
        body.ShapesDirty = true;
        body.MotionDirty = true;
        body.DampingDirty = true;
        body.History.Valid = false;
        _bodies.Add(body);
        _removedBodies.Remove(body);
        _dirty = true;
    }

    internal void Remove(RigidBody body)
    {
        if (!body.Registered)
        {
            return;
        }

        body.Registered = false;
        body.Transform.ClearDrawnPose();
        _bodies.Remove(body);
        _removedBodies.Add(body);
        _dirty = true;
    }

    internal void Add(PhysicsWheel wheel)
    {
        wheel.Registered = true;
        _wheels.Add(wheel);
        _dirty = true;
    }

    internal void Remove(PhysicsWheel wheel)
    {
        if (!wheel.Registered)
        {
            return;
        }

        wheel.Registered = false;
        wheel.SetGrounded(false);
        wheel.Contact = default;
        _wheels.Remove(wheel);
        _dirty = true;
    }

    internal void MarkDirty() => _dirty = true;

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

        PlaceFromTransform(body, jb);
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void PlaceFromTransform(RigidBody body, Jitter2.Dynamics.RigidBody jb)
    {
        Transform t = body.Transform;
        Vector3 position = t.Position;
        Quaternion rotation = t.Rotation;
        jb.Position = JitterMath.ToJ(position + Vector3.Transform(body.CenterOfMass, rotation));
        jb.Orientation = JitterMath.ToJ(rotation);
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
        body.PoseChanged = true;
    }

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy)
    {
        Collider? collider = OwnerOf(proxy);
        if (collider is null || collider.IsTrigger || !Layers.Contains(_rayMask, collider.Layer))
        {
            return false;
        }

        if (_rayIgnore is not null && collider.Owner == _rayIgnore)
        {
            return false;
        }

        return _rayLayer < 0 || LayersCollide(_rayLayer, collider.Layer);
    }

    // A ray that starts inside a shape reports a zero normal; such shapes are not hit.
    private static bool AcceptRayResult(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    /// <summary>Brings the simulation's bodies and shapes in line with the components after changes.</summary>
    private void Sync()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        for (int i = 0; i < _removedBodies.Count; i++)
        {
            RigidBody body = _removedBodies[i];
            if (body.JBody is { } jb)
            {
                UnmapBodyShapes(body, release: true);
                _world.Remove(jb);
                body.JBody = null;
            }

            body.ForgetVelocity();
            body.Wheels.Clear();
            body.ClearPending();
        }

        _removedBodies.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            if (body.JBody is null)
            {
                Jitter2.Dynamics.RigidBody jb = _world.CreateRigidBody();
                jb.Tag = body;
                jb.Velocity = JitterMath.ToJ(body.StoredVelocity);
                jb.AngularVelocity = JitterMath.ToJ(body.StoredAngularVelocity);
                body.JBody = jb;
                body.ShapesDirty = true;
                body.MotionDirty = true;
                body.DampingDirty = true;
            }
        }

        BindColliders();
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            if (body.ShapesDirty)
            {
                RebuildBody(body);
            }
        }

        BindWheels();
    }

    private void BindColliders()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Colliders.Clear();
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            RigidBody? owner = collider.StaticOnly ? null : collider.FindOwner();
            if (owner is not null && !owner.Registered)
            {
                owner = null;
            }

            if (owner != collider.Owner || collider.ShapeDirty || (owner is null && !collider.BuiltStatic))
            {
                DropShapes(collider);
                collider.Owner = owner;
                collider.ShapeDirty = false;
                if (owner is not null)
                {
                    owner.ShapesDirty = true;
                }
                else
                {
                    BuildStatic(collider);
                }
            }

            owner?.Colliders.Add(collider);
        }
    }

    private void BindWheels()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Wheels.Clear();
        }

        for (int i = 0; i < _wheels.Count; i++)
        {
            PhysicsWheel wheel = _wheels[i];
            RigidBody? body = wheel.SceneObject.GetInParent<RigidBody>();
            wheel.Body = body is { Registered: true } ? body : null;
            wheel.Body?.Wheels.Add(wheel);
        }
    }

    /// <summary>Takes a collider's shapes out of the simulation (its body is rebuilt without them).</summary>
    private void DropShapes(Collider collider)
    {
        for (int i = 0; i < collider.Shapes.Count; i++)
        {
            _shapeOwners.Remove(collider.Shapes[i].ShapeId);
        }

        _triggerTree.Drop(collider);

        if (collider.StaticBody is { } staticBody)
        {
            _world.Remove(staticBody);
            collider.StaticBody = null;
        }
        else if (collider.Owner is { } owner)
        {
            owner.ShapesDirty = true;
        }

        collider.Shapes.Clear();
        collider.Owner = null;
    }

    /// <summary>Forgets the shapes of a body's colliders; released colliders are bound afresh on the next sync.</summary>
    private void UnmapBodyShapes(RigidBody body, bool release)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            if (collider.Owner != body)
            {
                continue;
            }

            for (int s = 0; s < collider.Shapes.Count; s++)
            {
                _shapeOwners.Remove(collider.Shapes[s].ShapeId);
            }

            collider.Shapes.Clear();
            _triggerTree.Drop(collider);
            if (release)
            {
                collider.Owner = null;
                collider.ShapeDirty = true;
            }
        }
    }

    private void BuildStatic(Collider collider)
    {
        Transform t = collider.Transform;
        _shapeScratch.Clear();
        collider.CreateShapes(_shapeScratch, Vector3.Zero, Quaternion.Identity, t.LossyScale);
        if (_shapeScratch.Count == 0)
        {
            return;
        }

        collider.StaticPosition = t.Position;
        collider.StaticRotation = t.Rotation;
        if (collider.IsTrigger)
        {
            _triggerTree.Take(collider, _shapeScratch);
            _triggerTree.Place(collider, JitterMath.ToJ(t.Position), JitterMath.ToJ(t.Rotation), JVector.Zero);
            _moved.Mark(collider);
            return;
        }

        Jitter2.Dynamics.RigidBody jb = _world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Tag = collider;
        jb.Position = JitterMath.ToJ(t.Position);
        jb.Orientation = JitterMath.ToJ(t.Rotation);
        jb.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        collider.StaticBody = jb;
        TakeShapes(collider);
        _moved.Mark(collider);
    }

    /// <summary>Bodies whose pose the step changed (or that were rebuilt or placed) move their colliders.</summary>
    private void NoteMovedBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            Jitter2.Dynamics.RigidBody jb = body.JBody!;
            ref RigidBodyData data = ref jb.Data;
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
                    _triggerTree.Place(collider, data.Position, data.Orientation, data.Velocity);
                }
            }
        }
    }

    private void TakeShapes(Collider collider)
    {
        for (int i = 0; i < _shapeScratch.Count; i++)
        {
            RigidBodyShape shape = _shapeScratch[i];
            collider.Shapes.Add(shape);
            _shapeOwners[shape.ShapeId] = collider;
        }

        _shapeScratch.Clear();
    }

    /// <summary>Rebuilds a body's shapes from its colliders and works out its mass properties.</summary>
    private void RebuildBody(RigidBody body)
    {
        Jitter2.Dynamics.RigidBody jb = body.JBody!;
        body.ShapesDirty = false;
        UnmapBodyShapes(body, release: false);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        Transform bodyTransform = body.Transform;
        Vector3 bodyPosition = bodyTransform.Position;
        Quaternion inverse = Quaternion.Inverse(bodyTransform.Rotation);

        if (!body.CenterOfMassSet)
        {
            body.SetCenterOfMassFromShapes(Vector3.Zero);
            AddBodyShapes(body, jb, bodyPosition, inverse);
            Vector3 center = SolidCenter(body);
            if (center.LengthSquared() > 1e-12f)
            {
                UnmapBodyShapes(body, release: false);
                jb.ClearShapes(MassInertiaUpdateMode.Preserve);
                body.SetCenterOfMassFromShapes(center);
                AddBodyShapes(body, jb, bodyPosition, inverse);
            }
        }
        else
        {
            AddBodyShapes(body, jb, bodyPosition, inverse);
        }

        SetMassProperties(body, jb);
        PlaceFromTransform(body, jb);
        body.MotionDirty = true;
    }

    private void AddBodyShapes(RigidBody body, Jitter2.Dynamics.RigidBody jb, Vector3 bodyPosition, Quaternion inverseRotation)
    {
        Vector3 center = body.CenterOfMass;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            if (collider.Owner != body)
            {
                continue;
            }

            Transform t = collider.Transform;
            Vector3 offset = Vector3.Transform(t.Position - bodyPosition, inverseRotation) - center;
            Quaternion rotation = Quaternion.Normalize(inverseRotation * t.Rotation);
            _shapeScratch.Clear();
            collider.CreateShapes(_shapeScratch, offset, rotation, t.LossyScale);
            if (collider.IsTrigger)
            {
                _triggerTree.Take(collider, _shapeScratch);
                _moved.Mark(collider);
                continue;
            }

            for (int s = 0; s < _shapeScratch.Count; s++)
            {
                jb.AddShape(_shapeScratch[s], MassInertiaUpdateMode.Preserve);
            }

            TakeShapes(collider);
        }
    }

    private Vector3 SolidCenter(RigidBody body)
    {
        float mass = 0f;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            if (collider.Owner != body || collider.IsTrigger)
            {
                continue;
            }

            for (int s = 0; s < collider.Shapes.Count; s++)
            {
                collider.Shapes[s].CalculateMassInertia(out _, out JVector com, out float m);
                mass += m;
                sum += JitterMath.ToV(com) * m;
            }
        }

        return mass > 0f ? sum / mass : Vector3.Zero;
    }

    private void SetMassProperties(RigidBody body, Jitter2.Dynamics.RigidBody jb)
    {
        float mass = 0f;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            if (collider.Owner != body || collider.IsTrigger)
            {
                continue;
            }

            for (int s = 0; s < collider.Shapes.Count; s++)
            {
                collider.Shapes[s].CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float m);
                mass += m;
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            }
        }

        // Without solid shapes the body is a small ball of its mass.
        inertia = mass > 1e-9f
            ? JSymmetricMatrix.Multiply(inertia, body.Mass / mass)
            : JSymmetricMatrix.CreateScale(0.1f * body.Mass, 0.1f * body.Mass, 0.1f * body.Mass);
        jb.SetMassInertia(inertia, body.Mass);
    }

    /// <summary>Teleports what code moved, steers kinematic bodies to their targets, applies settings.</summary>
    private void ReadMovedPoses(float dt)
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
                jb.Damping = (Math.Clamp(body.Drag * dt, 0f, 1f), Math.Clamp(body.AngularDrag * dt, 0f, 1f));
            }

            Transform t = body.Transform;
            if (t.Position != body.SyncedPosition || t.Rotation != body.SyncedRotation)
            {
                PlaceFromTransform(body, jb);
                jb.SetActivationState(true);
            }

            if (body.HasMoveTarget)
            {
                SteerKinematic(body, jb, dt);
            }
            else if (body.MovedLastStep)
            {
                body.MovedLastStep = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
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
                    _triggerTree.Place(collider, position, orientation, JVector.Zero);
                }

                _moved.Mark(collider);
            }
        }
    }

    private static void SteerKinematic(RigidBody body, Jitter2.Dynamics.RigidBody jb, float dt)
    {
        body.HasMoveTarget = false;
        body.MovedLastStep = true;
        Vector3 target = body.MoveTargetPosition + Vector3.Transform(body.CenterOfMass, body.MoveTargetRotation);
        jb.Velocity = JitterMath.ToJ((target - JitterMath.ToV(jb.Position)) / dt);
        Quaternion current = JitterMath.ToQ(jb.Orientation);
        Quaternion delta = Quaternion.Normalize(body.MoveTargetRotation * Quaternion.Inverse(current));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        Vector3 axis = new(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        Vector3 angular = sinHalf > 1e-7f ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt) : Vector3.Zero;
        jb.AngularVelocity = JitterMath.ToJ(angular);
        jb.SetActivationState(true);
    }

    private void ApplyPendingForces(float dt)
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
                Vector3 dv = (((body.PendingForce / body.Mass) + body.PendingAcceleration) * dt)
                    + (body.PendingImpulse / body.Mass) + body.PendingVelocityChange;
                JVector angularImpulse = JitterMath.ToJ((body.PendingTorque * dt) + body.PendingAngularImpulse);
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

            body.ClearPending();
        }
    }

    private void StepWheels(float dt)
    {
        Vector3 gravity = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            if (body.Wheels.Count > 0)
            {
                WheelSolver.Solve(this, body, dt, gravity);
            }
        }
    }

    private void RememberVelocities()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            ref RigidBodyData data = ref body.JBody!.Data;
            body.VelocityBeforeStep = JitterMath.ToV(data.Velocity);
            body.AngularVelocityBeforeStep = JitterMath.ToV(data.AngularVelocity);
        }
    }

    private void WritePoses()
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
            Vector3 position = JitterMath.ToV(jb.Position) - Vector3.Transform(body.CenterOfMass, rotation);
            Transform t = body.Transform;
            t.SetPositionAndRotation(position, rotation);
            body.SyncedPosition = t.Position;
            body.SyncedRotation = t.Rotation;
        }
    }
}
