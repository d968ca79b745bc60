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
}
