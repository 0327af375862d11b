/*
 * Builds simulation shapes for two kinds of collider: those with an owning body, which share that
 * body's frame, and those without, which get a static body of their own. Solid shapes go onto a
 * simulation body and into the shape-to-collider map, while trigger shapes go to the trigger tree
 * instead. RebuildBody runs in a fixed order: unmap and clear the old shapes, settle the centre of
 * mass, add shapes around it, set mass properties, then place the body. Collider.Owner decides
 * which body a collider in the shared list belongs to, so it must be set before a rebuild.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// Turns colliders into the simulation's shapes (on their body, or on a static body of their own) and
/// maps each shape back to its collider; works out a body's centre and mass properties from them.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly World _world;
    private readonly ContactReserve _reserve;
    private readonly TriggerTree _triggerTree;
    private readonly MovedColliders _moved;
    private readonly List<Collider> _colliders;
    /// <summary>
    /// Shared buffer: each build clears it before a collider fills it, and TakeShapes empties it
    /// again, so its contents must not be relied on across colliders.
    /// </summary>
    private readonly List<RigidBodyShape> _shapeScratch = new();
    /// <summary>
    /// Keyed by shape id. Only TakeShapes adds entries, and they are removed by walking
    /// Collider.Shapes, so remove them before clearing that list or they stay behind.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();

    public ShapeBuilder(World world, ContactReserve reserve, TriggerTree triggerTree, MovedColliders moved, List<Collider> colliders)
    {
        _world = world;
        _reserve = reserve;
        _triggerTree = triggerTree;
        _moved = moved;
        _colliders = colliders;
    }

    public Collider? OwnerOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _shapeOwners.TryGetValue(shape.ShapeId, out Collider? owner) ? owner : null;

    public Collider? OwnerOf(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out Collider? owner) ? owner : null;

    /// <summary>
    /// The simulation keeps a body's position at its centre of mass, not at the object's origin. An
    /// unrotated object at (0, 1, 0) with centre (0, -0.2, 0) puts the body at (0, 0.8, 0).
    /// Recording the synced pose stops this placement from later looking like a move made by code.
    /// </summary>
    public static void PlaceFromTransform(RigidBody body, Jitter2.Dynamics.RigidBody jb)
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

    /// <summary>Takes a collider's shapes out of the simulation (its body is rebuilt without them).</summary>
    public void DropShapes(Collider collider)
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
            // The body itself still holds the shapes here; the flag asks for a rebuild, which
            // clears them and adds back only colliders it still owns.
            owner.ShapesDirty = true;
        }

        collider.Shapes.Clear();
        collider.Owner = null;
    }

    /// <summary>Forgets the shapes of a body's colliders; released colliders are bound afresh on the next sync.</summary>
    public void UnmapBodyShapes(RigidBody body, bool release)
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
            // Without release the owner stays set, which RebuildBody needs: AddBodyShapes finds
            // the colliders to build again by that owner.
            if (release)
            {
                collider.Owner = null;
                collider.ShapeDirty = true;
            }
        }
    }

    public void BuildStatic(Collider collider)
    {
        Transform t = collider.Transform;
        _shapeScratch.Clear();
        // Only scale is baked into the shapes. Offset and rotation stay neutral because the static
        // body, or the trigger's placement in the tree, carries the pose.
        collider.BuildShapes(_shapeScratch, Vector3.Zero, Quaternion.Identity, t.LossyScale);
        // A collider that yields no shapes gets no static body, and its recorded static pose is
        // left as it was.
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
            // Puts the collider in the moved list that the next contact detection reads, although
            // nothing has carried it there by motion.
            _moved.Mark(collider);
            return;
        }

        Jitter2.Dynamics.RigidBody jb = _world.CreateRigidBody();
        _reserve.Note(jb);
        jb.MotionType = MotionType.Static;
        jb.Tag = collider;
        jb.Position = JitterMath.ToJ(t.Position);
        jb.Orientation = JitterMath.ToJ(t.Rotation);
        jb.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        collider.StaticBody = jb;
        TakeShapes(collider);
        _moved.Mark(collider);
    }

    /// <summary>Rebuilds a body's shapes from its colliders and works out its mass properties.</summary>
    public void RebuildBody(RigidBody body)
    {
        // The simulation body must already exist when this is called.
        Jitter2.Dynamics.RigidBody jb = body.JBody!;
        body.ShapesDirty = false;
        UnmapBodyShapes(body, release: false);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        Transform bodyTransform = body.Transform;
        Vector3 bodyPosition = bodyTransform.Position;
        Quaternion inverse = Quaternion.Inverse(bodyTransform.Rotation);

        if (!body.CenterOfMassSet)
        {
            // First pass: with the centre at zero, shapes are laid out around the object's origin,
            // so the measured centre comes out in the object's local space.
            body.SetCenterOfMassFromShapes(Vector3.Zero);
            AddBodyShapes(body, jb, bodyPosition, inverse);
            Vector3 center = SolidCenter(body);
            // Second pass, skipped when the centre is within a micrometre of the origin. Shapes
            // are rebuilt shifted by the centre: one measured at (0, 0.5, 0) moves down by 0.5, so
            // the body's own origin becomes its centre of mass.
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

        // Shapes were added and cleared with Preserve, which leaves mass alone, so it has to be
        // set here once the final shapes are in place. Placement follows because it uses the
        // settled centre.
        SetMassProperties(body, jb);
        PlaceFromTransform(body, jb);
        body.MotionDirty = true;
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
            // Takes the collider's world position into the body's frame, measured from the centre
            // of mass. With an unrotated body at x = 10, a collider at x = 11 and a centre at x =
            // 0.25, the offset is 0.75.
            Vector3 offset = Vector3.Transform(t.Position - bodyPosition, inverseRotation) - center;
            Quaternion rotation = Quaternion.Normalize(inverseRotation * t.Rotation);
            _shapeScratch.Clear();
            collider.BuildShapes(_shapeScratch, offset, rotation, t.LossyScale);
            // Triggers never join the simulation body, so they add no mass and do not shift the
            // centre.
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

    /// <summary>
    /// Averages the shapes' centres weighted by their masses: masses 1 at x = 0 and 3 at x = 2 give
    /// 6 / 4 = 1.5. Returns zero when there is no solid mass, which also avoids dividing by zero.
    /// </summary>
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

    /// <summary>
    /// Sums the solid shapes' inertia, then scales it by the ratio of the body's mass to the
    /// shapes' total. Shapes totalling 4 on a body of mass 1000 are scaled by 250, so the shapes
    /// decide how mass is spread and Mass decides how much there is.
    /// </summary>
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
}
