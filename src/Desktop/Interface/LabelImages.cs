using System.Numerics;
using Lobcar.Engine.UI;
using Raylib_cs;
using EngineColor = Lobcar.Engine.Rendering.Color;

namespace Lobcar.Desktop.Interface;

/// <summary>
/// Outlined and gradient labels drawn once into a texture of their own and shown from it with one
/// draw a frame: an outline is dozens of offset copies of the text, far too many to redraw each
/// frame on a software rasteriser. A label at rest is shown from a picture drawn at its size and
/// place, pixel for pixel what drawing the copies on screen would give: it is drawn again when the
/// text, its colours, style, size or place change. While a label moves, grows or pulses it is shown
/// from a second picture, placed and scaled (drawn again when it would be stretched too far), and
/// once it holds still for a frame its exact picture is drawn again. The moving picture is drawn at
/// twice the resolution for small text and at the screen's own for large text, with a sparse
/// outline, at full opacity (faded as a whole while its label fades in or out): a large outlined
/// label drawn copy by copy at twice the resolution costs the software rasteriser hundreds of
/// milliseconds, and it would be drawn again every frame of a fade and every few as it grows.
/// Pictures hold premultiplied colour (the copies are blended as they would be on screen), so
/// laying one over the frame gives what the copies would.
/// </summary>
internal sealed class LabelImages : IDisposable
{
    /// <summary>
    /// A picture is dropped when its label is destroyed or has not been drawn for this many frames (a
    /// minute): a window shown once a level, such as the level-completed one, finds the pictures of its
    /// unchanged texts from the last time instead of drawing them all again in the frame it opens.
    /// </summary>
    private const int KEEP_FRAMES = 3600;

    /// <summary>At most this many labels keep pictures; beyond it those drawn longest ago are dropped.</summary>
    private const int MAX_KEPT = 256;

    /// <summary>The moving picture's resolution, in pixels per screen pixel: twice the screen's up to this text size (pixels), falling to the screen's own at twice it.</summary>
    private const float MOVING_SHARP_SIZE = 32f;

    /// <summary>The moving picture is drawn again when it would be shown this many times larger than drawn, or smaller.</summary>
    private const float MAX_STRETCH = 1.5f;
    private const float MAX_SHRINK = 2f;

    /// <summary>Larger pictures (never met in the game's layouts) are not kept: such labels draw directly.</summary>
    private const int MAX_SIDE = 4096;

    private const int GL_SRC_ALPHA = 0x0302;
    private const int GL_ONE_MINUS_SRC_ALPHA = 0x0303;
    private const int GL_ONE = 1;
    private const int GL_FUNC_ADD = 0x8006;

    /// <summary>One run as the picture holds it: the text, its place from the label's anchor and advance (pixels), and its style at full opacity.</summary>
    internal readonly record struct RunImage(string Text, Vector2 Offset, float Width, TextStyle Style);

    internal sealed class Picture
    {
        public RenderTexture2D Target;
        public bool Drawn;
        public readonly List<RunImage> Runs = new();
        /// <summary>Texels per screen pixel.</summary>
        public float Resolution = 1f;
        /// <summary>The label's opacity when the picture was drawn.</summary>
        public float Opacity;
        public float Size;
        /// <summary>The anchor's place on screen when the picture was drawn.</summary>
        public Vector2 Anchor;
        /// <summary>The screen point of the picture's top-left corner when it was drawn (whole pixels).</summary>
        public Vector2 Corner;
        /// <summary>The part of the texture in use, in screen pixels at the size it was drawn.</summary>
        public Vector2 Extent;
    }

    private sealed class Entry
    {
        public readonly Picture Exact = new();
        public readonly Picture Moving = new();
        public int LastUsed;
        /// <summary>Where the label was last frame, to tell when it holds still.</summary>
        public float LastSize;
        public Vector2 LastAnchor;
        public float LastOpacity;
    }

    private readonly TextPainter _text;
    private readonly Dictionary<Label, Entry> _entries = new();
    private readonly List<Label> _expired = new();
    private readonly List<RunImage> _runs = new();
    private int _frame;

    public LabelImages(TextPainter text)
    {
        _text = text;
    }

    /// <summary>False draws every label directly, copy by copy (to compare the two).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How many labels have pictures.</summary>
    public int Count => _entries.Count;

    /// <summary>Pictures drawn since start-up.</summary>
    public int Redrawn { get; private set; }

