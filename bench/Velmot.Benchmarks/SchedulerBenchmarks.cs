using BenchmarkDotNet.Attributes;
using Velmot.Engine;
using Velmot.Game.App;

namespace Velmot.Benchmarks;

/// <summary>A scheduler frame of the mining round: the one-second tick and 20 pending spawns.</summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    private static int ticks;
    private Scheduler scheduler = null!;

    /// <summary>A scheduler on a scene object with its timers; frames are 1/60 s long.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        scheduler = new GameObject("Scheduler").AddComponent<Scheduler>();
        scheduler.AddInterval(1f, static () => ticks++);
        for (int i = 0; i < 20; i++)
        {
            // Far enough out that they stay pending for the whole run.
            scheduler.AddTimeout(1e9f, static () => ticks--);
        }

        Runtime.Frame(1f / 60f);
    }

    /// <summary>The scheduler's own update, at the frame length of the last frame.</summary>
    [Benchmark]
    public void Step() => scheduler.Step();

    /// <summary>A whole runtime frame with the scheduler in it.</summary>
    [Benchmark]
    public void Frame() => Runtime.Frame(1f / 60f);
}
