/*
 * Drains the queue in _events into callbacks on behaviours. Deliver walks it in order and passes
 * each event to Send for side A, unless it is marked OnlyB, then for side B. Send builds what that
 * side sees, and SendTo calls the matching method on the object's active behaviours.
 */
using System.Numerics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Dynamics;

/// <summary>Delivering the contact and trigger events of a step to the behaviours on both sides.</summary>
public sealed partial class PhysicsScene
{
    private void Deliver()
    {
        // A callback that leads back here returns at once; the outer loop rereads Count and so
        // reaches what was added.
        if (_delivering)
            return;
        _delivering = true;
        try
        {
            // Callbacks may add events (a collider switched off mid-delivery): the loop picks them up.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                // Each side gets the other's velocity minus its own: with A at 2 and B at 5 along
                // an axis, A is told 3 and B -3.
                if (!e.OnlyB)
                    Send(e.Kind, e.A, e.B, e.Contacts, e.VelocityB - e.VelocityA, false);
                Send(e.Kind, e.B, e.A, e.Contacts, e.VelocityA - e.VelocityB, true);
            }
        }
        finally
        {
            // Runs even when an exception leaves the loop: a flag left set would make later calls
            // return at once.
            _events.Clear();
            _delivering = false;
        }
    }

    private static void Send(EventKind kind, Collider self, Collider other, ContactPoint[]? contacts, Vector3 relative, bool flip)
    {
        if (self.IsDestroyed || !self.SceneObject.ActiveInHierarchy)
            return;
        // Relies on EventKind's order, collision kinds first; for trigger kinds info stays null.
        bool collision = kind <= EventKind.CollisionExit;
        if (!Listens(self, Callback(kind)))
            return;
        Collision? info = null;
        if (collision)
        {
            var points = contacts ?? Array.Empty<ContactPoint>();
            if (flip && points.Length > 0)
            {
                // Side A may have been given this same array, so the normals are negated in a
                // copy.
                var flipped = new ContactPoint[points.Length];
                for (int i = 0; i < points.Length; i++)
                    flipped[i] = new ContactPoint(points[i].Point, -points[i].Normal, points[i].Impulse);
                points = flipped;
            }
            info = new Collision(self, other, points, relative);
        }
        SendTo(self.SceneObject, kind, other, info);
        var rb = self._attached;
        // A collider on a child object also reports to its body's object; the test keeps a shared
        // object from hearing twice.
        if (rb != null && rb.SceneObject != self.SceneObject)
            SendTo(rb.SceneObject, kind, other, info);
    }

    private static void SendTo(SceneObject o, EventKind kind, Collider other, Collision? info)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || b.IsDestroyed)
                continue;
            switch (kind)
            {
                case EventKind.CollisionEnter:
                    Scene.World.Call(b, static (x, a) => x.OnCollisionEnter(a), info!, "OnCollisionEnter");
                    break;
                case EventKind.CollisionStay:
                    Scene.World.Call(b, static (x, a) => x.OnCollisionStay(a), info!, "OnCollisionStay");
                    break;
                case EventKind.CollisionExit:
                    Scene.World.Call(b, static (x, a) => x.OnCollisionExit(a), info!, "OnCollisionExit");
                    break;
                case EventKind.TriggerEnter:
                    Scene.World.Call(b, static (x, a) => x.OnTriggerEnter(a), other, "OnTriggerEnter");
                    break;
                case EventKind.TriggerStay:
                    Scene.World.Call(b, static (x, a) => x.OnTriggerStay(a), other, "OnTriggerStay");
                    break;
                case EventKind.TriggerExit:
                    Scene.World.Call(b, static (x, a) => x.OnTriggerExit(a), other, "OnTriggerExit");
                    break;
            }
        }
    }
}
