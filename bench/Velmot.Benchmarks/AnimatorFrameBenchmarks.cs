using BenchmarkDotNet.Attributes;
using Velmot.Engine;
using Velmot.Engine.Animation;
using Velmot.Engine.UI;

namespace Velmot.Benchmarks;

/// <summary>A frame of digging figures: each animator plays a looping clip and raises its stroke event.</summary>
[MemoryDiagnoser]
public class AnimatorFrameBenchmarks
{
    /// <summary>Number of animated figures.</summary>
    [Params(100, 1000)]
    public int Figures { get; set; }

    /// <summary>Figures with an arm curve, a fade curve and a stroke event, all digging.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        AnimationClip dig = new AnimationClip("dig", 0.4f)
            .Curve("Arm", AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.2f, 60f), new Keyframe(0.4f, 0f))
            .Curve("Arm", AnimatedProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(0.4f, 0.8f))
            .Event(0.2f, nameof(Stroke.OnDigEvent));
        AnimatorController controller = new AnimatorController().State("Move", new AnimationClip("walk", 1f)).State("Dig", dig);
        for (int i = 0; i < Figures; i++)
        {
            GameObject figure = new("figure" + i);
            new GameObject("Arm", figure.Transform).AddComponent<Image>();
            figure.AddComponent<Stroke>();
            Animator a = figure.AddComponent<Animator>();
            a.Controller = controller;
            a.SetBool("Dig", true);
            a.Speed = 1f + (i % 3);
        }

        for (int i = 0; i < 30; i++)
        {
            Runtime.Frame(1f / 60f);
        }
    }

    /// <summary>One frame of all of them.</summary>
    [Benchmark]
    public void AnimatorFrame() => Runtime.Frame(1f / 60f);

    /// <summary>Receives the stroke event.</summary>
    public sealed class Stroke : Component
    {
        /// <summary>Strokes so far.</summary>
        public int Count { get; private set; }

        /// <summary>Called by the clip.</summary>
        public void OnDigEvent() => Count++;
    }
}
