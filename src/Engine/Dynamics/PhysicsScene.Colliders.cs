/*
 * Brings colliders into and out of the Jitter2 world and tells which collider a shape belongs to.
 * Attach joins a collider to the body FindOwner names, or gives it a static body of its own.
 * DetachShapes undoes the shape side and has to run before a collider is attached again, as
 * ReattachCollider does. Static bodies that come or go raise _quietVersion, which voids the boxes
 * remembered as quiet around listened bodies.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Dynamics;

/// <summary>Colliders: attaching their shapes to a body or to the static world, and finding the collider of a shape.</summary>
public sealed partial class PhysicsScene
{
    internal void AddCollider(Collider c)
    {
        if (c._registered)
            return;
        c._registered = true;
        _triggersVersion++;
        if (c.IsTrigger)
            _triggers.Add(c);
        c._lookFromTrigger = true;
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c._registered)
            return;
        DetachShapes(c);
        if (c._attached != null)
        {
            var rb = c._attached;
            // The collider leaves the list before the rebuild, or RebuildBody would make its
            // shapes again.
            rb._colliders.Remove(c);
            c._attached = null;
            if (rb._body != null)
                RebuildBody(rb);
        }
        c._registered = false;
        _listenersStale = true;
        _triggersVersion++;
        _triggers.Remove(c);
        DropPairs(c);
    }

    internal void ReattachCollider(Collider c)
    {
        if (!c._registered)
            return;
        var before = c._attached;
        DetachShapes(c);
        if (before != null)
        {
            before._colliders.Remove(c);
            c._attached = null;
        }
        _triggersVersion++;
        // Taken out and put back by the current IsTrigger, so the list stays right if that has
        // changed and does not hold the collider twice.
        _triggers.Remove(c);
        if (c.IsTrigger)
            _triggers.Add(c);
        c._lookFromTrigger = true;
        Attach(c);
        // Attach has already rebuilt the new owner, so the former body needs a rebuild here only
        // when it is a different one.
        if (before != null && before != c._attached && before._body != null)
            RebuildBody(before);
    }

    private void Attach(Collider c)
    {
        _listenersStale = true;
        var owner = FindOwner(c);
        if (owner != null && c.StaticOnly)
        {
            Log.Error($"Mesh collider on '{c.SceneObject.Path}' is made of triangles and cannot move with the rigid body on '{owner.SceneObject.Path}'; make it convex. It stays where it is as static geometry.");
            owner = null;
        }
        if (owner != null)
        {
            c._attached = owner;
            owner._colliders.Add(c);
            // The rebuild makes the shapes of all the owner's colliders, this one included, so
            // none are made here.
            RebuildBody(owner);
            return;
        }
        _quietVersion++;
        var jb = _jworld.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        // Through this tag Lookup and ColliderOf name the collider of a static shape directly.
        jb.Tag = c;
        var t = c.Transform;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        jb.Friction = c.Friction;
        jb.Restitution = c.Bounciness;
        _shapeScratch.Clear();
        c.CreateShapes(t.LossyScale, _shapeScratch);
        _addScratch.Clear();
        foreach (var (shape, offset, rotation) in _shapeScratch)
        {
            var s = Place(c, shape, offset, rotation);
            c._shapes.Add(s);
            _addScratch.Add(s);
        }
        if (_addScratch.Count > 0)
            jb.AddShapes(_addScratch, MassInertiaUpdateMode.Preserve);
        foreach (var s in _addScratch)
            _byShape[s.ShapeId] = c;
        c._staticBody = jb;
        c._staticVersion = t.Version;
        _statics.Add(c);
    }

    /// <summary>
    /// A shape at its place in the body's frame. A shape already in place is used as it is
    /// (Jitter2 builds full contact manifolds only for its own shape types); others are wrapped.
    /// </summary>
    private static RigidBodyShape Place(Collider c, RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        // A squared length of 1e-12 is an offset of 1e-6 units. W is taken absolute because a
        // quaternion and its negative are the same turn, so W = -1 is no rotation either.
        bool inPlace = offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
        if (inPlace || shape is TriangleShape)
            return shape;
        return new ColliderShape(c, shape, offset.ToJ(), rotation.ToJMatrix());
    }

    /// <summary>Takes the collider's shapes out of the world (its body is rebuilt by the caller).</summary>
    private void DetachShapes(Collider c)
    {
        _listenersStale = true;
        foreach (var s in c._shapes)
            _byShape.Remove(s.ShapeId);
        // A static collider's Jitter2 body goes together with its shapes. On a rigid body the
        // shapes stay in Jitter2 until RebuildBody clears them; only the table and the collider's
        // own list forget them here.
        if (c._staticBody != null)
        {
            _quietVersion++;
            _jworld.Remove(c._staticBody);
            c._staticBody = null;
            _statics.Remove(c);
        }
        c._shapes.Clear();
    }

    internal Collider? Lookup(RigidBodyShape s)
    {
        if (s is ColliderShape cs)
            return cs.Collider;
        // Most bodies hold one collider: their tag names it without a table look-up.
        switch (s.RigidBody?.Tag)
        {
            case Collider c:
                return c;
            case Rigidbody { _colliders.Count: 1 } rb:
                return rb._colliders[0];
        }
        // Reached, for example, by an unwrapped shape on a body with two colliders, where the tag
        // alone cannot tell which one; an id missing from the table gives null.
        return _byShape.GetValueOrDefault(s.ShapeId);
    }
}
