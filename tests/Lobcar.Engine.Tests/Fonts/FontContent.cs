/*
 * Finds the repository root and reads from it what the font tests need: paths of descriptors and
 * the characters a font set has to draw. CharactersOf brings two sources together, the set's base
 * list and the localized texts of the languages that SetLanguages gives it. The root is looked up
 * once, when the class is first used, and the other paths are built on it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lobcar.Engine.Tests.Fonts;

/// <summary>
/// The shipped fonts as tools/fonts/build_fonts.py lays them out: which languages use which set,
/// the seven styles, the descriptors, and the characters each set has to draw.
/// </summary>
internal static partial class FontContent
{
    /// <summary>
    /// The keys are also file names, for the base list and the font descriptors, and the values are
    /// property names in Localization.json. A renamed set or language has to change in those places
    /// too.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string[]> SetLanguages = new Dictionary<string, string[]>
    {
        ["EN"] = ["EN", "DE", "FR", "ES_EU", "ES_LATAM", "PT_BR", "PT_EU", "IT"],
        ["RU"] = ["RU"],
        ["ZHS"] = ["ZHS"],
        ["ZHT"] = ["ZHT"],
        ["JA"] = ["JA"],
        ["KO"] = ["KO"],
    };

    public static readonly string[] Styles = ["Normal", "Congrats", "Excellent", "Happy", "HappyOutline", "Outline", "ParkFire"];

    public static string Root { get; } = FindRoot();

    public static string FontsDirectory => System.IO.Path.Combine(Root, "content", "Fonts");

    public static string LocalizationPath => System.IO.Path.Combine(Root, "content", "Localization.json");

    public static string DescriptorPath(string set, string style) =>
        System.IO.Path.Combine(FontsDirectory, $"{set}_{style}.font.json");

    /// <summary>Every character the set must draw, each with where it comes from.</summary>
    public static IReadOnlyDictionary<int, string> CharactersOf(string set)
    {
        var characters = new Dictionary<int, string>();
        string list = System.IO.Path.Combine(Root, "tools", "fonts", "chars", set + ".txt");
        foreach (int cp in ReadCharacterList(list))
        {
            // TryAdd keeps the first source, so a character found in both the base list and a text
            // is reported as coming from the list.
            characters.TryAdd(cp, $"tools/fonts/chars/{set}.txt");
        }

        foreach (var (language, key, text) in LocalizationTexts(SetLanguages[set]))
        {
            foreach (Rune rune in text.EnumerateRunes())
            {
                // Control characters such as a line break (0x0A) have no glyph and are left out,
                // while the space at 0x20 counts.
                if (rune.Value >= 0x20 && rune.Value is not (>= 0x7F and <= 0x9F))
                {
                    characters.TryAdd(rune.Value, $"Localization.json \"{key}\" {language}");
                }
            }
        }

        return characters;
    }

    /// <summary>
    /// A base list: "#" comment lines, "U+XXXX" and "U+XXXX..U+YYYY" lines, and lines whose every
    /// non-space character counts.
    /// </summary>
    public static HashSet<int> ReadCharacterList(string path)
    {
        var codePoints = new HashSet<int>();
        foreach (string line in File.ReadLines(path))
        {
            string text = line.Trim();
            // Comments are sorted out first, so a "#" that should be drawn cannot begin a line of
            // plain characters; it can be given as U+0023.
            if (text.Length == 0 || text.StartsWith('#'))
            {
                continue;
            }

            Match range = RangeLine().Match(text);
            if (range.Success)
            {
                int first = int.Parse(range.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                int last = range.Groups[2].Success
                    ? int.Parse(range.Groups[2].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture)
                    : first;
                // Both ends count: U+0041..U+0043 adds A, B and C. A range whose end is below its
                // start adds nothing.
                for (int cp = first; cp <= last; cp++)
                {
                    codePoints.Add(cp);
                }

                continue;
            }

            // A line that misses the range pattern is taken literally: "U+41" has too few digits
            // and adds U, +, 4 and 1. Going by runes keeps a character outside the basic plane as
            // one code point, not two surrogates.
            foreach (Rune rune in text.EnumerateRunes())
            {
                if (!Rune.IsWhiteSpace(rune))
                {
                    codePoints.Add(rune.Value);
                }
            }
        }

        return codePoints;
    }

    /// <summary>(language, key, text) of every word in Localization.json for the languages; none while it does not exist.</summary>
    public static IEnumerable<(string Language, string Key, string Text)> LocalizationTexts(IEnumerable<string> languages)
    {
        // As an iterator this runs only when the result is enumerated, so the file is looked for
        // and read then, and again for each new enumeration.
        if (!File.Exists(LocalizationPath))
        {
            yield break;
        }

        using var document = JsonDocument.Parse(File.ReadAllText(LocalizationPath));
        foreach (JsonElement word in document.RootElement.GetProperty("Words").EnumerateArray())
        {
            // The key serves only to say where a character comes from, so a word without one gets
            // "?" and its texts still count.
            string key = word.TryGetProperty("Key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "?";
            foreach (string language in languages)
            {
                if (!word.TryGetProperty(language, out var text))
                {
                    continue;
                }
                if (text.ValueKind == JsonValueKind.String)
                {
                    yield return (language, key, text.GetString()!);
                }
                else if (text.ValueKind == JsonValueKind.Object)
                {
                    // A word said with a count: every plural form is drawn.
                    foreach (var form in text.EnumerateObject())
                    {
                        if (form.Value.ValueKind == JsonValueKind.String)
                        {
                            yield return (language, $"{key}.{form.Name}", form.Value.GetString()!);
                        }
                    }
                }
            }
        }
    }

    private static string FindRoot()
    {
        // Climbs from the test's output folder towards the drive root. Solution file and content
        // folder must sit side by side, and the nearest folder that has both wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Lobcar.sln")) && Directory.Exists(System.IO.Path.Combine(dir.FullName, "content")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no repository root with content/ above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// One code point of four to six hex digits, with an optional second one after "..". Group 2 is
    /// unset for a single code point, and the caller then uses the first as the end.
    /// </summary>
    [GeneratedRegex(@"^U\+([0-9A-Fa-f]{4,6})(?:\.\.U\+([0-9A-Fa-f]{4,6}))?$")]
    private static partial Regex RangeLine();
}
