/*
 * Drives an Animator through frames of chosen length and checks which clip plays, what pose it
 * writes and which events it raises. The shared worker has states named Move, Hold Up, Dig and
 * Idle; a test sets bool parameters of the same names, then calls Update(0) to apply the choice at
 * once or lets Runtime.Frame advance time. Events travel by method name to a Receiver component,
 * which counts them and can run a test's own handler in the middle of the step.
 */
using Velmot.Engine.Animation;

namespace Velmot.Engine.Tests;

public sealed class AnimatorTests : RuntimeTest
{
    /// <summary>
    /// The Arm rests at rotation 5 while the dig clip starts at 0, so a test can tell the rest pose
    /// from the first pose of the clip. Dig turns the arm to 90 over digLength; walk moves the root
    /// itself from Y 0 to 10 and back within one second.
    /// </summary>
    private static (GameObject Go, Animator Animator, Receiver Receiver) MakeWorker(float digLength = 0.5f, float eventAt = 0.25f)
    {
        GameObject go = Root("worker");
        GameObject arm = new("Arm", go.Transform);
        arm.Transform.LocalRotation = 5f;
        Receiver receiver = go.AddComponent<Receiver>();
        Animator animator = go.AddComponent<Animator>();
        AnimationClip walk = new AnimationClip("walk", 1f).Curve("", AnimatedProperty.PositionY, new Keyframe(0f, 0f), new Keyframe(0.5f, 10f), new Keyframe(1f, 0f));
        AnimationClip dig = new AnimationClip("dig", digLength)
            .Curve("Arm", AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(digLength, 90f))
            .Event(eventAt, nameof(Receiver.OnDigEvent));
        AnimationClip idle = new("idle", 1f);
        // The order of the states matters: one test reads Dig as States[2], and another relies on
        // Dig standing before Idle to win over it.
        animator.Controller = new AnimatorController()
            .State("Move", walk)
            .State("Hold Up", walk)
            .State("Dig", dig)
            .State("Idle", idle);
        return (go, animator, receiver);
    }

    [Fact]
    public void A_fade_curve_drives_the_first_live_graphic_and_moves_on_when_that_one_is_destroyed()
    {
        GameObject go = Root("figure");
        UI.Image first = go.AddComponent<UI.Image>();
        UI.Image second = go.AddComponent<UI.Image>();
        Animator animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .State("Fade", new AnimationClip("fade", 1f).Curve("", AnimatedProperty.Alpha, new Keyframe(0f, 0.25f), new Keyframe(1f, 0.25f)));
        animator.SetBool("Fade", true);
        Runtime.Frame(0.1f);
        Assert.Equal(0.25f, first.Color.A);
        Assert.Equal(1f, second.Color.A);

        GameObject.Destroy(first);
        Runtime.Frame(0.1f);
        // The first image was destroyed by the end of the previous frame. Its alpha is set to 1 by
        // hand so that a further write by the animator would show up as 0.25.
        first.Color = first.Color.WithAlpha(1f);
        Runtime.Frame(0.1f);

        Assert.Equal(1f, first.Color.A);
        Assert.Equal(0.25f, second.Color.A);
    }

    /// <summary>
    /// The expected count is 2 seconds times the speed, divided by the clip length of 0.5: speed 2
    /// gives 4 seconds of clip time and 8 events. The case with a frame of 2 seconds has to raise
    /// all 8 within a single frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 4)]
    [InlineData(2f, 1f / 60f, 8)]
    [InlineData(1f, 0.5f, 4)]
    [InlineData(1f, 0.3f, 4)]
    [InlineData(2f, 2f, 8)]
    [InlineData(0.5f, 0.1f, 2)]
    public void The_dig_event_fires_once_per_loop_and_as_often_as_the_playback_speed_says(float speed, float frame, int expected)
    {
        (_, Animator animator, Receiver receiver) = MakeWorker();
        animator.SetBool("Dig", true);
        animator.Speed = speed;
        animator.Update(0f);
        float left = 2f;
        while (left > 1e-6f)
        {
            // The last step is cut to what is left, so the total stays at 2 seconds: frames of 0.3
            // give six full steps and one of about 0.2. The small tolerance in the loop condition
            // keeps rounding residue from adding another frame.
            float step = MathF.Min(frame, left);
            Runtime.Frame(step);
            left -= step;
        }

        Assert.Equal(expected, receiver.Digs);
    }

