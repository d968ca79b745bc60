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
///
/// The copies drawn into pictures in one frame are held to <see cref="FRAME_WORK"/>: a picture
/// that needs more is drawn over the next frames (the copies blend to the same picture in any
/// grouping), so a window opening with a handful of changed texts, or a large pop-up coming to rest,
/// costs no frame more than a few milliseconds. Until a picture is whole its label shows the moving
/// picture of the same text when there is one, else a preview: the same text at half the
/// resolution with the sparse outline, a small part of the work, drawn at once.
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

    /// <summary>
    /// The work of text copies drawn into pictures in one frame, in texels filled (see
    /// <see cref="TextPainter.Steps"/>): about 2 ms of the software rasteriser. A HUD counter takes a
    /// few tens of thousands, the level-completed window's reward a million and more.
    /// </summary>
    internal const float FRAME_WORK = 600_000f;

    /// <summary>A preview's resolution, in texels per screen pixel.</summary>
    private const float PREVIEW_RESOLUTION = 0.5f;

    /// <summary>One run as the picture holds it: the text, its place from the label's anchor and advance (pixels), and its style at full opacity.</summary>
    internal readonly record struct RunImage(string Text, Vector2 Offset, float Width, TextStyle Style);

    private sealed class Entry
    {
        public readonly LabelPicture Exact = new();
        /// <summary>The picture shown while the label moves (or a preview standing in).</summary>
        public LabelPicture Moving = new();
        /// <summary>The moving picture being drawn, shown once whole.</summary>
        public LabelPicture Next = new();
        public int LastUsed;
        /// <summary>Where the label was last frame, to tell when it holds still.</summary>
        public float LastSize;
        public Vector2 LastAnchor;
        public float LastOpacity;

        public void Release()
        {
            Exact.Release();
            Moving.Release();
            Next.Release();
        }
    }

    private readonly TextPainter _text;
    private readonly Dictionary<Label, Entry> _entries = new();
    private readonly List<Label> _expired = new();
    private readonly List<RunImage> _runs = new();
    private int _frame;
    private float _spent;

    public LabelImages(TextPainter text)
    {
        _text = text;
    }

    /// <summary>False draws every label directly, copy by copy (to compare the two).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True (the default) holds each frame's picture drawing to its share; false draws every picture whole in the frame it is needed (a screenshot's frame).</summary>
    public bool SpreadOverFrames { get; set; } = true;

    /// <summary>How many labels have pictures.</summary>
    public int Count => _entries.Count;

    /// <summary>Pictures drawn whole since start-up (previews not counted).</summary>
    public int Redrawn { get; private set; }

    /// <summary>Previews drawn since start-up.</summary>
    public int Previews { get; private set; }

    /// <summary>Labels shown from a stand-in in the last frame, their picture still being drawn.</summary>
    public int Waiting { get; private set; }

    /// <summary>Once a frame, before the labels: drops the pictures of labels no longer drawn.</summary>
    public void BeginFrame()
    {
        _frame++;
        _spent = 0f;
        Waiting = 0;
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
            _entries[label].Release();
            _entries.Remove(label);
        }
    }

    /// <summary>
    /// Draws a small outlined gradient picture in the first of <paramref name="fontFiles"/> (none:
    /// nothing is drawn) and throws it away:
    /// the software rasteriser builds its code for each new way of drawing when first asked (8-15 ms
    /// here), and without this the first "Perfect" pop-up's gradient text would pay it in the middle
    /// of a landing. The host calls it once before its first frame, while it waits for the work
    /// beside the opening window, so that no frame pays for it either.
    /// </summary>
    public void WarmUp(IReadOnlyList<string> fontFiles)
    {
        if (fontFiles.Count == 0)
            return;
        var white = new EngineColor(1f, 1f, 1f);
        var style = new TextStyle(fontFiles[0], 24f, white, 2f, new EngineColor(0f, 0f, 0f), white, new EngineColor(0.5f, 0.5f, 0.5f));
        _runs.Clear();
        _runs.Add(new RunImage("A", Vector2.Zero, 16f, style));
        var picture = new LabelPicture();
        float spent = 0f;
        if (picture.Begin(_runs, style.Size, Vector2.Zero, 1f, sparse: true))
            picture.Continue(_text, ref spent, whole: true);
        picture.Release();
        _runs.Clear();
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
    /// The picture that shows the runs just collected this frame, brought up to date or on its way
    /// there (outside any scissor clip: it may draw into pictures). Null when the label is too large
    /// for a picture and has to be drawn directly.
    /// </summary>
    public LabelPicture? Prepare(Label label, float size, Vector2 anchor, float opacity)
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
        // Whether the picture shown while moving holds this text, however stretched: it stands in while another is drawn.
        var moving = entry.Moving;
        bool movingHolds = moving.Drawn && Shows(moving, size, opacity, exactly: false) && opacity <= moving.Opacity;
        var exact = entry.Exact;
        if (exact.Started && Shows(exact, size, opacity, exactly: true) && size == exact.Size && IsWhole(anchor - exact.Anchor))
            return exact.Drawn || Continue(exact) ? exact : StandIn(entry, movingHolds, size, anchor, opacity);
        if (still)
        {
            if (!exact.Begin(_runs, size, anchor, opacity, sparse: false))
                return null;
            return Continue(exact) ? exact : StandIn(entry, movingHolds, size, anchor, opacity);
        }
        if (movingHolds && !moving.Preview && Fits(moving, size))
            return moving;
        var next = entry.Next;
        if (!(next.Pending && Shows(next, size, opacity, exactly: false) && opacity <= next.Opacity && Fits(next, size)))
        {
            // Drawn at full opacity, it stands in for the label all the way through a fade in or out.
            MakeOpaque(opacity);
            next.Resolution = Math.Clamp(2f * MOVING_SHARP_SIZE / size, 1f, 2f);
            if (!next.Begin(_runs, size, anchor, 1f, sparse: true))
                return null;
            if (Continue(next))
                return Swap(entry);
            return StandIn(entry, movingHolds, size, anchor, 1f, opaque: true);
        }
        return Continue(next) ? Swap(entry) : StandIn(entry, movingHolds, size, anchor, opacity);
    }

    /// <summary>Draws what the frame's share allows of a picture begun; true once it is whole.</summary>
    private bool Continue(LabelPicture picture)
    {
        if (!picture.Continue(_text, ref _spent, whole: !SpreadOverFrames))
            return false;
        Redrawn++;
        return true;
    }

    private static LabelPicture Swap(Entry entry)
    {
        (entry.Moving, entry.Next) = (entry.Next, entry.Moving);
        return entry.Moving;
    }

    /// <summary>Whether a moving picture may be shown at this size without drawing it again.</summary>
    private static bool Fits(LabelPicture picture, float size)
    {
        float stretch = size / picture.Size;
        return stretch <= MAX_STRETCH && stretch >= 1f / MAX_SHRINK;
    }

    /// <summary>
    /// What shows a label whose picture is still being drawn: its moving picture when that holds the
    /// text, else a preview drawn now in its place.
    /// </summary>
    private LabelPicture? StandIn(Entry entry, bool movingHolds, float size, Vector2 anchor, float opacity, bool opaque = false)
    {
        Waiting++;
        if (movingHolds)
            return entry.Moving;
        if (!opaque)
            MakeOpaque(opacity);
        var preview = entry.Moving;
        preview.Resolution = PREVIEW_RESOLUTION;
        if (!preview.Begin(_runs, size, anchor, 1f, sparse: true))
            return null;
        preview.Preview = true;
        preview.Continue(_text, ref _spent, whole: true);
        Previews++;
        return preview;
    }

    /// <summary>The runs collected brought to full opacity (the label is at <paramref name="opacity"/> now).</summary>
    private void MakeOpaque(float opacity)
    {
        if (opacity >= 1f)
            return;
        for (int i = 0; i < _runs.Count; i++)
            _runs[i] = _runs[i] with { Style = Opaque(_runs[i].Style, opacity) };
    }

    private static bool IsWhole(Vector2 v) => v.X == MathF.Round(v.X) && v.Y == MathF.Round(v.Y);

    /// <summary>
    /// Whether the picture holds the runs just collected, at whatever size and place; with its colours
    /// <paramref name="exactly"/>, or faded by one factor (a fading outline drawn copy by copy would
    /// thicken, so only a moving picture may stand in for a faded one).
    /// </summary>
    private bool Shows(LabelPicture picture, float size, float opacity, bool exactly)
    {
        if (!picture.Started || picture.Runs.Count != _runs.Count)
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

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            entry.Release();
        _entries.Clear();
    }
}
