using BenchmarkDotNet.Attributes;
using Velmot.Engine;

namespace Velmot.Benchmarks;

/// <summary>A frame of the runtime with nothing in it: the fixed cost every frame pays.</summary>
[MemoryDiagnoser]
public class RuntimeFrameBenchmarks
{
    /// <summary>A fresh runtime with an empty scene.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        Runtime.Frame(1f / 60f);
    }

    /// <summary>One empty frame.</summary>
    [Benchmark]
    public void EmptyFrame() => Runtime.Frame(1f / 60f);
}
