using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// What lies around a listened body that it may begin to touch within a step. Asking the tree each
/// step costs most in the air, where there is nothing: the crew's bones sitting in the car fill its
/// box. So when the tree finds nothing around a wider box, the body remembers that box as quiet, and
/// while it stays inside and no other body it may meet comes into it (static geometry does not
/// move), there is nothing to ask for.
/// </summary>
public sealed partial class PhysicsScene
{
    /// <summary>How far a quiet box reaches round the listened shapes, units, besides what the body covers in <see cref="QUIET_LOOKAHEAD_STEPS"/> steps.</summary>
    private const float QUIET_MARGIN = 0.25f;
    private const float QUIET_LOOKAHEAD_STEPS = 2f;
    /// <summary>Steps between tries for a quiet box while something lies near the body (on the ground).</summary>
    private const int QUIET_RETRY_STEPS = 2;

    /// <summary>Rises when static geometry comes, goes, moves or changes layer: every quiet box is given up.</summary>
    private int _quietVersion;

    /// <summary>What the tree holds around the shapes of listened colliders <c>_listening[from..to)</c> of one awake body, into <see cref="_around"/>.</summary>
    private void GatherAround(int from, int to)
    {
        _around.Clear();
        var box = JBoundingBox.SmallBox;
        bool any = false;
        int layers = 0;
        for (int i = from; i < to; i++)
        {
            layers |= Settings.CollisionMask(_listening[i]._layer);
            var shapes = _listening[i]._shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                box = any ? JBoundingBox.CreateMerged(box, shapes[s].WorldBoundingBox) : shapes[s].WorldBoundingBox;
                any = true;
            }
        }
        var rb = _listening[from]._attached!;
        if (!any)
            return;
        if (rb._quietVersion == _quietVersion && rb._quietLayers == layers && Contains(rb._quietBox, box) && NoneMovingInto(rb, layers, rb._quietBox))
            return;
        rb._quietVersion = -1;
        bool tryQuiet = --rb._quietRetry <= 0;
        var query = box;
        if (tryQuiet)
        {
            float reach = QUIET_MARGIN + QUIET_LOOKAHEAD_STEPS * _stepDt * rb._body!.Velocity.Length();
            query = new JBoundingBox(box.Min - new JVector(reach), box.Max + new JVector(reach));
        }
        // Only what one of these colliders may meet: not their own body's shapes (nor the crew's
        // bones that sit in it, on a layer the car passes through, nor the parts welded to it), not
        // triggers. The tree hands each candidate to the sink, which keeps only those.
        var sink = new AroundSink(this, rb._body, layers);
        _jworld.DynamicTree.Query(ref sink, query);
        if (!tryQuiet)
            return;
        if (_around.Count == 0)
        {
            rb._quietBox = query;
            rb._quietLayers = layers;
            rb._quietVersion = _quietVersion;
            return;
        }
        rb._quietRetry = QUIET_RETRY_STEPS;
        // Of the wider box's finds, those that meet the listened shapes' box: a shape whose bounds
        // miss it cannot touch them, and the tree hands them over in the same order either way.
        int kept = 0;
        for (int q = 0; q < _around.Count; q++)
        {
            if (Overlaps(_around[q].WorldBoundingBox, box))
                _around[kept++] = _around[q];
        }
        _around.RemoveRange(kept, _around.Count - kept);
    }

    /// <summary>Whether no solid shape of another body on <paramref name="layers"/>, and not held apart from <paramref name="rb"/>, lies in <paramref name="quiet"/> now.</summary>
    private bool NoneMovingInto(Rigidbody rb, int layers, in JBoundingBox quiet)
    {
        var own = rb._body!;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var other = _bodies[i];
            if (other == rb || (other._solidLayers & layers) == 0)
                continue;
            var shapes = other._solidShapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if ((layers & (1 << other._solidColliders[s]._layer)) != 0 && Overlaps(shapes[s].WorldBoundingBox, quiet))
                {
                    if (!IsIgnored(own, other._body!))
                        return false;
                    break;
                }
            }
        }
        return true;
    }

    private static bool Contains(in JBoundingBox outer, in JBoundingBox inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z &&
        outer.Max.X >= inner.Max.X && outer.Max.Y >= inner.Max.Y && outer.Max.Z >= inner.Max.Z;

    /// <summary>Keeps, of what the tree finds around a listened body, the solid shapes of other bodies on layers it meets and not held apart from it, into <see cref="_around"/>.</summary>
    private readonly struct AroundSink(PhysicsScene scene, RigidBody? own, int layers) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is RigidBodyShape sb && sb.RigidBody != own && scene.Lookup(sb) is { IsTrigger: false } b && (layers & (1 << b._layer)) != 0
                && (own == null || !scene.IsIgnored(own, sb.RigidBody)))
                scene._around.Add(sb);
        }
    }
}
