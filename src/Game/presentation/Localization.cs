using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Storage;

namespace Lobcar.Game.Presentation;

/// <summary>
/// Every text the player sees goes through here. On first use the language comes from the saved
/// "Language" key, or on a first start from the system's language (and is saved at once); the words
/// of that language are read from the "Localization" text resource and the seven fonts of its
/// script's set from "Fonts/{set}_{style}". Changing the language reloads both and raises
/// <see cref="OnLanguageChanged"/>, after which every <see cref="Translate"/> has redrawn itself.
/// </summary>
public static partial class Localization
{
    /// <summary>The preference key holding the name of the player's language.</summary>
    public const string LANGUAGE_KEY = "Language";

    public const int LANGUAGE_COUNT = 13;

    public const int FONT_TYPE_COUNT = 7;

    private static readonly string[] LanguageNames = Enum.GetNames<Languages>();

    private static bool _started;
    private static Languages _currentLanguage;
    private static Languages? _runLanguage;
    private static Action? _onLanguageChanged;

    static Localization()
    {
        EngineStatics.Register(Reset);
    }

    /// <summary>Raised after every change of language, once the new words and fonts are loaded.</summary>
    public static event Action? OnLanguageChanged
    {
        add
        {
            EnsureStarted();
            _onLanguageChanged += value;
        }
        remove => _onLanguageChanged -= value;
    }

    /// <summary>
    /// The language of every text. Setting it (even to the same language) saves its name under
    /// "Language", reloads the words and fonts and raises <see cref="OnLanguageChanged"/>.
    /// </summary>
    public static Languages CurrentLanguage
    {
        get
        {
            EnsureStarted();
            return _currentLanguage;
        }
        set
        {
            EnsureStarted();
            Apply(value, save: true);
            _onLanguageChanged?.Invoke();
        }
    }

    /// <summary>
    /// Plays this run in <paramref name="language"/> whatever is saved, without saving it (the desktop's
    /// --language option). The player's own choice with the language button is saved as usual.
    /// </summary>
    public static void UseForThisRun(Languages language)
    {
        _runLanguage = language;
        if (!_started)
            return;
        Apply(language, save: false);
        _onLanguageChanged?.Invoke();
    }

    /// <summary>The next language in the button's order; after the last (IT) comes EN again.</summary>
    public static void Switch() => CurrentLanguage = Next(CurrentLanguage);

    /// <summary>The language after <paramref name="language"/> in the cycle of the language button.</summary>
    public static Languages Next(Languages language) => (Languages)(((int)language + 1) % LANGUAGE_COUNT);

    /// <summary>The game's language for a system language: Ukrainian plays in Russian, Dutch in German, unknown ones in English.</summary>
    public static Languages FromSystemLanguage(SystemLanguage system) => system switch
    {
        SystemLanguage.Russian or SystemLanguage.Ukrainian => Languages.RU,
        SystemLanguage.Dutch or SystemLanguage.German => Languages.DE,
        SystemLanguage.French => Languages.FR,
        SystemLanguage.Spanish => Languages.ES_EU,
        SystemLanguage.Portuguese => Languages.PT_EU,
        SystemLanguage.ChineseSimplified => Languages.ZHS,
        SystemLanguage.ChineseTraditional => Languages.ZHT,
        SystemLanguage.Japanese => Languages.JA,
        SystemLanguage.Korean => Languages.KO,
        SystemLanguage.Italian => Languages.IT,
        _ => Languages.EN,
    };

    /// <summary>Reads a language by its exact name ("PT_BR"); numbers and other spellings are refused.</summary>
    public static bool TryParseName(string? name, out Languages language)
    {
        int index = name == null ? -1 : Array.IndexOf(LanguageNames, name);
        language = index < 0 ? Languages.EN : Enum.GetValues<Languages>()[index];
        return index >= 0;
    }

    /// <summary>
    /// Reads a language the player names on the command line: a game language in any case, with '-'
    /// or '_' ("pt-br", "ZHT"), or a system locale ("uk_UA.UTF-8", "de") mapped as on a first start.
    /// </summary>
    public static bool TryParseLanguageCode(string? code, out Languages language)
    {
        language = Languages.EN;
        if (string.IsNullOrWhiteSpace(code))
            return false;
        string name = code.Trim().Replace('-', '_');
        foreach (var candidate in Enum.GetValues<Languages>())
        {
            if (string.Equals(candidate.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                language = candidate;
                return true;
            }
        }
        var system = SystemLanguages.FromCultureName(code.Trim());
        if (system == SystemLanguage.Other)
            return false;
        language = FromSystemLanguage(system);
        return true;
    }

    /// <summary>The codes <see cref="TryParseLanguageCode"/> knows by name, for help and error texts.</summary>
    public static string LanguageCodes => string.Join(", ", LanguageNames);

    private static void EnsureStarted()
    {
        if (_started)
            return;
        // Set first: loading fonts and words may come back here through a listener.
        _started = true;
        if (_runLanguage is { } forced)
            Apply(forced, save: false);
        else
            Apply(ChooseStartLanguage(), save: true);
        Log.Info($"Current Language: {_currentLanguage}");
    }

    /// <summary>
    /// The language the texts are in, or will start in when none has been shown yet (this run's, the
    /// saved or the system's), without starting the translations: for work done ahead of the first text.
    /// </summary>
    public static Languages StartLanguage => _started ? _currentLanguage : _runLanguage ?? ChooseStartLanguage(report: false);

    private static Languages ChooseStartLanguage(bool report = true)
    {
        var store = Prefs.Current;
        if (store == null)
        {
            if (report)
                Log.Warning("No preference store is open: the language follows the system and is not remembered.");
            return FromSystemLanguage(Services.SystemInfo.Language);
        }
        if (store.HasKey(LANGUAGE_KEY))
        {
            string saved = store.GetString(LANGUAGE_KEY, "");
            if (TryParseName(saved, out var language))
                return language;
            if (report)
                Log.Warning($"Saved language \"{saved}\" is not one of the game's languages; playing in {Languages.EN}.");
            return Languages.EN;
        }
        return FromSystemLanguage(Services.SystemInfo.Language);
    }

    private static void Apply(Languages language, bool save)
    {
        if (!Enum.IsDefined(language))
        {
            Log.Error($"Language {(int)language} does not exist; playing in {Languages.EN}.");
            language = Languages.EN;
        }
        _currentLanguage = language;
        if (save)
            Prefs.Current?.SetString(LANGUAGE_KEY, language.ToString());
        LoadDictionary();
    }

    private static void Reset()
    {
        _started = false;
        _runLanguage = null;
        _currentLanguage = Languages.EN;
        _onLanguageChanged = null;
        _dictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        _plurals = new Dictionary<string, PluralForms>(StringComparer.Ordinal);
        _currentFont = new FontPreset(FontSetOf(Languages.EN));
    }
}
