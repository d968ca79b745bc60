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
    private Rigidbody? _rayIgnore;
    /// <summary>Room around a wheel's ray in the box that gathers its ground, units.</summary>
    private const float WHEEL_BOX_MARGIN = 1e-3f;
    private readonly List<IDynamicTreeProxy> _wheelGround = new();
    private readonly List<(WheelCollider Wheel, int Start, int Count)> _wheelBatches = new();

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
            if (!RayPreFilter(proxy) || proxy is not RigidBodyShape shape || Lookup(shape) is not { } collider)
                continue;
            if (!((IRayCastable)shape).RayCast(jo, jd, out var normal, out float lambda) || lambda <= 0f || lambda > maxDistance)
                continue;
            if (best.TryGetValue(collider, out var existing) && existing.Distance <= lambda)
                continue;
            best[collider] = new RaycastHit(origin + dir * lambda, normal.ToN(), lambda, collider);
        }
        var hits = best.Values.ToArray();
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>
    /// The ground under each wheel, found once a step before the wheels push: the shapes whose
    /// bounds meet the box around its suspension ray and that the wheel may hit (not its own body,
    /// with the passengers sitting in it, nor triggers or layers it passes through). In the air
    /// there are none, and the wheel casts nothing.
    /// </summary>
    private void GatherWheelGround()
    {
        _wheelBatches.Clear();
        _wheelGround.Clear();
        // The bodies' shapes were built when the step began.
        _rayTriggers = false;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            var body = wheel.AttachedRigidbody;
            if (body == null || !wheel.Ray(out var origin, out var direction, out float length) || !IsUsableRay(origin, direction, length))
                continue;
            var end = origin + Vector3.Normalize(direction) * length;
            var min = Vector3.Min(origin, end) - new Vector3(WHEEL_BOX_MARGIN);
            var max = Vector3.Max(origin, end) + new Vector3(WHEEL_BOX_MARGIN);
            int start = _wheelGround.Count;
            _rayMask = Settings.CollisionMask(wheel.SceneObject.Layer);
            _rayIgnore = body;
            var sink = new GroundSink(this);
            _jworld.DynamicTree.Query(ref sink, new JBoundingBox(min.ToJ(), max.ToJ()));
            _rayIgnore = null;
            _wheelBatches.Add((wheel, start, _wheelGround.Count - start));
        }
    }

    /// <summary>Keeps, of what the tree finds around a wheel's ray, what the ray may hit, into <see cref="_wheelGround"/>.</summary>
    private readonly struct GroundSink(PhysicsScene scene) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (scene.RayPreFilter(proxy))
                scene._wheelGround.Add(proxy);
        }
    }

    /// <summary>
    /// A wheel's suspension ray against the ground gathered for it this step: the same hit as
    /// <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction, Rigidbody?)"/>
    /// with triggers and the body itself left out, the nearest shape in front of the origin.
    /// </summary>
    internal bool CastWheelRay(WheelCollider wheel, Rigidbody body, Vector3 origin, Vector3 direction, float length, int layerMask, out RaycastHit hit)
    {
        hit = default;
        int batch = -1;
        for (int i = 0; i < _wheelBatches.Count; i++)
        {
            if (_wheelBatches[i].Wheel == wheel)
                batch = i;
        }
        if (batch < 0)
            return Raycast(origin, direction, out hit, length, layerMask, QueryTriggerInteraction.Ignore, body);
        if (!IsUsableRay(origin, direction, length))
            return false;
        var dir = Vector3.Normalize(direction);
        var jo = origin.ToJ();
        var jd = dir.ToJ();
        var (_, start, count) = _wheelBatches[batch];
        RigidBodyShape? best = null;
        float nearest = length;
        JVector bestNormal = default;
        for (int i = start; i < start + count; i++)
        {
            // As the tree's ray cast keeps a hit: nearer than the best so far, and not from inside.
            if (_wheelGround[i] is IRayCastable shape && shape.RayCast(jo, jd, out var normal, out float lambda) && lambda < nearest && lambda > 0f)
            {
                best = (RigidBodyShape)_wheelGround[i];
                nearest = lambda;
                bestNormal = normal;
            }
        }
        if (best == null || Lookup(best) is not { } collider)
            return false;
        hit = new RaycastHit(origin + dir * nearest, bestNormal.ToN(), nearest, collider);
        return true;
    }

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
        if (c == null || !c._registered || (_rayMask & (1 << c._layer)) == 0)
            return false;
        if (c.IsTrigger && !_rayTriggers)
            return false;
        return _rayIgnore == null || c._attached != _rayIgnore;
    }

    // A ray that starts inside a collider does not report it.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
