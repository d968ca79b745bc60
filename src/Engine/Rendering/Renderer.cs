using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Rendering;

/// <summary>
/// Something the renderer draws in the world. While it is enabled on an active object it takes part
/// in drawing and in the visibility test that calls its object's became-visible and
/// became-invisible callbacks.
/// </summary>
public abstract class Renderer : Behaviour
{
    private bool _visible;
    private int _listenersVersion = -1;
    private bool _listened;

    /// <summary>
    /// Inside the main camera's view after the last rendered frame. Only renderers whose object hears
    /// the visibility callbacks are followed frame by frame; for the others (most of a level) it is
    /// worked out when asked.
    /// </summary>
    public bool IsVisible
    {
        get => Listened() || !IsActiveAndEnabled ? _visible : RenderScene.Of(World).InViewNow(this);
        internal set => _visible = value;
    }

    /// <summary>Whether a behaviour on this object overrides a visibility callback (looked at again when its components change).</summary>
    internal bool Listened()
    {
        int version = SceneObject.ComponentsVersion;
        if (version == _listenersVersion)
            return _listened;
        _listenersVersion = version;
        bool listened = false;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count && !listened; i++)
            listened = components[i] is Behaviour b && (BehaviourCallbackCache.For(b.GetType()) & BehaviourCallbacks.Visibility) != 0;
        if (listened && !_listened)
            VisibilityUntested = true;
        _listened = listened;
        return listened;
    }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Set when the renderer joins the scene: the next visibility pass tests it whatever moved.</summary>
    internal bool VisibilityUntested { get; set; } = true;

    /// <summary>
    /// False when the world bounds are surely those of the last call (the renderer and its mesh did not
    /// move or change), so an unchanged view need not test it again. The default: they may have.
    /// </summary>
    internal virtual bool BoundsMayHaveChanged() => true;

    internal override void EngineEnable()
    {
        VisibilityUntested = true;
        RenderScene.Of(World).Add(this);
    }

    internal override void EngineDisable()
    {
        RenderScene.Of(World).Remove(this);
        if (_visible)
        {
            _visible = false;
            if (!SceneObject.IsDestroying)
                NotifyVisibility();
        }
    }

    internal void NotifyVisibility()
    {
        bool visible = _visible;
        // An index loop: a callback may add components to its own object.
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsActiveAndEnabled && !b.IsDestroying)
            {
                if (visible)
                    World.Call(b, static x => x.OnBecameVisible(), "OnBecameVisible");
                else
                    World.Call(b, static x => x.OnBecameInvisible(), "OnBecameInvisible");
            }
        }
    }
}
