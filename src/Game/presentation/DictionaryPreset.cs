using System.Text.Json;

namespace Lobcar.Game.Presentation;

/// <summary>
/// The translation table as stored in content/Localization.json:
/// <c>{ "Version": "…", "Words": [ { "Key": "lvl", "EN": "Level", "RU": "Уровень", … }, … ] }</c>.
/// A word said with a count gives a language its plural forms as an object instead of one text:
/// <c>"EN": { "one": "{0} flip", "other": "{0} flips" }</c> (the categories "one", "few", "many" and
/// "other"; "other" is required).
/// </summary>
public sealed class DictionaryPreset
{
    public DictionaryPreset(string? version, IReadOnlyList<WordPreset> words, IReadOnlyList<string> problems)
    {
        Version = version;
        Words = words;
        Problems = problems;
    }

    /// <summary>A label for whoever edits the table; the game does not read it.</summary>
    public string? Version { get; }

    /// <summary>The words in file order (duplicates included: the reader decides which wins).</summary>
    public IReadOnlyList<WordPreset> Words { get; }

    /// <summary>What was wrong with single words (no key, a text that is not a string, an unknown member); those parts were skipped.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Reads the table; throws <see cref="FormatException"/> when the file as a whole is unusable.</summary>
    public static DictionaryPreset Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("the table must be a JSON object with \"Version\" and \"Words\"");
            string? version = root.TryGetProperty("Version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (!root.TryGetProperty("Words", out var wordsElement) || wordsElement.ValueKind != JsonValueKind.Array)
                throw new FormatException("\"Words\" must be an array of words");

            var words = new List<WordPreset>(wordsElement.GetArrayLength());
            var problems = new List<string>();
            int index = 0;
            foreach (var element in wordsElement.EnumerateArray())
            {
                try
                {
                    ReadWord(element, index, words, problems);
                }
                catch (InvalidOperationException)
                {
                    // A lone surrogate escape ("\ud800") in a key or a text cannot become a string.
                    problems.Add($"Words[{index}] holds text that is not valid Unicode");
                }
                index++;
            }
            return new DictionaryPreset(version, words, problems);
        }
    }

    private static void ReadWord(JsonElement element, int index, List<WordPreset> words, List<string> problems)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"Words[{index}] is not an object");
            return;
        }
        if (!element.TryGetProperty("Key", out var keyElement) || keyElement.ValueKind != JsonValueKind.String ||
            string.IsNullOrEmpty(keyElement.GetString()))
        {
            problems.Add($"Words[{index}] has no \"Key\"");
            return;
        }
        var word = new WordPreset(keyElement.GetString()!);
        foreach (var member in element.EnumerateObject())
        {
            if (member.Name == "Key")
                continue;
            if (!Localization.TryParseName(member.Name, out var language))
            {
                problems.Add($"Words[{index}] \"{word.Key}\": unknown language \"{member.Name}\"");
                continue;
            }
            if (member.Value.ValueKind == JsonValueKind.Object)
            {
                if (ReadForms(member.Value, $"Words[{index}] \"{word.Key}\": \"{member.Name}\"", problems) is { } forms)
                    word.SetForms(language, forms);
                continue;
            }
            if (member.Value.ValueKind != JsonValueKind.String)
            {
                problems.Add($"Words[{index}] \"{word.Key}\": \"{member.Name}\" is not a string or plural forms");
                continue;
            }
            word[language] = member.Value.GetString();
        }
        words.Add(word);
    }

    /// <summary>The plural forms of one language's member; null (with the problem) without an "other" text. A form of an unknown category or not a string is skipped.</summary>
    private static PluralForms? ReadForms(JsonElement element, string where, List<string> problems)
    {
        if (!element.TryGetProperty("other", out var other) || other.ValueKind != JsonValueKind.String)
        {
            problems.Add($"{where} has no \"other\" form");
            return null;
        }
        var forms = new PluralForms(other.GetString()!);
        foreach (var form in element.EnumerateObject())
        {
            if (form.Name == "other")
                continue;
            if (!TryParseCategory(form.Name, out var category))
            {
                problems.Add($"{where}: unknown plural form \"{form.Name}\" (one, few, many, other)");
                continue;
            }
            if (form.Value.ValueKind != JsonValueKind.String)
            {
                problems.Add($"{where}: the \"{form.Name}\" form is not a string");
                continue;
            }
            forms[category] = form.Value.GetString();
        }
        return forms;
    }

    private static bool TryParseCategory(string name, out PluralCategory category)
    {
        category = name switch
        {
            "one" => PluralCategory.One,
            "few" => PluralCategory.Few,
            "many" => PluralCategory.Many,
            _ => PluralCategory.Other,
        };
        return category != PluralCategory.Other;
    }
}
