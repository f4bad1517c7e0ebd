/*
 * Tests sequences of tweens and callbacks by stepping the runtime by hand and checking values,
 * callback order and the number of live tweens. Append puts a tween after what is already there,
 * Join sets it beside the last one, and AppendCallback adds a call at the end. Frame lengths are
 * mostly binary fractions, so that steps add up without rounding and land on the ends of tweens.
 * Later tests cover the ways a sequence ends early: killing it, killing a nested tween's target,
 * or destroying the objects it moves.
 */
namespace Velmot.Engine.Tests;

public sealed class SequenceTests : RuntimeTest
{
    /// <summary>
    /// The second tween must take its start value when its turn comes. Had it read the scale on
    /// creation, it would run from 1 to 1 and the scale would not ease down from 1.1.
    /// </summary>
    [Fact]
    public void Appended_tweens_play_one_after_the_other_and_the_second_starts_where_the_first_ended()
    {
        GameObject go = Root();
        int completed = 0;
        Sequence s = Sequence.Create();
        s.Append(go.Transform.DoScale(1.1f, 0.125f).SetEase(Ease.Linear));
        s.Append(go.Transform.DoScale(1f, 0.375f).SetEase(Ease.Linear));
        s.OnComplete(() => completed++);
        // Steps of 0.0625 give the first tween two frames and the second six, each of which takes
        // off a sixth of 0.1.
        float[] expected = { 1.05f, 1.1f, 1.1f - (0.1f / 6f), 1.1f - (0.2f / 6f), 1.05f, 1.1f - (0.4f / 6f), 1.1f - (0.5f / 6f), 1f };
        for (int i = 0; i < expected.Length; i++)
        {
            // Checked before each step, so completion can come only in the eighth and last frame.
            Assert.Equal(0, completed);
            Runtime.Frame(0.0625f);
            Near.Equal(expected[i], go.Transform.LocalScale.X, 1e-4f);
        }

        Assert.Equal(1, completed);
        Assert.False(TweenManager.IsTweening(go.Transform));
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    /// <summary>
    /// One frame of 5 seconds overshoots the whole one-second timeline. Everything it passes must
    /// still run in order, and the values must stop at their targets.
    /// </summary>
    [Fact]
    public void Callbacks_of_nested_tweens_and_of_the_timeline_run_in_timeline_order_even_in_one_long_frame()
    {
        GameObject go = Root();
        List<string> calls = new();
        Sequence s = Sequence.Create();
        s.AppendCallback(() => calls.Add("start"));
        s.Append(go.Transform.DoLocalMove(Vector3.One, 0.5f).OnComplete(() => calls.Add("a")));
        s.AppendCallback(() => calls.Add("middle"));
        s.Append(go.Transform.DoScale(2f, 0.5f).OnComplete(() => calls.Add("b")));
        s.OnComplete(() => calls.Add("sequence"));
        Runtime.Frame(5f);
        Assert.Equal(new[] { "start", "a", "middle", "b", "sequence" }, calls);
        Near.Equal(Vector3.One, go.Transform.LocalPosition);
        Near.Equal(new Vector3(2f, 2f, 2f), go.Transform.LocalScale);
    }

    [Fact]
    public void Joined_tweens_run_side_by_side()
    {
        GameObject go = Root();
        Sequence s = Sequence.Create();
        s.Append(go.Transform.DoLocalMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear));
        s.Join(go.Transform.DoLocalRotate(90f, 1f).SetEase(Ease.Linear));
        Runtime.Frame(0.5f);
        Near.Equal(5f, go.Transform.LocalPosition.X);
        Near.Equal(45f, go.Transform.LocalRotation);
        // A joined tween starts together with the one before it, so the length is 1 second and not
        // 2.
        Assert.Equal(1f, s.Duration);
    }

    /// <summary>
    /// Each pass lasts 1 second and covers 30 degrees. At 1.75 the way back is three quarters done,
    /// 15 - 22.5 = -7.5; at 2.25 the third pass is a quarter done, -15 + 7.5 = -7.5; at 10.5 ten
    /// passes are over and the next is halfway, at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 15f)]
    [InlineData(1.5f, 0f)]
    [InlineData(1.75f, -7.5f)]
    [InlineData(2.25f, -7.5f)]
    [InlineData(10.5f, 0f)]
    public void Yoyo_sequence_swings_a_rotation_back_and_forth_forever(float at, float expected)
    {
        GameObject go = Root();
        go.Transform.LocalRotation = -15f;
        Sequence s = Sequence.Create();
        s.Append(go.Transform.DoLocalRotate(15f, 1f).SetEase(Ease.Linear));
        // A loop count of -1 repeats without end, so the sequence is still active after any time.
        s.SetLoops(-1, LoopType.Yoyo);
        float left = at;
        while (left > 0f)
        {
            // Small steps carry the sequence over its turning points across several frames; the
            // times are multiples of 0.25, so the remainder reaches exactly zero.
            float step = MathF.Min(0.25f, left);
            Runtime.Frame(step);
            left -= step;
        }

        Near.Equal(expected, go.Transform.LocalRotation);
        Assert.True(s.IsActive);
    }

