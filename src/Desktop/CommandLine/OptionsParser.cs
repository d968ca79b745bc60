/*
 * Turns the argument list into a DesktopOptions record, or into one error message at the first
 * mistake found. Parse walks the arguments once, building the record up with copies, and its local
 * function Value fetches an option's value from either spelling, "--name=value" or "--name value".
 * Combinations of options are checked only after the walk, so their order on the command line does
 * not matter. Each failure leaves through Fail, which sets the message and gives the null that
 * Parse returns. The help and version texts are only supplied here; nothing in this class prints
 * or exits.
 */
using System.Globalization;
using System.Reflection;
using Lobcar.Game.Presentation;

namespace Lobcar.Desktop.CommandLine;

/// <summary>Reads the desktop host's command line; a mistake gives a message for the player and exit code 2.</summary>
public static class OptionsParser
{
    /// <summary>
    /// HELP states this code in words, so the two must change together.
    /// </summary>
    public const int EXIT_USAGE = 2;

    /// <summary>The largest window side --windowed takes, in pixels; the smallest is the window's own minimum size.</summary>
    public const int MAX_SIZE = 16384;

    /// <summary>
    /// Plain text with nothing filled in: the default size, the smallest and largest window sides
    /// and the exit codes are typed out by hand. A change to DesktopOptions.DEFAULT_WIDTH,
    /// DesktopHost.MIN_WIDTH, MAX_SIZE or the set of options has to be repeated here.
    /// </summary>
    public const string HELP = """
        Usage: Lobcar.Desktop [options]
               dotnet run --project src/Desktop -- [options]   (from the sources)

        Options:
          --help, -h, -?         Show this help and exit.
          --version              Show the game's version and exit.
          --data-dir DIR         Keep the saved game and settings in DIR (default: $XDG_DATA_HOME/lobcar,
                                 else ~/.local/share/lobcar; %APPDATA%\Lobcar on Windows).
          --windowed WxH         Open a window of W by H pixels (default 540x960, portrait), from 270x480
                                 (the smallest the window gets) to 16384 each way.
          --fullscreen           Start in full screen (F11 toggles it while playing).
          --screenshot FILE      Write a PNG of the window to FILE after --frames frames (default 1), then exit.
          --frames N             Run N frames of 1/60 s, then exit (with --screenshot: then take the picture).
          --headless             Run the game without a window, sound or input (so without --windowed,
                                 --fullscreen or --screenshot).
          --test-scene           Show the built-in test scene (a lit box under fog) instead of the game.
          --autoplay N           Let the bot play N levels as a player would (only through the finger),
                                 printing one JSON line per level, then exit. Works headless or in the window.
          --autoplay-ads         With --autoplay: the bot also takes the booster on offer, skips a failed
                                 level and takes the multiplied reward, watching each advertisement to its end.
          --autoplay-shop        With --autoplay: before each throw the bot spends its coins in the shop
                                 (through its window, cheapest first) and its lines name the selection.
          --autoplay-rewards     With --autoplay: the bot also claims the missions and opens chests through
                                 their windows, and each line counts "missionsClaimed" and "chestsOpened".
          --language CODE        Play this run in a language, whatever was chosen before (not saved):
                                 EN, RU, DE, FR, ES_EU, ES_LATAM, PT_BR, PT_EU, ZHS, ZHT, JA, KO, IT,
                                 in any case, or a system locale such as de_DE.UTF-8.

        Exit codes: 0 when the run ends as asked; 1 when no window can be opened, the screenshot cannot be
        written or its frame is not reached (the game ended first), there is no data folder (or --data-dir
        names a file) or another copy uses it, a game file is broken, or the last changes could not be
        saved; 2 for a mistake on the command line.

        Keys: the left mouse button is the finger; F11 toggles full screen; Esc closes the open window or
        the settings panel, and with none open it quits, as closing the window does (the game saves first),
        and so do SIGTERM, SIGHUP and Ctrl+C. Over an advertisement Esc closes only the advertisement, once
        its reward is earned, and does nothing before.
        """;

