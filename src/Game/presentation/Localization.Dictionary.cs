using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Assets;

namespace Lobcar.Game.Presentation;

public static partial class Localization
{
    /// <summary>The resource path of the translation table (content/Localization.json).</summary>
    public const string DICTIONARY_PATH = "Localization";

    private static Dictionary<string, string> _dictionary = new(StringComparer.Ordinal);

    /// <summary>The current language's plural forms of the words said with a count, by key.</summary>
    private static Dictionary<string, PluralForms> _plurals = new(StringComparer.Ordinal);

    /// <summary>The text of <paramref name="key"/> in the current language, or the key itself when the table has none.</summary>
    public static string GetTranslate(string key)
    {
        EnsureStarted();
        if (key == null)
            return string.Empty;
        return _dictionary.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>Whether the current language's table has <paramref name="key"/>.</summary>
    public static bool HasTranslation(string key)
    {
        EnsureStarted();
        return key != null && _dictionary.ContainsKey(key);
    }

    /// <summary>
    /// Reads the current language's words from the table and loads its script's font set. A table
    /// that cannot be read is logged and leaves no words (every text shows its key); a repeated key
    /// is logged and its first text kept.
    /// </summary>
    public static void LoadDictionary()
    {
        EnsureStarted();
        (_dictionary, _plurals) = ReadWords(_currentLanguage);
        _currentFont = LoadFontSet(FontSetOf(_currentLanguage));
    }

    private static (Dictionary<string, string> Words, Dictionary<string, PluralForms> Plurals) ReadWords(Languages language)
    {
        var words = new Dictionary<string, string>(StringComparer.Ordinal);
        var plurals = new Dictionary<string, PluralForms>(StringComparer.Ordinal);
        var asset = Resources.Load<TextAsset>(DICTIONARY_PATH);
        if (asset == null)
            return (words, plurals); // the loader has logged the missing file
        DictionaryPreset table;
        try
        {
            table = DictionaryPreset.Parse(asset.Text);
        }
        catch (FormatException e)
        {
            Log.Error($"Translation table \"{DICTIONARY_PATH}\" cannot be read ({e.Message}); texts show their keys.");
            return (words, plurals);
        }
        foreach (var problem in table.Problems)
            Log.Warning($"Translation table \"{DICTIONARY_PATH}\": {problem}; skipped.");

        // Each language reads its own column: both Portuguese columns hold their own translation.
        int missing = 0;
        string? firstMissing = null;
        foreach (var word in table.Words)
        {
            string? text = word[language];
            if (text == null)
            {
                missing++;
                firstMissing ??= word.Key;
                continue;
            }
            if (!words.TryAdd(word.Key, text))
                Log.Warning($"Translation table \"{DICTIONARY_PATH}\": key \"{word.Key}\" appears more than once; the first text is kept.");
            else if (word.FormsOf(language) is { } forms)
                plurals.Add(word.Key, forms);
        }
        if (missing > 0)
            Log.Warning($"Translation table \"{DICTIONARY_PATH}\": {missing} word(s) have no {language} text (first: \"{firstMissing}\"); they show their keys.");
        return (words, plurals);
    }
}
