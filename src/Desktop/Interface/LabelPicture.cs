using System.Numerics;
using Raylib_cs;

namespace Lobcar.Desktop.Interface;

/// <summary>
/// One picture of a label's runs in a render texture of its own, with where and how it was drawn;
/// it may be drawn over several frames (<see cref="Pending"/> until its last copy is in).
/// </summary>
internal sealed class LabelPicture
{
    /// <summary>Larger pictures (never met in the game's layouts) are not kept: such labels draw directly.</summary>
    private const int MAX_SIDE = 4096;

    private const int GL_SRC_ALPHA = 0x0302;
    private const int GL_ONE_MINUS_SRC_ALPHA = 0x0303;
    private const int GL_ONE = 1;
    private const int GL_FUNC_ADD = 0x8006;

    public RenderTexture2D Target;

    /// <summary>Every draw of the runs is in the texture.</summary>
    public bool Drawn;

    /// <summary>Begun and not yet whole: the texture holds the first draws only.</summary>
    public bool Pending;

    /// <summary>A quick picture at a low resolution, shown for the frames its label's true picture takes.</summary>
    public bool Preview;

    /// <summary>Drawn with the sparse outline of a moving label.</summary>
    public bool Sparse;

    public readonly List<LabelImages.RunImage> Runs = new();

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

    /// <summary>The run being drawn and its next draw (see <see cref="TextPainter.Steps"/>).</summary>
    public int Run;
    public int Step;

    /// <summary>Whole or on its way: it holds (or will hold) <see cref="Runs"/>.</summary>
    public bool Started => Drawn || Pending;

    /// <summary>Draws the picture where its label is now, faded from the opacity it was drawn with to the label's.</summary>
    public void Draw(float size, Vector2 anchor, float opacity)
    {
        float fade = Math.Clamp(opacity / Opacity, 0f, 1f);
        float k = size / Size;
        var corner = anchor + (Corner - Anchor) * k;
        var texels = Extent * Resolution;
        var source = new Rectangle(0f, Target.Texture.Height - texels.Y, texels.X, -texels.Y);
        var dest = new Rectangle(corner.X, corner.Y, Extent.X * k, Extent.Y * k);
        byte a = (byte)MathF.Round(fade * 255f);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(Target.Texture, source, dest, Vector2.Zero, 0f, new Color(a, a, a, a));
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Starts a picture of <paramref name="runs"/> at <see cref="Resolution"/>:
    /// sizes its texture; the draws follow in <see cref="Continue"/>. False when there is nothing to
    /// draw or it would be too large.
    /// </summary>
    public bool Begin(List<LabelImages.RunImage> runs, float size, Vector2 anchor, float opacity, bool sparse)
    {
        // The box around every run, widened by the outline and a margin for glyphs reaching past their advance.
        float pad = 2f + size * 0.25f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var run in runs)
        {
            float reach = pad + run.Style.OutlineWidth;
            var p = anchor + run.Offset;
            min = Vector2.Min(min, p - new Vector2(reach));
            max = Vector2.Max(max, p + new Vector2(run.Width + reach, run.Style.Size + reach));
        }
        var corner = new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y));
        var extent = new Vector2(MathF.Ceiling(max.X - corner.X), MathF.Ceiling(max.Y - corner.Y));
        float r = Resolution;
        int width = (int)MathF.Ceiling(extent.X * r), height = (int)MathF.Ceiling(extent.Y * r);
        Drawn = false;
        Pending = false;
        Preview = false;
        if (runs.Count == 0 || width <= 0 || height <= 0 || width > MAX_SIDE || height > MAX_SIDE)
            return false;
        if (Target.Id == 0 || Target.Texture.Width < width || Target.Texture.Height < height)
        {
            Release();
            // Room to grow a little without a new texture.
            Target = Raylib.LoadRenderTexture(RoundUp(width), RoundUp(height));
            Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        }
        Pending = true;
        Sparse = sparse;
        Size = size;
        Opacity = opacity;
        Anchor = anchor;
        Corner = corner;
        Extent = extent;
        Runs.Clear();
        Runs.AddRange(runs);
        Run = 0;
        Step = 0;
        return true;
    }

    /// <summary>
    /// Draws what is left of the frame's share (<paramref name="spent"/> of <see cref="LabelImages.FRAME_WORK"/>)
    /// of the picture begun, all of it when <paramref name="whole"/>, at least one copy when nothing
    /// else was drawn this frame. True once it is whole.
    /// </summary>
    public bool Continue(TextPainter text, ref float spent, bool whole)
    {
        if (!whole && spent >= LabelImages.FRAME_WORK)
            return false;
        Raylib.BeginTextureMode(Target);
        if (Run == 0 && Step == 0)
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as on screen; coverage adds up, so the picture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        float r = Resolution;
        float targetHeight = Target.Texture.Height;
        while (Run < Runs.Count)
        {
            var run = Runs[Run];
            var (steps, each) = text.Steps(run.Text, run.Width, run.Style, r, Sparse);
            int count = steps - Step;
            if (!whole)
            {
                float left = LabelImages.FRAME_WORK - spent;
                int afford = left > 0f ? (int)MathF.Min(count, MathF.Floor(left / each)) : 0;
                count = spent > 0f ? afford : Math.Min(count, Math.Max(1, afford));
            }
            if (count > 0)
            {
                text.Draw(run.Text, (Anchor + run.Offset - Corner) * r, run.Style, targetHeight, r, Sparse, Step, count);
                spent += count * each;
                Step += count;
            }
            if (Step < steps)
                break;
            Run++;
            Step = 0;
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (Run < Runs.Count)
            return false;
        Pending = false;
        Drawn = true;
        return true;
    }

    private static int RoundUp(int pixels) => Math.Min(MAX_SIDE, (pixels + 31) / 32 * 32);

    public void Release()
    {
        if (Target.Id != 0)
            Raylib.UnloadRenderTexture(Target);
        Target = default;
        Drawn = false;
        Pending = false;
        Preview = false;
    }
}
