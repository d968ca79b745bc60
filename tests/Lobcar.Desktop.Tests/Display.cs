namespace Lobcar.Desktop.Tests;

internal static class Display
{
    /// <summary>Skips the calling test when there is no display to open a window on.</summary>
    public static void Require()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
        Skip.IfNot(hasDisplay, "No display (DISPLAY is not set): window tests skipped. .ci/run runs them under Xvfb.");
    }
}
