namespace Lobcar.Engine.Scene;

/// <summary>
/// The registered components of one world (<see cref="IRegisteredComponent"/>), in the order they
/// joined. A lookup walks this short list, never the scene, and allocates nothing; a component that
/// is being destroyed is skipped from the moment its destruction is asked for.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly List<Component> _components = new();

    /// <summary>How many components are registered now (those being destroyed included).</summary>
    public int Count => _components.Count;

    /// <summary>
    /// The most recently registered live component of type <typeparamref name="T"/>, or null: a level
    /// replaced by the next hands over to the new level's component as soon as the old one is on its way out.
    /// </summary>
    public T? Find<T>() where T : class
    {
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (c is T t && !c.IsDestroying)
                return t;
        }
        return null;
    }

    /// <summary>Whether <paramref name="component"/> is registered (it may be on its way out).</summary>
    public bool Contains(Component component) => _components.Contains(component);

    internal void Add(Component component) => _components.Add(component);

    internal void Remove(Component component) => _components.Remove(component);
}
