/*
 * Steps a ShakeVibrator by hand in 16 ms frames, with no window, and checks the offset each
 * Advance returns.
 */
using System.Numerics;
using Velmot.Engine.Raylib;

namespace Velmot.Window.Tests;

/// <summary>Vibration on the desktop: a short shake of the view that fades out and can be switched off.</summary>
public sealed class ShakeVibratorTests
{
    [Fact]
    public void A_vibration_shakes_the_view_then_settles_back()
    {
        ShakeVibrator v = new();
        Assert.Equal(Vector2.Zero, v.Advance(0.016f));
        v.Vibrate();
        // Keeps the peak of five steps (0.08 s), so one small offset among them does not fail the
        // test.
        float largest = 0;
        for (int i = 0; i < 5; i++)
        {
            largest = MathF.Max(largest, v.Advance(0.016f).Length());
        }

        Assert.InRange(largest, 1f, ShakeVibrator.Amplitude * 1.5f);
        // These steps alone add up to at least Duration, so the shake has run out whatever its
        // length.
        for (float t = 0; t < ShakeVibrator.Duration; t += 0.016f)
        {
            v.Advance(0.016f);
        }

        Assert.Equal(Vector2.Zero, v.Advance(0.016f));
        Assert.Equal(1, v.Count);
    }

    [Fact]
    public void A_switched_off_vibrator_does_not_shake()
    {
        ShakeVibrator v = new() { Enabled = false };
        v.Vibrate();
        Assert.Equal(Vector2.Zero, v.Advance(0.016f));
        // A request made while switched off is not counted either.
        Assert.Equal(0, v.Count);
    }
}
