/*
 * Checks the easing functions as plain maths, without a running engine. One test walks through the
 * values of the Ease enum, so a newly added ease is covered without touching this class; the
 * others pin known midpoints and the overshoot of OutBack.
 */
namespace Velmot.Engine.Tests;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        TheoryData<Ease> data = new();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_has_no_jumps(Ease ease)
    {
        // Input outside 0 to 1 is clamped to the end values, and the ends are compared exactly, so
        // a finished tween lands on its target without rounding error.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        float last = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            Assert.False(float.IsNaN(v), $"{ease} gives NaN at {i / 1000f}");
            Assert.True(MathF.Abs(v - last) < 0.08f, $"{ease} jumps from {last} to {v} at {i / 1000f}");
            last = v;
        }
    }

    /// <summary>
    /// Values follow from the formulas at 0.5: OutQuad is 1 - 0.5², OutQuart 1 - 0.5⁴ = 0.9375, and
    /// OutExpo 1 - 2⁻⁵ = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    public void Known_points_of_the_curves(Ease ease, float t, float expected)
    {
        Near.Equal(expected, Easing.Evaluate(ease, t), 1e-4f);
    }

    [Fact]
    public void Out_back_overshoots_before_settling()
    {
        float max = 0f;
        for (int i = 0; i <= 100; i++)
        {
            max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, i / 100f));
        }

        Assert.True(max > 1.05f);
    }
}
