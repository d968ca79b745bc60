using Lobcar.Engine.Input;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Timing;
using Lobcar.Engine.Tweens;

namespace Lobcar.Engine.Scene;

/// <summary>
/// One running scene. <see cref="Step"/> runs one frame in this order:
/// input → main-thread completions (web answers, platform callbacks) → pending starts → fixed ticks while the accumulator holds a step of scaled time
/// (FixedUpdate, systems' fixed step: physics and its callbacks, routines waiting for the physics
/// step) → pending starts → Update → routines → delayed calls → tweens → LateUpdate → render →
/// systems after render (visibility callbacks) → calls asked for the frame's end → end-of-frame destroys.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly BehaviourList _updates = new(0);
    private readonly BehaviourList _fixedUpdates = new(1);
    private readonly BehaviourList _lateUpdates = new(2);
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<IWorldSystem> _systems = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(object Target, double Due)> _delayedDestroys = new();
    private int _buildDepth;
    private readonly List<SceneObject> _built = new();
    private float _accumulator;
    private bool _disposed;

    public World()
    {
        Time = new GameTime();
        Input = new InputState();
        Screen = new ScreenInfo();
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenRunner(this);
        Current = this;
    }

    /// <summary>The world most recently created (the one running); used by static game helpers.</summary>
    public static World? Current { get; private set; }

    public GameTime Time { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public RoutineRunner Routines { get; }

    public InvokeScheduler Invokes { get; }

    public TweenRunner Tweens { get; }

    /// <summary>Work handed to the main thread (web answers, platform callbacks); runs right after input.</summary>
    public MainThreadQueue MainThread { get; } = new();

    public IInputSource? InputSource { get; set; }

    public IRenderer? Renderer { get; set; }

    /// <summary>
    /// False when nobody sees or hears this world (a headless run): work whose only effect is on the
    /// picture, such as a blob shadow following the car or a control lit under the pointer, may then
    /// be left out. Play never depends on it. True by default, as in the window and in tests.
    /// </summary>
    public bool Watched { get; set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Counts the components added or removed that hear the visibility callbacks, so the visibility pass knows when its list of heard renderers is stale.</summary>
    internal int VisibilityListenersVersion { get; private set; }

    /// <summary>Rises with every component added to or removed from any object of this world (see <see cref="SceneObject.ComponentsVersion"/>).</summary>
    internal int ComponentsVersion { get; set; }

    internal static void ResetCurrent() => Current = null;

    /// <summary>Makes this world the one static helpers reach.</summary>
    public void MakeCurrent() => Current = this;

    // ---- systems ----

    public T GetOrAddSystem<T>(Func<T> create) where T : class, IWorldSystem => GetSystem<T>() ?? AddSystem(create());

    /// <summary>
    /// The same, with this world handed to <paramref name="create"/>: a static lambda captures nothing,
    /// so looking up a system that exists allocates nothing (the frame does it often).
    /// </summary>
    public T GetOrAddSystem<T>(Func<World, T> create) where T : class, IWorldSystem => GetSystem<T>() ?? AddSystem(create(this));

    private T AddSystem<T>(T system) where T : class, IWorldSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    // ---- objects ----

    /// <summary>Creates an empty active object under <paramref name="parent"/> (or as a root).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent != null)
        {
            if (parent.SceneObject.World != this)
                throw new InvalidOperationException("The parent belongs to another world.");
            if (parent.SceneObject._dying)
                throw new InvalidOperationException($"The parent '{parent.SceneObject.Path}' is being destroyed.");
            o.Transform.SetParentRaw(parent);
            o._activeInHierarchy = parent.SceneObject.ActiveInHierarchy;
        }
        else
        {
            _roots.Add(o);
            o._activeInHierarchy = true;
        }
        if (_buildDepth > 0)
            _built.Add(o);
        return o;
    }

    /// <summary>
    /// While a build scope is open, added components are not awoken; closing the outermost scope
    /// awakes and enables every object built in it, parents before children. Templates use this so
    /// that every field and reference is set before the first Awake.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
            return;
        var built = _built.ToArray();
        _built.Clear();
        foreach (var o in built)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                o._awakeDeferred = true;
                continue;
            }
            AwakeObject(o);
        }
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly World _world;

        internal BuildScope(World world)
        {
            _world = world;
        }

        public void Dispose() => _world.EndBuild();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b._callbacks = BehaviourCallbackCache.For(b.GetType());
            if ((b._callbacks & BehaviourCallbacks.Visibility) != 0)
                VisibilityListenersVersion++;
        }
        if (_buildDepth > 0 || !c.SceneObject.ActiveInHierarchy)
            return;
        AwakeComponent(c);
        if (c is not Behaviour beh || beh.Enabled)
            EnableComponent(c);
    }

    private void AwakeObject(SceneObject o)
    {
        o._awakeDeferred = false;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            if (c is Behaviour b && b._awoken)
                continue;
            AwakeComponent(c);
            if (!o.ActiveInHierarchy)
                return; // Awake deactivated its own object
            if (c is not Behaviour beh || beh.Enabled)
                EnableComponent(c);
        }
    }

    private void AwakeComponent(Component c)
    {
        c.EngineAwake();
        if (c is Behaviour b)
        {
            b._awoken = true;
            Call(b, static x => x.Awake(), "Awake");
        }
    }

    private void EnableComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            if (b._isEnabledActive)
                return;
            b._isEnabledActive = true;
            if ((b._callbacks & BehaviourCallbacks.Update) != 0)
                _updates.Add(b);
            if ((b._callbacks & BehaviourCallbacks.FixedUpdate) != 0)
                _fixedUpdates.Add(b);
            if ((b._callbacks & BehaviourCallbacks.LateUpdate) != 0)
                _lateUpdates.Add(b);
            if (!b._started && !b._startQueued)
            {
                b._startQueued = true;
                _pendingStarts.Add(b);
            }
            b.EngineEnable();
            Call(b, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            c.EngineEnable();
        }
    }

    private void DisableComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b._isEnabledActive)
                return;
            b._isEnabledActive = false;
            _updates.Remove(b);
            _fixedUpdates.Remove(b);
            _lateUpdates.Remove(b);
            Call(b, static x => x.OnDisable(), "OnDisable");
            b.EngineDisable();
        }
        else
        {
            c.EngineDisable();
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b._awoken || !b.SceneObject.ActiveInHierarchy)
            return;
        if (b.Enabled)
            EnableComponent(b);
        else
            DisableComponent(b);
    }

    /// <summary>Brings the cached active-in-hierarchy flags of an object and its descendants up to date.</summary>
    internal void RefreshActive(SceneObject o, bool? wasActive = null)
    {
        bool parentActive = o.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool now = parentActive && o.ActiveSelf;
        bool before = wasActive ?? o._activeInHierarchy;
        if (now == before && now == o._activeInHierarchy)
            return;
        if (now)
            Activate(o);
        else
            Deactivate(o);
    }

    private void Activate(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        o._activeInHierarchy = true;
        if (_buildDepth == 0)
        {
            bool first = o._awakeDeferred;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
                    continue;
                if (c is Behaviour b && !b._awoken)
                    AwakeComponent(c);
                else if (c is not Behaviour && first)
                    AwakeComponent(c);
                if (!o._activeInHierarchy)
                    return;
                if (c is not Behaviour beh || beh.Enabled)
                    EnableComponent(c);
            }
            o._awakeDeferred = false;
        }
        foreach (var child in o.Transform.Children.ToArray())
            Activate(child.SceneObject);
    }

    private void Deactivate(SceneObject o)
    {
        if (!o._activeInHierarchy)
            return;
        o._activeInHierarchy = false;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            DisableComponent(components[i]);
        Routines.StopAllOn(o);
        Invokes.CancelAllOn(o);
        foreach (var child in o.Transform.Children.ToArray())
            Deactivate(child.SceneObject);
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    // ---- application events ----

    // Systems hear these after the behaviours, so that what the game saves on leaving reaches the disk.
    public void RaiseApplicationPause(bool paused)
    {
        Broadcast(b => b.OnApplicationPause(paused), "OnApplicationPause");
        foreach (var s in _systems.ToArray())
            s.ApplicationPause(paused);
    }

    public void RaiseApplicationFocus(bool focused)
    {
        Broadcast(b => b.OnApplicationFocus(focused), "OnApplicationFocus");
        foreach (var s in _systems.ToArray())
            s.ApplicationFocus(focused);
    }

    public void RaiseApplicationQuit()
    {
        Broadcast(static b => b.OnApplicationQuit(), "OnApplicationQuit");
        foreach (var s in _systems.ToArray())
            s.ApplicationQuit();
    }

    private void Broadcast(Action<Behaviour> call, string what)
    {
        foreach (var b in FindObjectsOfType<Behaviour>())
        {
            if (b._isEnabledActive)
                Call(b, call, what);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        foreach (var root in _roots.ToArray())
            DestroyImmediate(root);
        foreach (var s in _systems)
            s.Shutdown();
        _systems.Clear();
        MainThread.Shutdown();
        _disposed = true;
        if (Current == this)
            Current = null;
    }
}
