using Lobcar.Desktop.Platform;

namespace Lobcar.Desktop.Tests;

internal static class Display
{
    /// <summary>Skips the calling test when there is no display to open a window on, as the host would find.</summary>
    public static void Require()
    {
        string? problem = DisplayCheck.Problem();
        Skip.If(problem != null, $"{problem} Window tests skipped; .ci/run runs them under Xvfb.");
    }
}
