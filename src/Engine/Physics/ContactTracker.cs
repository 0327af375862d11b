/*
 * Turns the contacts of a physics step into callbacks on components. Detect collects touching
 * pairs into the "next" lists, sorts them, queues events by comparing them with the lists kept
 * from the step before, then swaps the two sets. Forget takes a departing collider's pairs out of
 * the kept lists and queues its trigger ends. Nothing reaches a component until Dispatch walks the
 * queue. The comparison relies on each list being sorted by key and free of duplicates, so code
 * that edits a list must keep both properties.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using World = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// Finds which colliders touch after each step, compares with the step before and delivers trigger
/// begin/continue/end and collision begin to the components of both sides. Lists are kept sorted by
/// collider serial so that delivery order does not depend on the physics library's internal order.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _world;
    private readonly Logger _log;
    private readonly ProxyBuffer _candidates = new();
    private readonly Collision _collisionA;
    private readonly Collision _collisionB;
    /// <summary>
    /// Entries below the matching count are valid and the rest are cleared. Add doubles a full
    /// array, so the two arrays of a swapped pair may differ in length.
    /// </summary>
    private ContactPair[] _triggers = new ContactPair[64];
    private ContactPair[] _nextTriggers = new ContactPair[64];
    private ContactPair[] _collisions = new ContactPair[64];
    private ContactPair[] _nextCollisions = new ContactPair[64];
    private ContactEvent[] _events = new ContactEvent[64];
    private int _triggerCount;
    private int _nextTriggerCount;
    private int _collisionCount;
    private int _nextCollisionCount;
    private int _eventCount;
    /// <summary>
    /// Goes up by one for each trigger examined. A collider whose OverlapStamp equals it is already
    /// recorded for that trigger, so no marks need resetting between triggers.
    /// </summary>
    private int _stamp;
    private bool _dispatching;

    public ContactTracker(PhysicsWorld world, Logger log)
    {
        _world = world;
        _log = log;
        // Deliver fills both through Set before a callback sees them, so the null collider here is
        // not handed out, and no object is allocated per collision.
        _collisionA = new Collision(null!, default, default, default);
        _collisionB = new Collision(null!, default, default, default);
    }

    public int TriggerPairCount => _triggerCount;

    public int CollisionPairCount => _collisionCount;

    /// <summary>Gathers this step's contacts and queues the events that differ from the last step.</summary>
    public void Detect(World world, List<Collider> triggers)
    {
        _nextTriggerCount = 0;
        _nextCollisionCount = 0;
        FindTriggerOverlaps(world.DynamicTree, triggers);
        FindCollisions(world);
        SortUnique(_nextTriggers, ref _nextTriggerCount);
        SortUnique(_nextCollisions, ref _nextCollisionCount);
        QueueChanges();
        (_triggers, _nextTriggers) = (_nextTriggers, _triggers);
        (_collisions, _nextCollisions) = (_nextCollisions, _collisions);
        // The counts must follow their arrays through the swap before the "next" counts are reset
        // below.
        _triggerCount = _nextTriggerCount;
        _collisionCount = _nextCollisionCount;
        // After the swap these arrays hold the previous step's pairs; clearing them releases the
        // references to colliders that may since have been removed.
        Array.Clear(_nextTriggers, 0, _nextTriggers.Length);
        Array.Clear(_nextCollisions, 0, _nextCollisions.Length);
        _nextTriggerCount = 0;
        _nextCollisionCount = 0;
    }

    /// <summary>A collider left the world: its trigger contacts end, its collisions are dropped.</summary>
    public void Forget(Collider collider)
    {
        // Compacts the list in place and keeps its order, which QueueChanges needs. With pairs P,
        // Q, R and the collider in Q, R moves to slot 1, write ends at 2 and slot 2 is cleared. As
        // Q is gone from the list, the next Detect does not queue a second end for it.
        int write = 0;
        for (int i = 0; i < _triggerCount; i++)
        {
            ContactPair pair = _triggers[i];
            if (pair.A == collider || pair.B == collider)
            {
                Queue(ContactEventKind.TriggerEnd, pair);
            }
            else
            {
                _triggers[write++] = pair;
            }
        }

        Array.Clear(_triggers, write, _triggerCount - write);
        _triggerCount = write;
        write = 0;
        for (int i = 0; i < _collisionCount; i++)
        {
            ContactPair pair = _collisions[i];
            if (pair.A != collider && pair.B != collider)
            {
                _collisions[write++] = pair;
            }
        }

        Array.Clear(_collisions, write, _collisionCount - write);
        _collisionCount = write;
    }

    /// <summary>Delivers the queued events, including any that callbacks queue meanwhile.</summary>
    public void Dispatch()
    {
        // A callback that leads back here returns at once. The outer loop rereads _eventCount on
        // each turn and so reaches newly queued events, while a nested loop would start again at
        // index 0.
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            for (int i = 0; i < _eventCount; i++)
            {
                // The event is passed by reference. If a callback makes Queue grow the array, that
                // reference still points into the old array, whose entry stays unchanged.
                Deliver(_events[i]);
            }
        }
        finally
        {
            Array.Clear(_events, 0, _eventCount);
            _eventCount = 0;
            _dispatching = false;
        }
    }

    /// <summary>
    /// Stores a pair in one form whichever side was found first. With x of serial 7 and y of serial
    /// 3, A is y, B is x, the key is built from 3 then 7, and the normal is negated so that it
    /// still points from A to B.
    /// </summary>
    private static void Add(ref ContactPair[] list, ref int count, Collider x, Collider y, Vector3 point, Vector3 normalFromXToY)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }

        bool ordered = x.Serial < y.Serial;
        list[count++] = new ContactPair
        {
            A = ordered ? x : y,
            B = ordered ? y : x,
            Key = ordered ? ContactPair.MakeKey(x, y) : ContactPair.MakeKey(y, x),
            Point = point,
            Normal = ordered ? normalFromXToY : -normalFromXToY,
        };
    }

    /// <summary>
    /// Removes repeats, which arise when several shapes of the same two colliders touch. Sorted
    /// keys 5, 5, 9 become 5, 9 with a count of 2. The sort is not stable, so which repeat's point
    /// and normal survive is not fixed.
    /// </summary>
    private static void SortUnique(ContactPair[] list, ref int count)
    {
        if (count < 2)
        {
            return;
        }

        list.AsSpan(0, count).Sort(ContactPair.ByKey);
        int write = 1;
        for (int read = 1; read < count; read++)
        {
            if (list[read].Key != list[write - 1].Key)
            {
                list[write++] = list[read];
            }
        }

        Array.Clear(list, write, count - write);
        count = write;
    }

    /// <summary>
    /// Tests the actual shapes at their bodies' current poses; the tree query has only compared
    /// bounding boxes.
    /// </summary>
    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        Jitter2.Dynamics.RigidBody bodyA = a.RigidBody;
        Jitter2.Dynamics.RigidBody bodyB = b.RigidBody;
        JQuaternion qa = bodyA.Orientation;
        JQuaternion qb = bodyB.Orientation;
        JVector pa = bodyA.Position;
        JVector pb = bodyB.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    private void FindTriggerOverlaps(DynamicTree tree, List<Collider> triggers)
    {
        for (int t = 0; t < triggers.Count; t++)
        {
            Collider trigger = triggers[t];
            bool triggerMoves = trigger.Owner is not null;
            int stamp = ++_stamp;
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                RigidBodyShape shape = trigger.Shapes[s];
                JBoundingBox box = shape.WorldBoundingBox;
                _candidates.Clear();
                var sink = new ProxyBuffer.Sink(_candidates);
                tree.Query(ref sink, box);
                for (int c = 0; c < _candidates.Count; c++)
                {
                    if (_candidates[c] is not RigidBodyShape otherShape)
                    {
                        continue;
                    }

                    Collider? other = _world.OwnerOf(otherShape);
                    // The stamp test skips a collider that an earlier shape of this trigger
                    // already overlapped, which saves another narrow test.
                    if (other is null || other == trigger || other.OverlapStamp == stamp)
                    {
                        continue;
                    }

                    // Something must move for a contact to count, and a body does not touch itself.
                    bool otherMoves = other.Owner is not null;
                    if ((!triggerMoves && !otherMoves) || (triggerMoves && trigger.Owner == other.Owner))
                    {
                        continue;
                    }

                    // Two triggers find each other; the one with the lower serial records the pair.
                    if (other.IsTrigger && other.Serial < trigger.Serial)
                    {
                        continue;
                    }

                    // The cheap layer lookup comes first, so that the shape test runs only for
                    // pairs that may touch.
                    if (!_world.LayersCollide(trigger.Layer, other.Layer) || !Overlaps(shape, otherShape))
                    {
                        continue;
                    }

                    // Set only after a real overlap, so when one shape pair misses, the other
                    // shapes of the same two colliders are still tried.
                    other.OverlapStamp = stamp;
                    JVector center = box.Center;
                    // The box centre serves as the point and the normal stays zero; trigger
                    // callbacks receive neither.
                    Add(ref _nextTriggers, ref _nextTriggerCount, trigger, other, JitterMath.ToV(center), Vector3.Zero);
                }
            }
        }

        _candidates.Clear();
    }

    private void FindCollisions(World world)
    {
        Span<ContactData> contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData data = ref contacts[i];
            // An entry with no contact bit set has no point to report, and FirstUsed depends on
            // this check.
            if ((data.UsageMask & ContactData.MaskContactAll) == 0)
            {
                continue;
            }

            Collider? a = _world.OwnerOf(data.Key.Key1);
            Collider? b = _world.OwnerOf(data.Key.Key2);
            if (a is null || b is null || a == b)
            {
                continue;
            }

            ref ContactData.Contact contact = ref FirstUsed(ref data);
            // The contact position is relative to the first body, so that body's position is added
            // to get a world point.
            Vector3 point = _world.BodyPositionOf(a) + JitterMath.ToV(contact.RelativePosition1);
            Add(ref _nextCollisions, ref _nextCollisionCount, a, b, point, JitterMath.ToV(contact.Normal));
        }
    }

    /// <summary>
    /// Returns the lowest contact in use: with bits 1 and 3 set, Contact1. Contact3 is returned
    /// untested, so the caller must have made sure that at least one bit is set.
    /// </summary>
    private static ref ContactData.Contact FirstUsed(ref ContactData data)
    {
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            return ref data.Contact0;
        }

        if ((data.UsageMask & ContactData.MaskContact1) != 0)
        {
            return ref data.Contact1;
        }

        if ((data.UsageMask & ContactData.MaskContact2) != 0)
        {
            return ref data.Contact2;
        }

        return ref data.Contact3;
    }

    /// <summary>
    /// Walks the old and new sorted lists side by side. With old trigger keys 2, 5 and new keys 5,
    /// 8 it queues the end of 2, the begin of 8, then continues for 5 and 8; a new overlap thus
    /// gets begin and continue in the same step.
    /// </summary>
    private void QueueChanges()
    {
        // Ends first, then begins, then every overlap's continue: a callback sees a settled picture.
        int i = 0;
        int j = 0;
        while (i < _triggerCount || j < _nextTriggerCount)
        {
            // An exhausted list counts as the largest key, so the entries left in the other list
            // are still handled.
            long before = i < _triggerCount ? _triggers[i].Key : long.MaxValue;
            long now = j < _nextTriggerCount ? _nextTriggers[j].Key : long.MaxValue;
            if (before < now)
            {
                Queue(ContactEventKind.TriggerEnd, _triggers[i++]);
            }
            else if (now < before)
            {
                j++;
            }
            else
            {
                i++;
                j++;
            }
        }

        // Since both lists ascend, i only moves forward and the pass stays linear.
        i = 0;
        j = 0;
        while (j < _nextTriggerCount)
        {
            long now = _nextTriggers[j].Key;
            while (i < _triggerCount && _triggers[i].Key < now)
            {
                i++;
            }

            if (i >= _triggerCount || _triggers[i].Key != now)
            {
                Queue(ContactEventKind.TriggerBegin, _nextTriggers[j]);
            }

            j++;
        }

        // Collisions have no end event. A lasting contact is reported once, and again only after a
        // step in which the pair did not touch.
        i = 0;
        for (j = 0; j < _nextCollisionCount; j++)
        {
            long now = _nextCollisions[j].Key;
            while (i < _collisionCount && _collisions[i].Key < now)
            {
                i++;
            }

            if (i >= _collisionCount || _collisions[i].Key != now)
            {
                Queue(ContactEventKind.CollisionBegin, _nextCollisions[j]);
            }
        }

        for (j = 0; j < _nextTriggerCount; j++)
        {
            Queue(ContactEventKind.TriggerContinue, _nextTriggers[j]);
        }
    }

    /// <summary>
    /// Records each side's body object now, since a collider's Owner can change before delivery. It
    /// is null for a static collider.
    /// </summary>
    private void Queue(ContactEventKind kind, in ContactPair pair)
    {
        if (_eventCount == _events.Length)
        {
            Array.Resize(ref _events, _events.Length * 2);
        }

        _events[_eventCount++] = new ContactEvent
        {
            Kind = kind,
            A = pair.A,
            B = pair.B,
            BodyA = pair.A.Owner?.SceneObject,
            BodyB = pair.B.Owner?.SceneObject,
            Point = pair.Point,
            Normal = pair.Normal,
        };
    }

    private void Deliver(in ContactEvent e)
    {
        // Only an end reaches a collider that has left; anything else about it is stale.
        if (e.Kind != ContactEventKind.TriggerEnd && (!e.A.Registered || !e.B.Registered))
        {
            return;
        }

        if (e.Kind == ContactEventKind.CollisionBegin)
        {
            // Both velocities are read before either side's callback runs, so a callback that
            // changes a body's motion cannot make the two reports disagree.
            Vector3 velocityA = _world.PointVelocityOf(e.A, e.Point);
            Vector3 velocityB = _world.PointVelocityOf(e.B, e.Point);
            // The stored normal points from A to B, so A gets it reversed. With A below B and a
            // normal of (0, 1, 0), A receives (0, -1, 0) and B receives (0, 1, 0).
            _collisionA.Set(e.B, e.Point, -e.Normal, velocityA - velocityB);
            DeliverSide(e.Kind, e.A, e.BodyA, e.B, _collisionA);
            _collisionB.Set(e.A, e.Point, e.Normal, velocityB - velocityA);
            DeliverSide(e.Kind, e.B, e.BodyB, e.A, _collisionB);
            return;
        }

        DeliverSide(e.Kind, e.A, e.BodyA, e.B, null);
        DeliverSide(e.Kind, e.B, e.BodyB, e.A, null);
    }

    /// <summary>
    /// The collider's own object hears first, then the object of its rigid body. When they are the
    /// same object, the second call is skipped so its components are not told twice.
    /// </summary>
    private void DeliverSide(ContactEventKind kind, Collider self, SceneObject? body, Collider other, Collision? collision)
    {
        SceneObject own = self.SceneObject;
        DeliverTo(own, kind, other, collision);
        if (body is not null && body != own)
        {
            DeliverTo(body, kind, other, collision);
        }
    }

    private void DeliverTo(SceneObject target, ContactEventKind kind, Collider other, Collision? collision)
    {
        List<Component> components = target.Components;
        // Indexing with a fresh Count tolerates a callback that adds or removes components, where
        // foreach would throw.
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            // Caught per component, so one failing callback is logged and the remaining components
            // still get the event.
            try
            {
                switch (kind)
                {
                    case ContactEventKind.TriggerBegin:
                        c.OnTriggerBegin(other);
                        break;
                    case ContactEventKind.TriggerContinue:
                        c.OnTriggerContinue(other);
                        break;
                    case ContactEventKind.TriggerEnd:
                        c.OnTriggerEnd(other);
                        break;
                    // Reached by CollisionBegin, the one kind for which Deliver supplies a
                    // Collision; a new kind needs its own case.
                    default:
                        c.OnCollisionBegin(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                _log.Exception(ex, c);
            }
        }
    }
}
