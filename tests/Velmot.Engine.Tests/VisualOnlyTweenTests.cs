/*
 * Compares tweens marked as visual only with the frames-drawn switch off and on. Two tests run a
 * marked tween beside an unmarked twin with the same settings, so the twin supplies the expected
 * end frame and value. The others check when the start value is read, what a completing kill
 * writes, and that drawn frames, sequences and a runtime reset behave normally. Frames are stepped
 * by hand at a sixtieth of a second, so times translate directly into frame counts.
 */
using System.Numerics;
using Velmot.Engine.Tweening;

namespace Velmot.Engine.Tests;

/// <summary>Tweens that only feed the drawing, in frames nobody draws.</summary>
public sealed class VisualOnlyTweenTests : RuntimeTest
{
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(1, 0.25f)]
    [InlineData(3, 0f)]
    [InlineData(2, 0.1f)]
    public void Undrawn_it_sets_nothing_in_between_but_ends_and_calls_back_in_the_frame_a_drawn_twin_does(int loops, float delay)
    {
        Transform drawn = Root("drawn").Transform;
        Transform undrawn = Root("undrawn").Transform;
        // Minus one means not finished yet; the loop below relies on it.
        long drawnEnd = -1;
        long undrawnEnd = -1;
        drawn.DoLocalMove(new Vector3(100f, 50f, 0f), 0.5f).SetLoops(loops, LoopType.Yoyo).SetDelay(delay).OnComplete(() => drawnEnd = Time.FrameCount);
        undrawn.DoLocalMove(new Vector3(100f, 50f, 0f), 0.5f).SetLoops(loops, LoopType.Yoyo).SetDelay(delay).SetVisualOnly().OnComplete(() => undrawnEnd = Time.FrameCount);
        Runtime.FramesDrawn = false;
        // The cap only stops a tween that never ends from hanging the test. The longest case,
        // three loops of 0.5 s, needs about 90 frames.
        for (int i = 0; i < 200 && drawnEnd < 0; i++)
        {
            Runtime.Frame(1f / 60f);
            // Skipped in the frame where the twin completes, because the undrawn tween must then
            // have written its end value too.
            if (drawnEnd < 0)
            {
                Assert.Equal(Vector3.Zero, undrawn.LocalPosition);
                Assert.True(TweenManager.IsTweening(undrawn));
            }
        }

        Assert.True(drawnEnd > 0);
        Assert.Equal(drawnEnd, undrawnEnd);
        // With Yoyo an even number of loops ends back at the start and an odd number at the
        // target, so the twin's position is the reference rather than a constant.
        Assert.Equal(drawn.LocalPosition, undrawn.LocalPosition);
        Assert.False(TweenManager.IsTweening(undrawn));
    }

    [Fact]
    public void An_endless_one_keeps_its_time_and_shows_the_right_value_once_frames_are_drawn_again()
    {
        Transform drawn = Root("drawn").Transform;
        Transform undrawn = Root("undrawn").Transform;
        drawn.DoLocalRotate(-360f, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        undrawn.DoLocalRotate(-360f, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetVisualOnly();
        Runtime.FramesDrawn = false;
        // About 1.67 s, well into the second turn, so the value shown later depends on time kept
        // across a loop boundary.
        Frames(100, 1f / 60f);
        Assert.Equal(0f, undrawn.LocalRotation);

        Runtime.FramesDrawn = true;
        Runtime.Frame(1f / 60f);
        Assert.Equal(drawn.LocalRotation, undrawn.LocalRotation);
    }

    [Fact]
    public void Undrawn_it_still_takes_its_start_when_its_delay_is_over_and_a_kill_with_completion_shows_the_end()
    {
        Transform t = Root().Transform;
        int begun = 0;
        // The getter counts its calls, which shows when the start value is taken and that it is
        // taken once.
        TweenExtensions.To(() => { begun++; return 3f; }, v => t.LocalRotation = v, 10f, 1f).SetDelay(0.5f).SetVisualOnly();
        Tween move = t.DoLocalMove(new Vector3(5f, 5f, 0f), 1f).SetVisualOnly();
        Runtime.FramesDrawn = false;
        // 20 frames are about 0.33 s, short of the 0.5 s delay; the next 20 bring it to about 0.67
        // s, past it.
        Frames(20, 1f / 60f);
        Assert.Equal(0, begun);
        Frames(20, 1f / 60f);
        Assert.Equal(1, begun);
        // The start was read as 3, but the setter has not run, so the rotation is untouched.
        Assert.Equal(0f, t.LocalRotation);

        move.Kill(true);
        Assert.Equal(new Vector3(5f, 5f, 0f), t.LocalPosition);
    }

    [Fact]
    public void Drawn_frames_and_a_fresh_world_move_it_as_ever_and_a_sequence_ignores_the_mark()
    {
        Transform t = Root().Transform;
        t.DoLocalMove(new Vector3(60f, 0f, 0f), 1f).SetEase(Ease.Linear).SetVisualOnly();
        Frames(30, 1f / 60f);
        // Half of a linear one-second move to 60 is 30; the margin of one allows for frame
        // rounding.
        Assert.InRange(t.LocalPosition.X, 29f, 31f);

        Assert.False(Sequence.Create().SetVisualOnly().IsVisualOnly);
        Runtime.FramesDrawn = false;
        Runtime.Reset();
        Assert.True(Runtime.FramesDrawn);
    }
}
