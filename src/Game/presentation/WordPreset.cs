namespace Lobcar.Game.Presentation;

/// <summary>One key of the translation table with its text per language (JSON members named as the languages).</summary>
public sealed class WordPreset
{
    private readonly string?[] _texts = new string?[Localization.LANGUAGE_COUNT];

    public WordPreset(string key)
    {
        Key = key;
    }

    public string Key { get; }

    /// <summary>The text of a language's member; null when the word has none.</summary>
    public string? this[Localization.Languages language]
    {
        get => _texts[(int)language];
        set => _texts[(int)language] = value;
    }
}
