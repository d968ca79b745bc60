/*
 * Turns paired arrays of target objects and method names into delegates by reflection and hands
 * them to the caller's add callbacks. Bind checks the arrays and walks them in order; TryBind
 * searches one target's components, asking IsNamed when the name carries a type. The lookup
 * happens once, at binding, so a later invocation only checks that the component is not destroyed
 * and runs the ready delegate.
 */
using System.Reflection;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// Binds the calls a control's content names (a target object and "Type.Method" or "Method") to the
/// public instance methods of the target's components. A toggle's method may take the new value (bool)
/// or nothing. What cannot be bound is logged with the control's path and skipped.
/// </summary>
internal static class PersistentCalls
{
    /// <summary>
    /// A null addBool means the control has no value to pass, so only parameterless methods are
    /// considered.
    /// </summary>
    public static void Bind(Component owner, SceneObject?[]? targets, string[]? methods, string what, Action<Action> addPlain, Action<Action<bool>>? addBool)
    {
        targets ??= Array.Empty<SceneObject?>();
        methods ??= Array.Empty<string>();
        // Entries pair by index, so unequal lengths bind nothing; two null arrays count as empty
        // and pass silently.
        if (targets.Length != methods.Length)
        {
            Log.Error($"{what} of '{owner.SceneObject.Path}' names {targets.Length} targets but {methods.Length} methods; the calls are not bound.");
            return;
        }
        for (int i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            string name = methods[i] ?? string.Empty;
            if (target == null || string.IsNullOrWhiteSpace(name))
            {
                Log.Error($"{what} call {i} of '{owner.SceneObject.Path}' has no target or no method; it is skipped.");
                continue;
            }
            if (!TryBind(target, name, addPlain, addBool))
                Log.Error($"{what} call {i} of '{owner.SceneObject.Path}': no component of '{target.Path}' has a public method '{name}'{(addBool != null ? " taking nothing or a bool" : " taking nothing")}; it is skipped.");
        }
    }

    private static bool TryBind(SceneObject target, string name, Action<Action> addPlain, Action<Action<bool>>? addBool)
    {
        string? typeName = null;
        string method = name.Trim();
        // Splitting at the last dot turns "Game.Shop.Open" into type "Game.Shop" and method
        // "Open".
        int dot = method.LastIndexOf('.');
        if (dot > 0)
        {
            typeName = method[..dot];
            method = method[(dot + 1)..];
        }
        foreach (var component in target.Components)
        {
            if (typeName != null && !IsNamed(component.GetType(), typeName))
                continue;
            var type = component.GetType();
            // On one component the bool overload wins over the parameterless one, but an earlier
            // component's parameterless match still beats a later component's bool method.
            if (addBool != null)
            {
                var withValue = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(bool) });
                if (withValue != null)
                {
                    var withArg = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), component, withValue);
                    addBool(v =>
                    {
                        // Checked at every call, because the control may still hold this delegate
                        // after the component is destroyed.
                        if (!component.IsDestroyed)
                            withArg(v);
                    });
                    return true;
                }
            }
            var plain = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (plain != null)
            {
                var call = (Action)Delegate.CreateDelegate(typeof(Action), component, plain);
                addPlain(() =>
                {
                    if (!component.IsDestroyed)
                        call();
                });
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Climbing the base types lets content name a base class and still match a derived component;
    /// case matters.
    /// </summary>
    private static bool IsNamed(Type? type, string name)
    {
        for (; type != null; type = type.BaseType)
        {
            if (type.Name == name || type.FullName == name)
                return true;
        }
        return false;
    }
}
