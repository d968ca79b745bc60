namespace Lobcar.Game.Presentation;

/// <summary>
/// One key of the translation table with its text per language (JSON members named as the languages).
/// A word that stands next to a count has its plural forms in a language instead of one text.
/// </summary>
public sealed class WordPreset
{
    private readonly string?[] _texts = new string?[Localization.LANGUAGE_COUNT];
    private readonly PluralForms?[] _forms = new PluralForms?[Localization.LANGUAGE_COUNT];

    public WordPreset(string key)
    {
        Key = key;
    }

    public string Key { get; }

    /// <summary>The text of a language's member (the Other form of plural forms); null when the word has none.</summary>
    public string? this[Localization.Languages language]
    {
        get => _texts[(int)language];
        set
        {
            _texts[(int)language] = value;
            _forms[(int)language] = null;
        }
    }

    /// <summary>The language's plural forms; null when the table gives the word one text in it (or none).</summary>
    public PluralForms? FormsOf(Localization.Languages language) => _forms[(int)language];

    /// <summary>Gives the word plural forms in a language; its plain text becomes their Other form.</summary>
    public void SetForms(Localization.Languages language, PluralForms forms)
    {
        _texts[(int)language] = forms.Other;
        _forms[(int)language] = forms;
    }
}
