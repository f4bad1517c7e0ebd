using BenchmarkDotNet.Running;

namespace Velmot.Benchmarks;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Velmot.Benchmarks -- --filter '*'</c>
/// (add <c>--job short</c> for a quick pass). Every benchmark reports its allocation per operation.
/// </summary>
public static class Program
{
    /// <summary>Entry point; the arguments go to the benchmark switcher.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
