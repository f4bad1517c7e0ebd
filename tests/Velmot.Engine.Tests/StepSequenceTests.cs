/*
 * Checks how step sequences, written as iterators and started on a component, are resumed by
 * Runtime.Frame. A test starts a sequence on a Host, steps frames of a known length and compares
 * the strings the iterator has added to the shared steps list, or a frame number it has stored.
 * What is yielded decides when the iterator goes on: null, a timed or conditional wait, an asset
 * request, a tween, a nested iterator or another sequence. The order of the strings therefore
 * shows both the order and the frame of each resumption.
 */
using System.Collections;

namespace Velmot.Engine.Tests;

public sealed class StepSequenceTests : RuntimeTest
{
    private readonly List<string> steps = new();

    /// <summary>
    /// Steps one frame before handing out the host, so that the frames a test counts start after
    /// the component's first one. Time.FrameCount is therefore not zero when a test goes on from
    /// here.
    /// </summary>
    private Host MakeHost()
    {
        Host h = Root("host").AddComponent<Host>();
        Runtime.Frame(0.125f);
        return h;
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_null_yield_waits_exactly_one_frame()
    {
        Host h = MakeHost();
        h.StartSequence(OneFrame());
        Assert.Equal(new[] { "a" }, steps);
        Runtime.Frame(0.125f);
        Assert.Equal(new[] { "a", "b" }, steps);
        Runtime.Frame(0.125f);
        Assert.Equal(new[] { "a", "b", "c" }, steps);

        IEnumerator OneFrame()
        {
            steps.Add("a");
            yield return null;
            steps.Add("b");
            yield return null;
            steps.Add("c");
        }
    }

    /// <summary>
    /// With frames of 0.3 s a wait of 1 s has reached 0.9 after three frames and 1.2 after four, so
    /// it resumes in the fourth. At 1/60 s rounding must not push the sixth frame to a seventh. A
    /// wait of zero goes on inside StartSequence, while frameNo is still 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.125f, 4)]
    [InlineData(0.1f, 1f / 60f, 6)]
    [InlineData(1f, 0.3f, 4)]
    [InlineData(0f, 0.125f, 0)]
    public void Waiting_for_seconds_resumes_in_the_frame_the_time_is_reached(float seconds, float frame, int expectedFrames)
    {
        Host h = MakeHost();
        // Minus one means not resumed yet, because 0 is a valid result for the wait of zero
        // seconds.
        int resumedAt = -1;
        int frameNo = 0;
        h.StartSequence(Wait());
        // The iterator reads frameNo during Runtime.Frame, before the increment, so it stores the
        // number of the running frame. The limit of 20 turns a wait that never ends into a failed
        // assertion instead of a hang.
        for (frameNo = 1; frameNo <= 20 && resumedAt < 0; frameNo++)
        {
            Runtime.Frame(frame);
        }

        Assert.Equal(expectedFrames, resumedAt);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = frameNo;
        }
    }

