using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Rendering;

/// <summary>
/// Something the renderer draws in the world. While it is enabled on an active object it takes part
/// in drawing and in the visibility test that calls its object's became-visible and
/// became-invisible callbacks.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Inside the main camera's view after the last rendered frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    internal override void EngineEnable() => RenderScene.Of(World).Renderers.Add(this);

    internal override void EngineDisable()
    {
        RenderScene.Of(World).Renderers.Remove(this);
        if (IsVisible)
        {
            IsVisible = false;
            if (!SceneObject.IsDestroying)
                NotifyVisibility();
        }
    }

    internal void NotifyVisibility()
    {
        bool visible = IsVisible;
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
