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
