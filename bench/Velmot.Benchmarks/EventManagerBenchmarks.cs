using BenchmarkDotNet.Attributes;
using Velmot.Engine;
using Velmot.Game.App;

namespace Velmot.Benchmarks;

/// <summary>A send on the event bus, as the gold change is sent many times a second.</summary>
[MemoryDiagnoser]
public class EventManagerBenchmarks
{
    private static int calls;
    private object payload = null!;

    /// <summary>Number of observers of the event.</summary>
    [Params(1, 10, 1000)]
    public int Observers { get; set; }

    /// <summary>Registers the observers; the payload is boxed once, as a sender would keep it.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        for (int i = 0; i < Observers; i++)
        {
            EventManager.AddListener(GameEvent.GameUpdateGold, new object(), static _ => calls++, i % 3);
        }

        payload = new BigInt(100);
    }

    /// <summary>One send.</summary>
    [Benchmark]
    public void Notify() => EventManager.Notify(GameEvent.GameUpdateGold, payload);
}
