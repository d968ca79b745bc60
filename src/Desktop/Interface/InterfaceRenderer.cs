using System.Numerics;
using Lobcar.Desktop.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Raylib_cs;
using EngineColor = Lobcar.Engine.Rendering.Color;
using UIImage = Lobcar.Engine.UI.Image;
using UIRect = Lobcar.Engine.UI.Rect;

namespace Lobcar.Desktop.Interface;

/// <summary>
/// Draws the interface over the world: every item of the interface's draw list in order, mapped
/// from canvas units to the letterboxed canvas on screen; images (tint, sprites, sliced, filled
/// bars and pies), outlines, grey effect and shine, labels with their runs, outline and gradient,
/// and mask clips as scissor rectangles.
/// </summary>
internal sealed class InterfaceRenderer : IDisposable
{
    private const int RL_QUADS = 0x0007;
    private const int RL_TRIANGLES = 0x0004;

    private readonly TextPainter _text;
    private readonly GreyShader _grey = new();
    private readonly LabelImages _pictures;
    private readonly TextureCache _textures;
    private readonly List<UIDrawItem> _items = new();
    /// <summary>For each item, the picture that shows it when it is a label shown from one.</summary>
    private readonly List<Shown> _shown = new();
    private readonly List<float> _angles = new();
    private float _screenHeight;
    private bool _prepared;

    /// <summary>A label's picture and where it is drawn this frame.</summary>
    private readonly record struct Shown(LabelPicture? Picture, float Size, Vector2 Anchor, float Opacity);

    public InterfaceRenderer(TextPainter text, TextureCache textures)
    {
        _text = text;
        _textures = textures;
        _pictures = text.Pictures;
    }

    /// <summary>
    /// Lays the interface out and brings the label pictures of this frame up to date, before the
    /// world is drawn: on a software rasteriser a picture drawn and then shown waits for the
    /// rasteriser to finish it, so the pictures are all drawn first, where that wait is taken once
    /// a frame and overlaps the world's drawing, rather than once for each picture between the
    /// interface's draws.
    /// </summary>
    public void Prepare(World world)
    {
        _prepared = false;
        _items.Clear();
        _shown.Clear();
        var ui = world.GetSystem<UISystem>();
        if (ui == null)
            return;
        ui.UpdateLayout();
        ui.CollectDrawItems(_items);
        _screenHeight = world.Screen.Height;
        _pictures.BeginFrame();
        foreach (var item in _items)
            _shown.Add(item.DrawColor.A > 0f && item.Graphic is Label label ? PreparePicture(item, label, ui.FontBackend) : default);
        _prepared = true;
    }

