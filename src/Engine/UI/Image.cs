using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// A coloured rectangle, optionally showing a sprite: simple, sliced, or filled to a fraction
/// (progress bars and radial timers).
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type = ImageType.Simple;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Horizontal;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private bool _preserveAspect;

    /// <summary>The picture shown; null draws a plain rectangle in the colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public ImageType Type
    {
        get => _type;
        set => _type = value;
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>The drawn fraction 0–1 of a filled image; values outside are clamped, non-numbers ignored.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error($"Fill amount of '{SceneObject.Path}' must be a number, got {value}; the value is ignored.");
                return;
            }
            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Where the fill starts (see <see cref="UI.FillMethod"/> for the values of each method).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = Math.Clamp(value, 0, FillMethod == FillMethod.Radial360 ? 3 : 1);
    }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>Keeps the sprite's width over height inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>
    /// The rectangle the picture covers in the rectangle's own space (pivot at the origin, canvas units):
    /// the whole rectangle, or the largest centred part with the sprite's aspect when that is preserved.
    /// </summary>
    public Rect GetDrawRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || Sprite == null || Type == ImageType.Sliced || r.Width <= 0f || r.Height <= 0f)
            return r;
        float aspect = Sprite.Aspect;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>
    /// The visible part of a horizontally or vertically filled image as fractions of the draw rectangle
    /// (0,0 lower-left, 1,1 upper-right); the whole of it for other types. The renderer takes the same
    /// fractions of the sprite.
    /// </summary>
    public Rect GetFillFraction()
    {
        if (Type != ImageType.Filled)
            return new Rect(0f, 0f, 1f, 1f);
        float f = _fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => _fillOrigin == 0 ? new Rect(0f, 0f, f, 1f) : new Rect(1f - f, 0f, f, 1f),
            FillMethod.Vertical => _fillOrigin == 0 ? new Rect(0f, 0f, 1f, f) : new Rect(0f, 1f - f, 1f, f),
            _ => new Rect(0f, 0f, 1f, 1f),
        };
    }

    /// <summary>The angle a radial fill starts at, degrees counter-clockwise from the +x axis (bottom = −90).</summary>
    public float RadialStartDegrees => _fillOrigin switch
    {
        0 => -90f,
        1 => 0f,
        2 => 90f,
        _ => 180f,
    };

    /// <summary>The signed sweep of a radial fill in degrees: negative when clockwise.</summary>
    public float RadialSweepDegrees => (FillClockwise ? -360f : 360f) * _fillAmount;

    protected internal override void Awake()
    {
        base.Awake();
        _fillAmount = float.IsFinite(_fillAmount) ? Math.Clamp(_fillAmount, 0f, 1f) : 1f;
        FillOrigin = _fillOrigin;
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null)
            return;
        RectTransform.SetSizeWithCurrentAnchors(0, Sprite.Rect.Width);
        RectTransform.SetSizeWithCurrentAnchors(1, Sprite.Rect.Height);
    }
}
