using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Interface;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Desktop.Tests;

public sealed class FontCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-fonts-").FullName;

    public FontCacheTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        EngineStatics.ResetAll();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// raylib sizes an atlas from the glyphs' total area, and a few large glyphs (ASCII at the largest
    /// size) can leave the last ones without a place: every shipped font at every size has them all.
    /// </summary>
    [SkippableFact]
    public unsafe void EveryShippedFont_AtEverySize_PacksEveryGlyphOfAsciiText()
    {
        Display.Require();
        using var host = DesktopHost.Open(new DesktopOptions { TestScene = true, DataDir = Path.Combine(_dir, "data") }, _ => { });
        var missing = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Resources.Root, "Fonts", "Files")).Order())
        {
            foreach (int size in new[] { 16, 24, 32, 48, 64, 96, 128 })
            {
                var font = host.Text.Fonts.Get(file, size, "Level 12 - xyz {|} ~")!.Value.Font;
                for (int i = 0; i < font.GlyphCount; i++)
                {
                    int cp = font.Glyphs[i].Value;
                    var r = font.Recs[i];
                    bool inAtlas = r.Height > 0f && r.X >= 0f && r.Y >= 0f
                        && r.X + r.Width <= font.Texture.Width && r.Y + r.Height <= font.Texture.Height;
                    if (cp > 0x20 && cp < 0x7F && !inAtlas)
                        missing.Add($"{Path.GetFileName(file)} at {size}: '{(char)cp}'");
                }
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// French keeps "!", "?" and ":" off the start of a line with a no-break space before them: in
    /// every shipped font it measures (and so is drawn) as wide as a space, not as nothing.
    /// </summary>
    [SkippableFact]
    public void ANoBreakSpace_IsAsWideAsASpace_InEveryShippedFont()
    {
        Display.Require();
        using var host = DesktopHost.Open(new DesktopOptions { TestScene = true, DataDir = Path.Combine(_dir, "data") }, _ => { });
        var narrow = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Resources.Root, "Fonts", "Files")).Order())
        {
            float spaced = host.Text.MeasureWidth(file, "Niveau terminé !", 64f);
            float kept = host.Text.MeasureWidth(file, "Niveau terminé\u00A0!", 64f);
            if (Math.Abs(kept - spaced) > 0.5f)
                narrow.Add($"{Path.GetFileName(file)}: {kept:0} wide with the no-break space, {spaced:0} with a space");
        }
        Assert.Empty(narrow);
    }

    /// <summary>
    /// The interface's font is rasterised on another thread while the window opens: each atlas made
    /// ahead is the one the first text would have built (same glyphs, places and pixels), and a text
    /// with a new character still gets it, at every size, not the plain ASCII atlas made ahead.
    /// </summary>
    [SkippableFact]
    public unsafe void AtlasesMadeAhead_AreTheOnesBuiltOnFirstUse_AndANewCharacterStillRebuildsThem()
    {
        Display.Require();
        using var host = DesktopHost.Open(new DesktopOptions { TestScene = true, DataDir = Path.Combine(_dir, "data") }, _ => { });
        string shipped = Path.Combine(Resources.Root, "Fonts", "Files", "Nunito-Black.ttf");
        string missing = Path.Combine(_dir, "Missing.ttf");
        var rasters = FontCache.RasteriseAhead([missing, shipped]);
        using var ahead = new FontCache();
        ahead.TakeAhead(rasters);
        Assert.Null(ContentErrors.First);

        foreach (int size in new[] { 16, 24, 32, 48, 64, 96, 128 })
        {
            var built = host.Text.Fonts.Get(shipped, size, "Level 12")!.Value.Font;
            var made = ahead.Get(shipped, size, "Level 12")!.Value.Font;
            Assert.Equal((built.BaseSize, built.GlyphCount, built.Texture.Width, built.Texture.Height), (made.BaseSize, made.GlyphCount, made.Texture.Width, made.Texture.Height));
            for (int i = 0; i < built.GlyphCount; i++)
                Assert.Equal((built.Glyphs[i].Value, built.Recs[i]), (made.Glyphs[i].Value, made.Recs[i]));
            var a = Raylib_cs.Raylib.LoadImageFromTexture(built.Texture);
            var b = Raylib_cs.Raylib.LoadImageFromTexture(made.Texture);
            int bytes = Raylib_cs.Raylib.GetPixelDataSize(a.Width, a.Height, a.Format);
            Assert.True(new ReadOnlySpan<byte>(a.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Data, bytes)), $"atlas at {size} differs");
            Raylib_cs.Raylib.UnloadImage(a);
            Raylib_cs.Raylib.UnloadImage(b);
        }

        int grown = ahead.Get(shipped, 32, "Niveau é")!.Value.Font.GlyphCount;
        Assert.True(grown > 95);
        Assert.Equal(grown, ahead.Get(shipped, 96, "Level")!.Value.Font.GlyphCount);
        Assert.Null(ahead.Get(missing, 32, "Level"));
        Assert.Equal(missing, ContentErrors.First?.File);
    }

    /// <summary>
    /// A damaged font in the content folder stops the game with a message naming the file instead of
    /// crashing it: the font reader would follow the broken file's offsets past its end.
    /// </summary>
    [SkippableTheory]
    [InlineData("garbage", "does not start as a TrueType or OpenType font")]
    [InlineData("cut-off", "runs past the end of the file")]
    [InlineData("header-only", "tables runs past the end of the file")]
    [InlineData("empty", "it is empty")]
    public void DamagedFontFile_IsReportedByName_AndTheOtherFontsStillLoad(string damage, string reason)
    {
        Display.Require();
        using var host = DesktopHost.Open(new DesktopOptions { TestScene = true, DataDir = Path.Combine(_dir, "data") }, _ => { });
        string shipped = Path.Combine(Resources.Root, "Fonts", "Files", "Nunito-Black.ttf");
        byte[] font = File.ReadAllBytes(shipped);
        byte[] damaged = damage switch
        {
            "garbage" => Enumerable.Range(0, 4000).Select(i => (byte)(i * 7919 >> 3)).ToArray(),
            "cut-off" => font[..(font.Length / 3)],
            "header-only" => font[..12],
            _ => [],
        };
        string path = Path.Combine(_dir, "Damaged.ttf");
        File.WriteAllBytes(path, damaged);

        Assert.Null(host.Text.Fonts.Get(path, 32, "Level 1"));
        Assert.Equal(path, ContentErrors.First?.File);
        Assert.Contains(reason, ContentErrors.First!.Message);
        Assert.NotNull(host.Text.Fonts.Get(shipped, 32, "Level 1"));
    }
}
