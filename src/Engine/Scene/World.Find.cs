namespace Lobcar.Engine.Scene;

/// <summary>Finding objects by type, tag and name; objects being destroyed are never found.</summary>
public sealed partial class World
{
    /// <summary>The first component of type T in hierarchy order, skipping objects being destroyed.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = FindIn<T>(root, includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots)
            CollectIn(root, includeInactive, list);
        return list.ToArray();
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindTagIn(root, tag);
            if (found != null)
                return found;
        }
        return null;
    }

    public SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in _roots)
            CollectTagIn(root, tag, list);
        return list.ToArray();
    }

    /// <summary>The first active root object with this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name && root.ActiveInHierarchy && !root._pendingDestroy)
                return root;
        }
        return null;
    }

    /// <summary>Whether a find looks at an object and below it: not when it is being destroyed, nor inactive unless asked.</summary>
    private static bool Searched(SceneObject o, bool includeInactive) =>
        !o._pendingDestroy && !o.IsDestroyed && (includeInactive || o.ActiveInHierarchy);

    /// <summary>Whether a find reports a component: not when it is being destroyed, nor a disabled behaviour unless asked.</summary>
    private static bool Counts(Component c, bool includeInactive) =>
        !c.IsDestroying && (includeInactive || c is not Behaviour b || b.Enabled);

    private static T? FindIn<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!Searched(o, includeInactive))
            return null;
        foreach (var c in o.Components)
        {
            if (c is T t && Counts(c, includeInactive))
                return t;
        }
        foreach (var child in o.Transform.Children)
        {
            var found = FindIn<T>(child.SceneObject, includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    private static void CollectIn<T>(SceneObject o, bool includeInactive, List<T> list) where T : class
    {
        if (!Searched(o, includeInactive))
            return;
        foreach (var c in o.Components)
        {
            if (c is T t && Counts(c, includeInactive))
                list.Add(t);
        }
        foreach (var child in o.Transform.Children)
            CollectIn(child.SceneObject, includeInactive, list);
    }

    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        if (o._pendingDestroy || !o.ActiveInHierarchy)
            return null;
        if (o.Tag == tag)
            return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindTagIn(child.SceneObject, tag);
            if (found != null)
                return found;
        }
        return null;
    }

    private static void CollectTagIn(SceneObject o, string tag, List<SceneObject> list)
    {
        if (o._pendingDestroy || !o.ActiveInHierarchy)
            return;
        if (o.Tag == tag)
            list.Add(o);
        foreach (var child in o.Transform.Children)
            CollectTagIn(child.SceneObject, tag, list);
    }
}
