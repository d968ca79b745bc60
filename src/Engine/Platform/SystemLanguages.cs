namespace Lobcar.Engine.Platform;

/// <summary>Turns a culture name of the operating system ("de-DE", "zh-Hant-TW", "pt_BR.UTF-8") into a <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguages
{
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = SystemLanguage.English,
        ["ru"] = SystemLanguage.Russian,
        ["uk"] = SystemLanguage.Ukrainian,
        ["nl"] = SystemLanguage.Dutch,
        ["de"] = SystemLanguage.German,
        ["fr"] = SystemLanguage.French,
        ["es"] = SystemLanguage.Spanish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["it"] = SystemLanguage.Italian,
    };

    /// <summary>
    /// The language of a culture name such as "fr-CA" or a POSIX locale such as "pt_BR.UTF-8";
    /// Chinese is traditional for the Hant script and for Taiwan, Hong Kong and Macao, simplified otherwise.
    /// Empty, "C", "POSIX" and unknown names give <see cref="SystemLanguage.Other"/>.
    /// </summary>
    public static SystemLanguage FromCultureName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return SystemLanguage.Other;
        // A POSIX locale carries an encoding and a modifier: "zh_TW.UTF-8@radical".
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
            name = name[..cut];
        var pieces = name.Split('-', '_');
        string code = pieces[0];
        if (code.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var piece in pieces.AsSpan(1))
            {
                if (piece.Equals("Hant", StringComparison.OrdinalIgnoreCase) || piece.Equals("TW", StringComparison.OrdinalIgnoreCase)
                    || piece.Equals("HK", StringComparison.OrdinalIgnoreCase) || piece.Equals("MO", StringComparison.OrdinalIgnoreCase))
                    return SystemLanguage.ChineseTraditional;
            }
            return SystemLanguage.ChineseSimplified;
        }
        return ByCode.TryGetValue(code, out var language) ? language : SystemLanguage.Other;
    }
}
