/*
 * Works out by reflection which tick and visibility methods a behaviour type overrides, and
 * remembers the answer per type as combined flags, so that reflection is not repeated for each
 * instance. A type overriding Update and LateUpdate gets 1 | 4 = 5.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lobcar.Engine.Scene;

/// <summary>Which per-tick methods a behaviour type overrides, so the frame only visits those.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,

    /// <summary>Became-visible or became-invisible.</summary>
    Visibility = 8,
}

internal static class BehaviourCallbackCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> _cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Detect; that is harmless, as the result depends
    /// only on the type.
    /// </summary>
    public static BehaviourCallbacks For(Type type) => _cache.GetOrAdd(type, Detect);

    private static BehaviourCallbacks Detect(Type type)
    {
        var result = BehaviourCallbacks.None;
        if (Overrides(type, nameof(Behaviour.Update)))
            result |= BehaviourCallbacks.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate)))
            result |= BehaviourCallbacks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate)))
            result |= BehaviourCallbacks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.OnBecameVisible)) || Overrides(type, nameof(Behaviour.OnBecameInvisible)))
            result |= BehaviourCallbacks.Visibility;
        return result;
    }

    /// <summary>Whether <paramref name="type"/> overrides the behaviour method <paramref name="name"/> taking <paramref name="parameters"/> (none when left out).</summary>
    internal static bool Overrides(Type type, string name, Type[]? parameters = null)
    {
        // Passing exact parameter types, even an empty list, keeps an overload from matching or
        // making the lookup ambiguous.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters ?? Type.EmptyTypes);
        // The base definition rules out a method that merely hides the behaviour's with new; an
        // override inherited from an intermediate class still counts.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
