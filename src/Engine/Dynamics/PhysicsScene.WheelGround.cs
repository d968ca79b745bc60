using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// The ground under the wheels, found once a step before they push. Static geometry does not move,
/// so what of it lies round a body's wheels is asked of the tree once for a box round all their rays
/// and a little way ahead, and kept while the rays stay inside (<see cref="KnownGround"/>); bodies,
/// which do move, are looked for each step, and a wheel with one near its ray asks the tree itself.
/// </summary>
public sealed partial class PhysicsScene
{
    /// <summary>Room around a wheel's ray in the box that gathers its ground, units.</summary>
    private const float WHEEL_BOX_MARGIN = 1e-3f;
    /// <summary>How far the box of the known ground reaches round the rays, units, besides what they cover in <see cref="GROUND_LOOKAHEAD_STEPS"/> steps.</summary>
    private const float GROUND_MARGIN = 0.5f;
    private const float GROUND_LOOKAHEAD_STEPS = 3f;

    private readonly List<IDynamicTreeProxy> _wheelGround = new();
    /// <summary>Each wheel's candidates in <see cref="_wheelGround"/>; Known when they came from the known static ground.</summary>
    private readonly List<(WheelCollider Wheel, int Start, int Count, bool Known, JBoundingBox Box)> _wheelBatches = new();
    /// <summary>The rays of this step's wheels: the wheel, its body, the box round its ray and the layers it hits.</summary>
    private readonly List<(WheelCollider Wheel, Rigidbody Body, JBoundingBox Box, int Mask)> _wheelRays = new();
    /// <summary>Shapes of other bodies near one body's wheels in this step.</summary>
    private readonly List<RigidBodyShape> _bodiesNearWheels = new();

    /// <summary>
    /// The static shapes a body's wheels may hit within a box round their rays: those the tree held
    /// there when asked, in the order it gave them, for the wheels' layers and the static version it
    /// holds for (static geometry that comes, goes, moves or changes layer gives it up).
    /// </summary>
    internal sealed class KnownGround
    {
        public JBoundingBox Box;
        public int Mask;
        public int Version = -1;
        public readonly List<RigidBodyShape> Statics = new();
    }

