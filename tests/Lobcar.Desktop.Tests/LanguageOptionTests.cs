/*
 * Checks how the game's language is chosen, from the command line, the saved preference and the
 * session's locale variables. Some tests call OptionsParser or DesktopSystemInfo.FindLocale
 * directly, while Run starts the whole game headless in this process and reports what it played in
 * and saved. Successive calls of Run share the folder in _data, which is how a later start sees an
 * earlier choice. Locale variables belong to the whole process, so they are recorded before each
 * test and restored in Dispose.
 */
using Lobcar.Desktop.CommandLine;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Storage;
using static Lobcar.Game.Presentation.Localization;

namespace Lobcar.Desktop.Tests;

/// <summary>--language, and the session's locale choosing the language of a first start.</summary>
public sealed class LanguageOptionTests : IDisposable
{
    private static readonly string[] LocaleVariables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    private readonly string _data = Directory.CreateTempSubdirectory("lobcar-language-").FullName;
    /// <summary>
    /// Field initialisers run before the test body, so these are the values from before any
    /// SetLocale. An unset variable is kept as null, and setting null later removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> _savedEnvironment = LocaleVariables.ToDictionary(v => v, Environment.GetEnvironmentVariable);

    public LanguageOptionTests() => EngineStatics.ResetAll();

    public void Dispose()
    {
        foreach (var (name, value) in _savedEnvironment)
            Environment.SetEnvironmentVariable(name, value);
        EngineStatics.ResetAll();
        Directory.Delete(_data, true);
    }

    [Theory]
    [InlineData(Languages.JA, "--language", "ja")]
    [InlineData(Languages.PT_BR, "--language", "pt-br")]
    [InlineData(Languages.ES_LATAM, "--language=ES_LATAM")]
    [InlineData(Languages.RU, "--language", "uk_UA.UTF-8")] // a system locale, mapped as on a first start
    [InlineData(Languages.DE, "--language", "nl")]
    [InlineData(Languages.ZHT, "--language", "zh_TW")]
    public void Language_IsAGameCodeOrASystemLocale(Languages expected, params string[] args)
    {
        // The enum value is the first item of inline data; the remaining ones are gathered into
        // args as the command line.
        var options = OptionsParser.Parse(args, out string? error);

        Assert.Null(error);
        Assert.Equal(expected, options!.Language);
        // Without the option the language stays null, which is distinct from any chosen code.
        Assert.Null(OptionsParser.Parse(Array.Empty<string>(), out _)!.Language);
    }

    /// <summary>
    /// The '5' case matters because .NET's enum parsing accepts numbers as well as names. In the
    /// last case the next option must not be swallowed as the missing code.
    /// </summary>
    [Theory]
    [InlineData("Unknown language 'sv' for --language", "--language", "sv")]
    [InlineData("Unknown language '5' for --language", "--language", "5")]
    [InlineData("--language needs a language code", "--language")]
    [InlineData("--language needs a language code", "--language", "--headless")]
    public void UnknownLanguage_IsNamed_WithTheCodesThatExist(string message, params string[] args)
    {
        Assert.Null(OptionsParser.Parse(args, out string? error));
        Assert.Contains(message, error);
        Assert.Contains("EN, RU, DE", error);
        Assert.Contains("--help", error);
        Assert.Contains("--language CODE", OptionsParser.HELP);
    }

    /// <summary>Runs the game headless for a few frames in the test's data folder; the language it played in and the one it saved.</summary>
    private (int Exit, string? Played, string? Saved) Run(params string[] extra)
    {
        // Stays null when the game never logs its language, as when it rejects its arguments.
        string? played = null;
        void Sink(LogLevel level, string message)
        {
            if (message.StartsWith("Current Language: ", StringComparison.Ordinal))
                played = message["Current Language: ".Length..];
        }
        Log.AddSink(Sink);
        var oldOut = Console.Out;
        var oldError = Console.Error;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        int exit;
        try
        {
            // Main runs inside the test process, so the finally block must undo the console, the
            // log sink and the engine's statics before the next run can behave like a fresh start.
            exit = Program.Main(["--headless", "--frames", "3", "--data-dir", _data, .. extra]);
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
            Log.RemoveSink(Sink);
            EngineStatics.ResetAll();
        }
        // Read back from the folder after the run. HasKey keeps "nothing saved" (null) apart from
        // a saved empty string.
        var store = PreferenceStore.Open(_data);
        string? saved = store.HasKey(LANGUAGE_KEY) ? store.GetString(LANGUAGE_KEY, "") : null;
        return (exit, played, saved);
    }

    private static void SetLocale(string lang)
    {
        // All four are cleared first, because a leftover LANGUAGE, LC_ALL or LC_MESSAGES would
        // take precedence over LANG.
        foreach (string variable in LocaleVariables)
            Environment.SetEnvironmentVariable(variable, null);
        Environment.SetEnvironmentVariable("LANG", lang);
    }

    [Fact]
    public void FirstStart_PlaysInTheSessionsLanguage_ThenTheSavedChoiceWins_AndARunLanguageIsNotSaved()
    {
        SetLocale("uk_UA.UTF-8");
        Assert.Equal((0, "RU", "RU"), Run());

        SetLocale("de_DE.UTF-8"); // the session changed; the game keeps the language it chose
        Assert.Equal((0, "RU", "RU"), Run());

        // The option decides this run alone: it plays in JA while RU stays saved, and the next run
        // without it is back in RU.
        Assert.Equal((0, "JA", "RU"), Run("--language", "ja"));
        Assert.Equal((0, "RU", "RU"), Run());

        // A bad code ends with exit code 2 before any language is logged, and leaves the saved one
        // untouched.
        Assert.Equal((2, null, "RU"), Run("--language", "klingon"));
    }

    [Fact]
    public void Desktop_InstallsTheSessionsLocale_AsTheSystemLanguage()
    {
        SetLocale("ja_JP.UTF-8");

        GameServices.Install(new DesktopOptions());

        // Install puts its services into statics, so the result is read from Services and not from
        // a return value.
        var system = Assert.IsType<DesktopSystemInfo>(Services.SystemInfo);
        Assert.Equal(("ja_JP.UTF-8", SystemLanguage.Japanese), (system.LocaleName, system.Language));
    }

    [Theory]
    [InlineData("pt_BR", "pt_BR:pt:en", "fr_FR.UTF-8", null, "en_US.UTF-8")] // LANGUAGE's first choice wins
    [InlineData("fr_FR.UTF-8", null, "fr_FR.UTF-8", "de_DE.UTF-8", "en_US.UTF-8")]
    [InlineData("de_DE.UTF-8", null, null, "de_DE.UTF-8", "en_US.UTF-8")]
    [InlineData("ko_KR.UTF-8", "", "C", "POSIX", "ko_KR.UTF-8")] // C and POSIX name no language
    [InlineData("it_IT", null, "C.UTF-8", null, "it_IT")]
    public void Locale_IsReadInGettextsOrder(string expected, string? language, string? lcAll, string? lcMessages, string? lang)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        // The lookup is passed in as a function, so the cases need not touch the real environment.
        // For ko_KR, the empty LANGUAGE, C and POSIX are each passed over until LANG answers.
        Assert.Equal(expected, DesktopSystemInfo.FindLocale(v => env.GetValueOrDefault(v)));
    }
}
