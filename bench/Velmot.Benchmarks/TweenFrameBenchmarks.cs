using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmot.Engine;
using Velmot.Engine.Tweening;

namespace Velmot.Benchmarks;

/// <summary>A frame that advances many running tweens, as the mining round does with its walks and shakes.</summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    /// <summary>Number of running tweens.</summary>
    [Params(100, 1000)]
    public int Tweens { get; set; }

    /// <summary>Objects with endless tweens: moves, rotations and shakes in a mix.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        TweenManager.SetCapacity(Math.Max(500, Tweens), 50);
        for (int i = 0; i < Tweens; i++)
        {
            GameObject go = new("o" + i);
            switch (i % 3)
            {
                case 0:
                    go.Transform.DoMove(new Vector3(i, 100f, 0f), 6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    go.Transform.DoLocalRotate(-360f, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
                    break;
                default:
                    go.Transform.DoShakePosition(0.5f, 10f, 20, 100f, true, true).SetLoops(-1);
                    break;
            }
        }

        Runtime.Frame(1f / 60f);
    }

    /// <summary>One frame with all of them running.</summary>
    [Benchmark]
    public void TweenFrame() => Runtime.Frame(1f / 60f);
}
