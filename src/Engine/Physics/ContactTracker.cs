/*
 * Turns the contacts of a physics step into component callbacks in two phases: Detect builds pair
 * lists and queues what changed, and Dispatch hands the queue out. Last step's and this step's
 * lists are double buffers that swap at the end of Detect, so the current lists must stay sorted
 * by key until the next comparison. Trigger pairs are carried over for still colliders and queried
 * afresh for moved ones, while collision pairs are read from the physics library's contact data.
 * Detect has to run while the Moved flags are still set, because both the carrying over and the
 * queries read them. Forget takes a collider out of the current lists and queues its trigger ends.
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
    /// <summary>
    /// Reused for each collision event, one per receiving side, so delivery allocates nothing. The
    /// contents hold only during the callback; a component that wants them later must copy them.
    /// </summary>
    private readonly Collision _collisionA;
    private readonly Collision _collisionB;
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
    /// Number of the latest overlap search. A collider whose OverlapStamp equals it has been
    /// recorded in that search, so starting a new one needs no pass to reset old marks.
    /// </summary>
    private int _stamp;
    private bool _dispatching;

    public ContactTracker(PhysicsWorld world, Logger log)
    {
        _world = world;
        _log = log;
        _collisionA = new Collision(null!, default, default, default);
        _collisionB = new Collision(null!, default, default, default);
    }

    public int TriggerPairCount => _triggerCount;

    public int CollisionPairCount => _collisionCount;

    /// <summary>
    /// Gathers this step's contacts and queues the events that differ from the last step. Trigger
    /// overlaps between colliders that kept still are carried over; <paramref name="moved"/> looks up its own.
    /// </summary>
    public void Detect(World world, TriggerTree triggers, List<Collider> moved)
    {
        _nextTriggerCount = 0;
        _nextCollisionCount = 0;
        // Runs before the queries but cannot clash with them: it keeps pairs in which neither side
        // moved, while each query records pairs in which at least one did.
        KeepStillOverlaps();
        for (int i = 0; i < moved.Count; i++)
        {
            Collider collider = moved[i];
            if (!collider.Registered)
            {
                continue;
            }

            if (collider.IsTrigger)
            {
                FindTriggerOverlaps(world.DynamicTree, triggers, collider);
            }
            else
            {
                // A moved solid looks only for still triggers, because a moved trigger is in the
                // same list and finds the solid itself.
                FindSolidOverlaps(triggers, collider);
            }
        }

        _candidates.Clear();
        FindCollisions(world);
        SortUnique(_nextTriggers, ref _nextTriggerCount);
        SortUnique(_nextCollisions, ref _nextCollisionCount);
        // Needs both generations sorted and free of duplicates, and has to come before the swap,
        // while _triggers and _collisions still describe the last step.
        QueueChanges();
        (_triggers, _nextTriggers) = (_nextTriggers, _triggers);
        (_collisions, _nextCollisions) = (_nextCollisions, _collisions);
        _triggerCount = _nextTriggerCount;
        _collisionCount = _nextCollisionCount;
        // After the swap these arrays hold the last step's pairs. Clearing them whole drops the
        // collider references, so colliders that are gone are not kept alive, while the capacity
        // is kept for the next step.
        Array.Clear(_nextTriggers, 0, _nextTriggers.Length);
        Array.Clear(_nextCollisions, 0, _nextCollisions.Length);
        _nextTriggerCount = 0;
        _nextCollisionCount = 0;
    }

    /// <summary>A collider left the world: its trigger contacts end, its collisions are dropped.</summary>
    public void Forget(Collider collider)
    {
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
        // A callback may lead back here. The nested call returns at once, and the outer loop
        // delivers whatever was queued.
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            // The count is read again on each pass, which is how events queued by callbacks are
            // reached. If such an event makes Queue grow the array, the event being delivered
            // still refers to the old array, whose values are unchanged.
            for (int i = 0; i < _eventCount; i++)
            {
                Deliver(_events[i]);
            }
        }
        finally
        {
            // Runs even when delivery throws, so the queue is emptied and later calls are not
            // blocked by a flag left set.
            Array.Clear(_events, 0, _eventCount);
            _eventCount = 0;
            _dispatching = false;
        }
    }

    /// <summary>
    /// Stores the side with the lower serial as A, so a pair has the same key whichever side was
    /// found first. With serials 9 for x and 4 for y, y becomes A, x becomes B, and the normal is
    /// negated so that it still runs from A to B. The list is passed by reference because growing
    /// it replaces the array.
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
    /// Sorting puts equal keys side by side, then one entry of each is kept. Keys 3, 3, 5, 8, 8
    /// become 3, 5, 8 with a count of 3, and the two slots left over are cleared. Collisions need
    /// this because two colliders made of several shapes can touch through more than one shape
    /// pair.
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
    /// Copies last step's trigger pairs whose sides both kept still. A pair with a moved side is
    /// left out here and survives only if a query finds it again. Registration and layers are
    /// checked anew, so a pair that no longer qualifies ends without any movement. The contact
    /// point stays the one first recorded.
    /// </summary>
    private void KeepStillOverlaps()
    {
        for (int i = 0; i < _triggerCount; i++)
        {
            ref ContactPair pair = ref _triggers[i];
            if (!pair.A.Moved && !pair.B.Moved && pair.A.Registered && pair.B.Registered && _world.LayersCollide(pair.A.Layer, pair.B.Layer))
            {
                if (_nextTriggerCount == _nextTriggers.Length)
                {
                    Array.Resize(ref _nextTriggers, _nextTriggers.Length * 2);
                }

                _nextTriggers[_nextTriggerCount++] = pair;
            }
        }
    }

    /// <summary>A trigger that moved: every solid shape and every other trigger it now overlaps.</summary>
    private void FindTriggerOverlaps(DynamicTree solids, TriggerTree triggers, Collider trigger)
    {
        // One stamp covers all proxies of this trigger. A collider is marked only once it is
        // recorded, so one that misses the first proxy is still tested against the next, and one
        // that overlaps two proxies gives a single pair.
        int stamp = ++_stamp;
        for (int s = 0; s < trigger.Proxies.Count; s++)
        {
            TriggerProxy proxy = trigger.Proxies[s];
            JBoundingBox box = proxy.Box;
            _candidates.Clear();
            var sink = new ProxyBuffer.Sink(_candidates);
            solids.Query(ref sink, box);
            for (int c = 0; c < _candidates.Count; c++)
            {
                if (_candidates[c] is RigidBodyShape shape && _world.OwnerOf(shape) is { } other
                    && other.OverlapStamp != stamp && Meets(trigger, other) && OverlapsSolid(proxy, shape))
                {
                    Record(trigger, other, other, stamp, box);
                }
            }

            // The buffer still holds the solid results, so it is emptied before the trigger tree
            // fills it.
            _candidates.Clear();
            triggers.Query(_candidates, box);
            for (int c = 0; c < _candidates.Count; c++)
            {
                // Two triggers that both moved find each other; the one with the lower serial records the pair.
                if (_candidates[c] is TriggerProxy otherProxy && otherProxy.Collider is { } other
                    && other.OverlapStamp != stamp && !(other.Moved && other.Serial < trigger.Serial) && Meets(trigger, other)
                    && Overlapping(box, otherProxy.Box)
                    && NarrowPhase.Overlap(proxy.Shape, otherProxy.Shape, proxy.Orientation, otherProxy.Orientation, proxy.Position, otherProxy.Position))
                {
                    Record(trigger, other, other, stamp, box);
                }
            }
        }
    }

    /// <summary>A solid collider that moved: the triggers that kept still and that it now overlaps (moved ones look for themselves).</summary>
    private void FindSolidOverlaps(TriggerTree triggers, Collider solid)
    {
        // Here the stamp marks triggers rather than solids: a solid with three shapes inside one
        // trigger records that trigger once.
        int stamp = ++_stamp;
        for (int s = 0; s < solid.Shapes.Count; s++)
        {
            RigidBodyShape shape = solid.Shapes[s];
            JBoundingBox box = shape.WorldBoundingBox;
            _candidates.Clear();
            triggers.Query(_candidates, box);
            for (int c = 0; c < _candidates.Count; c++)
            {
                if (_candidates[c] is TriggerProxy proxy && proxy.Collider is { Moved: false } trigger && trigger.OverlapStamp != stamp
                    && Meets(trigger, solid) && Overlapping(box, proxy.Box) && OverlapsSolid(proxy, shape))
                {
                    Record(trigger, solid, trigger, stamp, proxy.Box);
                }
            }
        }
    }

    /// <summary>
    /// Decides whether a pair may count at all, before the costlier shape test. Two colliders
    /// without a body are refused, and so are two that share one; a collider with a body against
    /// one without passes on to the layer check.
    /// </summary>
    private bool Meets(Collider trigger, Collider other)
    {
        if (other == trigger)
        {
            return false;
        }

        // Something must move for a contact to count, and a body does not touch itself.
        bool triggerMoves = trigger.Owner is not null;
        bool otherMoves = other.Owner is not null;
        if ((!triggerMoves && !otherMoves) || (triggerMoves && trigger.Owner == other.Owner))
        {
            return false;
        }

        return _world.LayersCollide(trigger.Layer, other.Layer);
    }

    /// <summary>Adds a pair; <paramref name="found"/> is the side a query found, not looked at again in it.</summary>
    private void Record(Collider trigger, Collider other, Collider found, int stamp, in JBoundingBox triggerBox)
    {
        found.OverlapStamp = stamp;
        Add(ref _nextTriggers, ref _nextTriggerCount, trigger, other, JitterMath.ToV(triggerBox.Center), Vector3.Zero);
    }

    private static bool OverlapsSolid(TriggerProxy proxy, RigidBodyShape shape)
    {
        Jitter2.Dynamics.RigidBody body = shape.RigidBody;
        JQuaternion orientation = body.Orientation;
        JVector position = body.Position;
        return NarrowPhase.Overlap(proxy.Shape, shape, proxy.Orientation, orientation, proxy.Position, position);
    }

    /// <summary>
    /// Compares the boxes axis by axis, with touching faces counted as overlap, to spare the exact
    /// shape test for pairs that are plainly apart.
    /// </summary>
    private static bool Overlapping(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private void FindCollisions(World world)
    {
        Span<ContactData> contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData data = ref contacts[i];
            // An entry with no contact bit set has no touching points now, and FirstUsed relies on
            // such entries having been skipped.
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
            // RelativePosition1 is measured from the first body, so it has to be added to the
            // position of a, the owner of Key1. This must happen before Add, which may swap the
            // sides.
            Vector3 point = _world.BodyPositionOf(a) + JitterMath.ToV(contact.RelativePosition1);
            Add(ref _nextCollisions, ref _nextCollisionCount, a, b, point, JitterMath.ToV(contact.Normal));
        }
    }

    /// <summary>
    /// Picks the lowest contact slot in use; with only slots 2 and 3 set it returns Contact2. The
    /// last slot is returned untested, so the caller must have checked that at least one bit is
    /// set.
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
    /// Walks the old and new lists side by side, which works only because both are sorted by key.
    /// With old trigger keys 2 and 5 and new keys 5 and 7, it queues an end for 2, a begin for 7,
    /// then a continue for both 5 and 7, so a new overlap gets its begin and first continue in the
    /// same step.
    /// </summary>
    private void QueueChanges()
    {
        // Ends first, then begins, then every overlap's continue: a callback sees a settled picture.
        int i = 0;
        int j = 0;
        while (i < _triggerCount || j < _nextTriggerCount)
        {
            // A finished list counts as holding the largest possible key, so the rest of the other
            // list is worked off. Real keys must stay below that value.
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

        // Collisions report only their beginning. A pair that is also in the old list queues
        // nothing, and one that vanished is simply passed over.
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
    /// Takes the bodies' scene objects now rather than at delivery, so an end still reaches the
    /// right object if a collider has lost its body by then.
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
            // Both velocities are read before any callback runs, so a change made by A's
            // components does not alter what B's components are told. Each side gets its own
            // velocity relative to the other, and the two sides get opposite normals.
            Vector3 velocityA = _world.PointVelocityOf(e.A, e.Point);
            Vector3 velocityB = _world.PointVelocityOf(e.B, e.Point);
            _collisionA.Set(e.B, e.Point, -e.Normal, velocityA - velocityB);
            DeliverSide(e.Kind, e.A, e.BodyA, e.B, _collisionA);
            _collisionB.Set(e.A, e.Point, e.Normal, velocityB - velocityA);
            DeliverSide(e.Kind, e.B, e.BodyB, e.A, _collisionB);
            return;
        }

        DeliverSide(e.Kind, e.A, e.BodyA, e.B, null);
        DeliverSide(e.Kind, e.B, e.BodyB, e.A, null);
    }

    private void DeliverSide(ContactEventKind kind, Collider self, SceneObject? body, Collider other, Collision? collision)
    {
        SceneObject own = self.SceneObject;
        DeliverTo(own, kind, other, collision);
        // A collider may sit on a different object than its body, and then both objects are told.
        // When they are the same object, this check prevents a second delivery.
        if (body is not null && body != own)
        {
            DeliverTo(body, kind, other, collision);
        }
    }

    private void DeliverTo(SceneObject target, ContactEventKind kind, Collider other, Collision? collision)
    {
        List<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            // Each callback is guarded on its own, so a component that throws is logged and the
            // remaining components still get the event.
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
