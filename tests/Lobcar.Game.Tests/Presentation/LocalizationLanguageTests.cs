/*
 * Follows the current language from its sources: one set for this run, the saved choice, or the
 * system's language on a first start. The tests prepare the host's prefs and system language
 * first, because reading CurrentLanguage is what settles the choice and saves it. They then check
 * the language together with what depends on it: the saved pref, the translated word, the font set
 * and the log. The last tests cover the parsing of language codes by itself.
 */
using Lobcar.Engine.Platform;
using Lobcar.Game.Presentation;
using Lobcar.Testing;
using static Lobcar.Game.Presentation.Localization;

namespace Lobcar.Game.Tests.Presentation;

/// <summary>Which language the game starts in, how the player's choice is kept, and the language button's cycle.</summary>
public class LocalizationLanguageTests
{
    /// <summary>
    /// Locales without a language of their own are mapped to one the game has: Ukrainian to RU,
    /// Dutch to DE, Swedish and "C" to EN.
    /// </summary>
    [Theory]
    [InlineData("uk_UA.UTF-8", Languages.RU, "Уровень")]
    [InlineData("ru_RU.UTF-8", Languages.RU, "Уровень")]
    [InlineData("nl_NL.UTF-8", Languages.DE, "Level")]
    [InlineData("sv_SE.UTF-8", Languages.EN, "Level")]
    [InlineData("pt_BR.UTF-8", Languages.PT_EU, "Nível")]
    [InlineData("zh_TW.UTF-8", Languages.ZHT, "關卡")]
    [InlineData("zh_CN.UTF-8", Languages.ZHS, "关卡")]
    [InlineData("ja_JP.UTF-8", Languages.JA, "レベル")]
    [InlineData("C", Languages.EN, "Level")]
    public void FirstStart_PlaysInTheSystemLanguage_AndSavesIt(string locale, Languages expected, string levelWord)
    {
        using var host = new HeadlessHost();
        // Must be set before the first read of CurrentLanguage below, which turns it into the
        // game's language.
        host.SystemInfo.Language = SystemLanguages.FromCultureName(locale);

        Assert.Equal(expected, CurrentLanguage);
        Assert.Equal(expected.ToString(), host.Prefs.GetString(LANGUAGE_KEY, ""));
        Assert.Equal(levelWord, GetTranslate("lvl"));
        Assert.Contains(host.LogLines, l => l == $"[Info] Current Language: {expected}");
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void PlayersChoice_SurvivesARestart_OverTheSystemLanguage()
    {
        var data = Directory.CreateTempSubdirectory("lobcar-language-").FullName;
        try
        {
            // The inner block disposes the first host before the second opens the same data
            // folder, as a real restart would.
            using (var first = new HeadlessHost(data))
            {
                first.SystemInfo.Language = SystemLanguage.German;
                Assert.Equal(Languages.DE, CurrentLanguage);
                CurrentLanguage = Languages.KO;
            }

            using var second = new HeadlessHost(data);
            // The system still says German, so KO can only come from the saved choice.
            second.SystemInfo.Language = SystemLanguage.German;
            Assert.Equal(Languages.KO, CurrentLanguage);
            Assert.Equal("레벨", GetTranslate("lvl"));
            Assert.Equal("KO", CurrentFont.SetName);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Saved names must match exactly: neither a number nor the lower-case "ru" is accepted,
    /// although enum parsing can be made to take both.
    /// </summary>
    [Theory]
    [InlineData("Klingon")]
    [InlineData("5")]
    [InlineData("ru")]
    [InlineData("")]
    public void UnreadableSavedLanguage_PlaysInEnglish_AndIsLogged(string saved)
    {
        using var host = new HeadlessHost();
        // Japanese is set to show that an unreadable choice leads to English and not back to the
        // system's language.
        host.SystemInfo.Language = SystemLanguage.Japanese;
        host.Prefs.SetString(LANGUAGE_KEY, saved);

        Assert.Equal(Languages.EN, CurrentLanguage);
        // The unreadable value is also overwritten, so the next start finds a valid one.
        Assert.Equal("EN", host.Prefs.GetString(LANGUAGE_KEY, ""));
        Assert.Contains(host.Problems, p => p.Contains($"\"{saved}\"") && p.Contains("EN"));
    }

    [Fact]
    public void Switch_CyclesEveryLanguageInOrder_RaisingTheChangeOnceEach()
    {
        using var host = new HeadlessHost();
        var seen = new List<Languages>();
        // The handler reads CurrentLanguage, so it also proves that the new value is in place when
        // the event is raised.
        OnLanguageChanged += () => seen.Add(CurrentLanguage);

        for (int i = 0; i < LANGUAGE_COUNT; i++)
            Switch();

        // The cycle starts from EN, so RU comes first and the last switch wraps round to EN.
        Languages[] expected =
        [
            Languages.RU, Languages.DE, Languages.FR, Languages.ES_EU, Languages.ES_LATAM, Languages.PT_BR, Languages.PT_EU,
            Languages.ZHS, Languages.ZHT, Languages.JA, Languages.KO, Languages.IT, Languages.EN,
        ];
        Assert.Equal(expected, seen);
        Assert.Equal("EN", host.Prefs.GetString(LANGUAGE_KEY, ""));
    }

    [Theory]
    [InlineData(Languages.EN, "EN")]
    [InlineData(Languages.DE, "EN")]
    [InlineData(Languages.PT_BR, "EN")]
    [InlineData(Languages.IT, "EN")]
    [InlineData(Languages.RU, "RU")]
    [InlineData(Languages.ZHS, "ZHS")]
    [InlineData(Languages.ZHT, "ZHT")]
    [InlineData(Languages.JA, "JA")]
    [InlineData(Languages.KO, "KO")]
    public void ChoosingALanguage_LoadsItsScriptsSevenFonts(Languages language, string set)
    {
        using var host = new HeadlessHost();
        CurrentLanguage = language;

        Assert.Equal(set, CurrentFont.SetName);
        // Walks the whole enum, so every style must have a font in the set: for German, Happy must
        // be "EN_Happy".
        foreach (var type in Enum.GetValues<FontType>())
            Assert.Equal($"{set}_{type}", CurrentFont[type]?.Name);
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void RunLanguage_WinsForTheRun_WithoutReplacingThePlayersChoice()
    {
        using var host = new HeadlessHost();
        host.Prefs.SetString(LANGUAGE_KEY, "FR");
        // The run's language is used but not saved, so the pref still says FR below.
        UseForThisRun(Languages.JA);

        Assert.Equal(Languages.JA, CurrentLanguage);
        Assert.Equal("レベル", GetTranslate("lvl"));
        Assert.Equal("FR", host.Prefs.GetString(LANGUAGE_KEY, ""));

        // The switch goes on from the language in use: JA leads to KO, where the saved FR would
        // have led to ES_EU. From here on it is the player's own choice, so it is saved.
        Switch();
        Assert.Equal(Languages.KO, CurrentLanguage);
        Assert.Equal("KO", host.Prefs.GetString(LANGUAGE_KEY, ""));
    }

    /// <summary>
    /// The game's own names are read in any case and with a hyphen or an underscore, and system
    /// locales work too.
    /// </summary>
    [Theory]
    [InlineData("PT_BR", Languages.PT_BR)]
    [InlineData("pt-br", Languages.PT_BR)]
    [InlineData("es_latam", Languages.ES_LATAM)]
    [InlineData("zht", Languages.ZHT)]
    [InlineData("uk_UA.UTF-8", Languages.RU)]
    [InlineData("nl", Languages.DE)]
    [InlineData("zh-Hant", Languages.ZHT)]
    public void LanguageCode_ReadsGameNamesAndSystemLocales(string code, Languages expected)
    {
        Assert.True(TryParseLanguageCode(code, out var language));
        Assert.Equal(expected, language);
    }

    /// <summary>
    /// Unlike a first start, which plays Swedish in English, the parser has no fallback and returns
    /// false.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sv")]
    [InlineData("Klingon")]
    [InlineData("5")]
    public void LanguageCode_RefusesWhatNamesNoGameLanguage(string code) => Assert.False(TryParseLanguageCode(code, out _));
}
