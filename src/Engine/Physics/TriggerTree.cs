using Jitter2.Collision;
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

    public void Remove(TriggerProxy proxy)
    {
        if (proxy.InTree)
        {
            _tree.RemoveProxy(proxy);
            proxy.InTree = false;
        }
    }

    /// <summary>Places a proxy, re-inserting it only when it left its fattened box.</summary>
    public void Place(TriggerProxy proxy, in JVector position, in JQuaternion orientation, in JVector velocity)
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
