/*
 * Checks two calculations in the animation code against plain references: curve lookup that
 * carries a hint from call to call against lookup without one, and Animator.Wrap against the %
 * operator. Both tests first collect times that mix steady frame steps, seeded random values and
 * hand-picked edge cases, then compare the two results for each time. The random seeds are fixed,
 * so a failing time comes back on the next run.
 */
using Velmot.Engine.Animation;

namespace Velmot.Engine.Tests;

public sealed class AnimationCurveTests
{
    public static TheoryData<string, float[]> Curves => new()
    {
        // name, time/value pairs
        { "dig stroke", new[] { 0f, 200f, 0.22f, 215f, 0.3f, 60f, 0.4f, 70f, 0.6f, 200f } },
        { "one key", new[] { 0.5f, 3f } },
        { "two keys at one time", new[] { 0f, 0f, 0.25f, 1f, 0.25f, 5f, 0.5f, 2f } },
        { "keys out of order", new[] { 0f, 1f, 0.4f, 2f, 0.2f, 3f, 0.6f, 4f } },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void TheSearchFromTheLastPairGivesTheValueOfTheSearchFromTheStart(string name, float[] pairs)
    {
        Keyframe[] keys = new Keyframe[pairs.Length / 2];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = new Keyframe(pairs[2 * i], pairs[(2 * i) + 1]);
        }

        AnimationCurve curve = new("", AnimatedProperty.Rotation, keys);
        // One hint serves the whole list and is passed by ref, so a lookup starts from whatever
        // the previous time left there, including after a jump backwards.
        int hint = 0;
        Random r = new(name.Length);
        List<float> times = new();
        for (float t = -0.1f; t < 0.8f; t += 1f / 60f)
        {
            // Forward a frame at a time, as a playing clip goes, then loops back to the start.
            times.Add(t);
        }

        for (int i = 0; i < 200; i++)
        {
            times.Add((float)((r.NextDouble() * 0.9) - 0.1));
        }

        times.AddRange(new[] { 0f, 0.22f, 0.25f, 0.6f, 0.2f, 0.4f, 0.25f, 0f });
        foreach (float t in times)
        {
            Assert.Equal(curve.Evaluate(t), curve.Evaluate(t, ref hint));
        }
    }
    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    [InlineData(0.3333333f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0f)]
    public void TheClipTimeWrapsToTheLibraryRemainderBitForBit(float length)
    {
        Random r = new(11);
        List<float> times = new() { 0f, -0f, length, length * 2f, length * 3.5f, float.NaN, -1f, float.Epsilon };
        float t = 0f;
        for (int i = 0; i < 400; i++)
        {
            // A clip's time stepping on by frames of assorted lengths.
            t = Animator.Wrap(t + (float)(r.NextDouble() / 30.0), length);
            times.Add(t + (float)(r.NextDouble() / 30.0));
            times.Add((float)(r.NextDouble() * 3.0 * (float.IsInfinity(length) ? 1f : length)));
        }

        foreach (float to in times)
        {
            // Comparing bits tells -0 from 0, which float equality treats as equal. The odd
            // lengths are pinned too: x % 0 is NaN, and a finite x % infinity is x itself.
            Assert.Equal(BitConverter.SingleToInt32Bits(to % length), BitConverter.SingleToInt32Bits(Animator.Wrap(to, length)));
        }
    }
}