    /// <summary>
    /// The count is the total number of passes, here two. The nested callback runs once per pass,
    /// OnComplete only after the last.
    /// </summary>
    [Fact]
    public void Restart_loops_of_a_sequence_rewind_it_and_run_its_callbacks_each_loop()
    {
        GameObject go = Root();
        int passes = 0;
        int completed = 0;
        Sequence s = Sequence.Create();
        s.Append(go.Transform.DoLocalMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear));
        s.AppendCallback(() => passes++);
        s.SetLoops(2);
        s.OnComplete(() => completed++);
        Runtime.Frame(0.5f);
        Near.Equal(5f, go.Transform.LocalPosition.X);
        // This frame crosses the end of the first pass at 1 second: the callback runs, the move
        // rewinds to 0, and the remaining half second brings it to 5 again.
        Runtime.Frame(1f);
        Near.Equal(5f, go.Transform.LocalPosition.X);
        Assert.Equal(1, passes);
        Runtime.Frame(0.5f);
        Assert.Equal(2, passes);
        Assert.Equal(1, completed);
        Near.Equal(10f, go.Transform.LocalPosition.X);
    }

    /// <summary>
    /// At 0.5 seconds the delay still holds, so the position is exactly 0. At 1.5 the tween has had
    /// only the half second left after the delay.
    /// </summary>
    [Fact]
    public void A_delayed_sequence_waits_before_its_first_tween()
    {
        GameObject go = Root();
        Sequence s = Sequence.Create();
        s.Append(go.Transform.DoLocalMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear));
        s.SetDelay(1f);
        Runtime.Frame(0.5f);
        Assert.Equal(0f, go.Transform.LocalPosition.X);
        Runtime.Frame(1f);
        Near.Equal(5f, go.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Killing by target reaches tweens nested in a sequence. The scale is reset by hand, so a
    /// tween still alive would show itself by writing 1.75 in the next frame.
    /// </summary>
    [Fact]
    public void Killing_the_target_of_a_nested_tween_stops_it_inside_its_sequence()
    {
        GameObject go = Root();
        Sequence s = Sequence.Create();
        s.Append(go.Transform.DoScale(2f, 1f).SetEase(Ease.Linear));
        Runtime.Frame(0.5f);
        Assert.True(TweenManager.IsTweening(go.Transform));
        TweenManager.Kill(go.Transform);
        Assert.False(TweenManager.IsTweening(go.Transform));
        go.Transform.LocalScale = Vector3.One;
        Runtime.Frame(0.25f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    /// <summary>
    /// Completing jumps to the end of the timeline and runs the outstanding callbacks in their
    /// usual order. The extra frame at the end shows that they do not run a second time.
    /// </summary>
    [Fact]
    public void Killing_a_sequence_with_complete_runs_what_is_left_and_its_callback()
    {
        GameObject go = Root();
        List<string> calls = new();
        Sequence s = Sequence.Create();
        s.Append(go.Transform.DoLocalMove(Vector3.One, 1f).OnComplete(() => calls.Add("a")));
        s.AppendCallback(() => calls.Add("cb"));
        s.OnComplete(() => calls.Add("seq"));
        Runtime.Frame(0.25f);
        s.Kill(true);
        Assert.Equal(new[] { "a", "cb", "seq" }, calls);
        Near.Equal(Vector3.One, go.Transform.LocalPosition);
        Assert.False(TweenManager.IsTweening(go.Transform));
        Runtime.Frame(1f);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Killing_a_sequence_without_complete_silences_it_and_its_tweens()
    {
        GameObject go = Root();
        int calls = 0;
        Sequence s = Sequence.Create();
        s.Append(go.Transform.DoLocalMove(Vector3.One, 1f).OnComplete(() => calls++));
        s.OnComplete(() => calls++);
        Runtime.Frame(0.25f);
        s.Kill();
        Runtime.Frame(2f);
        Assert.Equal(0, calls);
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    /// <summary>
    /// Covers an endless sequence and a finite one with callbacks, both moving only this object.
    /// </summary>
    [Fact]
    public void Destroying_the_one_object_a_sequence_moves_kills_the_sequence_without_its_callbacks()
    {
        GameObject tip = Root("tip");
        int calls = 0;
        Sequence swing = Sequence.Create();
        swing.Append(tip.Transform.DoLocalRotate(15f, 1f)).SetLoops(-1, LoopType.Yoyo);
        Sequence once = Sequence.Create();
        once.Append(tip.Transform.DoScale(2f, 1f));
        once.AppendCallback(() => calls++);
        once.OnComplete(() => calls++);
        Runtime.Frame(0.5f);

        GameObject.Destroy(tip);
        Runtime.Frame(0.1f);
        // Another 2.5 seconds, well past the one-second length of the finite sequence, so its
        // callbacks would have run by now had it survived.
        Frames(5, 0.5f);

        Assert.False(swing.IsActive);
        Assert.False(once.IsActive);
        Assert.Equal(0, calls);
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    /// <summary>
    /// With tweens on two objects the sequence has no single owner, so destroying one does not end
    /// it.
    /// </summary>
    [Fact]
    public void A_sequence_over_two_objects_outlives_either_of_them()
    {
        GameObject a = Root("a");
        GameObject b = Root("b");
        int completed = 0;
        Sequence s = Sequence.Create();
        s.Append(a.Transform.DoLocalMove(Vector3.One, 1f));
        s.Append(b.Transform.DoLocalMove(Vector3.One, 1f).SetEase(Ease.Linear));
        s.OnComplete(() => completed++);
        Assert.Null(s.Owner);
        GameObject.Destroy(a);
        // The destroyed object's tween keeps its second in the timeline. The other move therefore
        // starts at 1 second and is halfway at 1.5.
        Runtime.Frame(1.5f);
        Near.Equal(new Vector3(0.5f, 0.5f, 0.5f), b.Transform.LocalPosition);
        Runtime.Frame(0.5f);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The first Append claims the tween, and a second sequence that tries to take it gets an
    /// exception.
    /// </summary>
    [Fact]
    public void A_tween_can_join_only_one_sequence()
    {
        GameObject go = Root();
        Tween t = go.Transform.DoLocalMove(Vector3.One, 1f);
        Sequence.Create().Append(t);
        Assert.Throws<InvalidOperationException>(() => Sequence.Create().Append(t));
    }
}
