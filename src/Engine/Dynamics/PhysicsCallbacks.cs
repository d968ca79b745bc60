/*
 * Turns the contact callbacks a behaviour type overrides into bit flags and keeps them per type,
 * so later lookups skip the six override checks. Of merges the flags of an object's behaviours
 * through For, which runs Detect for a type not yet in the cache. PhysicsScene tests such flags
 * against the kind of a contact event to leave out events nobody hears.
 */
using System.Collections.Concurrent;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Dynamics;

/// <summary>Which contact callbacks a behaviour type overrides, so contacts nobody listens to cost nothing.</summary>
[Flags]
internal enum PhysicsCallbacks
{
    None = 0,
    /// <summary>
    /// The bit order is tied to PhysicsScene.EventKind: its Callback method shifts 1 by the kind's
    /// position, so TriggerEnter, at position 3, must stay 1 &lt;&lt; 3 = 8.
    /// </summary>
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    Collision = CollisionEnter | CollisionStay | CollisionExit,
    Trigger = TriggerEnter | TriggerStay | TriggerExit,
}

internal static class PhysicsCallbackCache
{
    private static readonly ConcurrentDictionary<Type, PhysicsCallbacks> _cache = new();

    /// <summary>
    /// Two threads asking for a new type at once may both run Detect; the result depends on the
    /// type alone, so either one will do.
    /// </summary>
    public static PhysicsCallbacks For(Type type) => _cache.GetOrAdd(type, Detect);

    /// <summary>The callbacks that behaviours on this object override.</summary>
    public static PhysicsCallbacks Of(SceneObject o)
    {
        var result = PhysicsCallbacks.None;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Flags add up across behaviours: one with CollisionEnter (1) and one with TriggerExit
            // (32) give 33.
            if (comps[i] is Behaviour b)
                result |= For(b.GetType());
        }
        return result;
    }

    private static PhysicsCallbacks Detect(Type type)
    {
        var result = PhysicsCallbacks.None;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision)))
            result |= PhysicsCallbacks.CollisionEnter;
        if (Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision)))
            result |= PhysicsCallbacks.CollisionStay;
        if (Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision)))
            result |= PhysicsCallbacks.CollisionExit;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider)))
            result |= PhysicsCallbacks.TriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider)))
            result |= PhysicsCallbacks.TriggerStay;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider)))
            result |= PhysicsCallbacks.TriggerExit;
        return result;
    }

    private static bool Overrides(Type type, string name, Type arg) => BehaviourCallbackCache.Overrides(type, name, new[] { arg });
}
