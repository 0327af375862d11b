/*
 * Answers spatial queries by walking the physics library's dynamic tree with filters that decide
 * which proxies count. Each query checks its input, syncs the simulation, stores its mask, ignored
 * body and layer in shared fields, and runs the tree search. The filter callbacks read those
 * fields, so one query must finish before another begins on the same instance. The ray and sphere
 * casts then map the proxy found back to its collider and fill a hit, while CheckSphere returns
 * only whether something is there.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// Ray casts, sphere casts and overlap checks against the solid colliders on a layer mask, optionally
/// passing through one body's own colliders. The simulation is synced first, so what was just added is hit.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly SimulationSync _sync;
    /// <summary>
    /// The filters are created once as delegates and reused, so a query allocates no closure; what
    /// varies per call travels through the fields below.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.FindNearestFilterPre _nearPre;
    private int _rayMask;
    private int _rayLayer;
    private RigidBody? _rayIgnore;

    public PhysicsQueries(PhysicsWorld physics, World world, SimulationSync sync)
    {
        _physics = physics;
        _world = world;
        _sync = sync;
        _rayPre = AcceptRayCandidate;
        _rayPost = AcceptRayResult;
        _sweepPre = AcceptRayCandidate;
        _nearPre = AcceptRayCandidate;
    }

    /// <summary>The nearest solid collider along a ray; a <paramref name="layer"/> of 0 or more also skips the layers it ignores.</summary>
    public bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, int layer, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        // The comparisons are negated so that NaN is refused too: NaN > 0 is false, and its
        // negation is true. An infinite maxDistance passes and is handled further down.
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !IsFinite(origin) || !IsFinite(direction) || _world.IsDisposed)
        {
            return false;
        }

        _sync.Sync();
        JVector o = JitterMath.ToJ(origin);
        // With a unit direction, lambda is a distance in world units. For direction (0, 0, 4) and
        // a surface 3 units ahead, lambda is 3 and the hit point is origin + (0, 0, 3).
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
        // Dropped after the search so that this object does not keep the body alive.
        _rayIgnore = null;
        if (!found || proxy is null || _physics.OwnerOf(proxy) is not { } collider)
        {
            return false;
        }

        hit = new RaycastHit(origin + (direction / length * lambda), Vector3.Normalize(JitterMath.ToV(normal)), lambda, collider);
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, RigidBody? ignore)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !(radius > 0f) || !IsFinite(origin) || !IsFinite(direction) || _world.IsDisposed)
        {
            return false;
        }

        _sync.Sync();
        Vector3 unit = direction / length;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        // A negative layer switches off the layer-against-layer test in the filter, leaving only
        // the mask.
        _rayLayer = -1;
        bool found = _world.DynamicTree.SweepCastSphere(
            radius, JitterMath.ToJ(origin), JitterMath.ToJ(unit), float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance,
            _sweepPre, null, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is null || _physics.OwnerOf(proxy) is not { } collider)
        {
            return false;
        }

        Vector3 n = JitterMath.ToV(normal);
        // The point comes from the search result, because a sphere can touch off the line its
        // centre follows. No result filter is passed, so a zero normal can arrive here; it is kept
        // as it is, since normalising it would give NaN.
        hit = new RaycastHit(JitterMath.ToV(pointB), n == Vector3.Zero ? n : Vector3.Normalize(n), lambda, collider);
        return true;
    }

    /// <summary>
    /// Searches for the nearest accepted shape within distance 0, so a result means touching or
    /// overlapping. A radius of 0 is allowed and uses the point search instead.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, RigidBody? ignore)
    {
        if (!IsFinite(center) || !(radius >= 0f) || _world.IsDisposed)
        {
            return false;
        }

        _sync.Sync();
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

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Shared by all three kinds of query. Triggers and proxies without a collider are refused,
    /// then layers outside the mask.
    /// </summary>
    private bool AcceptRayCandidate(IDynamicTreeProxy proxy)
    {
        Collider? collider = _physics.OwnerOf(proxy);
        if (collider is null || collider.IsTrigger || !Layers.Contains(_rayMask, collider.Layer))
        {
            return false;
        }

        // The null check matters: without it, a query that ignores nothing would match every
        // collider that has no body, and static geometry would never be hit.
        if (_rayIgnore is not null && collider.Owner == _rayIgnore)
        {
            return false;
        }

        return _rayLayer < 0 || _physics.LayersCollide(_rayLayer, collider.Layer);
    }

    // A ray that starts inside a shape reports a zero normal; such shapes are not hit.
    private static bool AcceptRayResult(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;
}
