/*
 * Exercises the engine's per-frame update walk when components opt out of it and return. A private
 * probe component counts its own starts and updates, and each test drives frames by hand, then
 * compares those counters with the runtime's count of updating components. Both are needed: the
 * counters show who was called and how often, while the runtime's count shows whether its
 * bookkeeping still agrees. The cases cover plain sleep, repeated toggling, sleep before the first
 * start, destruction, copying and a flush in mid-walk.
 */
namespace Velmot.Engine.Tests;

/// <summary>Components that leave the per-frame walk while idle, and come back.</summary>
public sealed class UpdateSleepTests : RuntimeTest
{
    [Fact]
    public void A_sleeping_component_is_not_updated_until_woken_and_then_once_a_frame()
    {
        Sleeper s = Root().AddComponent<Sleeper>();
        Runtime.Frame(0.1f);
        Assert.Equal(1, s.Updates);

        s.Sleep();
        Frames(3, 0.1f);
        Assert.Equal(1, s.Updates);
        Assert.True(s.IsUpdateAsleep);
        Assert.Equal(0, Runtime.UpdatingCount);

        s.Wake();
        Frames(2, 0.1f);
        // One update from before the sleep plus one for each of the two frames since the wake; the
        // three frames slept through are not made up for.
        Assert.Equal(3, s.Updates);
        Assert.False(s.IsUpdateAsleep);
        Assert.Equal(1, Runtime.UpdatingCount);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    [InlineData(200)]
    public void Sleep_and_wake_cycles_never_update_a_component_twice_in_a_frame(int count)
    {
        // Enough sleepers that the walk drops them in bulk (and a few that stay in place), woken in turn.
        List<Sleeper> all = new();
        // One object per component, so that each can be slept, woken and checked on its own.
        for (int i = 0; i < count; i++)
        {
            all.Add(Root("s" + i).AddComponent<Sleeper>());
        }

        Runtime.Frame(0.1f);
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < count; i++)
            {
                all[i].Sleep();
            }

            Frames(2, 0.1f);
            // Even rounds wake the even indices and odd rounds the odd ones, so a component that
            // stayed asleep in one round is woken in the next.
            for (int i = round % 2; i < count; i += 2)
            {
                // Wake, sleep and wake again with no frame in between: the component must end up
                // in the walk once, not once per wake.
                all[i].Wake();
                all[i].Sleep();
                all[i].Wake();
            }

            // Updates keep adding up over the rounds, so each round measures from its own
            // baseline.
            int[] before = new int[count];
            for (int i = 0; i < count; i++)
            {
                before[i] = all[i].Updates;
            }

            Frames(3, 0.1f);
            for (int i = 0; i < count; i++)
            {
                bool awake = i % 2 == round % 2;
                Assert.Equal(before[i] + (awake ? 3 : 0), all[i].Updates);
            }

            // Counts the indices woken this round. With count 3, round 0 wakes 0 and 2, giving (3
            // + 1 - 0) / 2 = 2; round 1 wakes only 1, giving (3 + 1 - 1) / 2 = 1.
            Assert.Equal((count + 1 - (round % 2)) / 2, Runtime.UpdatingCount);
            // Half of these are awake already, so this also covers a wake that has nothing to do.
            // The next round puts them all to sleep again before any frame runs.
            for (int i = 0; i < count; i++)
            {
                all[i].Wake();
            }
        }
    }

    [Fact]
    public void A_component_asleep_before_its_start_starts_but_waits_for_the_wake_to_update()
    {
        GameObject go = Root();
        // The instance is built first and then added, so SleepAtCreate is already set when
        // OnCreate reads it.
        Sleeper s = go.AddComponent(new Sleeper { SleepAtCreate = true });
        Frames(2, 0.1f);
        Assert.Equal(1, s.Starts);
        Assert.Equal(0, s.Updates);

        s.Wake();
        Runtime.Frame(0.1f);
        Assert.Equal(1, s.Updates);

        // Woken before it ever started: it just starts and updates as usual.
        Sleeper t = Root("t").AddComponent(new Sleeper { SleepAtCreate = true });
        t.Wake();
        Runtime.Frame(0.1f);
        Assert.Equal(1, t.Starts);
        Assert.Equal(1, t.Updates);
    }

    [Fact]
    public void Destroying_sleeping_components_leaves_the_counts_right()
    {
        List<Sleeper> all = new();
        for (int i = 0; i < 30; i++)
        {
            all.Add(Root("s" + i).AddComponent<Sleeper>());
        }

        Runtime.Frame(0.1f);
        for (int i = 0; i < 20; i++)
        {
            all[i].Sleep();
        }

        GameObject.Destroy(all[0].GameObject);
        GameObject.Destroy(all[25].GameObject);
        Runtime.Frame(0.1f);
        // Of 30 components 20 sleep, which leaves 10 updating. Destroying number 0 (asleep) and
        // number 25 (awake) takes only one from that count, but two from the total.
        Assert.Equal(9, Runtime.UpdatingCount);
        Assert.Equal(28, Runtime.ComponentCount);

        // Waking a destroyed component does nothing; the others come back.
        all[0].Wake();
        for (int i = 1; i < 20; i++)
        {
            all[i].Wake();
        }

        Runtime.Frame(0.1f);
        // The 9 still awake plus the 19 sleepers woken, numbers 1 to 19.
        Assert.Equal(28, Runtime.UpdatingCount);
        Assert.Equal(1, all[0].Updates);
        Assert.Equal(2, all[1].Updates);
    }

    [Fact]
    public void A_copy_of_a_sleeping_component_sleeps_too_until_woken()
    {
        GameObject go = Root("orig");
        Sleeper s = go.AddComponent<Sleeper>();
        Runtime.Frame(0.1f);
        s.Sleep();

        // The copy takes the counters along: only what happens after the copy counts.
        GameObject copy = GameObject.Instantiate(go, null);
        Sleeper c = copy.GetComponent<Sleeper>()!;
        int starts = c.Starts;
        int updates = c.Updates;
        Frames(2, 0.1f);
        // The copy runs its own Start although the original had started before it was copied;
        // being asleep holds back only the updates.
        Assert.Equal(starts + 1, c.Starts);
        Assert.Equal(updates, c.Updates);

        c.Wake();
        Runtime.Frame(0.1f);
        Assert.Equal(updates + 1, c.Updates);
        // Still the single update from before the sleep: waking the copy must not wake the
        // original.
        Assert.Equal(1, s.Updates);
    }

    [Fact]
    public void Destruction_flushed_from_inside_an_update_leaves_the_rest_of_the_walk_in_place()
    {
        // The first component destroys most of the others and flushes at once: the walk must go on over the
        // survivors without losing its place (the dead entries leave the list at the frame's end).
        List<Sleeper> all = new();
        for (int i = 0; i < 40; i++)
        {
            all.Add(Root("s" + i).AddComponent<Sleeper>());
        }

        Runtime.Frame(0.1f);
        // Set only after the first frame, so every component has exactly one update before the
        // destruction happens.
        all[0].OnUpdate = () =>
        {
            for (int i = 1; i <= 30; i++)
            {
                GameObject.Destroy(all[i].GameObject);
            }

            Runtime.FlushDestroyed();
        };
        Runtime.Frame(0.1f);
        Assert.Equal(0, Runtime.FailureCount);
        // A survivor skipped by the walk would show 1 here, and one visited twice would show 3.
        for (int i = 31; i < 40; i++)
        {
            Assert.Equal(2, all[i].Updates);
        }

        // Without this the next frame would run the destruction again on objects already gone.
        all[0].OnUpdate = null;
        Runtime.Frame(0.1f);
        Assert.Equal(10, Runtime.UpdatingCount);
        Assert.Equal(3, all[39].Updates);
    }

    private sealed class Sleeper : Component
    {
        public int Updates { get; private set; }

        public int Starts { get; private set; }

        /// <summary>
        /// Has to be set before the component is added, since only OnCreate looks at it.
        /// </summary>
        public bool SleepAtCreate { get; set; }

        public Action? OnUpdate { get; set; }

        public void Sleep() => SleepUpdates();

        public void Wake() => WakeUpdates();

        protected internal override void OnCreate()
        {
            if (SleepAtCreate)
            {
                SleepUpdates();
            }
        }

        protected internal override void Start() => Starts++;

        protected internal override void Update()
        {
            // Counted before the hook runs, so an update is recorded whatever the hook does.
            Updates++;
            OnUpdate?.Invoke();
        }
    }
}
