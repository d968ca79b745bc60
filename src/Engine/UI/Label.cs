using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.UI;

/// <summary>
/// Text in a rectangle: a font asset, a size, a colour, alignment, word wrapping, the rich-text tags
/// of <see cref="RichText"/>, an optional vertical two-colour gradient and an outline (both from the
/// font asset unless set on the label). The model lays the lines out (<see cref="GetLayout()"/>); the
/// renderer draws the runs.
/// </summary>
public sealed class Label : Graphic
{
    [SerializeField] private string _text = string.Empty;
    [SerializeField] private FontAsset? _font;
    [SerializeField] private float _fontSize = 36f;
    [SerializeField] private HorizontalAlignment _horizontalAlignment = HorizontalAlignment.Center;
    [SerializeField] private VerticalAlignment _verticalAlignment = VerticalAlignment.Middle;
    [SerializeField] private bool _wordWrap = true;
    [SerializeField] private bool _richText = true;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _autoSize;
    [SerializeField] private float _fontSizeMin = 18f;
    [SerializeField] private float _fontSizeMax = 72f;
    [SerializeField] private bool _useGradient;
    [SerializeField] private Color _gradientTop = Color.White;
    [SerializeField] private Color _gradientBottom = Color.White;
    [SerializeField] private bool _overrideOutline;
    [SerializeField] private float _outlineWidth;
    [SerializeField] private Color _outlineColor = Color.Black;
    private LayoutKey _cachedKey;
    private TextLayout? _cached;

    /// <summary>The text with its rich-text tags; null reads as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The font; null uses the renderer's default font.</summary>
    public FontAsset? Font
    {
        get => _font;
        set => _font = value;
    }

