using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Lobcar.Engine.Dynamics;

/// <summary>Which shape pairs may meet: the filters Jitter2's tree and its step ask, and the pairs judged again when that changes.</summary>
public sealed partial class PhysicsScene
{
    private readonly List<Collider> _relayered = new();
    private readonly List<(RigidBody A, RigidBody B)> _unignored = new();
    private int _collidesVersion;

    /// <summary>Keeps pairs that should not collide out of Jitter2's narrow phase: triggers, layers, jointed bodies.</summary>
    private sealed class LayerFilter(PhysicsScene scene) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
                return false;
            var ca = scene.Lookup(sa);
            var cb = scene.Lookup(sb);
            if (ca == null || cb == null)
                return false;
            return scene.MayCollide(sa, ca, sb, cb);
        }
    }

    private bool MayCollide(RigidBodyShape sa, Collider ca, RigidBodyShape sb, Collider cb) =>
        !ca.IsTrigger && !cb.IsTrigger && Settings.Collides(ca._layer, cb._layer) && !IsIgnored(sa.RigidBody, sb.RigidBody);

    /// <summary>
    /// The pairs Jitter2's tree keeps: it lists the shape pairs whose boxes overlap and walks that
    /// list in every step, so pairs that can never collide (shapes of one body, a trigger, layers
    /// that ignore each other, bodies a joint holds together: a ragdoll's own bones, a crew sitting
    /// in its car) stay out of it instead of being turned away one by one each step. A shape whose
    /// collider is not known yet is let in (the layer filter still judges it at the step). The tree
    /// judges a pair when one of its shapes moves into the other's box, so a change that lets a
    /// kept-out pair collide has it judge that pair again before the next step (<see cref="RejudgePairs"/>).
    /// </summary>
    private bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
            return true;
        // Two pieces of static geometry never collide, whatever their layers.
        if (sa.RigidBody == sb.RigidBody || (sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static))
            return false;
        var ca = Lookup(sa);
        var cb = Lookup(sb);
        return ca == null || cb == null || MayCollide(sa, ca, sb, cb);
    }

    /// <summary>The collider's layer changed: pairs kept out of the tree's list may collide now, and what a listened body may meet changed.</summary>
    internal void PairsMayMeet(Collider c)
    {
        _relayered.Add(c);
        _quietVersion++;
        if (c._attached is { } rb)
        {
            rb._solidLayers = 0;
            for (int i = 0; i < rb._solidColliders.Count; i++)
                rb._solidLayers |= 1 << rb._solidColliders[i]._layer;
        }
    }

    /// <summary>The two bodies no longer ignore each other (a joint let go or is being rebuilt): what a listened body or a wheel may meet changed too.</summary>
    internal void PairsMayMeet(RigidBody a, RigidBody b)
    {
        _unignored.Add((a, b));
        _quietVersion++;
    }

    /// <summary>
    /// Before a step, the tree judges again the pairs of what may collide since the last one: the
    /// shapes of a collider whose layer changed, of one of two bodies that no longer ignore each
    /// other (unless a rebuilt joint ignores them again), and every pair when the layers that collide
    /// were changed.
    /// </summary>
    private void RejudgePairs()
    {
        if (Settings.CollidesVersion != _collidesVersion)
        {
            _collidesVersion = Settings.CollidesVersion;
            _relayered.Clear();
            _unignored.Clear();
            // A new filter makes Jitter2 build its pair list again from every shape in the tree.
            _jworld.DynamicTree.Filter = TreeFilter;
            return;
        }
        for (int i = 0; i < _relayered.Count; i++)
        {
            var c = _relayered[i];
            if (c._registered)
                Rejudge(c._shapes);
        }
        _relayered.Clear();
        for (int i = 0; i < _unignored.Count; i++)
        {
            var (a, b) = _unignored[i];
            if (InWorld(a) && InWorld(b) && !IsIgnored(a, b))
                Rejudge(a.Shapes);
        }
        _unignored.Clear();
    }

    private void Rejudge(IReadOnlyList<RigidBodyShape> shapes)
    {
        for (int s = 0; s < shapes.Count; s++)
        {
            if (shapes[s].RigidBody is { } body && InWorld(body))
                _jworld.DynamicTree.Update(shapes[s]);
        }
    }

    /// <summary>Whether a Jitter2 body is one of this world's, its shapes in the tree.</summary>
    private static bool InWorld(RigidBody body) => body.Tag switch
    {
        Rigidbody rb => rb._body == body,
        Collider c => c._staticBody == body,
        _ => false,
    };
}
