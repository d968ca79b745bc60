using System.Globalization;
using System.Reflection;
using Lobcar.Engine.Platform;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// The desktop's system facts: the language of the player's session (the locale variables on Linux
/// and macOS, the user interface culture elsewhere), the game's version from its assembly, and the
/// product name and package id from the service settings.
/// </summary>
public sealed class DesktopSystemInfo : ISystemInfo
{
    // gettext's order: a LANGUAGE list first, then the variables that set the messages' locale.
    private static readonly string[] LocaleVariables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    public DesktopSystemInfo(ApplicationSettings application, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        LocaleName = FindLocale(environment);
        Language = SystemLanguages.FromCultureName(LocaleName);
        ProductName = application.ProductName;
        PackageId = application.PackageId;
        AppVersion = typeof(DesktopSystemInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            .Split('+')[0] ?? "0";
    }

    /// <summary>The locale the language was read from, e.g. "uk_UA.UTF-8" or "de-DE".</summary>
    public string LocaleName { get; }

    public SystemLanguage Language { get; }

    public string AppVersion { get; }

    public string ProductName { get; }

    public string PackageId { get; }

    /// <summary>The first locale variable that names a language ("C" and "POSIX" name none), else the user interface culture.</summary>
    public static string FindLocale(Func<string, string?> environment)
    {
        foreach (string variable in LocaleVariables)
        {
            string? value = environment(variable);
            if (string.IsNullOrWhiteSpace(value))
                continue;
            // LANGUAGE is a priority list: "pt_BR:pt:en".
            string first = value.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
            if (first.Length == 0 || first.StartsWith("C.", StringComparison.Ordinal) || first is "C" or "POSIX")
                continue;
            return first;
        }
        return CultureInfo.CurrentUICulture.Name;
    }
}