    /// <summary>Font size in canvas units before the font's size scale.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => SetPositive(ref _fontSize, value, nameof(FontSize));
    }

    public HorizontalAlignment HorizontalAlignment
    {
        get => _horizontalAlignment;
        set => _horizontalAlignment = value;
    }

    public VerticalAlignment VerticalAlignment
    {
        get => _verticalAlignment;
        set => _verticalAlignment = value;
    }

    /// <summary>Breaks lines at spaces (and between East Asian characters) to fit the rectangle's width.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => _wordWrap = value;
    }

    /// <summary>Reads the rich-text tags; when false only newlines break lines and tags show as written.</summary>
    public bool RichText
    {
        get => _richText;
        set => _richText = value;
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetPositive(ref _lineSpacing, value, nameof(LineSpacing));
    }

    /// <summary>Picks the largest font size between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> whose text fits the rectangle.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set => _autoSize = value;
    }

    public float FontSizeMin
    {
        get => _fontSizeMin;
        set => SetPositive(ref _fontSizeMin, value, nameof(FontSizeMin));
    }

    public float FontSizeMax
    {
        get => _fontSizeMax;
        set => SetPositive(ref _fontSizeMax, value, nameof(FontSizeMax));
    }

    /// <summary>Gives the label its own vertical gradient: <paramref name="top"/> at the top of each glyph, <paramref name="bottom"/> at its foot.</summary>
    public void SetGradient(Color top, Color bottom)
    {
        _useGradient = true;
        _gradientTop = top;
        _gradientBottom = bottom;
    }

    /// <summary>Drops the label's own gradient: the font's (if any) applies again.</summary>
    public void ClearGradient() => _useGradient = false;

    /// <summary>The gradient in force, the label's own or the font's; false when there is none.</summary>
    public bool TryGetGradient(out Color top, out Color bottom)
    {
        if (_useGradient)
        {
            (top, bottom) = (_gradientTop, _gradientBottom);
            return true;
        }
        if (Font is { GradientTop: { } ft, GradientBottom: { } fb })
        {
            (top, bottom) = (ft, fb);
            return true;
        }
        (top, bottom) = (Color.White, Color.White);
        return false;
    }

    /// <summary>Gives the label its own outline: thickness as a fraction of the font size (0 = none) and colour.</summary>
    public void SetOutline(float width, Color color)
    {
        if (!float.IsFinite(width) || width < 0f)
        {
            Log.Error($"Outline width of '{SceneObject.Path}' must be 0 or more, got {width}; the value is ignored.");
            return;
        }
        _overrideOutline = true;
        _outlineWidth = width;
        _outlineColor = color;
    }

    /// <summary>Drops the label's own outline: the font's applies again.</summary>
    public void ClearOutline() => _overrideOutline = false;

    /// <summary>The outline thickness in force as a fraction of the font size (0: no outline).</summary>
    public float OutlineWidth => _overrideOutline ? _outlineWidth : _font?.OutlineWidth ?? 0f;

    public Color OutlineColor => _overrideOutline ? _outlineColor : _font?.OutlineColor ?? Color.Black;

    /// <summary>The face colour of the font (white without a font); the renderer multiplies the run colours by it.</summary>
    public Color FaceColor => Font?.FaceColor ?? Color.White;

    /// <summary>
    /// The colour to draw a run with: the run's colour × the font's face colour × the control's tint,
    /// its alpha × the toggle alpha × the opacity groups. A gradient multiplies this per glyph.
    /// </summary>
    public Color GetRunDrawColor(GlyphRun run)
    {
        var c = run.Color * FaceColor * TintColor;
        return c.WithAlpha(c.A * RendererAlpha * InheritedAlpha);
    }

    /// <summary>The lines laid out with the world's font measurer.</summary>
    public TextLayout GetLayout() => GetLayout(UISystem.Of(World).FontBackend);

    /// <summary>The lines laid out with a given measurer; cached until something that shapes them changes.</summary>
    public TextLayout GetLayout(IFontBackend backend)
    {
        var rect = RectTransform.Rect;
        var key = new LayoutKey(_text, Font, _fontSize, AutoSize, _fontSizeMin, _fontSizeMax, rect, WordWrap, RichText,
            HorizontalAlignment, VerticalAlignment, _lineSpacing, Color, backend);
        if (_cached != null && key.Equals(_cachedKey))
            return _cached;
        var runs = UI.RichText.Parse(_text, RichText);
        float scale = Font?.SizeScale ?? 1f;
        TextLayout Lay(float size) => TextLayoutEngine.Layout(runs, Font, size * scale, rect, WordWrap, HorizontalAlignment,
            VerticalAlignment, _lineSpacing, Color, backend);

        TextLayout result;
        if (!AutoSize)
        {
            result = Lay(_fontSize);
        }
        else
        {
            float lo = MathF.Min(_fontSizeMin, _fontSizeMax), hi = MathF.Max(_fontSizeMin, _fontSizeMax);
            result = Lay(hi);
            if (!Fits(result, rect))
            {
                var best = Lay(lo);
                // Bisect for the largest size that fits, to a tenth of a unit.
                while (hi - lo > 0.1f)
                {
                    float mid = (lo + hi) * 0.5f;
                    var attempt = Lay(mid);
                    if (Fits(attempt, rect))
                    {
                        lo = mid;
                        best = attempt;
                    }
                    else
                    {
                        hi = mid;
                    }
                }
                result = best;
            }
        }
        _cachedKey = key;
        _cached = result;
        return result;
    }

    protected internal override void Awake()
    {
        base.Awake();
        _text ??= string.Empty;
    }

    private static bool Fits(TextLayout layout, Rect rect) =>
        !layout.BrokeWord && layout.Size.X <= rect.Width + 0.01f && layout.Size.Y <= rect.Height + 0.01f;

    private void SetPositive(ref float field, float value, string what)
    {
        if (!(value > 0f) || !float.IsFinite(value))
        {
            Log.Error($"{what} of '{SceneObject.Path}' must be a positive number, got {value}; the value is ignored.");
            return;
        }
        field = value;
    }

    /// <summary>
    /// What shapes the lines. Compared field by field here: the comparison a record writes for itself
    /// goes through the framework's default comparer of each field's type, whose code for the game's
    /// own values no compiled image holds, so a screen's first layout check waited for the JIT.
    /// </summary>
    private readonly record struct LayoutKey(string Text, FontAsset? Font, float Size, bool Auto, float Min, float Max, Rect Rect,
        bool Wrap, bool Rich, HorizontalAlignment H, VerticalAlignment V, float Spacing, Color Color, IFontBackend Backend)
    {
        public bool Equals(LayoutKey other) =>
            string.Equals(Text, other.Text) && ReferenceEquals(Font, other.Font) && Size.Equals(other.Size) && Auto == other.Auto
            && Min.Equals(other.Min) && Max.Equals(other.Max) && Rect.Equals(other.Rect) && Wrap == other.Wrap && Rich == other.Rich
            && H == other.H && V == other.V && Spacing.Equals(other.Spacing) && Color.Equals(other.Color) && ReferenceEquals(Backend, other.Backend);

        public override int GetHashCode() => HashCode.Combine(Text, Size, Rect);
    }
}
