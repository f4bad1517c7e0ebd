using BenchmarkDotNet.Attributes;
using Velmot.Engine;

namespace Velmot.Benchmarks;

/// <summary>
/// A frame with a hidden dialog full of widgets that have never started (they wait for the dialog to be
/// shown) while the round blinks an effect elsewhere every frame: the start pass should cost nothing here.
/// </summary>
[MemoryDiagnoser]
public class StartPassBenchmarks
{
    private GameObject blinking = null!;

    /// <summary>Number of waiting widgets in the hidden dialog.</summary>
    [Params(100, 1000)]
    public int Waiting { get; set; }

    /// <summary>The hidden dialog, a few levels deep, and the blinking effect.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        GameObject canvas = new("Canvas");
        GameObject dialog = new("Dialog", canvas.Transform);
        dialog.SetActive(false);
        GameObject panel = new("Panel", dialog.Transform);
        for (int i = 0; i < Waiting; i++)
        {
            GameObject row = new("row" + i, panel.Transform);
            row.AddComponent<Waiter>();
        }

        blinking = new GameObject("Spark", canvas.Transform);
        blinking.AddComponent<Waiter>();
        Runtime.Frame(1f / 60f);
    }

    /// <summary>One frame: the effect is hidden and shown again, the dialog stays hidden.</summary>
    [Benchmark]
    public void FrameWithHiddenDialog()
    {
        blinking.SetActive(false);
        blinking.SetActive(true);
        Runtime.Frame(1f / 60f);
    }

    /// <summary>A widget with an update of its own, waiting for its start.</summary>
    public sealed class Waiter : Component
    {
        /// <summary>Frames updated.</summary>
        public int Frames { get; private set; }

        /// <inheritdoc />
        protected override void Update() => Frames++;
    }
}
