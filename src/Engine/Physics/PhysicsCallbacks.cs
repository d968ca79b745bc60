/*
 * Works out which groups of contact callbacks, collision or trigger, a behaviour type overrides.
 * Of combines the flags of the behaviours on one object, asking For about each; For runs Detect
 * when a type has no stored answer and keeps the result by type.
 */
using System.Collections.Concurrent;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Physics;

/// <summary>Which contact callbacks a behaviour type overrides, so contacts nobody listens to cost nothing.</summary>
[Flags]
internal enum PhysicsCallbacks
{
    None = 0,
    Collision = 1,
    Trigger = 2,
}

internal static class PhysicsCallbackCache
{
    /// <summary>
    /// Entries stay valid because a type's overrides are fixed; threads racing on a new type may
    /// both run Detect, but one result is stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, PhysicsCallbacks> _cache = new();

    public static PhysicsCallbacks For(Type type) => _cache.GetOrAdd(type, Detect);

    /// <summary>The callbacks that behaviours on this object override.</summary>
    public static PhysicsCallbacks Of(SceneObject o)
    {
        // Recomputed on each call, so component changes show up next time; an object without
        // behaviours gives None.
        var result = PhysicsCallbacks.None;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
                result |= For(b.GetType());
        }
        return result;
    }

    private static PhysicsCallbacks Detect(Type type)
    {
        var result = PhysicsCallbacks.None;
        // One override of the three is enough: only OnCollisionExit gives 1, and OnTriggerEnter
        // besides makes it 3.
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision)) ||
            Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision)) ||
            Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision)))
            result |= PhysicsCallbacks.Collision;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) ||
            Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider)) ||
            Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider)))
            result |= PhysicsCallbacks.Trigger;
        return result;
    }

    private static bool Overrides(Type type, string name, Type arg) => BehaviourCallbackCache.Overrides(type, name, new[] { arg });
}