    /// <summary>
    /// The ground under each wheel: the shapes whose bounds meet the box around its suspension ray
    /// and that the wheel may hit (not its own body, with the passengers sitting in it, nor
    /// triggers or layers it passes through). In the air there are none, and the wheel casts nothing.
    /// </summary>
    private void GatherWheelGround()
    {
        _wheelBatches.Clear();
        _wheelGround.Clear();
        _wheelRays.Clear();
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
            _wheelRays.Add((wheel, body, new JBoundingBox(min.ToJ(), max.ToJ()), Settings.CollisionMask(wheel.SceneObject.Layer)));
        }
        for (int i = 0; i < _wheelRays.Count; i++)
        {
            var (wheel, body, box, mask) = _wheelRays[i];
            if (i == 0 || _wheelRays[i - 1].Body != body)
                LookRoundWheels(i);
            _rayMask = mask;
            _rayIgnore = body;
            int start = _wheelGround.Count;
            var known = body._knownGround!;
            bool fromKnown = known.Mask == mask && Contains(known.Box, box) && !NearWheel(box);
            if (fromKnown)
            {
                for (int s = 0; s < known.Statics.Count; s++)
                {
                    if (Overlaps(known.Statics[s].WorldBoundingBox, box))
                        _wheelGround.Add(known.Statics[s]);
                }
            }
            else
            {
                var sink = new GroundSink(this);
                _jworld.DynamicTree.Query(ref sink, box);
            }
            _rayIgnore = null;
            _wheelBatches.Add((wheel, start, _wheelGround.Count - start, fromKnown, box));
        }
    }

    /// <summary>
    /// For the wheels of one body, from ray <paramref name="first"/> on in <see cref="_wheelRays"/>:
    /// the static ground round them asked for again when a ray leaves the known box (or it no longer
    /// holds), and the shapes of other bodies that lie near them now into <see cref="_bodiesNearWheels"/>.
    /// </summary>
    private void LookRoundWheels(int first)
    {
        var body = _wheelRays[first].Body;
        int mask = _wheelRays[first].Mask;
        var all = _wheelRays[first].Box;
        bool inside = true;
        var known = body._knownGround ??= new KnownGround();
        bool holds = known.Version == _quietVersion && known.Mask == mask;
        for (int i = first; i < _wheelRays.Count && _wheelRays[i].Body == body; i++)
        {
            all = JBoundingBox.CreateMerged(all, _wheelRays[i].Box);
            inside &= _wheelRays[i].Mask != mask || Contains(known.Box, _wheelRays[i].Box);
        }
        if (!holds || !inside)
        {
            var jb = body._body!;
            var size = all.Max - all.Min;
            float speed = jb.Velocity.Length() + jb.AngularVelocity.Length() * size.Length();
            var reach = new JVector(GROUND_MARGIN + GROUND_LOOKAHEAD_STEPS * _stepDt * speed);
            known.Box = new JBoundingBox(all.Min - reach, all.Max + reach);
            known.Mask = mask;
            known.Version = _quietVersion;
            known.Statics.Clear();
            _rayMask = mask;
            _rayIgnore = body;
            var sink = new StaticGroundSink(this, known.Statics);
            _jworld.DynamicTree.Query(ref sink, known.Box);
            _rayIgnore = null;
        }
        // Bodies move: whatever of theirs the wheels may hit is looked for now, round all the rays.
        _bodiesNearWheels.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var other = _bodies[i];
            if (other == body || (other._solidLayers & mask) == 0)
                continue;
            var shapes = other._solidShapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if ((mask & (1 << other._solidColliders[s]._layer)) != 0 && Overlaps(shapes[s].WorldBoundingBox, all))
                    _bodiesNearWheels.Add(shapes[s]);
            }
        }
    }

    /// <summary>Whether a shape of another body that the wheels may hit lies in <paramref name="box"/> (see <see cref="LookRoundWheels"/>).</summary>
    private bool NearWheel(in JBoundingBox box)
    {
        for (int i = 0; i < _bodiesNearWheels.Count; i++)
        {
            if (Overlaps(_bodiesNearWheels[i].WorldBoundingBox, box))
                return true;
        }
        return false;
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

    /// <summary>Keeps, of what the tree finds round a body's wheels, the static shapes their rays may hit.</summary>
    private readonly struct StaticGroundSink(PhysicsScene scene, List<RigidBodyShape> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is RigidBodyShape { RigidBody.Tag: Collider } shape && scene.RayPreFilter(proxy))
                into.Add(shape);
        }
    }

    /// <summary>
    /// A wheel's suspension ray against the ground gathered for it this step: the same hit as
    /// <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction, Rigidbody?)"/>
    /// with triggers and the body itself left out, the nearest shape in front of the origin. Of two
    /// shapes hit at the very same distance the tree's order decides, so a wheel whose ground came
    /// from the known ground asks the tree for that order then.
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
        var (_, start, count, known, box) = _wheelBatches[batch];
        var best = Nearest(start, count, jo, jd, length, out float nearest, out var bestNormal, out bool tie);
        if (tie && known)
        {
            start = _wheelGround.Count;
            _rayMask = layerMask;
            _rayIgnore = body;
            _rayTriggers = false;
            var sink = new GroundSink(this);
            _jworld.DynamicTree.Query(ref sink, box);
            _rayIgnore = null;
            best = Nearest(start, _wheelGround.Count - start, jo, jd, length, out nearest, out bestNormal, out _);
        }
        if (best == null || Lookup(best) is not { } collider)
            return false;
        hit = new RaycastHit(origin + dir * nearest, bestNormal.ToN(), nearest, collider);
        return true;
    }

    /// <summary>The first of candidates <c>_wheelGround[start..start+count)</c> hit nearest, as the tree's ray cast keeps a hit: nearer than the best so far, and not from inside; <paramref name="tie"/> when a later one is hit at the same distance.</summary>
    private RigidBodyShape? Nearest(int start, int count, in JVector origin, in JVector direction, float length, out float nearest, out JVector normal, out bool tie)
    {
        RigidBodyShape? best = null;
        nearest = length;
        normal = default;
        tie = false;
        for (int i = start; i < start + count; i++)
        {
            if (_wheelGround[i] is not IRayCastable shape || !shape.RayCast(origin, direction, out var n, out float lambda) || lambda <= 0f)
                continue;
            if (lambda < nearest)
            {
                best = (RigidBodyShape)_wheelGround[i];
                nearest = lambda;
                normal = n;
                tie = false;
            }
            else if (lambda == nearest && best != null)
            {
                tie = true;
            }
        }
        return best;
    }
}
