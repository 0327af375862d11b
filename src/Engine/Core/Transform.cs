/*
 * Holds a node of the scene hierarchy: the local pose is what is stored, and world position,
 * rotation, scale and matrix are caches. Setters write local values and call MarkDirty, which
 * spreads down the children; world getters call Clean, which rebuilds from the parent, cleaning it
 * first. World setters convert the value into the parent's space and go through the local setters.
 * A separate drawn pose, set by SetDrawnPose, changes only what the Drawn members return, for this
 * transform and those below it, and leaves the real pose alone.
 */
using System.Numerics;

namespace CityDrive.Engine.Core;

/// <summary>
/// Local pose relative to the parent, with the world pose derived on demand and cached until the
/// transform or one of its ancestors moves.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Sibling order. It must mirror the children's Parent links, so both sides change together in
    /// SetParent.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// True while the cached world values are out of date. It starts true so that the first read
    /// builds them.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// Created on the first SetDrawnPose, so transforms that never get a drawn pose carry only a
    /// null.
    /// </summary>
    private DrawnPose? _drawn;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalised on each write, so rounding errors from repeated turns do not build up
            // into a quaternion that is no longer a rotation.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        // No angles are stored, so those read back can differ from those set while describing the
        // same rotation.
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            Clean();
            return _position;
        }

        // Under an unrotated parent at (10, 0, 0) with scale 2, setting world (14, 0, 0) stores
        // local (2, 0, 0).
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Clean();
            return _rotation;
        }

        // Undoes the parent's rotation on the left, the inverse of the product Clean forms, so
        // reading Rotation gives the value back.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            Clean();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Clean();
            return _localToWorld;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Axis.Up, Rotation);

    /// <summary>Where the object is drawn this frame: between its last two physics poses when physics moves it or an ancestor.</summary>
    public Vector3 DrawnPosition
    {
        get
        {
            Transform? source = DrawnSource();
            // The source itself returns its stored drawn position; a descendant takes its real
            // world position and moves it by the source's correction.
            return source is null ? Position
                : source == this ? _drawn!.Position
                : Vector3.Transform(Position, source._drawn!.Correction);
        }
    }

    public Quaternion DrawnRotation
    {
        get
        {
            Transform? source = DrawnSource();
            return source is null ? Rotation
                : source == this ? _drawn!.Rotation
                : Quaternion.Normalize(source._drawn!.Turn * Rotation);
        }
    }

    public Matrix4x4 DrawnLocalToWorld
    {
        get
        {
            Transform? source = DrawnSource();
            // The correction stands on the right because row vectors meet the left matrix first:
            // local to world, then world to drawn.
            return source is null ? LocalToWorld : LocalToWorld * source._drawn!.Correction;
        }
    }

    public Vector3 DrawnForward => Vector3.Transform(Vector3.UnitZ, DrawnRotation);

    public Vector3 DrawnTransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, DrawnLocalToWorld);

    public Transform GetChild(int index) => _children[index];

    /// <summary>A direct child by name, or a path of names separated by '/'; null when absent.</summary>
    public Transform? Find(string path)
    {
        // The search starts among the children, so this transform's own name is not part of the
        // path. For "a/b" the first turn looks up "a" and sets start to 2; the second finds no
        // slash and returns the child "b" or null.
        Transform? current = this;
        int start = 0;
        while (true)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            current = current.FindDirectChild(path.AsSpan(start, end - start));
            if (current is null || slash < 0)
            {
                return current;
            }

            start = slash + 1;
        }
    }

    public int GetSiblingIndex() => Parent is null ? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        // Removal comes first, so the index counts places among the other siblings. With three
        // children, index 5 is clamped to 2 and the child becomes the last.
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public bool IsChildOf(Transform ancestor)
    {
        // The walk starts at this transform, so it counts as its own child; SetParent relies on
        // that to refuse parenting a transform to itself.
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"cannot parent {SceneObject.Name} under its own descendant {parent.SceneObject.Name}");
        }

        // The world pose must be read while the old parent is still linked; a dirty transform
        // would otherwise be rebuilt under the new one.
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;

        // Taken before the links change, so OnParentChanged can be told which scene the object was
        // in.
        var previousScene = SceneObject.Scene;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.OnParentChanged(previousScene);

        // Without this the local values stay as they are, and the object jumps to the same offset
        // under its new parent.
        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPosition);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                Vector3 parentScale = parent.LossyScale;
                _localScale = new Vector3(
                    SafeDivide(worldScale.X, parentScale.X),
                    SafeDivide(worldScale.Y, parentScale.Y),
                    SafeDivide(worldScale.Z, parentScale.Z));
            }
        }

        // Needed in both cases: the reads above cleaned this transform, and its descendants may
        // hold poses from the old parent.
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The order does not matter, as each setter converts through the parent alone and not
        // through this transform's other value.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly, so the subtree is marked once for both values.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Clean();
        // Undoes the world pose in reverse: translation, then rotation, then scale for each axis.
        Vector3 unrotated = Vector3.Transform(worldPoint - _position, Quaternion.Inverse(_rotation));
        return new Vector3(
            SafeDivide(unrotated.X, _lossyScale.X),
            SafeDivide(unrotated.Y, _lossyScale.Y),
            SafeDivide(unrotated.Z, _lossyScale.Z));
    }

    /// <summary>
    /// Rotation only: position and scale play no part, so the length of the direction is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns by Euler angles in degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion delta = Euler.ToQuaternion(eulerDegrees);
        if (worldSpace)
        {
            // The right-hand factor of a quaternion product acts first, so delta on the left turns
            // about the world axes and delta on the right, below, about the object's own.
            Rotation = delta * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * delta;
        }
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        // The axis may have any length but zero, since it is normalised here.
        Quaternion delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (worldSpace)
        {
            Rotation = delta * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * delta;
        }
    }

    /// <summary>
    /// A local offset follows the object's axes but is not scaled, so (0, 0, 1) moves one world
    /// unit forward at any scale.
    /// </summary>
    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    /// <summary>Turns the forward axis towards a world point, keeping the given up direction.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        Vector3 forward = target - Position;
        // A target closer than about a millionth of a unit gives no usable direction, so the
        // rotation is kept.
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(forward, worldUp ?? Axis.Up);
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up is nearest <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        // For a unit up vector this means within about 0.00001 radians of parallel. X serves as
        // the helper axis unless forward lies close to it, then Z, so the new cross product is not
        // near zero.
        if (r.LengthSquared() < 1e-10f)
        {
            // Forward is parallel to up: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }

        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // The rows are where the x, y and z axes end up. Forward +z with up +y gives right +x, and
        // so the identity.
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>Draws this object (and what hangs under it) at a pose other than the one physics left it at.</summary>
    internal void SetDrawnPose(Vector3 position, Quaternion rotation)
    {
        _drawn ??= new DrawnPose();
        // The real world pose goes in with the drawn one; DrawnSource later passes the current
        // real pose to Holds to see whether the drawn pose still applies.
        _drawn.Set(Position, Rotation, position, rotation);
    }

    internal void ClearDrawnPose()
    {
        if (_drawn is not null)
        {
            // The object is kept, so the next SetDrawnPose need not create another.
            _drawn.Active = false;
        }
    }

    /// <summary>
    /// Cuts only the parent's side of the link, and ClearParentForDestroy only the child's. Neither
    /// marks anything dirty or calls OnParentChanged.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    internal void ClearParentForDestroy() => Parent = null;

    /// <summary>
    /// A scale of practically zero cannot be undone; 0 is returned so that no infinity or NaN gets
    /// into the local pose.
    /// </summary>
    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-12f ? 0f : value / by;

    private Transform? FindDirectChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (name.SequenceEqual(_children[i].SceneObject.Name))
            {
                return _children[i];
            }
        }

        return null;
    }

    /// <summary>The nearest transform, this one or up the parents, whose drawn pose still applies.</summary>
    private Transform? DrawnSource()
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t._drawn is { Active: true } drawn)
            {
                // The nearest active drawn pose decides alone: if it no longer holds, the real
                // pose is used and no ancestor is asked.
                return drawn.Holds(t.Position, t.Rotation) ? t : null;
            }
        }

        return null;
    }

    private void MarkDirty()
    {
        // A dirty transform always has dirty descendants, since cleaning a child cleans its parent first.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void Clean()
    {
        if (!_dirty)
        {
            return;
        }

        // With row vectors the order reads left to right: scale, rotate, then move. Reversed, the
        // translation would be scaled and turned as well.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading the parent's matrix cleans the parent first, all the way up to the root.
            // This keeps the rule MarkDirty depends on, that a clean transform has clean
            // ancestors.
            _localToWorld = local * Parent.LocalToWorld;
            _rotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            // Multiplied axis by axis, without regard to any rotation between parent and child.
            _lossyScale = Parent.LossyScale * _localScale;
        }

        _position = _localToWorld.Translation;
        _dirty = false;
    }
}
