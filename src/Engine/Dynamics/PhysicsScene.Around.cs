using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// What lies around a listened body that it may begin to touch within a step. Asking the tree each
/// step costs most in the air, where there is nothing: the crew's bones sitting in the car fill its
/// box. So when the tree finds no other body around a wider box, the body remembers that box as
/// quiet with the static shapes in it (the grass below, say), and while it stays inside and no other
/// body it may meet comes into it (static geometry does not move), there is nothing to ask for.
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
        var sink = new AroundSink(this, rb._body, layers);
        if (rb._quietVersion == _quietVersion && rb._quietLayers == layers && Contains(rb._quietBox, box) && NoneMovingInto(rb, layers, rb._quietBox))
        {
            // Of the static shapes known in the quiet box, those that meet the listened shapes' box:
            // with two or more the tree is asked after all, for the order it hands them over in.
            var statics = rb._quietStatics!;
            int found = 0;
            for (int q = 0; q < statics.Count; q++)
            {
                if (Overlaps(statics[q].WorldBoundingBox, box) && ++found == 1)
                    _around.Add(statics[q]);
            }
            if (found > 1)
            {
                _around.Clear();
                _jworld.DynamicTree.Query(ref sink, box);
            }
            return;
        }
        rb._quietVersion = -1;
        bool tryQuiet = --rb._quietRetry <= 0;
        var query = box;
        if (tryQuiet)
        {
            // What the body covers in those steps, its turning included (a spinning car's box grows).
            var jb = rb._body!;
            float turn = jb.AngularVelocity.Length() * 0.5f * (box.Max - box.Min).Length();
            float reach = QUIET_MARGIN + QUIET_LOOKAHEAD_STEPS * _stepDt * (jb.Velocity.Length() + turn);
            query = new JBoundingBox(box.Min - new JVector(reach), box.Max + new JVector(reach));
        }
        // Only what one of these colliders may meet: not their own body's shapes (nor the crew's
        // bones that sit in it, on a layer the car passes through, nor the parts welded to it), not
        // triggers. The tree hands each candidate to the sink, which keeps only those.
        _jworld.DynamicTree.Query(ref sink, query);
        if (!tryQuiet)
            return;
        bool onlyStatic = true;
        for (int q = 0; q < _around.Count && onlyStatic; q++)
            onlyStatic = _around[q] is RigidBodyShape { RigidBody.Tag: Collider };
        if (onlyStatic)
        {
            // Static geometry stays where it is: the box is quiet with these in it.
            rb._quietBox = query;
            rb._quietLayers = layers;
            rb._quietVersion = _quietVersion;
            var statics = rb._quietStatics ??= new List<IDynamicTreeProxy>();
            statics.Clear();
            statics.AddRange(_around);
        }
        else
        {
            rb._quietRetry = QUIET_RETRY_STEPS;
        }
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

    /// <summary>Gap along an axis above which two boxes are taken as apart without the narrow phase, units.</summary>
    private const float BOXES_APART_GAP = 1e-3f;

    /// <summary>
    /// Whether shapes <paramref name="a"/> and <paramref name="b"/> are both boxes (placed on their
    /// bodies or not) that a plane along a face of one of them separates by more than
    /// <see cref="BOXES_APART_GAP"/>: then they do not overlap. False when they may, or when either
    /// is not a box.
    /// </summary>
    internal static bool BoxesApart(RigidBodyShape a, RigidBodyShape b)
    {
        if (!BoxOf(a, out var ca, out var ra, out var ha) || !BoxOf(b, out var cb, out var rb, out var hb))
            return false;
        var d = cb - ca;
        for (int i = 0; i < 6; i++)
        {
            var axis = i < 3 ? Column(ra, i) : Column(rb, i - 3);
            float reach = Reach(ra, ha, axis) + Reach(rb, hb, axis);
            if (MathF.Abs(JVector.Dot(axis, d)) > reach + BOXES_APART_GAP)
                return true;
        }
        return false;

        static float Reach(in JMatrix r, in JVector half, in JVector axis) =>
            half.X * MathF.Abs(JVector.Dot(Column(r, 0), axis)) +
            half.Y * MathF.Abs(JVector.Dot(Column(r, 1), axis)) +
            half.Z * MathF.Abs(JVector.Dot(Column(r, 2), axis));
    }

    /// <summary>A box shape's centre, axes (the rotation's columns) and half size in the world.</summary>
    private static bool BoxOf(RigidBodyShape shape, out JVector center, out JMatrix rotation, out JVector half)
    {
        var body = shape.RigidBody!;
        var orientation = JMatrix.CreateFromQuaternion(body.Orientation);
        switch (shape)
        {
            case BoxShape box:
                center = body.Position;
                rotation = orientation;
                half = box.Size * 0.5f;
                return true;
            case TransformedShape { OriginalShape: BoxShape box } placed:
                center = body.Position + JVector.Transform(placed.Translation, orientation);
                rotation = JMatrix.Multiply(orientation, placed.Transformation);
                half = box.Size * 0.5f;
                return true;
            default:
                center = half = default;
                rotation = default;
                return false;
        }
    }

    private static JVector Column(in JMatrix m, int i) => i switch
    {
        0 => new JVector(m.M11, m.M21, m.M31),
        1 => new JVector(m.M12, m.M22, m.M32),
        _ => new JVector(m.M13, m.M23, m.M33),
    };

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
