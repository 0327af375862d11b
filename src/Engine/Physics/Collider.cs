using System.Numerics;
using CityDrive.Engine.Core;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts; a trigger reports overlaps instead of colliding. It belongs to
/// the nearest active <see cref="RigidBody"/> on its object or an ancestor and moves with it; without
/// one it is static and follows its transform when code moves it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private KeptShapes? _kept;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body that carries this collider, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => StaticOnly ? null : FindOwner();

    internal int Serial { get; set; }

    internal bool Registered { get; set; }

    internal bool ShapeDirty { get; set; } = true;

    /// <summary>The body the shapes are built on (null while static).</summary>
    internal RigidBody? Owner { get; set; }

    /// <summary>The static body a collider without a rigid body is built on.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    /// <summary>The shapes of a solid collider in the simulation.</summary>
    internal List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>The shapes of a trigger, in the trigger tree instead.</summary>
    internal List<TriggerProxy> Proxies { get; } = new();

    /// <summary>Set in a step in which the collider moved or was built; its overlaps are looked up afresh.</summary>
    internal bool Moved { get; set; }

    /// <summary>Built without a rigid body: a static body in the simulation, or a trigger's proxies.</summary>
    internal bool BuiltStatic => StaticBody is not null || (Owner is null && Proxies.Count > 0);

    internal Vector3 StaticPosition { get; set; }

    internal Quaternion StaticRotation { get; set; }

    internal int OverlapStamp { get; set; }

    /// <summary>Colliders that can only be static (triangle meshes).</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>
    /// Builds the physics shapes in a body's frame: <paramref name="offset"/> and
    /// <paramref name="rotation"/> place the collider's object in that frame, <paramref name="scale"/> is
    /// the object's world scale. A collider kind without a shape of its own adds none.
    /// </summary>
    internal virtual void CreateShapes(List<RigidBodyShape> shapes, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
    }

    /// <summary>Builds the shapes like <see cref="CreateShapes"/>, reusing those of an earlier build from the same placement.</summary>
    internal void BuildShapes(List<RigidBodyShape> shapes, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        _kept ??= new KeptShapes();
        if (_kept.TryReuse(shapes, offset, rotation, scale))
        {
            return;
        }

        int from = shapes.Count;
        CreateShapes(shapes, offset, rotation, scale);
        _kept.Keep(shapes, from, offset, rotation, scale);
    }

    internal RigidBody? FindOwner()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            RigidBody? body = t.SceneObject.Get<RigidBody>();
            if (body is not null && body.IsActiveAndEnabled)
            {
                return body;
            }
        }

        return null;
    }

    protected internal sealed override void OnEnable() => Engine.Physics.Add(this);

    protected internal sealed override void OnDisable() => Engine.Physics.Remove(this);

    /// <summary>Rebuilds the shapes before the next step or query.</summary>
    protected void ShapeChanged()
    {
        ShapeDirty = true;
        _kept?.Forget();
        if (Registered)
        {
            Engine.Physics.MarkDirty();
        }
    }

    /// <summary>A shape placed at <paramref name="center"/> and turned by <paramref name="rotation"/> in the body's frame.</summary>
    protected static RigidBodyShape Place(RigidBodyShape shape, Vector3 center, Quaternion rotation)
    {
        bool turned = !JitterMath.IsIdentity(rotation);
        if (!turned && center.LengthSquared() < 1e-12f)
        {
            return shape;
        }

        return turned
            ? new TransformedShape(shape, JitterMath.ToJ(center), JitterMath.RotationMatrix(rotation))
            : new TransformedShape(shape, JitterMath.ToJ(center));
    }

    protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
