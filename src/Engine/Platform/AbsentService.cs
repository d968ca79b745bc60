using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Platform;

/// <summary>The one warning a missing service gives, the first time the game reaches for it.</summary>
internal static class AbsentService
{
    public static void Report(string service, string consequence) =>
        Log.Once(LogLevel.Warning, "absent-service:" + service, $"No {service} service was installed; {consequence}.");
}
