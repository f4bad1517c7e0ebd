using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmot.Engine;
using Velmot.Engine.Tweening;

namespace Velmot.Benchmarks;

/// <summary>Starting a walk tween and running it to its end: the cost of one tween's life.</summary>
[MemoryDiagnoser]
public class TweenLifeBenchmarks
{
    private GameObject walker = null!;

    /// <summary>Whether finished tween objects go back to the pool.</summary>
    [Params(false, true)]
    public bool Recycle { get; set; }

    /// <summary>One object to move.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        TweenManager.RecycleByDefault = Recycle;
        walker = new GameObject("walker");
        Runtime.Frame(1f / 60f);
    }

    /// <summary>Start a tween and run the frame that finishes it.</summary>
    [Benchmark]
    public void StartAndFinish()
    {
        walker.Transform.DoMove(new Vector3(10f, 20f, 0f), 0.01f).SetEase(Ease.Linear);
        Runtime.Frame(1f / 60f);
    }
}
