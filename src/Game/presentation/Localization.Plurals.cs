namespace Lobcar.Game.Presentation;

/// <summary>The forms a counted word takes in a language, by the language's plural rules (CLDR's cardinal categories).</summary>
public enum PluralCategory
{
    One = 0,
    Few = 1,
    Many = 2,
    Other = 3,
}

public static partial class Localization
{
    public const int PLURAL_CATEGORY_COUNT = 4;

    private static readonly PluralCategory[] OneOther = [PluralCategory.One, PluralCategory.Other];
    private static readonly PluralCategory[] OneFewManyOther = [PluralCategory.One, PluralCategory.Few, PluralCategory.Many, PluralCategory.Other];
    private static readonly PluralCategory[] OneManyOther = [PluralCategory.One, PluralCategory.Many, PluralCategory.Other];
    private static readonly PluralCategory[] OtherOnly = [PluralCategory.Other];

    /// <summary>
    /// The form of a word counted <paramref name="count"/> times in <paramref name="language"/>
    /// (whole counts; the sign is ignored): English and German "1 flip, 2 flips"; Russian one (1, 21,
    /// 101), few (2–4, 22–24) and many (0, 5–20, 25–30, 111); French and Brazilian Portuguese say one
    /// for 0 and 1; the Romance languages say many for whole millions ("1 000 000 de saltos");
    /// Chinese, Japanese and Korean do not inflect.
    /// </summary>
    public static PluralCategory PluralOf(Languages language, long count)
    {
        ulong n = count < 0 ? (ulong)(-(count + 1)) + 1 : (ulong)count;
        switch (language)
        {
            case Languages.RU:
                ulong lastDigit = n % 10, lastTwo = n % 100;
                if (lastDigit == 1 && lastTwo != 11)
                    return PluralCategory.One;
                if (lastDigit is >= 2 and <= 4 && lastTwo is < 12 or > 14)
                    return PluralCategory.Few;
                return PluralCategory.Many;
            case Languages.ZHS or Languages.ZHT or Languages.JA or Languages.KO:
                return PluralCategory.Other;
            case Languages.FR or Languages.PT_BR:
                return n <= 1 ? PluralCategory.One : IsWholeMillions(n) ? PluralCategory.Many : PluralCategory.Other;
            case Languages.ES_EU or Languages.ES_LATAM or Languages.PT_EU or Languages.IT:
                return n == 1 ? PluralCategory.One : IsWholeMillions(n) ? PluralCategory.Many : PluralCategory.Other;
            default:
                return n == 1 ? PluralCategory.One : PluralCategory.Other;
        }
    }

    /// <summary>The forms a counted word needs in <paramref name="language"/>: the categories <see cref="PluralOf"/> gives, with Other always among them.</summary>
    public static IReadOnlyList<PluralCategory> PluralCategoriesOf(Languages language) => language switch
    {
        Languages.RU => OneFewManyOther,
        Languages.ZHS or Languages.ZHT or Languages.JA or Languages.KO => OtherOnly,
        Languages.FR or Languages.PT_BR or Languages.ES_EU or Languages.ES_LATAM or Languages.PT_EU or Languages.IT => OneManyOther,
        _ => OneOther,
    };

    /// <summary>
    /// The text of <paramref name="key"/> in the current language in the form that agrees with
    /// <paramref name="count"/> (its placeholders still to fill, the count among them); a word the table
    /// gives one text for has that text for every count; a missing key shows the key itself.
    /// </summary>
    public static string GetPlural(string key, long count)
    {
        EnsureStarted();
        if (key != null && _plurals.TryGetValue(key, out var forms))
            return forms.For(PluralOf(_currentLanguage, count));
        return GetTranslate(key!);
    }

    private static bool IsWholeMillions(ulong n) => n != 0 && n % 1_000_000 == 0;
}

/// <summary>One word's texts for the plural categories of one language; Other is always there and stands in for a form the table leaves out.</summary>
public sealed class PluralForms
{
    private readonly string?[] _texts = new string?[Localization.PLURAL_CATEGORY_COUNT];

    public PluralForms(string other)
    {
        _texts[(int)PluralCategory.Other] = other;
    }

    public string Other => _texts[(int)PluralCategory.Other]!;

    /// <summary>The categories the table gives a text for, in category order.</summary>
    public IEnumerable<PluralCategory> Categories => Enum.GetValues<PluralCategory>().Where(c => _texts[(int)c] != null);

    public string? this[PluralCategory category]
    {
        get => _texts[(int)category];
        set => _texts[(int)category] = category == PluralCategory.Other ? value ?? Other : value;
    }

    /// <summary>The text for <paramref name="category"/>, or Other when the table has none for it.</summary>
    public string For(PluralCategory category) => _texts[(int)category] ?? Other;
}
