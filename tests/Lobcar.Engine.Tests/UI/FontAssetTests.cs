/*
 * Checks how FontAsset.Load turns a JSON descriptor into a font: the values it reads, the defaults
 * it fills in and the errors it raises. Each test that needs files writes them to a temporary
 * folder, loads the descriptor by its path and compares properties or the exception. Font files
 * here hold placeholder text, so loading looks for the file without parsing it as a font.
 */
using Lobcar.Engine.Rendering;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class FontAssetTests
{
    [Fact]
    public void Load_ReadsEveryField_AndNamesTheFontAfterItsDescriptor()
    {
        using var dir = new TempFolder();
        dir.Write("Fonts/Files/Nunito-Black.ttf", "not really a font; only its presence matters here");
        string path = dir.Write("Fonts/EN_HappyOutline.font.json", """
            { "file": "Files/Nunito-Black.ttf", "sizeScale": 1.37, "faceColor": "#FFEE00FF",
              "outlineWidth": 0.08, "outlineColor": "#2A1300FF",
              "gradientTop": "#FFFFFFFF", "gradientBottom": "#FF8800CC" }
            """);
        var font = FontAsset.Load(path);
        // The whole ".font.json" ending is dropped, not just the last extension.
        Assert.Equal("EN_HappyOutline", font.Name);
        // "file" is resolved against the descriptor's own folder, so a font and its descriptor can
        // be moved together.
        Assert.Equal(Path.Combine(dir.Path, "Fonts", "Files", "Nunito-Black.ttf"), font.FilePath);
        Assert.Equal(1.37f, font.SizeScale);
        Assert.Equal("#FFEE00FF", font.FaceColor.ToHex());
        Assert.Equal(0.08f, font.OutlineWidth);
        Assert.Equal("#2A1300FF", font.OutlineColor.ToHex());
        Assert.Equal("#FF8800CC", font.GradientBottom!.Value.ToHex());
    }

    [Fact]
    public void Load_GivesDefaultsForWhatIsLeftOut()
    {
        using var dir = new TempFolder();
        dir.Write("NotoSans-Regular.ttf", "x");
        // Two explicit nulls count as no gradient at all. One null beside one colour is an error,
        // as the last row of the broken descriptors shows.
        var font = FontAsset.Load(dir.Write("EN_Normal.font.json", """{ "file": "NotoSans-Regular.ttf", "gradientTop": null, "gradientBottom": null }"""));
        Assert.Equal((1f, Color.White, 0f, Color.Black), (font.SizeScale, font.FaceColor, font.OutlineWidth, font.OutlineColor));
        Assert.Null(font.GradientTop);
    }

    [Theory]
    [InlineData("""{ "file": "Missing.ttf" }""", typeof(FileNotFoundException), "Missing.ttf")]
    [InlineData("""{ "sizeScale": 1 }""", typeof(InvalidDataException), "\"file\"")]
    [InlineData("""{ "file": "" }""", typeof(InvalidDataException), "\"file\"")]
    [InlineData("""{ "file": "F.ttf", """, typeof(InvalidDataException), "not valid JSON")]
    [InlineData("""[ "F.ttf" ]""", typeof(InvalidDataException), "JSON object")]
    [InlineData("""{ "file": "F.ttf", "faceColor": "white" }""", typeof(InvalidDataException), "\"faceColor\"")]
    [InlineData("""{ "file": "F.ttf", "outlineColor": "#GG0000FF" }""", typeof(InvalidDataException), "\"outlineColor\"")]
    [InlineData("""{ "file": "F.ttf", "faceColor": 16777215 }""", typeof(InvalidDataException), "\"faceColor\"")]
    [InlineData("""{ "file": "F.ttf", "sizeScale": 0 }""", typeof(InvalidDataException), "\"sizeScale\"")]
    [InlineData("""{ "file": "F.ttf", "sizeScale": "1.2" }""", typeof(InvalidDataException), "\"sizeScale\"")]
    [InlineData("""{ "file": "F.ttf", "outlineWidth": -0.1 }""", typeof(InvalidDataException), "\"outlineWidth\"")]
    [InlineData("""{ "file": "F.ttf", "gradientTop": "#FFFFFFFF", "gradientBottom": null }""", typeof(InvalidDataException), "both")]
    public void Load_BrokenDescriptor_ThrowsAClearErrorNamingTheFile(string json, Type error, string mentions)
    {
        using var dir = new TempFolder();
        // The file that most rows name does exist, so those rows fail on the descriptor's content
        // alone and not on a missing font.
        dir.Write("F.ttf", "x");
        string path = dir.Write("Broken.font.json", json);
        // Assert.Throws accepts only the exact type: a missing font file gives
        // FileNotFoundException, while bad JSON, a wrong value type and a value out of range all
        // give InvalidDataException.
        var e = Assert.Throws(error, () => FontAsset.Load(path));
        Assert.Contains("Broken.font.json", e.Message);
        // The message must also name the faulty field or file, so whoever edits the descriptor
        // knows what to correct.
        Assert.Contains(mentions, e.Message);
    }

    [Fact]
    public void Load_MissingDescriptor_Throws()
    {
        // A missing descriptor raises the same exception type as a missing font file; the name in
        // the message tells the two apart.
        var e = Assert.Throws<FileNotFoundException>(() => FontAsset.Load("/no/such/Fonts/EN_Normal.font.json"));
        Assert.Contains("EN_Normal.font.json", e.Message);
    }
}