    /// <summary>The options, or null with the message to show when the command line is wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Stays null on success; only Fail gives it a text.
        error = null;
        var o = new DesktopOptions();
        // Remembers that --windowed was given, which the size can't tell: "--windowed 540x960"
        // leaves the same Width and Height as no option at all.
        bool windowed = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, inline = "";
            bool hasInline = false;
            int eq = arg.IndexOf('=');
            // Splits only long options, and only when a name stands before the sign:
            // "--windowed=300x600" has eq = 10 and gives "--windowed" and "300x600". "--=x" has eq
            // = 2, stays whole and ends as an unknown option. Only the first '=' counts, so a
            // value may contain others.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }

            // The current option's value, or null when there is none. It must be called at most
            // once per option, because taking the next argument moves the loop's own index past
            // it.
            string? Value()
            {
                // May be empty, as in "--data-dir=", so callers must check for more than null.
                if (hasInline)
                    return inline;
                // A following "--" word is taken as the next option, so "--data-dir --headless"
                // has no value. A single dash is let through: "--frames -5" yields "-5", which the
                // number check then refuses by name. A value that does start with "--" can be
                // given after '='.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }

            // Each case replaces the record with a changed copy, so when an option is repeated the
            // last one wins.
            switch (name)
            {
                // Reading goes on after this, so a later mistake still makes Parse return an error
                // instead of the options.
                case "--help" or "-h" or "-?":
                    o = o with { ShowHelp = true };
                    break;
                case "--version":
                    o = o with { ShowVersion = true };
                    break;
                case "--data-dir":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                        return Fail(out error, "--data-dir needs a folder.");
                    o = o with { DataDir = v };
                    break;
                }
                case "--windowed":
                {
                    string? v = Value();
                    // The size is used only when TryParseSize succeeds, which also means both
                    // sides are in range.
                    if (v == null || !TryParseSize(v, out int w, out int h))
                        return Fail(out error, $"--windowed needs a size such as 540x960, from {DesktopHost.MIN_WIDTH}x{DesktopHost.MIN_HEIGHT} to {MAX_SIZE} pixels each way{Given(v)}.");
                    o = o with { Width = w, Height = h };
                    windowed = true;
                    break;
                }
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--screenshot":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                        return Fail(out error, "--screenshot needs a file name.");
                    o = o with { Screenshot = v };
                    break;
                }
                case "--frames":
                {
                    string? v = Value();
                    // NumberStyles.None takes digits only, so signs, spaces and separators are
                    // refused, as is a number too large for an int. A missing value fails too, and
                    // Given then adds nothing to the message.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail(out error, $"--frames needs a whole number of at least 1{Given(v)}.");
                    o = o with { Frames = n };
                    break;
                }
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--test-scene":
                    o = o with { TestScene = true };
                    break;
                case "--autoplay":
                {
                    string? v = Value();
                    // The same rule as for --frames: digits only, at least 1.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail(out error, $"--autoplay needs a whole number of levels of at least 1{Given(v)}.");
                    o = o with { Autoplay = n };
                    break;
                }
                case "--autoplay-ads":
                    o = o with { AutoplayAds = true };
                    break;
                case "--autoplay-shop":
                    o = o with { AutoplayShop = true };
                    break;
                case "--autoplay-rewards":
                    o = o with { AutoplayRewards = true };
                    break;
                case "--language":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                        return Fail(out error, $"--language needs a language code ({Localization.LanguageCodes}).");
                    // Blank text was refused above, so this message can quote what the player
                    // typed.
                    if (!Localization.TryParseLanguageCode(v, out var language))
                        return Fail(out error, $"Unknown language '{v}' for --language: use one of {Localization.LanguageCodes}, or a locale such as de_DE.");
                    o = o with { Language = language };
                    break;
                }
                // Also catches a value that no option took: in "--headless 5" the "5" arrives here
                // as an unexpected argument. The whole argument is quoted, including any part
                // after '='.
                default:
                    return Fail(out error, arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.");
            }
            // These switches never call Value, so without this check "--fullscreen=no" would turn
            // full screen on. A new option without a value must be added to the list. Short
            // options are never split, so "-h=x" has already failed as unknown.
            if (hasInline && name is "--help" or "-h" or "-?" or "--version" or "--fullscreen" or "--headless" or "--test-scene" or "--autoplay-ads" or "--autoplay-shop" or "--autoplay-rewards")
                return Fail(out error, $"{name} takes no value.");
        }
        // From here on the options are checked against each other, now that all have been read.
        // The first conflict found is the one reported.
        if (windowed && o.Fullscreen)
            return Fail(out error, "--windowed and --fullscreen cannot be used together.");
        if (o.Headless && o.Screenshot != null)
            return Fail(out error, "--screenshot needs a window; it cannot be used with --headless.");
        // Only one of the two can be set here, since both together were refused above, so the
        // message names the one that was given.
        if (o.Headless && (windowed || o.Fullscreen))
            return Fail(out error, $"{(windowed ? "--windowed" : "--fullscreen")} sizes the window; it cannot be used with --headless.");
        // Null means that --autoplay was absent; a count that was given is at least 1.
        if (o.AutoplayAds && o.Autoplay == null)
            return Fail(out error, "--autoplay-ads tells the bot what to take; it needs --autoplay.");
        if (o.AutoplayShop && o.Autoplay == null)
            return Fail(out error, "--autoplay-shop tells the bot to shop; it needs --autoplay.");
        if (o.AutoplayRewards && o.Autoplay == null)
            return Fail(out error, "--autoplay-rewards tells the bot what to take; it needs --autoplay.");
        if (o.Autoplay != null && o.TestScene)
            return Fail(out error, "--autoplay plays the game; it cannot be used with --test-scene.");
        // Gives a screenshot without --frames its frame, so the run ends after the first one. An
        // explicit count is kept, and the picture is taken on the last of those frames.
        if (o.Screenshot != null && o.Frames == null)
            o = o with { Frames = 1 };
        return o;
    }

    /// <summary>What --version prints: the game's name and the version its build carries.</summary>
    public static string VersionText
    {
        get
        {
            var assembly = typeof(OptionsParser).Assembly;
            // Falls back from the informational version to the first three parts of the assembly
            // version, then to "unknown".
            string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString(3) ?? "unknown";
            // A build from a git checkout carries its commit after a '+': keep the short form.
            int plus = version.IndexOf('+');
            // Keeps the '+' and seven characters after it: in "1.2.0+0123456789" plus is 5, so the
            // first 13 characters stay, "1.2.0+0123456". A shorter suffix is left as it is.
            if (plus >= 0 && version.Length > plus + 8)
                version = version[..(plus + 8)];
            return $"{DesktopHost.TITLE} {version}";
        }
    }

    /// <summary>The value the player gave, to quote after what an option needs; nothing when there was none.</summary>
    private static string Given(string? value) => value == null ? "" : $", not '{value}'";

    /// <summary>
    /// Returns null so that a caller can set the message and leave Parse in one statement.
    /// </summary>
    private static DesktopOptions? Fail(out string? error, string message)
    {
        error = message + " Try --help.";
        return null;
    }

    /// <summary>
    /// Reads "WxH" with either case of the x. "540x960x2" splits into three parts and fails;
    /// "200x600" parses but fails because 200 is below the minimum width of 270. After a failure
    /// the out values may hold a side that was read, so they mean something only when the result is
    /// true.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= DesktopHost.MIN_WIDTH and <= MAX_SIZE && height is >= DesktopHost.MIN_HEIGHT and <= MAX_SIZE;
    }
}
