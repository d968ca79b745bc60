/*
 * Checks the shipped Localization.json by reading it twice: once as raw JSON and once through
 * Localization, whose answers must match. Other tests replace the table with a broken, faulty or
 * missing one by way of ContentWithTable, and look at both the texts shown and the problems the
 * host has logged. In those tests the order matters: the folder is made first, then the host, and
 * only then is Use called, before any text is asked for.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Lobcar.Engine.Assets;
using Lobcar.Game.Presentation;
using Lobcar.Testing;
using static Lobcar.Game.Presentation.Localization;

namespace Lobcar.Game.Tests.Presentation;

/// <summary>The shipped word table, what a missing key shows, and how a broken table is survived.</summary>
public class LocalizationDictionaryTests
{
    private static readonly string TablePath = Path.Combine(HeadlessHost.ContentFolder, "Localization.json");

    /// <summary>
    /// Takes the languages from the enum, so a newly added one is tested without a change here.
    /// </summary>
    public static TheoryData<Languages> AllLanguages() => new(Enum.GetValues<Languages>());

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void ShippedTable_GivesEveryKeyAText_InEveryLanguage(Languages language)
    {
        using var host = new HeadlessHost();
        CurrentLanguage = language;

        using var doc = JsonDocument.Parse(File.ReadAllText(TablePath));
        foreach (var word in doc.RootElement.GetProperty("Words").EnumerateArray())
        {
            string key = word.GetProperty("Key").GetString()!;
            string english = OtherForm(word.GetProperty("EN"));
            var member = word.GetProperty(language.ToString());
            string text = GetTranslate(key);
            Assert.False(string.IsNullOrWhiteSpace(text), $"\"{key}\" is empty in {language}");
            // GetTranslate is called without a count, so for a counted word it must return the
            // "other" form.
            Assert.Equal(OtherForm(member), text);
            // A placeholder lost in translation would show the raw value list or throw when formatted.
            Assert.True(Placeholders(english).SetEquals(Placeholders(text)), $"\"{key}\" in {language} changes the placeholders of \"{english}\"");
            // A plain string has no plural forms, so the remaining checks do not apply to it.
            if (member.ValueKind != JsonValueKind.Object)
                continue;
            // A counted word has exactly the forms the language's plural rules use, and each is chosen by its count.
            var forms = member.EnumerateObject().ToDictionary(f => f.Name, f => f.Value.GetString()!);
            // Both sides are sorted, so the order in the JSON is free, but a missing form fails as
            // much as one the language does not use.
            Assert.Equal(PluralCategoriesOf(language).Select(c => c.ToString().ToLowerInvariant()).Order(), forms.Keys.Order());
            foreach (var (name, form) in forms)
            {
                Assert.False(string.IsNullOrWhiteSpace(form), $"\"{key}\" {language} {name} is empty");
                Assert.True(Placeholders(english).SetEquals(Placeholders(form)), $"\"{key}\" {language} {name} changes the placeholders of \"{english}\"");
            }
            // The counts include pairs that look alike but may differ by language: in Russian 21
            // goes with 1, while 11 does not. The expected form is picked through PluralOf, so
            // GetPlural must follow the same choice.
            foreach (long count in new long[] { 0, 1, 2, 3, 5, 11, 21, 22, 25, 1_000_000 })
                Assert.Equal(forms[PluralOf(language, count).ToString().ToLowerInvariant()], GetPlural(key, count));
        }
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void FrenchTexts_PutANoBreakSpaceBeforeTheirDoubleMarks_InEveryPluralForm()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(TablePath));
        foreach (var word in doc.RootElement.GetProperty("Words").EnumerateArray())
        {
            var french = word.GetProperty("FR");
            var texts = french.ValueKind == JsonValueKind.Object ? french.EnumerateObject().Select(f => f.Value.GetString()!) : [french.GetString()!];
            // The pattern holds an ordinary space, where a line may break. "Bravo !" written with
            // one fails, while a no-break space does not match.
            foreach (string text in texts)
                Assert.False(Regex.IsMatch(text, " [!?:;]"), $"\"{word.GetProperty("Key").GetString()}\" in French breaks before a mark: \"{text}\"");
        }
    }

    [Fact]
    public void EveryKeyTheGameUses_IsInTheTable()
    {
        using var host = new HeadlessHost();
        string keysFile = Path.Combine(RepositoryRoot(), "tools", "localization", "keys.txt");
        // Blank lines and lines starting with # are not keys.
        var used = File.ReadAllLines(keysFile).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

        // Assert.All passes on an empty list, so an empty key file has to be caught separately.
        Assert.NotEmpty(used);
        Assert.All(used, key => Assert.True(HasTranslation(key), $"\"{key}\" is not in Localization.json"));
    }

    [Fact]
    public void MissingKey_ShowsTheKeyItself()
    {
        using var host = new HeadlessHost();
        CurrentLanguage = Languages.RU;

        Assert.Equal("no_such_key", GetTranslate("no_such_key"));
        Assert.Equal("Уровень", GetTranslate("lvl"));
    }

    [Theory]
    [InlineData("{ \"Version\": \"1\", \"Words\": [ { \"Key\": \"lvl\", ", "not valid JSON")]
    [InlineData("[ { \"Key\": \"lvl\", \"EN\": \"Level\" } ]", "JSON object")]
    [InlineData("{ \"Version\": \"1\", \"Words\": { \"lvl\": \"Level\" } }", "\"Words\" must be an array")]
    public void BrokenTable_IsLoggedClearly_AndTextsShowTheirKeys(string json, string reason)
    {
        // Disposal runs in reverse order, so the host is closed before the folder it reads from is
        // deleted.
        using var content = new ContentWithTable(json);
        using var host = new HeadlessHost();
        content.Use();

        Assert.Equal("lvl", GetTranslate("lvl"));
        // A broken table must give exactly one error, which names the table and the reason, and
        // not one for each text.
        var error = Assert.Single(host.Errors);
        Assert.Contains("\"Localization\"", error);
        Assert.Contains(reason, error);
        Assert.Equal("EN_Normal", CurrentFont.Normal?.Name); // the fonts still load
    }

    [Fact]
    public void MissingTable_IsLogged_AndTextsShowTheirKeys()
    {
        // With null no table is written, so the folder holds only the fonts.
        using var content = new ContentWithTable(null);
        using var host = new HeadlessHost();
        content.Use();

        Assert.Equal("flips", GetTranslate("flips"));
        Assert.Contains(host.Errors, e => e.Contains("Localization"));
    }

    [Fact]
    public void FaultyWords_AreSkippedOneByOne_TheFirstOfARepeatedKeyWins()
    {
        // Each faulty entry spoils only itself. The numeric EN of "flips" is dropped but its RU
        // text stays, and the unknown XX does not cost "get" its English. Words are counted from
        // zero, so the entry without a key, the third, is reported as Words[2].
        const string json = """
            { "Version": "test", "Words": [
              { "Key": "lvl", "EN": "Level", "RU": "Уровень" },
              { "Key": "lvl", "EN": "Stage", "RU": "Этап" },
              { "EN": "no key" },
              { "Key": "flips", "EN": 3, "RU": "Сальто" },
              { "Key": "get", "EN": "Get", "XX": "?" },
              { "Key": "blank", "EN": "" }
            ] }
            """;
        using var content = new ContentWithTable(json);
        using var host = new HeadlessHost();
        content.Use();

        Assert.Equal("Level", GetTranslate("lvl"));
        Assert.Equal("flips", GetTranslate("flips"));
        Assert.Equal("Get", GetTranslate("get"));
        Assert.Equal("", GetTranslate("blank")); // an empty text is the table's word, not a missing one
        Assert.Contains(host.Problems, p => p.Contains("\"lvl\" appears more than once"));
        Assert.Contains(host.Problems, p => p.Contains("Words[2] has no \"Key\""));
        Assert.Contains(host.Problems, p => p.Contains("\"flips\": \"EN\" is not a string"));
        Assert.Contains(host.Problems, p => p.Contains("unknown language \"XX\""));

        CurrentLanguage = Languages.RU;
        Assert.Equal("Уровень", GetTranslate("lvl"));
        Assert.Equal("Сальто", GetTranslate("flips"));
        // "get" has no Russian text, so its key is shown and not the English "Get".
        Assert.Equal("get", GetTranslate("get"));
        Assert.Contains(host.Problems, p => p.Contains("have no RU text"));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the running tests to the nearest one holding Lobcar.sln.
        // Parent is null above the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lobcar.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No Lobcar.sln above {AppContext.BaseDirectory}.");
    }

    /// <summary>A member's one text, or the Other form of its plural forms.</summary>
    private static string OtherForm(JsonElement member) =>
        member.ValueKind == JsonValueKind.Object ? member.GetProperty("other").GetString()! : member.GetString()!;

    /// <summary>
    /// A set ignores order and repetition, so a translation may move "{1}" before "{0}" or use one
    /// twice, but may not drop or add one.
    /// </summary>
    private static HashSet<string> Placeholders(string text) =>
        Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).ToHashSet();

    /// <summary>A content folder with the real fonts and a table of the test's own (or none).</summary>
    internal sealed class ContentWithTable : IDisposable
    {
        /// <summary>
        /// Every instance gets its own new folder, so tables of different tests cannot overwrite
        /// each other.
        /// </summary>
        private readonly string _root = Directory.CreateTempSubdirectory("lobcar-content-").FullName;

        public ContentWithTable(string? table)
        {
            // The fonts are linked and not copied, so they load as usual while the table beside
            // them is the test's own.
            Directory.CreateSymbolicLink(Path.Combine(_root, "Fonts"), Path.Combine(HeadlessHost.ContentFolder, "Fonts"));
            if (table != null)
                File.WriteAllText(Path.Combine(_root, "Localization.json"), table);
        }

        /// <summary>Points the resources at this folder; call after the host has reset the engine.</summary>
        public void Use() => Resources.Root = _root;

        /// <summary>
        /// A recursive delete removes the link to the fonts but does not follow it, so the real
        /// font files stay.
        /// </summary>
        public void Dispose() => Directory.Delete(_root, recursive: true);
    }
}
