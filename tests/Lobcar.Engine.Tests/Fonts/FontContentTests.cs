/*
 * Checks the font descriptors and the font files they name against the characters the sets need.
 * Descriptors and Sets turn the tables of FontContent into theory cases. The two theories they
 * feed go from a descriptor's JSON to its "file" member and on to Load, which parses the font into
 * an SfntFont and keeps it in a static dictionary. The last theory tries that reader on known
 * glyphs, so a failure there points at the reader, not at the fonts.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lobcar.Engine.Tests.Fonts;

/// <summary>
/// The shipped fonts against what the game draws with them: raylib turns a character that its
/// font lacks into an invisible glyph, so every character of a set must be drawable by each of the
/// set's seven fonts.
/// </summary>
public class FontContentTests
{
    /// <summary>
    /// Static because xUnit builds a new instance per case, while several cases read the same font.
    /// It has no lock and relies on xUnit running the cases of one class one after another.
    /// </summary>
    private static readonly Dictionary<string, SfntFont> Loaded = [];

    /// <summary>
    /// The cross product of sets and styles, so a broken descriptor fails as its own case.
    /// </summary>
    public static TheoryData<string, string> Descriptors()
    {
        var data = new TheoryData<string, string>();
        foreach (string set in FontContent.SetLanguages.Keys)
        {
            foreach (string style in FontContent.Styles)
            {
                data.Add(set, style);
            }
        }

        return data;
    }

    public static TheoryData<string> Sets() => new(FontContent.SetLanguages.Keys);

    [Theory]
    [MemberData(nameof(Descriptors))]
    public void Descriptor_NamesAShippedFontWithAValidLook(string set, string style)
    {
        string path = FontContent.DescriptorPath(set, style);
        Assert.True(File.Exists(path), $"missing descriptor {path}");
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = json.RootElement;

        string[] members = ["file", "sizeScale", "faceColor", "outlineWidth", "outlineColor", "gradientTop", "gradientBottom"];
        // Both sides are sorted, so the order in the JSON is free, but a missing, extra or
        // repeated member fails.
        Assert.Equal(members.Order(), root.EnumerateObject().Select(p => p.Name).Order());

        string file = root.GetProperty("file").GetString()!;
        Assert.Matches(@"^Files/[A-Za-z0-9_-]+\.(ttf|otf)$", file);
        SfntFont font = Load(file);

        // The em must span the requested size once scaled, as raylib sizes by ascent - descent.
        double expectedScale = (double)(font.Ascent - font.Descent) / font.UnitsPerEm;
        // Compared at three decimals. An ascent of 1000 and a descent of -200 on an em of 1000
        // give 1200 / 1000 = 1.2.
        Assert.Equal(expectedScale, root.GetProperty("sizeScale").GetDouble(), 3);

        Assert.True(IsColour(root.GetProperty("faceColor")), "faceColor");
        Assert.True(IsColour(root.GetProperty("outlineColor")), "outlineColor");
        double outline = root.GetProperty("outlineWidth").GetDouble();
        Assert.InRange(outline, 0.0, 0.25);

        JsonElement top = root.GetProperty("gradientTop"), bottom = root.GetProperty("gradientBottom");
        // Both ends of the gradient are null or neither is, which is why the next check tests only
        // the top for null.
        Assert.Equal(top.ValueKind == JsonValueKind.Null, bottom.ValueKind == JsonValueKind.Null);
        Assert.True(top.ValueKind == JsonValueKind.Null || (IsColour(top) && IsColour(bottom)), "gradient colours");
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryFontOfASet_DrawsEveryCharacterTheSetShows(string set)
    {
        IReadOnlyDictionary<int, string> characters = FontContent.CharactersOf(set);
        // The range is U+0020 to U+007E, 95 characters. Without this floor, an empty character
        // list would let the theory pass with nothing checked.
        Assert.Superset(Enumerable.Range(0x20, 0x7F - 0x20).ToHashSet(), characters.Keys.ToHashSet());

        // Gathered over the styles and asserted once at the end, so one run names all the failing
        // fonts of the set.
        var failures = new List<string>();
        foreach (string style in FontContent.Styles)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(FontContent.DescriptorPath(set, style)));
            string file = json.RootElement.GetProperty("file").GetString()!;
            SfntFont font = Load(file);
            var missing = characters.Where(c => !font.CanDraw(c.Key)).OrderBy(c => c.Key).ToList();
            if (missing.Count > 0)
            {
                // The count covers all missing characters, but only the 30 lowest code points are
                // spelled out, to keep the message readable.
                failures.Add($"{set}_{style} ({file}) cannot draw {missing.Count}: "
                    + string.Join(", ", missing.Take(30).Select(c => $"U+{c.Key:X4} '{char.ConvertFromUtf32(c.Key)}' ({c.Value})")));
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // The reader itself, on shipped files of both outline kinds: glyf (Noto Sans), CFF (Cherry
    // Bomb) and CID-keyed CFF (Noto Sans CJK). A space is mapped but has no outline.
    [Theory]
    [InlineData("NotoSans-Regular.ttf", 'A', true, true)]
    [InlineData("NotoSans-Regular.ttf", ' ', true, false)]
    [InlineData("NotoSans-Regular.ttf", 'あ', false, false)]
    [InlineData("CherryBomb-Regular.otf", 'A', true, true)]
    [InlineData("CherryBomb-Regular.otf", ' ', true, false)]
    [InlineData("CherryBomb-Regular.otf", 'Ж', false, false)]
    [InlineData("NotoSansCJKjp-Regular.otf", 'あ', true, true)]
    [InlineData("NotoSansCJKjp-Regular.otf", ' ', true, false)]
    [InlineData("NotoSansCJKkr-Regular.otf", 'あ', false, false)]
    [InlineData("LobcarRoundedKR-Regular.ttf", '레', true, true)]
    public void Reader_FindsGlyphsAndTheirOutlines(string file, char character, bool mapped, bool outlined)
    {
        SfntFont font = Load("Files/" + file);
        int? glyph = font.GlyphOf(character);
        Assert.Equal(mapped, glyph.HasValue);
        // An unmapped character has no glyph to ask about, so its expected outline value is false.
        Assert.Equal(outlined, glyph is int g && font.HasOutline(g));
    }

    /// <summary>
    /// The kind is tested first because GetString throws on numbers and objects and gives null for
    /// a JSON null. The value needs eight hex digits after the hash, so "#FFFFFF" is refused.
    /// </summary>
    private static bool IsColour(JsonElement value) =>
        value.ValueKind == JsonValueKind.String && Regex.IsMatch(value.GetString()!, "^#[0-9A-Fa-f]{8}$");

    /// <summary>
    /// The existence check gives a readable failure before the constructor tries to read. A font is
    /// stored only once parsed, so a file that throws is parsed again by the next case.
    /// </summary>
    private static SfntFont Load(string file)
    {
        string path = Path.Combine(FontContent.FontsDirectory, file);
        Assert.True(File.Exists(path), $"missing font file {path}");
        if (!Loaded.TryGetValue(path, out SfntFont? font))
        {
            font = new SfntFont(path);
            Loaded[path] = font;
        }

        return font;
    }
}
