using Lobcar.Engine.Timing;

namespace Lobcar.Engine.Scene;

/// <summary>
/// A part of a scene object. Components are created only by <see cref="SceneObject.AddComponent{T}"/>
/// (or by a template), never with <c>new</c> by game code.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public GameTime Time => SceneObject.World.Time;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>True once this component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the moment a destroy was asked for until it happens at the end of the frame.</summary>
    public bool IsDestroying => IsDestroyed || _pendingDestroy || SceneObject.IsDestroying;

    /// <summary>True when the component exists and is not being destroyed: the null test of a stale reference.</summary>
    public static bool Alive(Component? c) => c != null && !c.IsDestroying;

    internal bool _pendingDestroy;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        if (this is IRegisteredComponent)
            _sceneObject?.World.Registry.Remove(this);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Engine hook: the component joined an object that is (or became) active, before <c>Awake</c>.</summary>
    internal virtual void EngineAwake()
    {
    }

    /// <summary>Engine hook: runs when the component becomes enabled and its object active.</summary>
    internal virtual void EngineEnable()
    {
    }

    /// <summary>Engine hook: runs when the component stops being enabled or its object active.</summary>
    internal virtual void EngineDisable()
    {
    }

    /// <summary>Engine hook: runs once, when the component is destroyed.</summary>
    internal virtual void EngineDestroy()
    {
    }

    /// <summary>Engine hook: the object (or a parent) got another parent.</summary>
    internal virtual void EngineParentChanged()
    {
    }

    /// <summary>Destroys an object at the end of this frame, or at the end of the frame in which the delay (scaled seconds) runs out.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f) => World.Destroy(target, delaySeconds);

    public void Destroy(Component target, float delaySeconds = 0f) => World.Destroy(target, delaySeconds);

    public override string ToString() => $"{(_sceneObject?.Name ?? "?")} ({GetType().Name})";
}
