using System.Text;
using Lobcar.Engine.Diagnostics;
using Raylib_cs;

namespace Lobcar.Desktop.Interface;

/// <summary>
/// Fonts from content files rasterised by raylib at a few fixed sizes (the size a label asks for is
/// drawn from the next larger one, scaled down), each atlas built when a text first needs that file
/// at that size, with ASCII and the characters the game's texts have used so far: a text with a new
/// character rebuilds that font's atlases once (with the whole block of a Latin or Cyrillic letter),
/// after the texts already drawn with the old ones this frame have been drawn.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] _sizes = { 16, 24, 32, 48, 64, 96, 128 };

    private sealed class FontFile
    {
        public required string Path;
        public readonly SortedSet<int> Codepoints = new();
        public readonly Dictionary<int, Font> BySize = new();
        public bool Broken;
        public readonly HashSet<int> ReportedMissing = new();
    }

    private readonly Dictionary<string, FontFile> _files = new();

    /// <summary>Printable ASCII: every font starts with it, so digits and Latin letters never rebuild an atlas.</summary>
    private static readonly int[] _baseCodepoints = Enumerable.Range(0x20, 0x5F).ToArray();

    /// <summary>
    /// Blocks that come in whole with their first character: a Latin or Cyrillic translation needs a
    /// handful of them, so an atlas grows a few times rather than once per new letter. Characters
    /// outside them (Chinese, Japanese, Korean) come one by one, as texts show them.
    /// </summary>
    private static readonly (int First, int Last)[] _blocks =
    {
        (0x00A0, 0x00FF), // Latin-1: accents, «», ¡¿
        (0x0100, 0x017F), // Latin Extended-A
        (0x0180, 0x021F), // Latin Extended-B, as far as Romanian
        (0x0400, 0x045F), // Cyrillic
        (0x2010, 0x2026), // dashes, quotes, bullet, ellipsis
        (0x20AC, 0x20AC), // euro
        (0x2116, 0x2116), // numero
    };

    /// <summary>
    /// The font for a file and a size with every codepoint of <paramref name="text"/>, and the scale
    /// from its raster size to <paramref name="size"/>. Null when the file cannot be used (logged once):
    /// the caller draws with raylib's default font.
    /// </summary>
    public (Font Font, float Scale, int RasterSize)? Get(string fullPath, float size, string text)
    {
        if (!_files.TryGetValue(fullPath, out var file))
        {
            file = new FontFile { Path = fullPath };
            foreach (int cp in _baseCodepoints)
                file.Codepoints.Add(cp);
            _files[fullPath] = file;
            if (!File.Exists(fullPath))
            {
                ContentErrors.Report(fullPath, $"Font file '{fullPath}' is missing.");
                file.Broken = true;
            }
        }
        if (file.Broken)
            return null;
        bool grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 0x20 || !file.Codepoints.Add(rune.Value))
                continue;
            grew = true;
            foreach (var (first, last) in _blocks)
            {
                if (rune.Value >= first && rune.Value <= last)
                {
                    for (int cp = first; cp <= last; cp++)
                        file.Codepoints.Add(cp);
                }
            }
        }
        if (grew)
        {
            // Texts drawn earlier in this frame wait in raylib's batch with the old atlases' texture:
            // draw them now, before those textures go (a freed texture name is handed to the next atlas,
            // and the waiting glyphs would be cut from the wrong picture, or from none: solid bars).
            if (file.BySize.Count > 0)
                Rlgl.DrawRenderBatchActive();
            foreach (var f in file.BySize.Values)
                Raylib.UnloadFont(f);
            file.BySize.Clear();
        }
        int raster = _sizes[^1];
        foreach (int s in _sizes)
        {
            if (s >= size)
            {
                raster = s;
                break;
            }
        }
        if (!file.BySize.TryGetValue(raster, out var font))
        {
            font = Load(file, raster);
            if (file.Broken)
                return null;
            file.BySize[raster] = font;
        }
        if (grew)
            ReportMissing(file, font, text);
        return (font, size / raster, raster);
    }

    /// <summary>Filler glyphs added on each new attempt when the atlas came out too small.</summary>
    private static readonly int[] _fillers = { 0, 24, 64, 160 };

    /// <summary>Space round each glyph in the atlas, as raylib's own loader leaves it.</summary>
    private const int GLYPH_PADDING = 4;

    private static unsafe Font Load(FontFile file, int raster)
    {
        var codepoints = file.Codepoints.ToArray();
        int dataSize = 0;
        byte* data = Raylib.LoadFileData(file.Path, ref dataSize);
        try
        {
            if (FontFileCheck.Problem(new ReadOnlySpan<byte>(data, data == null ? 0 : dataSize)) is { } problem)
            {
                ContentErrors.Report(file.Path, $"Font file '{file.Path}' could not be read: {problem}.");
                file.Broken = true;
                return default;
            }
            for (int attempt = 0; ; attempt++)
            {
                // raylib sizes the atlas from the glyphs' total area, and a few large glyphs can pack
                // too loosely for the last ones to fit. Copies of a wide letter after the real ones
                // enlarge its estimate; they are never looked up.
                var asked = codepoints.Concat(Enumerable.Repeat((int)'W', _fillers[attempt])).ToArray();
                var font = Rasterise(data, dataSize, raster, asked);
                if (font.GlyphCount == 0)
                {
                    ContentErrors.Report(file.Path, $"Font file '{file.Path}' could not be read: it is not a font raylib can load.");
                    file.Broken = true;
                    return default;
                }
                if (AllPacked(font, codepoints.Length) || attempt == _fillers.Length - 1)
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    return font;
                }
                Raylib.UnloadFont(font);
            }
        }
        finally
        {
            if (data != null)
                Raylib.UnloadFileData(data);
        }
    }

    /// <summary>
    /// The font's glyphs at one size packed into an atlas texture, as raylib's own loader does it but
    /// with its skyline packer: that one gives every glyph a rectangle, placed or not, where the row
    /// packer leaves the first glyph that does not fit with an unset one (read back as a place in the
    /// atlas it never got). No glyphs when the data is not a font.
    /// </summary>
    private static unsafe Font Rasterise(byte* data, int dataSize, int raster, int[] codepoints)
    {
        if (data == null || dataSize <= 0)
            return default;
        GlyphInfo* glyphs;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, dataSize, raster, cps, codepoints.Length, FontType.Default);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (glyphs == null)
            return default;
        Rectangle* recs = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, raster, GLYPH_PADDING, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var font = new Font
        {
            BaseSize = raster,
            GlyphCount = codepoints.Length,
            GlyphPadding = GLYPH_PADDING,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        // Each glyph keeps its piece of the atlas as its picture, so text can also be drawn into images.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>
    /// Whether the first <paramref name="count"/> glyphs all found a place in the atlas: one that did
    /// not has its rectangle outside the texture. A character the font lacks has an empty rectangle.
    /// </summary>
    internal static unsafe bool AllPacked(Font font, int count)
    {
        for (int i = 0; i < Math.Min(count, font.GlyphCount); i++)
        {
            var r = font.Recs[i];
            if (r.X < 0f || r.Y < 0f || r.X + r.Width > font.Texture.Width || r.Y + r.Height > font.Texture.Height)
                return false;
        }
        return true;
    }

    /// <summary>A character the font lacks loads as an empty glyph: say so once per character.</summary>
    private static unsafe void ReportMissing(FontFile file, Font font, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp <= 0x20 || file.ReportedMissing.Contains(cp))
                continue;
            int index = Raylib.GetGlyphIndex(font, cp);
            var glyph = font.Glyphs[index];
            var rect = font.Recs[index];
            if (glyph.Value != cp || rect.Width <= 0 || rect.Height <= 0)
            {
                file.ReportedMissing.Add(cp);
                Log.Warning($"Font '{System.IO.Path.GetFileName(file.Path)}' has no glyph for '{char.ConvertFromUtf32(cp)}' (U+{cp:X4}); it is not drawn.");
            }
        }
    }

    public void Dispose()
    {
        foreach (var file in _files.Values)
        {
            foreach (var f in file.BySize.Values)
                Raylib.UnloadFont(f);
            file.BySize.Clear();
        }
        _files.Clear();
    }
}
