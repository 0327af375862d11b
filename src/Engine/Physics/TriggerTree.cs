using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// The triggers' own bounding-volume tree, apart from the simulation's: whatever moved in a step looks
/// up the triggers it may touch here, and triggers cost the simulation nothing.
/// </summary>
internal sealed class TriggerTree
{
    // The tree's own pair list is not used: overlaps are looked up by what moved.
    private readonly DynamicTree _tree = new(static (_, _) => false);

    /// <summary>Gives a trigger a proxy for each of <paramref name="shapes"/> (taken from the list); they enter the tree when placed.</summary>
    public void Take(Collider trigger, List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            trigger.Proxies.Add(new TriggerProxy(trigger, shapes[i]));
        }

        shapes.Clear();
    }

    /// <summary>Takes a trigger's proxies out of the tree and forgets them.</summary>
    public void Drop(Collider trigger)
    {
        for (int i = 0; i < trigger.Proxies.Count; i++)
        {
            TriggerProxy proxy = trigger.Proxies[i];
            if (proxy.InTree)
            {
                _tree.RemoveProxy(proxy);
                proxy.InTree = false;
            }
        }

        trigger.Proxies.Clear();
    }

    /// <summary>Puts a trigger's proxies at its carrier's pose.</summary>
    public void Place(Collider trigger, in JVector position, in JQuaternion orientation, in JVector velocity)
    {
        for (int i = 0; i < trigger.Proxies.Count; i++)
        {
            Place(trigger.Proxies[i], position, orientation, velocity);
        }
    }

    /// <summary>Places a proxy, re-inserting it only when it left its fattened box.</summary>
    private void Place(TriggerProxy proxy, in JVector position, in JQuaternion orientation, in JVector velocity)
    {
        bool outside = proxy.Place(position, orientation, velocity);
        if (!proxy.InTree)
        {
            _tree.AddProxy(proxy, active: false);
            proxy.InTree = true;
        }
        else if (outside)
        {
            _tree.Update(proxy);
        }
    }

    public void Query(ProxyBuffer into, in JBoundingBox box)
    {
        var sink = new ProxyBuffer.Sink(into);
        _tree.Query(ref sink, box);
    }
}
