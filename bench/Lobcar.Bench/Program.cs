using BenchmarkDotNet.Running;

namespace Lobcar.Bench;

/// <summary>The benchmark harness: <c>dotnet run -c Release --project bench/Lobcar.Bench -- --filter '*'</c>.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