    /// <summary>Once a frame, before the labels: drops the pictures of labels no longer drawn.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 30 != 0)
            return;
        _expired.Clear();
        foreach (var (label, entry) in _entries)
        {
            if (label.IsDestroyed || _frame - entry.LastUsed > KEEP_FRAMES)
                _expired.Add(label);
        }
        int over = _entries.Count - _expired.Count - MAX_KEPT;
        if (over > 0)
            _expired.AddRange(_entries.Where(e => !_expired.Contains(e.Key)).OrderBy(e => e.Value.LastUsed).Take(over).Select(e => e.Key));
        foreach (var label in _expired)
        {
            var entry = _entries[label];
            Release(entry.Exact);
            Release(entry.Moving);
            _entries.Remove(label);
        }
    }

    /// <summary>The runs of a label to collect into before <see cref="Prepare"/>.</summary>
    public List<RunImage> Scratch
    {
        get
        {
            _runs.Clear();
            return _runs;
        }
    }

    /// <summary>
    /// The picture that shows the runs just collected, brought up to date (outside any scissor clip:
    /// it may draw into the picture). Null when the label is too large for a picture and has to be
    /// drawn directly.
    /// </summary>
    public Picture? Prepare(Label label, float size, Vector2 anchor, float opacity)
    {
        if (!Enabled)
            return null;
        if (!_entries.TryGetValue(label, out var entry))
        {
            // A label seen for the first time counts as holding still.
            entry = new Entry { LastSize = size, LastAnchor = anchor, LastOpacity = opacity };
            _entries[label] = entry;
        }
        entry.LastUsed = _frame;
        bool still = size == entry.LastSize && anchor == entry.LastAnchor && opacity == entry.LastOpacity;
        entry.LastSize = size;
        entry.LastAnchor = anchor;
        entry.LastOpacity = opacity;
        var exact = entry.Exact;
        if (Shows(exact, size, opacity, exactly: true) && size == exact.Size && IsWhole(anchor - exact.Anchor))
            return exact;
        if (still)
            return Redraw(exact, size, anchor, opacity) ? exact : null;
        var moving = entry.Moving;
        float stretch = size / moving.Size;
        if (Shows(moving, size, opacity, exactly: false) && stretch <= MAX_STRETCH && stretch >= 1f / MAX_SHRINK && opacity <= moving.Opacity)
            return moving;
        // Drawn at full opacity, it stands in for the label all the way through a fade in or out.
        moving.Resolution = Math.Clamp(2f * MOVING_SHARP_SIZE / size, 1f, 2f);
        if (opacity < 1f)
        {
            for (int i = 0; i < _runs.Count; i++)
                _runs[i] = _runs[i] with { Style = Opaque(_runs[i].Style, opacity) };
        }
        return Redraw(moving, size, anchor, 1f, sparseOutline: true) ? moving : null;
    }

    /// <summary>Draws a picture where its label is now, faded from the opacity it was drawn with to the label's.</summary>
    public static void Draw(Picture picture, float size, Vector2 anchor, float opacity)
    {
        float fade = Math.Clamp(opacity / picture.Opacity, 0f, 1f);
        float k = size / picture.Size;
        var corner = anchor + (picture.Corner - picture.Anchor) * k;
        var texels = picture.Extent * picture.Resolution;
        var source = new Rectangle(0f, picture.Target.Texture.Height - texels.Y, texels.X, -texels.Y);
        var dest = new Rectangle(corner.X, corner.Y, picture.Extent.X * k, picture.Extent.Y * k);
        byte a = (byte)MathF.Round(fade * 255f);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(picture.Target.Texture, source, dest, Vector2.Zero, 0f, new Color(a, a, a, a));
        Raylib.EndBlendMode();
    }

    private static bool IsWhole(Vector2 v) => v.X == MathF.Round(v.X) && v.Y == MathF.Round(v.Y);

    /// <summary>
    /// Whether the picture holds the runs just collected, at whatever size and place; with its colours
    /// <paramref name="exactly"/>, or faded by one factor (a fading outline drawn copy by copy would
    /// thicken, so only a moving picture may stand in for a faded one).
    /// </summary>
    private bool Shows(Picture picture, float size, float opacity, bool exactly)
    {
        if (!picture.Drawn || picture.Runs.Count != _runs.Count)
            return false;
        float k = size / picture.Size;
        for (int i = 0; i < _runs.Count; i++)
        {
            var was = picture.Runs[i];
            var now = _runs[i];
            if (!ReferenceEquals(was.Text, now.Text) && was.Text != now.Text)
                return false;
            if (Vector2.DistanceSquared(was.Offset * k, now.Offset) > 1e-4f)
                return false;
            var a = was.Style;
            var b = now.Style;
            if (a.FontFile != b.FontFile || MathF.Abs(a.OutlineWidth * k - b.OutlineWidth) > 0.01f)
                return false;
            if (exactly)
            {
                if (a.Color != b.Color || a.OutlineColor != b.OutlineColor || a.GradientTop != b.GradientTop || a.GradientBottom != b.GradientBottom)
                    return false;
            }
            else if (!Same(a.Color, picture.Opacity, b.Color, opacity) || !Same(a.OutlineColor, picture.Opacity, b.OutlineColor, opacity)
                || !Same(a.GradientTop, picture.Opacity, b.GradientTop, opacity) || !Same(a.GradientBottom, picture.Opacity, b.GradientBottom, opacity))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A run's style as it is when its label is at full opacity (the label is at <paramref name="opacity"/> now).</summary>
    private static TextStyle Opaque(in TextStyle style, float opacity)
    {
        static EngineColor Full(EngineColor c, float opacity) => c.WithAlpha(Math.Min(1f, c.A / opacity));
        return style with
        {
            Color = Full(style.Color, opacity),
            OutlineColor = Full(style.OutlineColor, opacity),
            GradientTop = style.GradientTop is { } top ? Full(top, opacity) : null,
            GradientBottom = style.GradientBottom is { } bottom ? Full(bottom, opacity) : null,
        };
    }

    /// <summary>The same colour once each is brought to full opacity.</summary>
    private static bool Same(EngineColor? a, float opacityA, EngineColor? b, float opacityB)
    {
        if (a is not { } x || b is not { } y)
            return a == null && b == null;
        return x.R == y.R && x.G == y.G && x.B == y.B && MathF.Abs(x.A / opacityA - y.A / opacityB) < 0.002f;
    }

    private bool Redraw(Picture picture, float size, Vector2 anchor, float opacity, bool sparseOutline = false)
    {
        // The box around every run, widened by the outline and a margin for glyphs reaching past their advance.
        float pad = 2f + size * 0.25f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var run in _runs)
        {
            float reach = pad + run.Style.OutlineWidth;
            var p = anchor + run.Offset;
            min = Vector2.Min(min, p - new Vector2(reach));
            max = Vector2.Max(max, p + new Vector2(run.Width + reach, run.Style.Size + reach));
        }
        var corner = new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y));
        var extent = new Vector2(MathF.Ceiling(max.X - corner.X), MathF.Ceiling(max.Y - corner.Y));
        float r = picture.Resolution;
        int width = (int)MathF.Ceiling(extent.X * r), height = (int)MathF.Ceiling(extent.Y * r);
        if (_runs.Count == 0 || width <= 0 || height <= 0 || width > MAX_SIDE || height > MAX_SIDE)
        {
            picture.Drawn = false;
            return false;
        }
        if (picture.Target.Id == 0 || picture.Target.Texture.Width < width || picture.Target.Texture.Height < height)
        {
            Release(picture);
            // Room to grow a little without a new texture.
            picture.Target = Raylib.LoadRenderTexture(RoundUp(width), RoundUp(height));
            Raylib.SetTextureFilter(picture.Target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(picture.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as on screen; coverage adds up, so the picture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        float targetHeight = picture.Target.Texture.Height;
        foreach (var run in _runs)
            _text.Draw(run.Text, (anchor + run.Offset - corner) * r, run.Style, targetHeight, r, sparseOutline);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        picture.Drawn = true;
        picture.Size = size;
        picture.Opacity = opacity;
        picture.Anchor = anchor;
        picture.Corner = corner;
        picture.Extent = extent;
        picture.Runs.Clear();
        picture.Runs.AddRange(_runs);
        Redrawn++;
        return true;
    }

    private static int RoundUp(int pixels) => Math.Min(MAX_SIDE, (pixels + 31) / 32 * 32);

    private static void Release(Picture picture)
    {
        if (picture.Target.Id != 0)
            Raylib.UnloadRenderTexture(picture.Target);
        picture.Target = default;
        picture.Drawn = false;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Release(entry.Exact);
            Release(entry.Moving);
        }
        _entries.Clear();
    }
}
