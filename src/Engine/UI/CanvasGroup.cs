using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// An opacity group: its alpha multiplies the alpha of everything on its object and below it, and
/// its flags switch off the controls (<see cref="Interactable"/>) or the pointer hits
/// (<see cref="BlocksRaycasts"/>) of that whole part of the interface. Groups nest: the values combine
/// with those of the enabled groups above, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    /// <summary>Opacity 0–1; values outside are clamped, non-numbers ignored.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (float.IsFinite(value))
                _alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>When false, no control below reacts to the pointer (they still block it).</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>When false, nothing below is hit by the pointer ray cast: touches go through to what lies under.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>Stops the combination with the groups above this one.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>The combined alpha of the groups on an object and above it, 0–1.</summary>
    public static float GetAlpha(SceneObject o)
    {
        float a = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = FindEnabled(t.SceneObject);
            if (g == null)
                continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups)
                break;
        }
        return a;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject o) => EveryGroupAbove(o, static g => g.Interactable);

    /// <summary>False when an enabled group on the object or above it lets the pointer through.</summary>
    public static bool AllowsRaycasts(SceneObject o) => EveryGroupAbove(o, static g => g.BlocksRaycasts);

    /// <summary>Whether every enabled group on the object or above it, up to one that ignores its parents, passes the test.</summary>
    private static bool EveryGroupAbove(SceneObject o, Func<CanvasGroup, bool> passes)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = FindEnabled(t.SceneObject);
            if (g == null)
                continue;
            if (!passes(g))
                return false;
            if (g.IgnoreParentGroups)
                break;
        }
        return true;
    }

    protected internal override void Awake() => Alpha = float.IsFinite(_alpha) ? _alpha : 1f;

    private static CanvasGroup? FindEnabled(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                return g;
        }
        return null;
    }
}
