/*
 * Keeps each Rigidbody paired with a Jitter2 body that holds the shapes of its colliders. AddBody
 * and RemoveBody hand colliders over between bodies and the static world; FindOwner decides who
 * gets them, by the nearest Rigidbody upwards whose _body is set. Bodies that gain or lose
 * colliders go through RebuildBody, which makes their shapes anew around the centre of mass and
 * refills _byShape, the table from shape ids to colliders. _shapeScratch and _addScratch are
 * shared with the static path in Attach, so their contents count only within one build.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Dynamics;

/// <summary>Rigid bodies in the Jitter2 world: adding, removing, finding the owner of a collider, rebuilding compounds.</summary>
public sealed partial class PhysicsScene
{
    internal void AddBody(Rigidbody rb)
    {
        if (rb._body != null)
            return;
        var jb = _jworld.CreateRigidBody();
        jb.Tag = rb;
        // FindOwner recognises only bodies with _body set, so this has to come before the collider
        // search below, or no collider would move over.
        rb._body = jb;
        rb._depth = rb.Transform.Depth;
        rb.ConfigureBody();
        rb._fresh = true;
        _bodies.Add(rb);
        _bodiesVersion++;
        _orderDirty = true;
        _listenersStale = true;
        // Colliders below that have no nearer body move over to this one (from static geometry or
        // from a body above, as when a broken-off wheel gets a body of its own).
        List<Rigidbody>? losers = null;
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (!c._registered || c._attached == rb || FindOwner(c) != rb)
                continue;
            DetachShapes(c);
            if (c._attached is { } previous)
            {
                // The former body still holds the old shapes in Jitter2 until its rebuild after
                // the loop.
                previous._colliders.Remove(c);
                (losers ??= new List<Rigidbody>()).Add(previous);
            }
            c._attached = rb;
            rb._colliders.Add(c);
        }
        RebuildBody(rb);
        if (losers != null)
        {
            // A body that lost three colliders is listed three times; Distinct rebuilds it once.
            foreach (var previous in losers.Distinct())
            {
                if (previous._body != null)
                    RebuildBody(previous);
            }
        }
        for (int i = 0; i < _joints.Count; i++)
            _joints[i].MarkForRebuild();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var jb = rb._body;
        if (jb == null)
            return;
        // The transform's last pose from the physics is settled now: nothing rewrites it from here.
        rb._transform.SettlePose();
        // Copied because the body's own list is cleared next, while the colliders are needed again
        // at the end.
        var colliders = rb._colliders.ToArray();
        foreach (var c in colliders)
            DetachShapes(c);
        rb._colliders.Clear();
        rb._solidShapes.Clear();
        rb._solidColliders.Clear();
        rb._solidLayers = 0;
        // Joints are told while the Jitter2 body is still in the world and rb._body still points
        // to it.
        for (int i = 0; i < _joints.Count; i++)
            _joints[i].OnBodyRemoved(rb);
        _jworld.Remove(jb);
        rb._body = null;
        _bodies.Remove(rb);
        _bodiesVersion++;
        _listenersStale = true;
        _pending.Remove(rb);
        rb._hasPending = false;
        // With _body now null, FindOwner passes this body over, so each collider goes to the next
        // body above or becomes static geometry.
        foreach (var c in colliders)
        {
            if (c._registered)
                Attach(c);
        }
    }

    internal void OnBodyParentChanged(Rigidbody rb)
    {
        rb._depth = rb.Transform.Depth;
        _orderDirty = true;
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(Collider c) => FindOwner(c.Transform);

    /// <summary>The nearest enabled rigid body on this object or above it.</summary>
    internal static Rigidbody? FindOwner(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb._body != null && !rb.IsDestroyed)
                    return rb;
            }
        }
        return null;
    }

    /// <summary>Puts every shape of the body back from its colliders: compound, centre of mass, inertia.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        var jb = rb._body!;
        // The ids leave the table while the body still lists its shapes; after ClearShapes there
        // would be nothing left to read them from.
        foreach (var s in jb.Shapes)
            _byShape.Remove(s.ShapeId);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var bodyPos = rb.Transform.Position;
        var bodyRot = rb.Transform.Rotation;
        var invRot = Quaternion.Inverse(bodyRot);
        // Two passes are needed: shapes are first laid out relative to the transform, since the
        // centre of mass they must be shifted by is known only once all are weighed.
        var placed = new List<(Collider C, RigidBodyShape S, Vector3 P, Quaternion R)>();
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        foreach (var c in rb._colliders)
        {
            c._shapes.Clear();
            _shapeScratch.Clear();
            c.CreateShapes(c.Transform.LossyScale, _shapeScratch);
            var relRot = Quaternion.Normalize(invRot * c.Transform.Rotation);
            var relPos = Vector3.Transform(c.Transform.Position - bodyPos, invRot);
            foreach (var (shape, offset, rotation) in _shapeScratch)
            {
                var p = relPos + Vector3.Transform(offset, relRot);
                var r = Quaternion.Normalize(relRot * rotation);
                placed.Add((c, shape, p, r));
                if (c.IsTrigger)
                    continue;
                shape.CalculateMassInertia(out _, out var com, out float m);
                // Each shape pulls by the mass Jitter2 reports for it: 1 at x = 0 and 3 at x = 4
                // put the centre at 12 / 4 = 3. Triggers have no pull.
                weighted += (p + Vector3.Transform(com.ToN(), r)) * m;
                volume += m;
            }
        }
        rb.SetComputedCenter(volume > 0f ? weighted / volume : Vector3.Zero);
        var center = rb.CenterOfMassRaw;

        _addScratch.Clear();
        rb._solidShapes.Clear();
        rb._solidColliders.Clear();
        rb._solidLayers = 0;
        JSymmetricMatrix inertia = default;
        float solidVolume = 0f;
        Collider? first = null;
        foreach (var (c, shape, p, r) in placed)
        {
            // Jitter2 turns a body about its own position, so the shapes are shifted to put the
            // centre of mass there.
            var cs = Place(c, shape, p - center, r);
            c._shapes.Add(cs);
            _addScratch.Add(cs);
            _byShape[cs.ShapeId] = c;
            if (c.IsTrigger)
                continue;
            // These two lists run in parallel: NoneMovingInto reads the layer of solid shape s
            // from _solidColliders[s].
            rb._solidShapes.Add(cs);
            rb._solidColliders.Add(c);
            rb._solidLayers |= 1 << c._layer;
            first ??= c;
            cs.CalculateMassInertia(out var shapeInertia, out _, out float m);
            inertia += shapeInertia;
            solidVolume += m;
        }
        if (_addScratch.Count > 0)
            jb.AddShapes(_addScratch, MassInertiaUpdateMode.Preserve);

        var fallback = JSymmetricMatrix.Identity * (0.1f * rb.Mass);
        try
        {
            // The summed inertia belongs to the shapes' reported mass and is scaled to the body's:
            // shapes adding up to 2 in a body of mass 10 give a factor of 5. With triggers only,
            // or no shapes, the fallback serves.
            jb.SetMassInertia(solidVolume > 0f ? inertia * (rb.Mass / solidVolume) : fallback, rb.Mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A flat or degenerate shape has no usable inertia: give the body a plain one.
            Log.Warning($"Rigid body '{rb.SceneObject.Path}' has colliders without usable inertia ({e.Message}); it turns like a small ball.");
            jb.SetMassInertia(fallback, rb.Mass);
        }
        // Friction and restitution are set per body, so the first solid collider speaks for the
        // whole compound; without one the old values stay.
        if (first != null)
        {
            jb.Friction = first.Friction;
            jb.Restitution = first.Bounciness;
        }
        rb._sweepExtent = SmallestHalfExtent(jb);

        // The Jitter2 position is the centre of mass, not the transform's: an unrotated transform
        // at (5, 0, 0) with its centre at (0, 1, 0) puts the body at (5, 1, 0).
        jb.Position = (bodyPos + Vector3.Transform(center, bodyRot)).ToJ();
        jb.Orientation = bodyRot.ToJ();
        rb._version = rb.Transform.Version;
        rb._shapesDirty = false;
        jb.SetActivationState(true);
    }

    private float SmallestHalfExtent(RigidBody jb)
    {
        // Infinity marks that no solid shape was seen and becomes 0 at the end. A single shape
        // with bounds of 2 x 1 x 4 gives 0.5; FindReach takes a longer move within a step as fast.
        float smallest = float.PositiveInfinity;
        foreach (var s in jb.Shapes)
        {
            if (Lookup(s) is { IsTrigger: true })
                continue;
            var box = s.WorldBoundingBox;
            var size = (box.Max - box.Min).ToN();
            smallest = MathF.Min(smallest, 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        return float.IsFinite(smallest) ? smallest : 0f;
    }

    internal void EnsureBodiesBuilt()
    {
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].EnsureShapes();
    }
}
