using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// Something the interface draws in its rectangle: an image or a label. The colour the renderer
/// uses is <see cref="DrawColor"/>: the own colour times the tint of the control it belongs to, with
/// the alpha of the toggle that shows it and of every opacity group above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;
    private float _rendererAlpha = 1f;
    private RectTransform? _rect;
    internal Selectable? _tintSource;

    /// <summary>The graphic's own colour (linear 0–1 channels and alpha).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (!float.IsFinite(value.R) || !float.IsFinite(value.G) || !float.IsFinite(value.B) || !float.IsFinite(value.A))
            {
                Log.Error($"Colour of '{SceneObject.Path}' must be finite, got {value}; the value is ignored.");
                return;
            }
            _color = value;
        }
    }

    /// <summary>The colour's alpha alone, 0–1.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    /// <summary>Whether the pointer ray cast can hit this graphic (and so block what lies below it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>An extra alpha, 0–1, that a toggle uses to show or hide its check mark without touching the colour.</summary>
    public float RendererAlpha
    {
        get => _rendererAlpha;
        set => _rendererAlpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _rendererAlpha;
    }

    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = RectTransform.Of(SceneObject);

    /// <summary>The canvas the graphic is drawn on, or null when it is not under one.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>The colour multiplier of the control whose target this graphic is (white when none).</summary>
    public Color TintColor => _tintSource is { IsDestroyed: false } s ? s.CurrentTint : Color.White;

    /// <summary>The product of the alphas of the enabled opacity groups above this graphic (and on its own object).</summary>
    public float InheritedAlpha => CanvasGroup.GetAlpha(SceneObject);

    /// <summary>The colour to draw with: own colour × tint, alpha × toggle alpha × opacity groups.</summary>
    public Color DrawColor => ComposeDrawColor(InheritedAlpha);

    internal Color ComposeDrawColor(float groupAlpha)
    {
        var c = _color * TintColor;
        return c.WithAlpha(c.A * _rendererAlpha * groupAlpha);
    }

    /// <summary>
    /// The clipping rectangle in canvas units from the rectangle masks above this graphic (the overlap
    /// of all of them); false when nothing clips it.
    /// </summary>
    public bool TryGetClipRect(out Rect clip)
    {
        clip = default;
        bool any = false;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var mask = t.SceneObject.GetComponent<RectMask2D>();
            if (mask == null || !mask.IsActiveAndEnabled)
                continue;
            var r = mask.RectTransform.CanvasRect;
            clip = any ? clip.Intersect(r) : r;
            any = true;
        }
        return any;
    }

    /// <summary>True when a canvas point falls in this graphic's (possibly rotated or scaled) rectangle.</summary>
    public bool HitTest(Vector2 canvasPoint) => RectTransform.ContainsCanvasPoint(canvasPoint);

    protected internal override void Awake() => _rect = RectTransform.Of(SceneObject);
}
