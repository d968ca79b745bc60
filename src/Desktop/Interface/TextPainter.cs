using System.Numerics;
using System.Text;
using Lobcar.Desktop.Rendering;
using Raylib_cs;

namespace Lobcar.Desktop.Interface;

/// <summary>
/// Draws and measures text in screen pixels (origin top-left): an outline from offset copies of the
/// text, then its face, in one colour or a vertical two-colour gradient (a small shader).
/// </summary>
internal sealed class TextPainter : IDisposable
{
    private const string GRADIENT_FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 topColor;
        uniform vec4 bottomColor;
        uniform float yTop;
        uniform float yBottom;
        out vec4 finalColor;
        void main()
        {
            float t = clamp((yTop - gl_FragCoord.y) / max(yTop - yBottom, 0.0001), 0.0, 1.0);
            vec4 c = mix(topColor, bottomColor, t);
            finalColor = vec4(c.rgb, c.a * texture(texture0, fragTexCoord).a * fragColor.a);
        }
        """;

    /// <summary>The thinnest stroke or dot of the game's fonts, as a fraction of the font size.</summary>
    private const float THINNEST_STROKE = 0.03f;

    /// <summary>How far, in pixels, a sparse outline's edge may bulge out between two neighbouring copies.</summary>
    private const float MAX_BULGE = 0.05f;

    /// <summary>
    /// What a glyph's quad costs the software rasteriser beyond its pixels (setting up and sorting its
    /// two triangles), in texels filled: small text costs about as much per glyph as large.
    /// </summary>
    internal const float GLYPH_COST = 2000f;

    private readonly FontCache _fonts = new();

    /// <summary>The fonts' atlases (for tests).</summary>
    internal FontCache Fonts => _fonts;
    private byte[] _utf8 = new byte[256];
    private readonly Shader _gradient;
    private readonly int _topColor;
    private readonly int _bottomColor;
    private readonly int _yTop;
    private readonly int _yBottom;

    public TextPainter()
    {
        _gradient = FragmentShader.Load(GRADIENT_FRAGMENT);
        _topColor = Raylib.GetShaderLocation(_gradient, "topColor");
        _bottomColor = Raylib.GetShaderLocation(_gradient, "bottomColor");
        _yTop = Raylib.GetShaderLocation(_gradient, "yTop");
        _yBottom = Raylib.GetShaderLocation(_gradient, "yBottom");
        Pictures = new LabelImages(this);
    }

    /// <summary>The pictures of outlined and gradient labels, drawn with this painter.</summary>
    public LabelImages Pictures { get; }

    /// <summary>The advance width of one line of text in pixels.</summary>
    public unsafe float MeasureWidth(string? fontFile, string text, float size)
    {
        if (text.Length == 0 || size <= 0f)
            return 0f;
        var (font, scale, raster) = Resolve(fontFile, size, text);
        fixed (byte* p = Utf8(text))
            return Raylib.MeasureTextEx(font, (sbyte*)p, raster, 0f).X * scale;
    }

    /// <summary>
    /// The text as raylib reads it, null-terminated, in a buffer reused from call to call: the outline
    /// draws the same text dozens of times, and raylib-cs would encode it anew each time. A no-break
    /// space (French puts one before "!", "?", ":" and ";") goes to raylib as a plain space: a font
    /// draws both alike, but raylib gives only the plain space its width, the other none.
    /// </summary>
    private byte[] Utf8(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        if (text.Contains(NO_BREAK_SPACE))
            length = PlainSpaces(_utf8, length);
        _utf8[length] = 0;
        return _utf8;
    }

    private const char NO_BREAK_SPACE = '\u00A0';

    /// <summary>Rewrites each no-break space (0xC2 0xA0 in UTF-8) of the first <paramref name="length"/> bytes as a space; returns the new length.</summary>
    private static int PlainSpaces(byte[] utf8, int length)
    {
        int to = 0;
        for (int from = 0; from < length; from++)
        {
            if (utf8[from] == 0xC2 && from + 1 < length && utf8[from + 1] == 0xA0)
            {
                utf8[to++] = (byte)' ';
                from++;
            }
            else
            {
                utf8[to++] = utf8[from];
            }
        }
        return to;
    }

    /// <summary>
    /// Draws one line with its top-left corner at <paramref name="topLeft"/> (pixels, from the top-left)
    /// on the screen, or into a render texture <paramref name="targetHeight"/> pixels high. A
    /// <paramref name="resolution"/> above 1 draws it that many times larger (outline too) from the
    /// glyphs of its own size, so the glyphs sit where they would at that size. A
    /// <paramref name="sparseOutline"/> is made of far fewer copies (see <see cref="DrawOutline"/>):
    /// for a picture that stands in while its label moves. <paramref name="first"/> and
    /// <paramref name="count"/> draw a part of the line's draws only (see <see cref="Steps"/>), so a
    /// picture can be drawn over several frames: the copies blend the same in any grouping.
    /// </summary>
    public unsafe void Draw(string text, Vector2 topLeft, in TextStyle style, float? targetHeight = null, float resolution = 1f, bool sparseOutline = false,
        int first = 0, int count = int.MaxValue)
    {
        if (text.Length == 0 || style.Size <= 0f)
            return;
        var (font, scale, raster) = Resolve(style.FontFile, style.Size, text);
        float size = raster * scale * resolution;
        fixed (byte* bytes = Utf8(text))
        {
            var drawn = resolution == 1f ? style : style with { OutlineWidth = style.OutlineWidth * resolution };
            int copies = drawn.OutlineWidth > 0f ? OutlineCopies(drawn.OutlineWidth, size, sparseOutline) : 0;
            long last = Math.Min((long)first + count, copies + 1L);
            if (first < copies)
                DrawOutline(font, (sbyte*)bytes, topLeft, size, drawn, sparseOutline, first, (int)Math.Min(last, copies));
            if (last > copies)
                DrawFace(font, (sbyte*)bytes, topLeft, size, drawn, targetHeight);
        }
    }

    /// <summary>
    /// The draws a line takes, in the order <see cref="Draw"/> makes them (the copies of its outline,
    /// then its face), and what one of them costs the rasteriser, counted in texels filled: the
    /// line's box, and <see cref="GLYPH_COST"/> for each glyph's quad.
    /// </summary>
    public (int Steps, float CostEach) Steps(string text, float width, in TextStyle style, float resolution = 1f, bool sparseOutline = false)
    {
        if (text.Length == 0 || style.Size <= 0f)
            return (0, 0f);
        var (_, scale, raster) = Resolve(style.FontFile, style.Size, text);
        float size = raster * scale * resolution;
        float outline = style.OutlineWidth * resolution;
        int copies = outline > 0f ? OutlineCopies(outline, size, sparseOutline) : 0;
        return (copies + 1, MathF.Max(1f, width * resolution) * size + text.Length * GLYPH_COST);
    }

    private unsafe void DrawFace(Font font, sbyte* text, Vector2 topLeft, float size, in TextStyle style, float? targetHeight)
    {
        if (style.GradientTop is { } top && style.GradientBottom is { } bottom)
        {
            Rlgl.DrawRenderBatchActive();
            // The gradient's ends in framebuffer rows, counted from the bottom.
            float h = targetHeight ?? Raylib.GetRenderHeight();
            float pixelScale = targetHeight != null ? 1f : h / Math.Max(1, Raylib.GetScreenHeight());
            var t = new Vector4(top.R, top.G, top.B, top.A);
            var b = new Vector4(bottom.R, bottom.G, bottom.B, bottom.A);
            Raylib.SetShaderValue(_gradient, _topColor, t, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_gradient, _bottomColor, b, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_gradient, _yTop, h - topLeft.Y * pixelScale, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_gradient, _yBottom, h - (topLeft.Y + size) * pixelScale, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(_gradient);
            Raylib.DrawTextEx(font, text, topLeft, size, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
        }
        else
        {
            Raylib.DrawTextEx(font, text, topLeft, size, 0f, RaylibRenderer.ToRaylib(style.Color));
        }
    }

    /// <summary>Rings of the outline and the spacing of its copies round a ring (see <see cref="DrawOutline"/>).</summary>
    private static (int Rings, float Spacing) OutlineRings(float width, float size, bool sparse)
    {
        float spacing = sparse ? MathF.Max(1.5f, THINNEST_STROKE * size) : 1.5f;
        return (Math.Max(1, (int)MathF.Ceiling(width / spacing)), spacing);
    }

    private static int RingCopies(float width, int ring, int rings, float spacing, bool sparse, out float radius)
    {
        radius = width * ring / rings;
        float chord = sparse ? Math.Clamp(MathF.Sqrt(8f * MAX_BULGE * radius), 1.2f, spacing) : 1.2f;
        return Math.Max(8, (int)MathF.Ceiling(2f * MathF.PI * radius / chord));
    }

    private static int OutlineCopies(float width, float size, bool sparse)
    {
        var (rings, spacing) = OutlineRings(width, size, sparse);
        int copies = 0;
        for (int ring = 1; ring <= rings; ring++)
            copies += RingCopies(width, ring, rings, spacing, sparse, out _);
        return copies;
    }

    /// <summary>
    /// The outline, its copies <paramref name="first"/> to before <paramref name="last"/>: copies of
    /// the text in the outline colour on rings about its place, every 1.5 px out to the outline's
    /// width, a copy every 1.2 px round each ring; the many copies that overlap at the outline's edge
    /// give it its soft, even rim. A sparse outline spaces its rings by the font's thinnest stroke
    /// (copies closer than a stroke leave no gap) and its copies just close enough that the edge
    /// bulges by at most a twentieth of a pixel between two: a thick outline then costs a few hundred
    /// copies rather than thousands, with a slightly harder rim.
    /// </summary>
    private static unsafe void DrawOutline(Font font, sbyte* text, Vector2 topLeft, float size, in TextStyle style, bool sparse, int first, int last)
    {
        var oc = RaylibRenderer.ToRaylib(style.OutlineColor);
        float r = style.OutlineWidth;
        var (rings, spacing) = OutlineRings(r, size, sparse);
        int index = 0;
        for (int ring = 1; ring <= rings && index < last; ring++)
        {
            int steps = RingCopies(r, ring, rings, spacing, sparse, out float radius);
            for (int k = Math.Max(0, first - index); k < steps && index + k < last; k++)
            {
                float a = 2f * MathF.PI * k / steps;
                Raylib.DrawTextEx(font, text, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, size, 0f, oc);
            }
            index += steps;
        }
    }

    private (Font Font, float Scale, int Raster) Resolve(string? fontFile, float size, string text)
    {
        if (fontFile != null && _fonts.Get(fontFile, size, text) is { } f)
            return (f.Font, f.Scale, f.RasterSize);
        var def = Raylib.GetFontDefault();
        return (def, size / def.BaseSize, def.BaseSize);
    }

    public void Dispose()
    {
        Pictures.Dispose();
        _fonts.Dispose();
        Raylib.UnloadShader(_gradient);
    }
}
