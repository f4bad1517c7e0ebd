/*
 * Checks tweens from their creation to their end: delays, easing, loops, killing, shakes,
 * rotations, chaining and the capacity of the static TweenManager. A test starts a tween through
 * an extension method, steps Runtime.Frame by chosen amounts and compares the tweened value and
 * the number of completion callbacks. A tween belongs to a target, by which it can be looked up or
 * killed, and it takes its start value when its delay is over. Frame times are often quarters or
 * halves because these add up exactly in single precision, which makes the finishing frame
 * certain.
 */
namespace Velmot.Engine.Tests;

public sealed class TweenTests : RuntimeTest
{
    /// <summary>
    /// Delays and durations are multiples of 0.25 s, so each end falls on a whole frame: 1 + 0.75 s
    /// is frame 7.
    /// </summary>
    public static TheoryData<string, float, float> DelayCases => new()
    {
        // kind, delay, duration (frames of 0.25 s)
        { "move", 0f, 1f },
        { "move", 0.5f, 1f },
        { "localMove", 0.5f, 1f },
        { "anchorPos", 0.25f, 0.5f },
        { "anchorPosX", 1f, 0.75f },
        { "scale", 0.5f, 1f },
        { "fade", 0.5f, 2f },
        { "fill", 0.25f, 1f },
        { "value", 0.5f, 1f },
    };

    /// <summary>
    /// Names of the parent chains built in the test below. The numbers give the depth; the other
    /// names give one parent a turn or a scale, except "none", which has no parent at all.
    /// </summary>
    public static TheoryData<string> ParentChains => new()
    {
        "none", "one", "two", "three", "four", "eight", "nine", "turned", "scaled", "turned root", "zero scale", "scaled deep",
    };

    /// <summary>
    /// Moves a walker by tween and a twin by setting its world position, under the same parents,
    /// and demands identical local positions. A tween may reach the result by another route than
    /// the setter, but not with another rounding.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParentChains))]
    public void A_move_sets_the_same_local_position_bit_for_bit_as_setting_the_world_position(string chain)
    {
        // Offsets that do not add up exactly in single precision, so any other order of the steps would show.
        Vector3[] offsets =
        {
            new(360.1f, 640.3f, 0.7f), new(-0.3f, 17.77f, 0f), new(1e-3f, -33.3f, 2f), new(0.1f, 0.2f, 0.3f),
            new(7.7f, -0.01f, 0f), new(-99.9f, 0.3f, 0.1f), new(0.7f, 1e-4f, 0f), new(3.3f, 3.3f, 3.3f), new(-0.2f, 0.9f, 0f),
        };
        // The default arm gives three parents to "three" and to the turned, scaled and zero-scaled
        // chains. "scaled deep" needs seven because it scales the parent at index 5, and "nine"
        // uses up the whole offsets table.
        int depth = chain switch { "none" => 0, "one" => 1, "two" => 2, "four" => 4, "eight" => 8, "nine" => 9, "scaled deep" => 7, _ => 3 };
        GameObject? parent = null;
        List<GameObject> parents = new();
        for (int i = 0; i < depth; i++)
        {
            GameObject p = parent == null ? Root("p0") : new GameObject("p" + i, parent.Transform);
            p.Transform.LocalPosition = offsets[i];
            parents.Add(p);
            parent = p;
        }

        switch (chain)
        {
            case "turned":
                parents[1].Transform.LocalRotation = 30f;
                break;
            case "scaled":
                parents[2].Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
                break;
            case "turned root":
                parents[0].Transform.LocalRotation = -45f;
                break;
            case "zero scale":
                // With an x scale of zero no local x can reach a given world x. The test asks just
                // that tween and setter agree on the outcome.
                parents[1].Transform.LocalScale = new Vector3(0f, 1f, 1f);
                break;
            case "scaled deep":
                parents[5].Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
                break;
        }

        GameObject walker = parent == null ? Root("walker") : new GameObject("walker", parent.Transform);
        GameObject twin = parent == null ? Root("twin") : new GameObject("twin", parent.Transform);
        Vector3 start = new(-123.456f, 78.9f, 0f);
        Vector3 end = new(987.65f, -4.321f, 0.5f);
        walker.Transform.Position = start;
        twin.Transform.Position = start;
        walker.Transform.DoMove(end, 1f).SetEase(Ease.Linear);
        // Read back instead of using start, since the way through the parents can round the value
        // and the tween begins from what the transform reports.
        Vector3 from = walker.Transform.Position;
        for (int frame = 1; frame <= 4; frame++)
        {
            // Quarter seconds add up exactly, so the fraction of each frame is known to the bit.
            Runtime.Frame(0.25f);
            twin.Transform.Position = Vector3.Lerp(from, end, frame * 0.25f);
            // Compared exactly and not with Near, because a difference in the last bit is what
            // this test looks for.
            Assert.Equal(twin.Transform.LocalPosition, walker.Transform.LocalPosition);
        }
    }

