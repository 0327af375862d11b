/*
 * Decides whether a candidate pair goes on to contact tests, by looking up the collider behind
 * each proxy.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>Keeps triggers out of the solver and honours layers that ignore each other.</summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public ContactFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        Collider? a = _world.OwnerOf(proxyA);
        Collider? b = _world.OwnerOf(proxyB);
        if (a is null || b is null)
        {
            // Without a collider on one side, a pair passes only when both proxies are rigid body
            // shapes.
            return proxyA is RigidBodyShape && proxyB is RigidBodyShape;
        }

        return !a.IsTrigger && !b.IsTrigger && _world.LayersCollide(a.Layer, b.Layer);
    }
}