    [Fact]
    public void A_kept_wait_instance_waits_afresh_each_time_it_is_yielded()
    {
        Host h = MakeHost();
        // The wait lasts 0.25 s, or two frames of 0.125 s. If the instance kept its old end time,
        // the second yield would be over too early; "two" has to come in frame 4, not before.
        WaitForSeconds tenth = new(0.25f);
        h.StartSequence(Twice());
        Frames(2, 0.125f);
        Assert.Equal(new[] { "one" }, steps);
        Frames(1, 0.125f);
        Assert.Equal(new[] { "one" }, steps);
        Frames(1, 0.125f);
        Assert.Equal(new[] { "one", "two" }, steps);

        IEnumerator Twice()
        {
            yield return tenth;
            steps.Add("one");
            yield return tenth;
            steps.Add("two");
        }
    }

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        Host h = MakeHost();
        Time.TimeScale = 0.5f;
        h.StartSequence(Scaled());
        h.StartSequence(Real());
        // Two frames make 0.5 s of real time but only 0.25 s of game time at half speed, so the
        // scaled wait needs two more.
        Frames(2, 0.25f);
        Assert.Equal(new[] { "real" }, steps);
        Frames(2, 0.25f);
        Assert.Equal(new[] { "real", "scaled" }, steps);

        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.5f);
            steps.Add("scaled");
        }

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            steps.Add("real");
        }
    }

    [Fact]
    public void Waiting_for_a_condition_checks_it_once_per_frame()
    {
        Host h = MakeHost();
        bool flag = false;
        int checks = 0;
        h.StartSequence(Wait());
        Frames(3, 0.1f);
        Assert.Empty(steps);
        flag = true;
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "until", "while" }, steps);
        // Once when yielded, then once per frame.
        Assert.Equal(5, checks);

        IEnumerator Wait()
        {
            yield return new WaitUntil(() =>
            {
                checks++;
                return flag;
            });
            steps.Add("until");
            // The flag is already up here, so this wait is over at once and "while" is added in
            // the same frame as "until".
            yield return new WaitWhile(() => !flag);
            steps.Add("while");
        }
    }

    [Fact]
    public void An_asset_request_completes_on_a_later_frame_never_in_the_call_that_made_it()
    {
        Host h = MakeHost();
        int loads = 0;
        Runtime.Assets.Register("text", () =>
        {
            loads++;
            return new TextAsset("text", new byte[] { 65 });
        });
        AssetRequest? seen = null;
        // The request is made inside the Update of the first frame below. The hook clears itself
        // first, so later frames make no second request.
        h.OnUpdate = () =>
        {
            h.OnUpdate = null;
            AssetRequest r = Runtime.Assets.LoadAsync<TextAsset>("text");
            Assert.False(r.IsDone);
            h.StartSequence(Load(r));
        };

        // This frame makes the request and must neither call the loader nor resume the sequence;
        // the next one does both.
        Runtime.Frame(0.1f);
        Assert.Equal(0, loads);
        Assert.Empty(steps);
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "loaded" }, steps);
        Assert.True(seen!.IsValid);
        Assert.Equal(new byte[] { 65 }, seen.As<TextAsset>()!.Bytes);

        IEnumerator Load(AssetRequest r)
        {
            yield return r;
            seen = r;
            steps.Add("loaded");
        }
    }

    [Theory]
    [InlineData("missing", "no asset is registered under the key \"missing\"")]
    [InlineData("wrongType", "the asset \"wrongType\" is a String, not a TextAsset")]
    [InlineData("throws", "the asset \"throws\" could not be loaded: disk on fire")]
    public void A_failed_asset_request_completes_with_a_message_and_no_result(string key, string error)
    {
        Runtime.Assets.Register("wrongType", () => "text");
        Runtime.Assets.Register("throws", () => throw new IOException("disk on fire"));
        // None of the three failures throws here or out of Frame. The request finishes in the next
        // frame and carries the reason in Error, including the message of an exception thrown by
        // the loader.
        AssetRequest r = Runtime.Assets.LoadAsync<TextAsset>(key);
        Runtime.Frame(0.1f);
        Assert.True(r.IsDone);
        Assert.False(r.IsValid);
        Assert.Null(r.Result);
        Assert.Equal(error, r.Error);
    }

    [Fact]
    public void Nested_sequences_run_to_their_end_before_the_outer_one_goes_on()
    {
        Host h = MakeHost();
        h.StartSequence(Outer(h));
        Assert.Equal(new[] { "outer", "inner" }, steps);
        // Inner ends in this frame, Outer goes on at once, and StartSequence runs the first step
        // of Started within the call, so three steps of work fall into one frame.
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "outer", "inner", "inner2", "started" }, steps);
        Frames(2, 0.1f);
        Assert.Equal(new[] { "outer", "inner", "inner2", "started", "started2", "end" }, steps);

        IEnumerator Outer(Host host)
        {
            steps.Add("outer");
            yield return Inner();
            StepSequence s = host.StartSequence(Started());
            yield return s;
            steps.Add("end");
        }

        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner2");
        }

        IEnumerator Started()
        {
            steps.Add("started");
            yield return null;
            steps.Add("started2");
        }
    }

    [Fact]
    public void A_yielded_tween_is_waited_for_until_it_is_over()
    {
        Host h = MakeHost();
        h.StartSequence(Wait());

        // The tween ends in the tween step of frame 4; sequences resume before tweens, so in frame 5.
        Frames(4, 0.25f);
        Assert.Empty(steps);
        Runtime.Frame(0.25f);
        Assert.Equal(new[] { "moved" }, steps);

        IEnumerator Wait()
        {
            yield return h.Transform.DoLocalMove(Vector3.One, 1f);
            steps.Add("moved");
        }
    }

    [Fact]
    public void A_sequence_ends_with_its_component_and_a_failing_step_ends_only_its_own_sequence()
    {
        Host h = MakeHost();
        // The failing sequence gets a host of its own, so that its error can be told apart from
        // the end of the component destroyed below.
        Host other = Root("other").AddComponent<Host>();
        StepSequence endless = h.StartSequence(Forever());
        StepSequence failing = other.StartSequence(Fails());
        // Fails gets past its null yield in this frame and throws. The exception does not leave
        // Frame: it is kept in the sequence's Error and logged once.
        Runtime.Frame(0.1f);
        Assert.True(failing.IsDone);
        Assert.IsType<InvalidOperationException>(failing.Error);
        Assert.Single(Log.Errors);

        GameObject.Destroy(h.GameObject);
        Runtime.Frame(0.1f);
        // The count is taken one frame after Destroy, so a last tick in that frame is tolerated
        // but none after it.
        int count = steps.Count;
        Frames(3, 0.1f);
        Assert.Equal(count, steps.Count);
        Assert.True(endless.IsDone);

        IEnumerator Forever()
        {
            while (true)
            {
                steps.Add("tick");
                yield return null;
            }
        }

        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
    }

    /// <summary>
    /// A component to start sequences on. A test that needs code to run inside Update sets the
    /// hook; while it is null, Update does nothing.
    /// </summary>
    private sealed class Host : Component
    {
        public Action? OnUpdate { get; set; }

        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