    [Theory]
    [MemberData(nameof(DelayCases))]
    public void Tween_reaches_its_end_value_in_the_frame_its_delay_plus_duration_is_over(string kind, float delay, float duration)
    {
        GameObject go = Root();
        Image img = go.AddComponent<Image>();
        // Alpha starts at 0 and the fill at 1, the opposite of their end values, so a tween that
        // does nothing fails the check.
        img.Color = new Color(1f, 1f, 1f, 0f);
        img.FillAmount = 1f;
        go.RectTransform.AnchoredPosition = new Vector2(1f, 2f);
        float value = -1f;
        // The "value" case falls to the last arm. It tweens from 5 to 7 through a setter and names
        // the image as its target, which is why the image is looked up below.
        Tween t = kind switch
        {
            "move" => go.Transform.DoMove(new Vector3(10f, 20f, 0f), duration),
            "localMove" => go.Transform.DoLocalMove(new Vector3(10f, 20f, 0f), duration),
            "anchorPos" => go.RectTransform.DoAnchorPos(new Vector2(10f, 20f), duration),
            "anchorPosX" => go.RectTransform.DoAnchorPosX(10f, duration),
            "scale" => go.Transform.DoScale(3f, duration),
            "fade" => img.DoFade(1f, duration),
            "fill" => img.DoFillAmount(0f, duration),
            _ => TweenExtensions.To(img, 5f, 7f, duration, v => value = v),
        };
        int completed = 0;
        t.SetDelay(delay).OnComplete(() => completed++);
        // Rounded before the cast, which would otherwise cut a quotient just under a whole number
        // down by one. For "move" with a delay of 0.5 s this is 1.5 / 0.25 = 6.
        int framesToEnd = (int)MathF.Round((delay + duration) / 0.25f);

        // One frame short of the end the tween must still be running and must not have called
        // back.
        Frames(framesToEnd - 1, 0.25f);
        Assert.Equal(0, completed);
        Assert.True(t.IsActive);
        // Fades, fills and value tweens are found under the image. The anchor tweens, though
        // started on RectTransform, are found under go.Transform.
        Assert.True(TweenManager.IsTweening(kind is "fade" or "fill" or "value" ? img : go.Transform));

        Runtime.Frame(0.25f);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        switch (kind)
        {
            case "move":
            case "localMove":
                Near.Equal(new Vector3(10f, 20f, 0f), go.Transform.LocalPosition);
                break;
            case "anchorPos":
                Near.Equal(new Vector2(10f, 20f), go.RectTransform.AnchoredPosition);
                break;
            case "anchorPosX":
                // Y keeps the 2 set at the beginning, as this tween moves x alone.
                Near.Equal(new Vector2(10f, 2f), go.RectTransform.AnchoredPosition);
                break;
            case "scale":
                Near.Equal(new Vector3(3f, 3f, 3f), go.Transform.LocalScale);
                break;
            case "fade":
                Near.Equal(1f, img.Color.A);
                break;
            case "fill":
                Near.Equal(0f, img.FillAmount);
                break;
            default:
                Near.Equal(7f, value);
                break;
        }

        // Further frames must not call back a second time.
        Frames(3, 0.25f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Start_values_are_taken_when_the_delay_is_over_not_when_the_tween_is_made()
    {
        GameObject go = Root();
        go.Transform.DoLocalMove(new Vector3(10f, 0f, 0f), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        Runtime.Frame(0.25f);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);

        // Moved by somebody else during the delay: the tween starts from there.
        go.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
        // The delay ends exactly here, so the start of 6 is taken with no time run yet. Half of
        // the second after it leads to 6 + 4 / 2 = 8; a start taken at creation would give 5.
        Runtime.Frame(0.25f);
        Near.Equal(new Vector3(6f, 0f, 0f), go.Transform.LocalPosition);
        Runtime.Frame(0.5f);
        Near.Equal(new Vector3(8f, 0f, 0f), go.Transform.LocalPosition);
    }

    [Fact]
    public void Many_short_frames_land_on_the_end_in_the_right_frame()
    {
        GameObject go = Root();
        int completedAt = -1;
        int frame = 0;
        go.Transform.DoLocalMove(Vector3.One, 1f).OnComplete(() => completedAt = frame);
        // Sixty rounded steps of 1/60 s need not add up to exactly 1, yet the end has to fall in
        // frame 60. The loop goes on to 70 so that a late end shows as a wrong number.
        for (frame = 1; frame <= 70; frame++)
        {
            Runtime.Frame(1f / 60f);
        }

        Assert.Equal(60, completedAt);
    }

    /// <summary>
    /// At half time OutQuad gives 1 - 0.5 * 0.5 = 0.75 and InQuad 0.5 * 0.5 = 0.25. Unset stands
    /// for not calling SetEase at all, which has to give the OutQuad value.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.Unset, 0.75f)]
    public void Easing_shapes_the_middle_and_out_quad_is_the_default(Ease ease, float expectedAtHalf)
    {
        GameObject go = Root();
        Tween t = go.Transform.DoLocalMove(new Vector3(100f, 0f, 0f), 1f);
        if (ease != Ease.Unset)
        {
            t.SetEase(ease);
        }

        Runtime.Frame(0.5f);
        Near.Equal(expectedAtHalf * 100f, go.Transform.LocalPosition.X, 0.01f);
    }

    /// <summary>
    /// A single long frame may cross several loops. At 1.25 s the second loop has come a quarter of
    /// the way back from 100, to 75; at 2.25 s the third is a quarter of the way forth again, at
    /// 25.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.5f, 50f)]
    [InlineData(1.25f, 75f)]
    [InlineData(1.5f, 50f)]
    [InlineData(2.25f, 25f)]
    public void Yoyo_loops_go_forth_and_back(float at, float expectedX)
    {
        GameObject go = Root();
        go.Transform.DoLocalMove(new Vector3(100f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        if (at > 0f)
        {
            Runtime.Frame(at);
        }

        Near.Equal(expectedX, go.Transform.LocalPosition.X, 0.01f);
    }

    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 100f)]
    public void Finite_yoyo_ends_at_the_start_after_an_even_count_and_at_the_end_after_an_odd_one(int loops, float endX)
    {
        GameObject go = Root();
        int completed = 0;
        go.Transform.DoLocalMove(new Vector3(100f, 0f, 0f), 1f).SetLoops(loops, LoopType.Yoyo).OnComplete(() => completed++);
        // A loop takes four frames, so this stops one frame before the last loop ends: frame 7 of
        // 8 for two loops, 11 of 12 for three.
        Frames(loops * 4 - 1, 0.25f);
        Assert.Equal(0, completed);
        Runtime.Frame(0.25f);
        Assert.Equal(1, completed);
        Near.Equal(endX, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Restart_loops_start_each_loop_from_the_start_value_and_complete_once()
    {
        GameObject go = Root();
        int completed = 0;
        go.Transform.DoLocalMove(new Vector3(100f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completed++);
        // After 1.25 s the second loop has run for a quarter, and after 2.25 s so has the third,
        // each from 0 again. The callback waits for the end of the third loop at 3 s and does not
        // come between loops.
        Runtime.Frame(1.25f);
        Near.Equal(25f, go.Transform.LocalPosition.X);
        Runtime.Frame(1f);
        Near.Equal(25f, go.Transform.LocalPosition.X);
        Assert.Equal(0, completed);
        Runtime.Frame(0.75f);
        Assert.Equal(1, completed);
        Near.Equal(100f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Kill_without_completing_stops_where_it_is_and_never_calls_back()
    {
        GameObject go = Root();
        int completed = 0;
        Tween t = go.Transform.DoLocalMove(new Vector3(100f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Runtime.Frame(0.5f);
        t.Kill();
        // Two more seconds are well past the planned end, so a tween that was still running would
        // have moved on and called back.
        Frames(4, 0.5f);
        Assert.Equal(0, completed);
        Near.Equal(50f, go.Transform.LocalPosition.X);
        Assert.False(TweenManager.IsTweening(go.Transform));
        Assert.False(t.IsComplete);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back_once_even_during_the_delay()
    {
        GameObject go = Root();
        int completed = 0;
        Tween t = go.Transform.DoLocalMove(new Vector3(100f, 0f, 0f), 1f).SetDelay(5f).OnComplete(() => completed++);
        Runtime.Frame(0.5f);
        // Only 0.5 s of the 5 s delay has passed, so the tween has not begun. It must still reach
        // its end value, and Kill returns the number of tweens it ended.
        Assert.Equal(1, TweenManager.Kill(go.Transform, complete: true));
        Near.Equal(100f, go.Transform.LocalPosition.X);
        Assert.Equal(1, completed);
        // Killing a tween that is already complete changes nothing; above all the callback is not
        // repeated.
        t.Kill(true);
        Frames(3, 1f);
        Assert.Equal(1, completed);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Kill_by_target_leaves_other_targets_and_tweens_started_by_the_callbacks_alone()
    {
        GameObject a = Root("a");
        GameObject b = Root("b");
        b.Transform.DoLocalMove(Vector3.One, 1f);
        Tween? restarted = null;
        // The callback starts a new tween on the very target that is being killed. Kill must count
        // just the two that were there when it was called and leave the new one running.
        a.Transform.DoLocalMove(Vector3.One, 1f).OnComplete(() => restarted = a.Transform.DoScale(2f, 1f));
        a.Transform.DoLocalRotate(90f, 1f);

        Assert.Equal(2, TweenManager.Kill(a.Transform, complete: true));
        Assert.NotNull(restarted);
        Assert.True(restarted!.IsActive);
        Assert.True(TweenManager.IsTweening(a.Transform));
        Assert.True(TweenManager.IsTweening(b.Transform));
        // A target without tweens gives 0 and no exception.
        Assert.Equal(0, TweenManager.Kill(new object()));
    }

    [Fact]
    public void Destroying_an_object_kills_its_tweens_and_its_childrens_without_completing_them()
    {
        GameObject parent = Root("parent");
        GameObject child = new("child", parent.Transform);
        Image img = child.AddComponent<Image>();
        int completed = 0;
        parent.Transform.DoLocalMove(new Vector3(100f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        child.Transform.DoShakePosition(1f, 10f).OnComplete(() => completed++);
        img.DoFade(0f, 1f).OnComplete(() => completed++);
        TweenExtensions.To(img, 0f, 1f, 1f, _ => { }).OnComplete(() => completed++);
        GameObject other = Root("other");
        // Adds 100 where the four tweens under the destroyed parent add 1, so a final 100 proves
        // that this one completed once and those never did.
        other.Transform.DoLocalMove(Vector3.One, 1f).OnComplete(() => completed += 100);

        Runtime.Frame(0.5f);
        GameObject.Destroy(parent);
        Runtime.Frame(0.1f);
        // Taken after the frame that follows Destroy. The transform can still be read, and its
        // position must stay the same from here on.
        float x = parent.Transform.LocalPosition.X;
        Frames(10, 0.25f);

        Assert.Equal(100, completed);
        Assert.Equal(x, parent.Transform.LocalPosition.X);
        Assert.False(TweenManager.IsTweening(parent.Transform));
        Assert.False(TweenManager.IsTweening(child.Transform));
        Assert.False(TweenManager.IsTweening(img));
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    [Fact]
    public void A_tween_made_on_a_destroyed_object_never_runs()
    {
        GameObject go = Root();
        GameObject.Destroy(go);
        Runtime.Frame(0.1f);
        int completed = 0;
        // A tween is still returned for a destroyed object, so chained calls work, but it is
        // inactive from the start and leaves the position alone.
        Tween t = go.Transform.DoLocalMove(Vector3.One, 0.1f).OnComplete(() => completed++);
        Frames(3, 0.1f);
        Assert.False(t.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0.4f, -2.6f)]
    [InlineData(false, 3.3f, 7.7f)]
    public void Shake_jolts_around_its_origin_and_ends_exactly_there(bool snapping, float x, float y)
    {
        GameObject go = Root();
        Vector3 origin = new(x, y, 0f);
        go.Transform.LocalPosition = origin;
        int completed = 0;
        go.Transform.DoShakePosition(0.5f, 10f, 20, 100f, snapping, fadeOut: true).OnComplete(() => completed++);
        float farthest = 0f;
        // The shake lasts 30 frames, so these 29 all fall before its end.
        for (int i = 0; i < 29; i++)
        {
            Runtime.Frame(1f / 60f);
            Vector3 p = go.Transform.LocalPosition;
            farthest = MathF.Max(farthest, Vector3.Distance(p, origin));
            // Snapping moves each axis by at most 0.5, about 0.71 in distance, which fits in the
            // 1.5 allowed on top of the strength of 10.
            Assert.True(Vector3.Distance(p, origin) <= 10f + 1.5f, $"jolt too far: {p}");
            if (snapping)
            {
                Assert.Equal(MathF.Round(p.X), p.X);
                Assert.Equal(MathF.Round(p.Y), p.Y);
            }
        }

        // Guards against a shake that stays near its origin and would pass the upper limit without
        // doing anything.
        Assert.True(farthest > 3f, $"the shake hardly moved: {farthest}");
        Frames(3, 1f / 60f);
        Assert.Equal(1, completed);
        // Compared exactly: the end restores the origin itself, so 0.4 and -2.6 come back
        // unrounded even with snapping on.
        Assert.Equal(origin, go.Transform.LocalPosition);
    }

    /// <summary>
    /// The turn is the signed difference of less than half a circle, and the result is not wrapped
    /// to 0..360. From 350 to 10 it is +20 and ends at 370; from 0 to 270 it is -90 and ends at
    /// -90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 360f, 370f)]
    [InlineData(10f, 350f, 0f, -10f)]
    [InlineData(0f, 270f, -45f, -90f)]
    [InlineData(-15f, 15f, 0f, 15f)]
    public void Fast_rotation_takes_the_shortest_way(float start, float angle, float atHalf, float atEnd)
    {
        GameObject go = Root();
        go.Transform.LocalRotation = start;
        go.Transform.DoLocalRotate(angle, 1f).SetEase(Ease.Linear);
        Runtime.Frame(0.5f);
        Near.Equal(atHalf, go.Transform.LocalRotation);
        Runtime.Frame(0.5f);
        Near.Equal(atEnd, go.Transform.LocalRotation);
    }

    [Fact]
    public void Full_turn_to_minus_360_loops_forever_from_zero_each_time()
    {
        GameObject go = Root();
        // FastBeyond360 keeps the full -360 degrees as the way to go, where the default mode finds
        // nothing to turn.
        go.Transform.DoLocalRotate(-360f, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        Runtime.Frame(0.5f);
        Near.Equal(-180f, go.Transform.LocalRotation);
        Runtime.Frame(0.75f);
        Near.Equal(-90f, go.Transform.LocalRotation);
        // Ten seconds are ten whole turns, so the angle is back at -90; an error growing with each
        // loop would show here.
        Frames(40, 0.25f);
        Near.Equal(-90f, go.Transform.LocalRotation);
        Assert.True(TweenManager.IsTweening(go.Transform));
    }

    [Fact]
    public void Fast_rotation_to_minus_360_from_zero_does_not_turn()
    {
        GameObject go = Root();
        // -360 and 0 are the same direction, so the shortest way between them is no turn at all.
        go.Transform.DoLocalRotate(-360f, 1f).SetEase(Ease.Linear);
        Runtime.Frame(0.5f);
        Near.Equal(0f, go.Transform.LocalRotation);
    }

    [Fact]
    public void Value_tween_with_a_getter_reads_its_start_when_it_begins()
    {
        float v = 3f;
        TweenExtensions.To(() => v, x => v = x, 0f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Changed after the tween was made but before its delay is over. The start has to be this
        // 10, so half way shows 5; a start read at creation would show 1.5.
        v = 10f;
        Runtime.Frame(0.5f);
        Near.Equal(10f, v);
        Runtime.Frame(0.5f);
        Near.Equal(5f, v);
        Runtime.Frame(0.5f);
        Near.Equal(0f, v);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        GameObject a = Root("a");
        GameObject b = Root("b");
        a.Transform.DoLocalMove(new Vector3(100f, 0f, 0f), 1f).SetEase(Ease.Linear);
        b.Transform.DoLocalMove(new Vector3(100f, 0f, 0f), 1f).SetEase(Ease.Linear).SetUpdate(true);
        // At half speed the frame of 0.5 s counts as 0.25 s for a and as the full 0.5 s for b,
        // hence 25 against 50.
        Time.TimeScale = 0.5f;
        Runtime.Frame(0.5f);
        Near.Equal(25f, a.Transform.LocalPosition.X);
        Near.Equal(50f, b.Transform.LocalPosition.X);
    }

    [Fact]
    public void Walks_chained_from_completion_callbacks_each_take_their_full_time()
    {
        GameObject go = Root();
        List<int> arrivals = new();
        int frame = 0;
        // Starts one leg of the walk and lets its completion start the next, until the third has
        // arrived.
        void Walk(int leg)
        {
            go.Transform.DoMove(new Vector3(leg * 10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() =>
            {
                arrivals.Add(frame);
                if (leg < 3)
                {
                    Walk(leg + 1);
                }
            });
        }

        Walk(1);
        for (frame = 1; frame <= 20; frame++)
        {
            Runtime.Frame(0.25f);
        }

        // Each leg takes four frames of 0.25 s. A leg made in a callback must not use the time of
        // the frame it is made in, or the arrivals would be 4, 7 and 10.
        Assert.Equal(new[] { 4, 8, 12 }, arrivals);
        Near.Equal(new Vector3(30f, 0f, 0f), go.Transform.Position);
    }

    [Fact]
    public void A_second_walk_on_the_same_transform_runs_beside_the_first_and_the_newer_one_shows()
    {
        GameObject go = Root();
        int done = 0;
        go.Transform.DoMove(new Vector3(100f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Runtime.Frame(0.5f);
        // The second walk reads its start in its first step, not here, where x is 50. By then the
        // first walk has put x at 100, so half way is (50, 50); a start read here would give (25,
        // 50).
        go.Transform.DoMove(new Vector3(0f, 100f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Assert.Equal(2, TweenManager.CountOf(go.Transform));
        Runtime.Frame(0.5f);
        Assert.Equal(1, done);

        // The first one finished at (100, 0) earlier in this tween step; the second took that as its start.
        Near.Equal(new Vector3(50f, 50f, 0f), go.Transform.Position);
        Runtime.Frame(0.5f);
        Assert.Equal(2, done);
        Near.Equal(new Vector3(0f, 100f, 0f), go.Transform.Position);
    }

    [Fact]
    public void Going_beyond_the_capacity_grows_it_with_a_single_warning()
    {
        // Room for 4 tweens and 2 sequences, both passed by far below, so that the storage has to
        // grow.
        TweenManager.SetCapacity(4, 2);
        GameObject go = Root();
        for (int i = 0; i < 20; i++)
        {
            go.Transform.DoLocalMove(Vector3.One, 1f);
        }

        for (int i = 0; i < 7; i++)
        {
            // A sequence holding nothing but an interval still counts as active until that second
            // is over, without adding to the tween count.
            Sequence.Create().AppendInterval(1f);
        }

        Assert.Equal(20, TweenManager.TweenCount);
        Assert.Equal(7, TweenManager.SequenceCount);
        // Only a lower bound, so the test does not fix the size of the growth steps.
        Assert.True(TweenManager.TweenCapacity >= 20);
        Assert.True(TweenManager.SequenceCapacity >= 7);
        // Warnings arrive as information lines with a prefix. There must be one for tweens and one
        // for sequences, however often the storage has grown.
        Assert.Single(Log.Infos, l => l.StartsWith("Warning:", StringComparison.Ordinal) && l.Contains("tweens", StringComparison.Ordinal));
        Assert.Single(Log.Infos, l => l.StartsWith("Warning:", StringComparison.Ordinal) && l.Contains("sequences", StringComparison.Ordinal));
        Assert.Empty(Log.Errors);

        // All of them still run to their end.
        int before = TweenManager.ActiveCount;
        // ActiveCount covers both kinds, 20 tweens and 7 sequences.
        Assert.Equal(27, before);
        Runtime.Frame(1f);
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    [Fact]
    public void Capacity_counts_running_tweens_not_all_ever_made()
    {
        TweenManager.SetCapacity(4, 1);
        GameObject go = Root();
        // Five rounds make 20 tweens, but each round's frame of 0.2 s outlasts their 0.1 s, so no
        // more than four run at once. Finished tweens have to give their places back before the
        // next round, or the capacity would grow and a warning appear.
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < 4; i++)
            {
                go.Transform.DoLocalMove(Vector3.One, 0.1f);
            }

            Runtime.Frame(0.2f);
        }

        Assert.Equal(4, TweenManager.TweenCapacity);
        Assert.DoesNotContain(Log.Infos, l => l.StartsWith("Warning:", StringComparison.Ordinal));
    }
}
