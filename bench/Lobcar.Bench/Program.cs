using BenchmarkDotNet.Running;

namespace Lobcar.Bench;

/// <summary>
/// The benchmark harness: <c>dotnet run -c Release --project bench/Lobcar.Bench -- --filter '*'</c>
/// for BenchmarkDotNet's; <c>-- --physics-level</c>, <c>-- --level-load [loads] [--runtime-work]</c> and
/// <c>-- --preference-write</c> for the side-by-side ones.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "--physics-level":
                return Measured.LevelPhysicsBench.Run();
            case "--level-load":
                return Measured.LevelLoadBench.Run(args.Skip(1).ToArray());
            case "--preference-write":
                return Measured.PreferenceWriteBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
