using Lobcar.Engine.Diagnostics;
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
/// systems after render (visibility callbacks) → end-of-frame destroys.
/// </summary>
public sealed class World : IDisposable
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

    public IReadOnlyList<SceneObject> Roots => _roots;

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
            b._callbacks = BehaviourCallbackCache.For(b.GetType());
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

    // ---- destruction ----

    /// <summary>
    /// Destroys an object and its children at the end of this frame, or at the end of the frame in
    /// which <paramref name="delaySeconds"/> of scaled time have passed. From the call on, finds skip it.
    /// </summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        if (DueNow(target, target.IsDestroyed, ref target._pendingDestroy, delaySeconds))
            _destroyQueue.Add(target);
    }

    /// <summary>Destroys one component at the end of the frame (or after a delay).</summary>
    public void Destroy(Component target, float delaySeconds = 0f)
    {
        if (DueNow(target, target.IsDestroyed, ref target._pendingDestroy, delaySeconds))
            _componentDestroyQueue.Add(target);
    }

    /// <summary>Whether a destruction goes into this frame's queue: not when done, delayed, or queued already.</summary>
    private bool DueNow(object target, bool destroyed, ref bool pending, float delaySeconds)
    {
        if (destroyed)
            return false;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, Time.Time + delaySeconds));
            return false;
        }
        if (pending)
            return false;
        pending = true;
        return true;
    }

    /// <summary>Destroys an object and its children now. Prefer <see cref="Destroy(SceneObject, float)"/> inside a frame.</summary>
    public void DestroyImmediate(SceneObject target)
    {
        if (target.IsDestroyed)
            return;
        // The callbacks below may not move objects in or out of the tree while it is walked.
        MarkDying(target);
        DisableTree(target);
        DestroyTree(target);
        var parent = target.Transform.Parent;
        if (parent == null)
            _roots.Remove(target);
        else if (!parent.SceneObject._dying)
            target.Transform.DetachForDestroy(); // else it goes with the parent being destroyed
    }

    private static void MarkDying(SceneObject o)
    {
        o._dying = true;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            MarkDying(children[i].SceneObject);
    }

    public void DestroyImmediate(Component target)
    {
        if (target.IsDestroyed)
            return;
        DisableComponent(target);
        DestroyComponent(target);
        target.SceneObject.RemoveComponent(target);
    }

    private void DisableTree(SceneObject o)
    {
        if (o._activeInHierarchy)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                DisableComponent(components[i]);
        }
        foreach (var child in o.Transform.Children)
            DisableTree(child.SceneObject);
    }

    private void DestroyTree(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            DestroyComponent(components[i]);
        Routines.StopAllOn(o);
        Invokes.CancelAllOn(o);
        o._activeInHierarchy = false;
        o.MarkDestroyed();
        foreach (var child in o.Transform.Children)
            DestroyTree(child.SceneObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            Invokes.Cancel(b, null);
            if (b._awoken)
                Call(b, static x => x.OnDestroy(), "OnDestroy");
        }
        c.EngineDestroy();
        c.MarkDestroyed();
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.Time;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (now < due)
                    continue;
                _delayedDestroys.RemoveAt(i);
                if (target is SceneObject o)
                    Destroy(o);
                else if (target is Component c)
                    Destroy(c);
            }
        }
        // Destroy callbacks may ask for more destruction: loop until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var components = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in components)
                    DestroyImmediate(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objects = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objects)
                    DestroyImmediate(o);
            }
        }
    }

    // ---- finding ----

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

    // ---- the frame ----

    /// <summary>Runs one frame after <paramref name="realDeltaSeconds"/> of real time (clamped to 0.1 s).</summary>
    public void Step(float realDeltaSeconds)
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(World));
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0f)
            realDeltaSeconds = 0f;
        Current = this;
        float clamped = MathF.Min(realDeltaSeconds, GameTime.MAX_FRAME_DELTA);
        Time.RealTimeSinceStartup += realDeltaSeconds;
        Time.UnscaledDeltaTime = clamped;
        Time.FrameDeltaTime = clamped * Time.TimeScale;
        Time.Time += Time.FrameDeltaTime;
        Time.FrameCount++;

        Input.BeginFrame(InputSource);
        MainThread.Run();
        RunPendingStarts();

        if (Time.FrameDeltaTime > 0f)
        {
            _accumulator += Time.FrameDeltaTime;
            float step = Time.FixedDeltaTime;
            // A small tolerance keeps 50 steps in one second of 1/60 s frames despite rounding.
            while (_accumulator >= step - 1e-5f)
            {
                _accumulator -= step;
                FixedTick(step);
            }
            if (_accumulator < 0f)
                _accumulator = 0f;
        }

        RunPendingStarts();
        for (int i = 0, n = _updates.Count; i < n; i++)
        {
            var b = _updates[i];
            if (b != null && b._started && b._isEnabledActive)
                Call(b, static x => x.Update(), "Update");
        }
        _updates.Compact();

        Routines.ResumeFrame();
        Invokes.Run();
        Tweens.Update();

        for (int i = 0, n = _lateUpdates.Count; i < n; i++)
        {
            var b = _lateUpdates[i];
            if (b != null && b._started && b._isEnabledActive)
                Call(b, static x => x.LateUpdate(), "LateUpdate");
        }
        _lateUpdates.Compact();

        Renderer?.Render(this);
        for (int i = 0; i < _systems.Count; i++)
            _systems[i].AfterRender();

        ProcessDestroys();
    }

    private void FixedTick(float step)
    {
        Time.InFixedStep = true;
        Time.FixedTime += step;
        for (int i = 0, n = _fixedUpdates.Count; i < n; i++)
        {
            var b = _fixedUpdates[i];
            if (b != null && b._started && b._isEnabledActive)
                Call(b, static x => x.FixedUpdate(), "FixedUpdate");
        }
        _fixedUpdates.Compact();
        for (int i = 0; i < _systems.Count; i++)
            _systems[i].FixedStep(step);
        Routines.ResumeAfterFixedStep();
        Time.InFixedStep = false;
        RunPendingStarts();
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0)
            return;
        // Starts may create objects with starts of their own: they run in the same pass.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            if (b.IsDestroyed || b._started)
                continue;
            if (!b._isEnabledActive)
            {
                b._startQueued = false; // queued again when enabled
                continue;
            }
            b._started = true;
            Call(b, static x => x.Start(), "Start");
        }
        _pendingStarts.Clear();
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

    internal static void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Failed(b, what, e);
        }
    }

    /// <summary>A call with an argument: a static lambda that takes it captures nothing, so the call allocates nothing.</summary>
    internal static void Call<TArg>(Behaviour b, Action<Behaviour, TArg> call, TArg arg, string what)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception e)
        {
            Failed(b, what, e);
        }
    }

    private static void Failed(Behaviour b, string what, Exception e) =>
        Log.Error($"{what} of '{b.SceneObject.Path}' ({b.GetType().Name}) failed: {e}");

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
