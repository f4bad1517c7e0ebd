/*
 * Measures the bytes the engine allocates while frames run, and checks how finished tweens are
 * reused. The allocation tests first warm up, then take the difference of the thread's allocation
 * counter around many frames and expect exactly 0. Recycling hangs on the static
 * TweenManager.RecycleByDefault: one test turns it on, and the last one needs it off when it
 * starts.
 */
namespace Velmot.Engine.Tests;

/// <summary>Counts bytes, not time: the steady frame must not feed the garbage collector.</summary>
public sealed class AllocationTests : RuntimeTest
{
    [Fact]
    public void A_frame_with_updating_components_and_running_tweens_allocates_nothing()
    {
        for (int i = 0; i < 50; i++)
        {
            GameObject go = Root("o" + i);
            go.AddComponent<Counter>();
            go.AddComponent<Image>();
            // Endless loops keep these tweens running through the whole measurement; a finished
            // one would leave less work to measure.
            go.Transform.DoLocalMove(new Vector3(i, 0f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);
            go.Transform.DoShakePosition(2f, 5f).SetLoops(-1);
        }

        Sequence s = Sequence.Create();
        s.Append(Root("s").Transform.DoLocalRotate(15f, 1f)).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 20; i++)
        {
            GameObject worker = Root("w" + i);
            GameObject arm = new("Arm", worker.Transform);
            arm.AddComponent<Image>();
            Digger d = worker.AddComponent<Digger>();
            Animation.Animator animator = worker.AddComponent<Animation.Animator>();
            animator.Controller = new Animation.AnimatorController().State(
                "Dig",
                new Animation.AnimationClip("dig", 0.3f)
                    .Curve("Arm", Animation.AnimatedProperty.Rotation, new Animation.Keyframe(0f, 0f), new Animation.Keyframe(0.3f, 40f))
                    .Curve("Arm", Animation.AnimatedProperty.Alpha, new Animation.Keyframe(0f, 1f), new Animation.Keyframe(0.3f, 0.5f))
                    .Event(0.1f, nameof(Digger.OnDigEvent)));
            animator.SetBool("Dig", true);
            // The condition is never true, so the sequence stays pending and is still there to be
            // handled in each measured frame.
            d.StartSequence(Waiting());
        }

        // Starts and first-time growth of buffers happen in these frames, outside the measurement.
        Frames(10, 1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the measured frames did real work. 210 frames of 1/60 s make 3.5 s, and a 0.3
        // s clip with its event at 0.1 s can fire up to 12 times in that span.
        Assert.True(SceneManager.ActiveScene.Roots[^1].GetComponent<Digger>()!.Digs > 10);
    }

    [Fact]
    public void Recyclable_tweens_reuse_their_objects_once_the_pool_is_warm()
    {
        TweenManager.RecycleByDefault = true;
        GameObject go = Root();
        for (int i = 0; i < 5; i++)
        {
            go.Transform.DoLocalMove(Vector3.One, 0.1f);
            // A frame of 0.2 s finishes the 0.1 s tween at once, so no two are alive together and
            // the pool ends up holding one object.
            Runtime.Frame(0.2f);
        }

        Assert.Equal(1, TweenManager.PooledCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            go.Transform.DoLocalMove(new Vector3(i, 0f, 0f), 0.1f).SetEase(Ease.Linear);
            Runtime.Frame(0.2f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The last target was 99, so the reused tween did take on its new values each time.
        Near.Equal(new Vector3(99f, 0f, 0f), go.Transform.LocalPosition);
    }

    [Fact]
    public void Tweens_are_not_recycled_unless_asked_so_kept_handles_stay_theirs()
    {
        GameObject go = Root();
        Tween first = go.Transform.DoLocalMove(Vector3.One, 0.1f);
        Runtime.Frame(0.2f);
        Tween second = go.Transform.DoLocalMove(Vector3.One, 0.1f);
        // A caller may still hold the first tween. If its object were reused, that handle would
        // silently control the second move.
        Assert.NotSame(first, second);
        Assert.False(first.IsActive);
        Assert.Equal(0, TweenManager.PooledCount);
    }

    private static System.Collections.IEnumerator Waiting()
    {
        // The lambda is static and captures nothing, so it needs no closure object.
        yield return new WaitUntil(static () => false);
    }

    private sealed class Digger : Component
    {
        public int Digs { get; private set; }

        public void OnDigEvent() => Digs++;
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }
}
