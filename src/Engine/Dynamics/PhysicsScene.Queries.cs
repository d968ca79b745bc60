/*
 * Answers ray queries against the colliders in Jitter2's tree. Raycast lets the tree find the
 * nearest hit through two filter delegates, while RaycastAll gathers candidates and tests each
 * shape itself. Both leave the layer mask and trigger choice in fields that RayPreFilter reads, so
 * those must be set before the tree is asked, and two queries must not run at the same time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Lobcar.Engine.Dynamics;

public sealed partial class PhysicsScene
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayTriggers;
    /// <summary>
    /// Set only while Raycast asks the tree and null otherwise, which is why RaycastAll leaves no
    /// body out.
    /// </summary>
    private Rigidbody? _rayIgnore;

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/> in <paramref name="direction"/>
    /// (world space, need not be unit length) within <paramref name="maxDistance"/> units, on a layer
    /// in <paramref name="layerMask"/>. A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        hit = default;
        if (!IsUsableRay(origin, direction, maxDistance))
            return false;
        EnsureBodiesBuilt();
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayTriggers = UseTriggers(triggers);
        _rayIgnore = ignore;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _jworld.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _jworld.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || Lookup(shape) is not { } collider)
            return false;
        // The direction was normalized, so lambda is a distance in world units: with direction (0,
        // 0, 10) and a surface 4 units away it is 4, not 0.4.
        hit = new RaycastHit(origin + dir * lambda, normal.ToN(), lambda, collider);
        return true;
    }

    /// <summary>Every collider along the ray (one hit each, the nearest of its shapes), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!IsUsableRay(origin, direction, maxDistance))
            return Array.Empty<RaycastHit>();
        EnsureBodiesBuilt();
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayTriggers = UseTriggers(triggers);
        var candidates = new List<IDynamicTreeProxy>();
        var jo = origin.ToJ();
        var jd = dir.ToJ();
        _jworld.DynamicTree.Query(candidates, jo, jd);
        var best = new Dictionary<Collider, RaycastHit>();
        foreach (var proxy in candidates)
        {
            // This tree query takes no filter, so the same test is applied by hand.
            if (!RayPreFilter(proxy) || proxy is not RigidBodyShape shape || Lookup(shape) is not { } collider)
                continue;
            // The candidates were gathered without a length limit, so the distance is checked
            // here; lambda at or below zero is dropped, as RayPostFilter does for Raycast.
            if (!((IRayCastable)shape).RayCast(jo, jd, out var normal, out float lambda) || lambda <= 0f || lambda > maxDistance)
                continue;
            // One hit per collider: shapes met at 5 and then 3 leave the hit at 3, and a tie keeps
            // the first.
            if (best.TryGetValue(collider, out var existing) && existing.Distance <= lambda)
                continue;
            best[collider] = new RaycastHit(origin + dir * lambda, normal.ToN(), lambda, collider);
        }
        var hits = best.Values.ToArray();
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>
    /// The squared length limit of 1e-20 means a length of 1e-10, which keeps Normalize from
    /// dividing by zero. A NaN distance fails the comparison with zero and is refused too, while
    /// positive infinity passes.
    /// </summary>
    private static bool IsUsableRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        JitterMath.IsFinite(origin) && JitterMath.IsFinite(direction) && direction.LengthSquared() >= 1e-20f && maxDistance > 0f;

    private static bool UseTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => Physics.QueriesHitTriggers,
    };

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape)
            return false;
        var c = Lookup(shape);
        // Each layer is one bit of the mask: layer 3 needs the bit of value 8.
        if (c == null || !c._registered || (_rayMask & (1 << c._layer)) == 0)
            return false;
        if (c.IsTrigger && !_rayTriggers)
            return false;
        // A collider without a body has a null _attached and so still counts when a body is
        // ignored.
        return _rayIgnore == null || c._attached != _rayIgnore;
    }

    // A ray that starts inside a collider does not report it.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
