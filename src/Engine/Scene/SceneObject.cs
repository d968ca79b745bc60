namespace Lobcar.Engine.Scene;

/// <summary>
/// A node of the scene: a name, a tag, a physics layer, an active flag, a transform, components and
/// children. Created through <see cref="World.CreateObject"/> or by instantiating a template.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _pendingDestroy;
    /// <summary>Set when its tree is being taken down: from then on its place in the hierarchy is fixed.</summary>
    internal bool _dying;
    internal bool _awakeDeferred;
    private int _layer;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    /// <summary>"Untagged" unless set; the physics and the game compare tags by string.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), $"Layer of '{Name}' must be 0–31, got {value}.");
            _layer = value;
            LayerChanged?.Invoke();
        }
    }

    /// <summary>Raised when the layer changes (the physics refreshes its filters).</summary>
    internal event Action? LayerChanged;

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Rises with every component added or removed, so that caches of what the components are can tell.</summary>
    internal int ComponentsVersion { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroyed, or asked to be destroyed at the end of this frame (its own or a parent's).</summary>
    public bool IsDestroying
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject._pendingDestroy || t.SceneObject.IsDestroyed)
                    return true;
            }
            return false;
        }
    }

    /// <summary>True when the object exists and is not being destroyed: the null test of a stale reference.</summary>
    public static bool Alive(SceneObject? o) => o != null && !o.IsDestroying;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        World.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{Name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.");
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Cannot create {type.FullName}."));
        component.Attach(this);
        _components.Add(component);
        if (component is IRegisteredComponent)
            World.Registry.Add(component);
        ComponentsVersion++;
        World.ComponentsVersion++;
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object's component, else the first in its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        GetComponents(list);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object's component, else the nearest parent's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component))
        {
            ComponentsVersion++;
            World.ComponentsVersion++;
        }
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void OnParentChanged(bool wasActive)
    {
        World.RefreshActive(this, wasActive);
        NotifyParentChanged();
    }

    private void NotifyParentChanged()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            c.EngineParentChanged();
            if (c is Behaviour b && b._awoken)
                b.OnTransformParentChanged();
        }
        if (Transform.ChildCount == 0)
            return;
        // A copy: a child's handler may move it (or a sibling) elsewhere.
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.NotifyParentChanged();
    }

    public override string ToString() => Name;

    /// <summary>Slash-separated names from the root down to this object.</summary>
    public string Path
    {
        get
        {
            var names = new List<string>();
            for (var t = Transform; t != null; t = t.Parent)
                names.Add(t.SceneObject.Name);
            names.Reverse();
            return string.Join('/', names);
        }
    }
}
