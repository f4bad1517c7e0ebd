using System.Numerics;
using Velmot.Engine.UI;

namespace Velmot.Engine.Animation;

/// <summary>
/// A figure's clips as pictures: every state of a controller sampled at a fixed number of frames a second,
/// each pose put together into one layered sprite (<see cref="SpriteComposer"/>). An animator with a sheet
/// shows the frame of its clip's time on one image instead of moving the figure's parts, so a figure costs
/// the drawing one quad instead of one per part, and the frame no curve at all.
/// </summary>
public sealed class PoseSheet
{
    private readonly Sprite[][] frames;

    private PoseSheet(Sprite rest, Sprite[][] frames, float framesPerSecond)
    {
        Rest = rest;
        this.frames = frames;
        FramesPerSecond = framesPerSecond;
    }

    /// <summary>The figure as built, with no clip playing.</summary>
    public Sprite Rest { get; }

    /// <summary>Frames a second of clip time.</summary>
    public float FramesPerSecond { get; }

    /// <summary>States of the controller the sheet was made for.</summary>
    public int StateCount => frames.Length;

    /// <summary>Frames of a state's clip.</summary>
    public int FrameCount(int state) => frames[state].Length;

    /// <summary>The frame shown <paramref name="clipTime"/> seconds into a cycle of the state's clip.</summary>
    public Sprite Frame(int state, float clipTime)
    {
        Sprite[] f = frames[state];
        int i = (int)(clipTime * FramesPerSecond);
        return f[i <= 0 ? 0 : i >= f.Length ? f.Length - 1 : i];
    }

    /// <summary>
    /// Poses the tree under <paramref name="animated"/> (the animator's object) at every frame of every state
    /// of <paramref name="controller"/> and composes the images of <paramref name="parts"/> in each pose, for an
    /// image rectangle <paramref name="rectMin"/> + <paramref name="rectSize"/> of <paramref name="space"/>. Frame
    /// i of a clip shows its pose at i / frames of its length. The tree is left in the pose it had.
    /// </summary>
    public static PoseSheet Build(
        string name,
        AnimatorController controller,
        Transform animated,
        Transform space,
        Vector2 rectMin,
        Vector2 rectSize,
        IReadOnlyList<Transform> parts,
        float framesPerSecond)
    {
        if (!(framesPerSecond > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "a pose sheet needs a positive frame rate");
        }

        Sprite rest = SpriteComposer.Compose(name, space, rectMin, rectSize, parts);
        IReadOnlyList<(string Parameter, AnimationClip Clip)> states = controller.States;
        Sprite[][] frames = new Sprite[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            AnimationClip clip = states[s].Clip;
            int n = Math.Max(1, (int)MathF.Round(clip.Length * framesPerSecond));
            frames[s] = new Sprite[n];
            Posed[] posed = Bind(clip, animated);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    float t = clip.Length * i / n;
                    for (int k = 0; k < posed.Length; k++)
                    {
                        Set(posed[k].Curve.Property, posed[k].Target, posed[k].Curve.Evaluate(t));
                    }

                    frames[s][i] = SpriteComposer.Compose($"{name}/{clip.Name}/{i}", space, rectMin, rectSize, parts);
                }
            }
            finally
            {
                // Back to the pose as built, in reverse, so a property two curves drive ends as it began.
                for (int k = posed.Length - 1; k >= 0; k--)
                {
                    Set(posed[k].Curve.Property, posed[k].Target, posed[k].Original);
                }
            }
        }

        return new PoseSheet(rest, frames, framesPerSecond);
    }

    private static Posed[] Bind(AnimationClip clip, Transform animated)
    {
        List<Posed> list = new(clip.Curves.Count);
        for (int i = 0; i < clip.Curves.Count; i++)
        {
            AnimationCurve c = clip.Curves[i];
            Transform? target = c.Path.Length == 0 ? animated : animated.Find(c.Path);
            if (target != null)
            {
                list.Add(new Posed(c, target, Get(c.Property, target)));
            }
        }

        return list.ToArray();
    }

    private static float Get(AnimatedProperty p, Transform t) => AnimatedValues.Get(p, t);

    private static void Set(AnimatedProperty p, Transform t, float v)
    {
        if (!AnimatedValues.SetOnTransform(p, t, v))
        {
            AnimatedValues.SetAlpha(t.GameObject.GetComponent<Graphic>(), v);
        }
    }

    private readonly record struct Posed(AnimationCurve Curve, Transform Target, float Original);
}