    /// <summary>Draws the interface laid out by <see cref="Prepare"/> this frame (laying it out first when it was not).</summary>
    public void Draw(World world)
    {
        if (!_prepared)
            Prepare(world);
        _prepared = false;
        var ui = world.GetSystem<UISystem>();
        if (ui == null)
            return;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.DrawColor.A <= 0f)
                continue;
            var shown = _shown[i];
            bool clipped = item.HasClip;
            if (clipped)
            {
                var min = ToRaylib(item.Canvas.CanvasToScreen(item.Clip.Min));
                var max = ToRaylib(item.Canvas.CanvasToScreen(item.Clip.Max));
                int x = (int)MathF.Floor(min.X), y = (int)MathF.Floor(max.Y);
                Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(max.X) - x), Math.Max(0, (int)MathF.Ceiling(min.Y) - y));
            }
            switch (item.Graphic)
            {
                case UIImage image:
                    DrawImage(item, image);
                    break;
                case Label when shown.Picture != null:
                    shown.Picture.Draw(shown.Size, shown.Anchor, shown.Opacity);
                    break;
                case Label label:
                    DrawLabel(item, label, ui.FontBackend);
                    break;
            }
            if (clipped)
                Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private Vector2 ToRaylib(Vector2 screen) => new(screen.X, _screenHeight - screen.Y);

    /// <summary>A point of the graphic's own space on screen, raylib's way up.</summary>
    private Vector2 Map(in UIDrawItem item, Vector2 local) => ToRaylib(item.Canvas.CanvasToScreen(Vector2.Transform(local, item.LocalToCanvas)));

    private void DrawImage(in UIDrawItem item, UIImage image)
    {
        var outline = image.SceneObject.GetComponent<Outline>();
        if (outline is { IsActiveAndEnabled: true })
        {
            var oc = outline.EffectColor;
            if (outline.UseGraphicAlpha)
                oc = oc.WithAlpha(oc.A * item.DrawColor.A);
            var d = outline.EffectDistance;
            // Four copies, one towards each corner.
            for (int corner = 0; corner < 4; corner++)
                DrawImageShape(item, image, oc, new Vector2((corner & 1) == 0 ? d.X : -d.X, corner < 2 ? d.Y : -d.Y));
        }
        // Grey is taken of the picture's own pixels, not only of its tint: a white-tinted picture of
        // a red car has to turn grey too.
        float grey = image.SceneObject.GetComponent<UIEffect>()?.AppliedFactor ?? 0f;
        if (grey > 0f)
            _grey.Begin(grey);
        DrawImageShape(item, image, item.DrawColor, Vector2.Zero);
        if (grey > 0f)
            _grey.End();
        var shine = image.SceneObject.GetComponent<UIShine>();
        if (shine is { IsSweeping: true })
            DrawShine(item, image.GetDrawRect(), shine);
    }

    private void DrawImageShape(in UIDrawItem item, UIImage image, EngineColor color, Vector2 offset)
    {
        var rect = image.GetDrawRect();
        rect = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        var sprite = image.Sprite;
        Texture2D? texture = sprite == null ? null : _textures.Get(sprite.Path);
        var c = RaylibRenderer.ToRaylib(color);
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawPie(item, rect, sprite, texture, image.RadialStartDegrees, image.RadialSweepDegrees, c);
            return;
        }
        if (image.Type == ImageType.Sliced && sprite != null && texture != null && sprite.Border != Vector4.Zero)
        {
            DrawSliced(item, rect, sprite, texture.Value, c);
            return;
        }
        var f = image.GetFillFraction();
        var part = new UIRect(rect.X + rect.Width * f.X, rect.Y + rect.Height * f.Y, rect.Width * f.Width, rect.Height * f.Height);
        DrawQuad(item, part, sprite, texture, f, c);
    }

    /// <summary>A rectangle of the graphic's space showing the fraction <paramref name="uv"/> of the sprite (0,0 lower-left).</summary>
    private void DrawQuad(in UIDrawItem item, UIRect rect, Sprite? sprite, Texture2D? texture, UIRect uv, Raylib_cs.Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right.
        Corner(item, new Vector2(rect.X, rect.YMax), sprite, texture, new Vector2(uv.X, uv.YMax));
        Corner(item, new Vector2(rect.X, rect.Y), sprite, texture, new Vector2(uv.X, uv.Y));
        Corner(item, new Vector2(rect.XMax, rect.Y), sprite, texture, new Vector2(uv.XMax, uv.Y));
        Corner(item, new Vector2(rect.XMax, rect.YMax), sprite, texture, new Vector2(uv.XMax, uv.YMax));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Corner(in UIDrawItem item, Vector2 local, Sprite? sprite, Texture2D? texture, Vector2 fraction)
    {
        var (u, v) = SpriteUv(sprite, texture, fraction);
        Rlgl.TexCoord2f(u, v);
        var p = Map(item, local);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Texture coordinates of a point of the sprite given as fractions from its lower-left corner.</summary>
    private static (float U, float V) SpriteUv(Sprite? sprite, Texture2D? texture, Vector2 fraction)
    {
        if (sprite == null || texture == null)
            return (fraction.X, 1f - fraction.Y);
        var r = sprite.Rect;
        float w = Math.Max(1, texture.Value.Width), h = Math.Max(1, texture.Value.Height);
        // The sprite's rectangle counts pixels from the picture's top-left corner.
        return ((r.X + fraction.X * r.Width) / w, (r.Y + (1f - fraction.Y) * r.Height) / h);
    }

    private void DrawSliced(in UIDrawItem item, UIRect rect, Sprite sprite, Texture2D texture, Raylib_cs.Color color)
    {
        // Border: left, bottom, right, top in sprite pixels, one canvas unit per pixel, shrunk if the rectangle is small.
        var b = sprite.Border;
        float sx = Math.Min(1f, rect.Width / Math.Max(1f, b.X + b.Z));
        float sy = Math.Min(1f, rect.Height / Math.Max(1f, b.Y + b.W));
        ReadOnlySpan<float> xs = [rect.X, rect.X + b.X * sx, rect.XMax - b.Z * sx, rect.XMax];
        ReadOnlySpan<float> ys = [rect.Y, rect.Y + b.Y * sy, rect.YMax - b.W * sy, rect.YMax];
        var r = sprite.Rect;
        ReadOnlySpan<float> us = [0f, b.X / r.Width, 1f - b.Z / r.Width, 1f];
        ReadOnlySpan<float> vs = [0f, b.Y / r.Height, 1f - b.W / r.Height, 1f];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var part = new UIRect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                var uv = new UIRect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]);
                DrawQuad(item, part, sprite, texture, uv, color);
            }
        }
    }

    /// <summary>A radial fill: a fan from the centre to the rectangle's edge, corners included.</summary>
    private void DrawPie(in UIDrawItem item, UIRect rect, Sprite? sprite, Texture2D? texture, float startDegrees, float sweepDegrees, Raylib_cs.Color color)
    {
        if (MathF.Abs(sweepDegrees) < 0.01f || rect.Width <= 0f || rect.Height <= 0f)
            return;
        var centre = rect.Center;
        var half = rect.Size * 0.5f;
        var angles = _angles;
        angles.Clear();
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 6f));
        for (int k = 0; k <= steps; k++)
            angles.Add(startDegrees + sweepDegrees * k / steps);
        float lo = MathF.Min(startDegrees, startDegrees + sweepDegrees), hi = MathF.Max(startDegrees, startDegrees + sweepDegrees);
        float cornerBase = MathF.Atan2(half.Y, half.X) * 180f / MathF.PI;
        ReadOnlySpan<float> corners = [cornerBase, 180f - cornerBase, 180f + cornerBase, 360f - cornerBase];
        foreach (float corner in corners)
        {
            for (float a = corner - 720f; a <= hi; a += 360f)
            {
                if (a > lo && a < hi)
                    angles.Add(a);
            }
        }
        angles.Sort();
        Vector2 Edge(float degrees)
        {
            float rad = degrees * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            float t = MathF.Min(MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X),
                MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y));
            return centre + dir * t;
        }
        Vector2 Fraction(Vector2 local) => new((local.X - rect.X) / rect.Width, (local.Y - rect.Y) / rect.Height);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        for (int k = 0; k + 1 < angles.Count; k++)
        {
            var a = Edge(angles[k]);
            var b = Edge(angles[k + 1]);
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(RL_TRIANGLES);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Corner(item, centre, sprite, texture, Fraction(centre));
            Corner(item, a, sprite, texture, Fraction(a));
            Corner(item, b, sprite, texture, Fraction(b));
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>The shine: a light band across the rectangle at the sweep's place (0 = left edge, 1 = right).</summary>
    private void DrawShine(in UIDrawItem item, UIRect rect, UIShine shine)
    {
        float width = Math.Clamp(shine.Width, 0f, 1f) * rect.Width;
        float x = rect.X - width + shine.Location * (rect.Width + width);
        var band = new UIRect(MathF.Max(rect.X, x), rect.Y, MathF.Min(rect.XMax, x + width) - MathF.Max(rect.X, x), rect.Height);
        var c = shine.Color;
        c = c.WithAlpha(c.A * Math.Clamp(shine.Brightness, 0f, 1f) * item.DrawColor.A);
        Rlgl.SetBlendMode(BlendMode.Additive);
        DrawQuad(item, band, null, null, new UIRect(0f, 0f, 1f, 1f), RaylibRenderer.ToRaylib(c));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    public void Dispose() => _grey.Dispose();

    private static EngineColor Grey(Graphic g, EngineColor c)
    {
        var effect = g.SceneObject.GetComponent<UIEffect>();
        float f = effect?.AppliedFactor ?? 0f;
        if (f <= 0f)
            return c;
        float l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return EngineColor.Lerp(c, new EngineColor(l, l, l, c.A), f);
    }

    /// <summary>Pixels per unit of the label's own space: the canvas scale times the transform's own.</summary>
    private static float LabelScale(in UIDrawItem item) =>
        item.Canvas.ScaleFactor * new Vector2(item.LocalToCanvas.M11, item.LocalToCanvas.M12).Length();

    /// <summary>
    /// Brings the picture of an outlined or gradient label up to date (plain labels are one draw each
    /// already and are drawn directly). None when the label is drawn directly.
    /// </summary>
    private Shown PreparePicture(in UIDrawItem item, Label label, IFontBackend fonts)
    {
        bool gradient = label.TryGetGradient(out var top, out var bottom);
        if (label.OutlineWidth <= 0f && !gradient)
            return default;
        var layout = label.GetLayout(fonts);
        float scale = LabelScale(item);
        float size = layout.FontSize * scale;
        if (layout.Lines.Count == 0 || size < 1f)
            return default;
        // The label's opacity: a picture drawn at another may stand in for it while it fades.
        float opacity = 0f;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var lineRuns = layout.Lines[l].Runs;
            for (int i = 0; i < lineRuns.Count; i++)
                opacity = MathF.Max(opacity, Grey(label, label.GetRunDrawColor(lineRuns[i])).A);
        }
        if (opacity <= 0f)
            return default;
        string? file = label.Font?.FilePath;
        var anchor = Map(item, Vector2.Zero);
        var runs = _pictures.Scratch;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var lineRuns = layout.Lines[l].Runs;
            for (int i = 0; i < lineRuns.Count; i++)
            {
                var run = lineRuns[i];
                var color = Grey(label, label.GetRunDrawColor(run));
                if (color.A <= 0f)
                    continue;
                var style = new TextStyle(file, size, color, label.OutlineWidth * size, label.OutlineColor.WithAlpha(label.OutlineColor.A * color.A),
                    gradient ? top.WithAlpha(top.A * color.A) : null, gradient ? bottom.WithAlpha(bottom.A * color.A) : null);
                runs.Add(new LabelImages.RunImage(run.Text, Map(item, run.Position) - anchor, run.Width * scale, style));
            }
        }
        var picture = _pictures.Prepare(label, size, anchor, opacity);
        return picture == null ? default : new Shown(picture, size, anchor, opacity);
    }

    private void DrawLabel(in UIDrawItem item, Label label, IFontBackend fonts)
    {
        var layout = label.GetLayout(fonts);
        if (layout.Lines.Count == 0)
            return;
        float scale = LabelScale(item);
        float size = layout.FontSize * scale;
        if (size < 1f)
            return;
        string? file = label.Font?.FilePath;
        bool gradient = label.TryGetGradient(out var top, out var bottom);
        // Indexed: the lists' enumerators would be boxed every frame.
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var runs = layout.Lines[l].Runs;
            for (int i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                var color = Grey(label, label.GetRunDrawColor(run));
                if (color.A <= 0f)
                    continue;
                var style = new TextStyle(file, size, color, label.OutlineWidth * size, label.OutlineColor.WithAlpha(label.OutlineColor.A * color.A),
                    gradient ? top.WithAlpha(top.A * color.A) : null, gradient ? bottom.WithAlpha(bottom.A * color.A) : null);
                _text.Draw(run.Text, Map(item, run.Position), style);
            }
        }
    }
}