    /// <summary>
    /// Update(0) selects the clip but passes no time, so the event at 0 stays unraised. The first
    /// 0.1 step raises it, and four more bring the clip to its 0.5 end, where the loop raises it
    /// again.
    /// </summary>
    [Fact]
    public void An_event_at_the_start_of_a_clip_fires_when_it_starts_and_at_every_loop()
    {
        (_, Animator animator, Receiver receiver) = MakeWorker(0.5f, 0f);
        animator.SetBool("Dig", true);
        animator.Update(0f);
        Assert.Equal(0, receiver.Digs);
        Runtime.Frame(0.1f);
        Assert.Equal(1, receiver.Digs);
        Frames(4, 0.1f);
        Assert.Equal(2, receiver.Digs);
    }

    /// <summary>
    /// Halfway through dig the arm is at 45. Switching to walk must return it to 5, because walk
    /// has no curve for the arm and would otherwise leave it at 45. Walk at 0.25 is halfway to its
    /// key of 10, hence Y 5, and with no parameter set the root goes back to 0.
    /// </summary>
    [Fact]
    public void Update_zero_shows_the_new_pose_at_once_and_switching_puts_the_old_pose_back()
    {
        (GameObject go, Animator animator, _) = MakeWorker();
        Transform arm = go.Transform.Find("Arm")!;
        animator.SetBool("Dig", true);
        animator.Update(0f);
        Assert.Equal(0f, arm.LocalRotation);
        Assert.Same(animator.CurrentClip, animator.Controller!.States[2].Clip);

        Runtime.Frame(0.25f);
        Near.Equal(45f, arm.LocalRotation);

        animator.SetBool("Dig", false);
        animator.SetBool("Move", true);
        animator.Update(0f);
        Assert.Equal(5f, arm.LocalRotation);
        Assert.Equal("walk", animator.CurrentClip!.Name);
        Runtime.Frame(0.25f);
        Near.Equal(5f, go.Transform.LocalPosition.Y);

        animator.SetBool("Move", false);
        animator.Update(0f);
        Assert.Null(animator.CurrentClip);
        Assert.Equal(0f, go.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Priority follows the order of the controller's states, not the order of the SetBool calls:
    /// Idle is set first here, yet Dig wins. Idle's parameter stays true while it loses, which is
    /// why it can take over later.
    /// </summary>
    [Fact]
    public void The_first_true_parameter_in_order_wins_and_unknown_parameters_are_named_in_the_error()
    {
        (_, Animator animator, _) = MakeWorker();
        animator.SetBool("Idle", true);
        animator.SetBool("Dig", true);
        animator.Update(0f);
        Assert.Equal("dig", animator.CurrentClip!.Name);
        Assert.True(animator.GetBool("Idle"));

        // Clearing the winner hands the clip to the next one set; clearing that one too leaves none.
        animator.SetBool("Dig", false);
        animator.Update(0f);
        Assert.Equal("idle", animator.CurrentClip!.Name);
        animator.SetBool("Idle", false);
        animator.Update(0f);
        Assert.Null(animator.CurrentClip);

        // A copy plays what its original's parameters say.
        animator.SetBool("Dig", true);
        Animator copy = GameObject.Instantiate(animator.GameObject, null).GetComponent<Animator>()!;
        copy.Update(0f);
        Assert.Equal("dig", copy.CurrentClip!.Name);
        ArgumentException e = Assert.Throws<ArgumentException>(() => animator.SetBool("Jump", true));
        Assert.Contains("\"Jump\"", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A frame of 2 seconds would cross the dig event four times. The handler changes the clip at
    /// the first one, so the rest of that step must be dropped: one more dig is counted per frame.
    /// </summary>
    [Fact]
    public void A_handler_that_switches_the_clip_during_its_event_ends_that_step_cleanly()
    {
        (_, Animator animator, Receiver receiver) = MakeWorker();
        receiver.OnDig = () =>
        {
            animator.SetBool("Dig", false);
            animator.Update(0f);
        };
        animator.SetBool("Dig", true);
        animator.Update(0f);
        Runtime.Frame(2f);
        Assert.Equal(1, receiver.Digs);
        Assert.Null(animator.CurrentClip);

        receiver.OnDig = () =>
        {
            animator.SetBool("Dig", false);
            animator.SetBool("Idle", true);
            animator.Update(0f);
        };
        animator.SetBool("Dig", true);
        animator.Update(0f);
        Runtime.Frame(2f);
        Assert.Equal(2, receiver.Digs);
        Assert.Equal("idle", animator.CurrentClip!.Name);
        // The time left over from the interrupted step is not passed on to the new clip, which
        // starts at 0.
        Assert.Equal(0f, animator.ClipTime);
        Assert.Equal(0, Runtime.FailureCount);
    }

    /// <summary>
    /// One second covers two loops of the 0.5 clip, so both events come up twice. The first climbs
    /// from the figure to the Receiver on its parent; the second has no taker, and its error must
    /// be logged once, not once per loop.
    /// </summary>
    [Fact]
    public void The_event_reaches_a_receiver_on_a_parent_and_a_missing_one_is_reported_once()
    {
        GameObject worker = Root("worker");
        Receiver receiver = worker.AddComponent<Receiver>();
        GameObject figure = new("figure", worker.Transform);
        Animator animator = figure.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .State("Dig", new AnimationClip("dig", 0.5f).Event(0.25f, nameof(Receiver.OnDigEvent)).Event(0.3f, "Nobody"));
        animator.SetBool("Dig", true);
        Runtime.Frame(1f);
        Assert.Equal(2, receiver.Digs);
        Assert.Single(Log.Errors, e => e.Contains("\"Nobody\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The 2.5 seconds spent hidden must not move the clip. If they did, the two frames after
    /// showing it would not start from 0 and reach the event at 0.25 exactly once.
    /// </summary>
    [Fact]
    public void A_hidden_animator_stands_still()
    {
        (GameObject go, Animator animator, Receiver receiver) = MakeWorker();
        animator.SetBool("Dig", true);
        animator.Update(0f);
        go.SetActive(false);
        Frames(10, 0.25f);
        Assert.Equal(0, receiver.Digs);
        go.SetActive(true);
        Frames(2, 0.25f);
        Assert.Equal(1, receiver.Digs);
    }

    /// <summary>
    /// Two identical workers run side by side, one of them VisualOnly. Comparing the frame numbers
    /// of their events shows that skipping the pose does not shift or drop an event.
    /// </summary>
    [Fact]
    public void A_visual_only_animator_in_undrawn_frames_raises_its_events_in_the_same_frames_but_sets_no_pose()
    {
        (GameObject drawnGo, Animator drawn, Receiver drawnDigs) = MakeWorker();
        (GameObject undrawnGo, Animator undrawn, Receiver undrawnDigs) = MakeWorker();
        undrawn.VisualOnly = true;
        Transform arm = undrawnGo.Transform.Find("Arm")!;
        List<long> drawnAt = new();
        List<long> undrawnAt = new();
        drawnDigs.OnDig = () => drawnAt.Add(Time.FrameCount);
        undrawnDigs.OnDig = () => undrawnAt.Add(Time.FrameCount);
        drawn.SetBool("Dig", true);
        undrawn.SetBool("Dig", true);
        Runtime.FramesDrawn = false;
        Frames(100, 1f / 60f);
        // The arm still has its rest value of 5, although dig would have written something between
        // 0 and 90 at any drawn frame.
        Assert.Equal(5f, arm.LocalRotation);
        Assert.NotEmpty(drawnAt);
        Assert.Equal(drawnAt, undrawnAt);

        // A switch of clips in undrawn frames leaves the pose alone too; drawn again, it shows the current pose.
        drawn.SetBool("Dig", false);
        undrawn.SetBool("Dig", false);
        drawn.SetBool("Move", true);
        undrawn.SetBool("Move", true);
        Frames(7, 1f / 60f);
        Assert.Equal(0f, undrawnGo.Transform.LocalPosition.Y);
        Runtime.FramesDrawn = true;
        Runtime.Frame(1f / 60f);
        Assert.Equal(drawnGo.Transform.LocalPosition.Y, undrawnGo.Transform.LocalPosition.Y);
        Assert.Equal(drawn.ClipTime, undrawn.ClipTime);
    }

    private sealed class Receiver : Component
    {
        public int Digs { get; private set; }

        public Action? OnDig { get; set; }

        /// <summary>
        /// Clips find this method through its name, so it is passed as nameof in the event. The
        /// count goes up before the handler runs, so a handler that switches clips does not lose
        /// the dig that triggered it.
        /// </summary>
        public void OnDigEvent()
        {
            Digs++;
            OnDig?.Invoke();
        }
    }
}
