using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// One shape of a trigger in the <see cref="TriggerTree"/>: the shape in its carrier's frame, the
/// carrier's pose and the box it covers there. The tree holds a fattened box, so a trigger that
/// creeps along is re-inserted only once it leaves it.
/// </summary>
internal sealed class TriggerProxy : IDynamicTreeProxy
{
    private const float Margin = 0.5f;
    private const float Lookahead = 0.25f;

    private JBoundingBox _fat;

    public TriggerProxy(Collider collider, RigidBodyShape shape)
    {
        Collider = collider;
        Shape = shape;
    }

    public Collider Collider { get; }

    /// <summary>Never attached to a body of the simulation: triggers stay out of its broadphase and solver.</summary>
    public RigidBodyShape Shape { get; }

    public JVector Position { get; private set; }

    public JQuaternion Orientation { get; private set; } = JQuaternion.Identity;

    /// <summary>The box the shape covers at its pose.</summary>
    public JBoundingBox Box { get; private set; }

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    /// <summary>True while the proxy is in the tree.</summary>
    public bool InTree { get; set; }

    public JVector Velocity => JVector.Zero;

    /// <summary>What the tree stores: the fattened box.</summary>
    public JBoundingBox WorldBoundingBox => _fat;

    /// <summary>Puts the shape at a pose; true when it left its fattened box and the tree must be told.</summary>
    public bool Place(in JVector position, in JQuaternion orientation, in JVector velocity)
    {
        Position = position;
        Orientation = orientation;
        Shape.CalculateBoundingBox(orientation, position, out JBoundingBox box);
        Box = box;
        if (InTree && Contains(_fat, box))
        {
            return false;
        }

        // Fattened ahead of the motion, so a trigger riding a car re-enters the tree a few times a second.
        JVector ahead = velocity * Lookahead;
        JVector margin = new(Margin, Margin, Margin);
        _fat = new JBoundingBox(
            JVector.Min(box.Min, box.Min + ahead) - margin,
            JVector.Max(box.Max, box.Max + ahead) + margin);
        return true;
    }

    private static bool Contains(in JBoundingBox outer, in JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z
        && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;
}
