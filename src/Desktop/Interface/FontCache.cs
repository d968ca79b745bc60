using System.Text;
using Lobcar.Engine.Diagnostics;
using Raylib_cs;

namespace Lobcar.Desktop.Interface;

/// <summary>
/// Fonts from content files rasterised by raylib at a few fixed sizes (the size a label asks for is
/// drawn from the next larger one, scaled down), each atlas built when a text first needs that file
/// at that size, with ASCII and the characters the game's texts have used so far: a text with a new
/// character rebuilds that font's atlases once (with the whole block of a Latin or Cyrillic letter),
/// after the texts already drawn with the old ones this frame have been drawn. The atlases of the
/// interface's own font files can be rasterised ahead, on another thread while the window opens
/// (<see cref="RasteriseAhead"/>, <see cref="TakeAhead"/>); the first text then only hands its atlas
/// to the graphics card.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] _sizes = { 16, 24, 32, 48, 64, 96, 128 };

    private sealed class FontFile
    {
        public required string Path;
        public readonly SortedSet<int> Codepoints = new();
        public readonly Dictionary<int, Font> BySize = new();
        // ASCII atlases rasterised ahead and not on the graphics card yet, by raster size.
        public readonly Dictionary<int, Raster> Ahead = new();
        public bool Broken;
        public readonly HashSet<int> ReportedMissing = new();
    }

    /// <summary>
    /// A font's glyphs at one size with their atlas picture, all in main memory: made on any thread,
    /// turned into a <see cref="Font"/> (its atlas a texture) on the window's thread.
    /// </summary>
    internal sealed unsafe class Raster : IDisposable
    {
        public required string Path;
        public required int Size;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;

        /// <summary>
        /// Whether the first <paramref name="count"/> glyphs all found a place in the atlas: one that did
        /// not has its rectangle outside the picture. A character the font lacks has an empty rectangle.
        /// </summary>
        public bool AllPacked(int count)
        {
            for (int i = 0; i < Math.Min(count, Count); i++)
            {
                var r = Recs[i];
                if (r.X < 0f || r.Y < 0f || r.X + r.Width > Atlas.Width || r.Y + r.Height > Atlas.Height)
                    return false;
            }
            return true;
        }

        /// <summary>The font with its atlas on the graphics card; the raster gives its glyphs to it and holds nothing after.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = Size,
                GlyphCount = Count,
                GlyphPadding = GLYPH_PADDING,
                Glyphs = Glyphs,
                Recs = Recs,
                Texture = Raylib.LoadTextureFromImage(Atlas),
            };
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Raylib.UnloadImage(Atlas);
            Glyphs = null;
            Recs = null;
            Atlas = default;
            return font;
        }

        public void Dispose()
        {
            if (Glyphs != null)
                Raylib.UnloadFontData(Glyphs, Count);
            if (Recs != null)
                Raylib.MemFree(Recs);
            if (Atlas.Data != null)
                Raylib.UnloadImage(Atlas);
            Glyphs = null;
            Recs = null;
            Atlas = default;
        }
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
        var file = FileOf(fullPath);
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
            DropAhead(file);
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
            font = file.Ahead.Remove(raster, out var ahead) ? ahead.Upload() : Load(file, raster);
            if (file.Broken)
                return null;
            file.BySize[raster] = font;
        }
        if (grew)
            ReportMissing(file, font, text);
        return (font, size / raster, raster);
    }

    private FontFile FileOf(string fullPath)
    {
        if (_files.TryGetValue(fullPath, out var file))
            return file;
        file = new FontFile { Path = fullPath };
        foreach (int cp in _baseCodepoints)
            file.Codepoints.Add(cp);
        _files[fullPath] = file;
        if (!File.Exists(fullPath))
        {
            ContentErrors.Report(fullPath, $"Font file '{fullPath}' is missing.");
            file.Broken = true;
        }
        return file;
    }

    private static void DropAhead(FontFile file)
    {
        foreach (var raster in file.Ahead.Values)
            raster.Dispose();
        file.Ahead.Clear();
    }

    /// <summary>
    /// The ASCII atlases of <paramref name="fullPaths"/> at every raster size, in main memory: no
    /// window or graphics needed, so it runs on any thread. A file that cannot be read is left out
    /// here; the first text that needs it reports it.
    /// </summary>
    public static List<Raster> RasteriseAhead(IEnumerable<string> fullPaths)
    {
        var rasters = new List<Raster>();
        foreach (string path in fullPaths)
        {
            if (!File.Exists(path))
                continue;
            foreach (int size in _sizes)
            {
                if (RasteriseFile(path, size, _baseCodepoints, out _) is not { } raster)
                    break;
                rasters.Add(raster);
            }
        }
        return rasters;
    }

    /// <summary>Keeps atlases made by <see cref="RasteriseAhead"/> for the first texts that need them (the cache owns them from here).</summary>
    public void TakeAhead(IEnumerable<Raster> rasters)
    {
        foreach (var raster in rasters)
        {
            var file = FileOf(raster.Path);
            // Only a file's first atlases are plain ASCII; one a text has grown since is rasterised again.
            if (file.Broken || file.Codepoints.Count != raster.Count || file.BySize.ContainsKey(raster.Size) || file.Ahead.ContainsKey(raster.Size))
                raster.Dispose();
            else
                file.Ahead[raster.Size] = raster;
        }
    }

    /// <summary>Filler glyphs added on each new attempt when the atlas came out too small.</summary>
    private static readonly int[] _fillers = { 0, 24, 64, 160 };

    /// <summary>Space round each glyph in the atlas, as raylib's own loader leaves it.</summary>
    private const int GLYPH_PADDING = 4;

    private static Font Load(FontFile file, int raster)
    {
        if (RasteriseFile(file.Path, raster, file.Codepoints.ToArray(), out string? problem) is not { } glyphs)
        {
            ContentErrors.Report(file.Path, $"Font file '{file.Path}' could not be read: {problem}.");
            file.Broken = true;
            return default;
        }
        return glyphs.Upload();
    }

    /// <summary>The file's glyphs of <paramref name="codepoints"/> at one raster size with their atlas, in main memory; null with the reason when the file is no font raylib can read.</summary>
    private static unsafe Raster? RasteriseFile(string path, int raster, int[] codepoints, out string? problem)
    {
        int dataSize = 0;
        byte* data = Raylib.LoadFileData(path, ref dataSize);
        try
        {
            problem = FontFileCheck.Problem(new ReadOnlySpan<byte>(data, data == null ? 0 : dataSize));
            if (problem != null)
                return null;
            for (int attempt = 0; ; attempt++)
            {
                // raylib sizes the atlas from the glyphs' total area, and a few large glyphs can pack
                // too loosely for the last ones to fit. Copies of a wide letter after the real ones
                // enlarge its estimate; they are never looked up.
                var asked = codepoints.Concat(Enumerable.Repeat((int)'W', _fillers[attempt])).ToArray();
                var glyphs = Rasterise(data, dataSize, path, raster, asked);
                if (glyphs == null)
                {
                    problem = "it is not a font raylib can load";
                    return null;
                }
                if (glyphs.AllPacked(codepoints.Length) || attempt == _fillers.Length - 1)
                    return glyphs;
                glyphs.Dispose();
            }
        }
        finally
        {
            if (data != null)
                Raylib.UnloadFileData(data);
        }
    }

    /// <summary>
    /// The font's glyphs at one size packed into an atlas picture, as raylib's own loader does it but
    /// with its skyline packer: that one gives every glyph a rectangle, placed or not, where the row
    /// packer leaves the first glyph that does not fit with an unset one (read back as a place in the
    /// atlas it never got). Null when the data is not a font.
    /// </summary>
    private static unsafe Raster? Rasterise(byte* data, int dataSize, string path, int raster, int[] codepoints)
    {
        if (data == null || dataSize <= 0)
            return null;
        GlyphInfo* glyphs;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, dataSize, raster, cps, codepoints.Length, FontType.Default);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, raster, GLYPH_PADDING, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Each glyph keeps its piece of the atlas as its picture, so text can also be drawn into images.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new Raster { Path = path, Size = raster, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas };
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
            DropAhead(file);
        }
        _files.Clear();
    }
}
