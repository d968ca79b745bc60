using System.Diagnostics;
using System.Text.Json;

namespace Lobcar.Desktop.Tests;

/// <summary>
/// What the game prints, read from a separate process (native libraries write to the process's own
/// standard output and error, which the test host cannot redirect in-process).
/// </summary>
public sealed class ConsoleOutputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lobcar-console-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [SkippableFact]
    public void AutoplayInTheWindow_PrintsOnlyItsJsonLines_AndNoNativeOrMissingServiceNoise()
    {
        Display.Require();

        var (exit, output, error) = RunGame("--autoplay", "1", "--windowed", "270x480", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(exit == 0, $"exit {exit}; standard error:\n{error}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var level = Assert.Single(lines);
        using (var report = JsonDocument.Parse(level))
            Assert.Equal(1, report.RootElement.GetProperty("level").GetInt32());
        Assert.DoesNotContain("ALSA lib", error);
        Assert.DoesNotContain("haptics", error);
        Assert.DoesNotContain("AUDIO: Failed to initialize playback device", error); // the game says so in its own line
    }

    /// <summary>Runs the built game in its own process; its exit code, standard output and standard error.</summary>
    private static (int Exit, string Output, string Error) RunGame(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lobcar.Desktop.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not end within two minutes.");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
