using System.Diagnostics;
using System.Globalization;

namespace Lobcar.Bench.Window;

/// <summary>Runs this benchmark program again as a child for one measurement, so each starts cold.</summary>
internal static class Child
{
    /// <summary>Runs a child with the arguments and returns the numbers of its "RESULT" line, or null (reported) when it failed.</summary>
    public static double[]? Run(params string[] args) => Run(out _, args);

    /// <summary>As <see cref="Run(string[])"/>, with the child's exit code.</summary>
    public static double[]? Run(out int exitCode, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            psi.ArgumentList.Add(typeof(Child).Assembly.Location);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        exitCode = p.ExitCode;
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"The run '{string.Join(' ', args)}' failed (exit {p.ExitCode}): {output}");
            return null;
        }
        return line[7..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>The line a child ends with: its figures, for <see cref="Run"/>.</summary>
    public static void Report(params double[] figures) =>
        Console.WriteLine("RESULT " + string.Join(' ', figures.Select(f => f.ToString("R", CultureInfo.InvariantCulture))));
}

/// <summary>Median and range of a few figures.</summary>
internal static class Stats
{
    public static double Median(IReadOnlyList<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>"median [min..max]" in the given format.</summary>
    public static string Spread(IReadOnlyList<double> xs, string format) =>
        string.Create(CultureInfo.InvariantCulture, $"{Median(xs).ToString(format, CultureInfo.InvariantCulture)} [{xs.Min().ToString(format, CultureInfo.InvariantCulture)}..{xs.Max().ToString(format, CultureInfo.InvariantCulture)}]");
}
