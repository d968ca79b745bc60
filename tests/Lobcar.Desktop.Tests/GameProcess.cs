using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lobcar.Desktop.Tests;

/// <summary>
/// The real game in a process of its own, started from the built game's DLL (not through
/// `dotnet run`, which would build first): its output lines as they come, signals, and a kill at any instant.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public const int SIGHUP = 1;
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    private readonly Process _process;
    private readonly List<string> _output = new();
    private readonly List<string> _errors = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (_output)
                _output.Add(e.Data);
            OutputLine?.Invoke(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (_errors)
                    _errors.Add(e.Data);
        };
    }

    /// <summary>The built game beside the tests.</summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Lobcar.Desktop.dll");

    /// <summary>Raised on the reading thread for each line of standard output.</summary>
    public event Action<string>? OutputLine;

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string[] Output
    {
        get
        {
            lock (_output)
                return _output.ToArray();
        }
    }

    public string Errors
    {
        get
        {
            lock (_errors)
                return string.Join('\n', _errors);
        }
    }

    /// <summary>Starts the game with <paramref name="args"/>; <paramref name="environment"/> sets (or, with null, removes) variables.</summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Dll);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        var game = new GameProcess(new Process { StartInfo = info });
        game._process.Start();
        game._process.BeginOutputReadLine();
        game._process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Sends a signal, as the system does at logout (SIGHUP), shutdown (SIGTERM) or Ctrl+C (SIGINT).</summary>
    public void Signal(int signal) => Assert.Equal(0, SendSignal(_process.Id, signal));

    /// <summary>SIGKILL: the process ends on the spot, with no chance to save.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended by itself first.
        }
    }

    /// <summary>Waits for the end (with all output read); fails the test when it takes longer than <paramref name="seconds"/>.</summary>
    public async Task<int> ExitAsync(double seconds = 60)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            Kill();
            Assert.Fail($"The game did not end within {seconds} s. Its error output:\n{Errors}");
        }
        return _process.ExitCode;
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
#pragma warning disable SYSLIB1054 // one plain call in a test
    private static extern int SendSignal(int pid, int signal);
#pragma warning restore SYSLIB1054
}
