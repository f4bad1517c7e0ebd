using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Benchmarks;

/// <summary>
/// A frame of a screen full of widgets (images, texts, buttons) with a few behaviours that update: the
/// widgets cost nothing per frame, as they have no update of their own.
/// </summary>
[MemoryDiagnoser]
public class WidgetSceneBenchmarks
{
    /// <summary>Number of widget groups (an image, a text and a button each).</summary>
    [Params(1000)]
    public int Widgets { get; set; }

    /// <summary>The screen, with 50 updating behaviours among the widgets.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        GameObject canvas = new("Canvas");
        for (int i = 0; i < Widgets; i++)
        {
            GameObject row = new("row" + i, canvas.Transform);
            row.RectTransform.SizeDelta = new Vector2(200f, 40f);
            row.AddComponent<Image>();
            row.AddComponent<Button>().AddListener(static () => { });
            new GameObject("label", row.Transform).AddComponent<Text>().Value = "row";
            if (i % 20 == 0)
            {
                row.AddComponent<Ticker>();
            }
        }

        Runtime.Frame(1f / 60f);
    }

    /// <summary>One frame of the screen.</summary>
    [Benchmark]
    public void WidgetFrame() => Runtime.Frame(1f / 60f);

    /// <summary>A behaviour with an update.</summary>
    public sealed class Ticker : Component
    {
        /// <summary>Frames seen.</summary>
        public int Frames { get; private set; }

        /// <inheritdoc />
        protected override void Update() => Frames++;
    }
}
