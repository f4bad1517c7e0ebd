/*
 * Pins down when timers of the Scheduler component fire, in which order, and when they leave it.
 * The scheduler sits on a scene object, so it advances only through Runtime.Frame, which the tests
 * call with chosen frame lengths. Most callbacks store Time.FrameCount in a shared list, and the
 * expected arrays are therefore frame numbers counted from 1. Periods and frame lengths are mostly
 * multiples of an eighth, which floats hold exactly, so a countdown can reach precisely zero.
 */
using Velmot.Engine;
using Velmot.Game.App;
using Velmot.Game.Tests.Data;
using Timer = Velmot.Game.App.Timer;

namespace Velmot.Game.Tests.App;

/// <summary>
/// Runtime and Time are static, so these tests must not overlap with others that drive them. xunit
/// runs the classes of one collection one after another.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class SchedulerTests
{
    private readonly MemoryLog log;
    private readonly Scheduler scheduler;
    /// <summary>
    /// Frame numbers in the order of firing; one test stores a negated number to tell its outer
    /// callback from the inner one.
    /// </summary>
    private readonly List<long> fired = new();

    public SchedulerTests()
    {
        Runtime.Reset();
        log = new MemoryLog();
        Runtime.Log = log;

        // As in the scene "Main": the scheduler is a component of a scene object, updated by the frames.
        scheduler = new GameObject("Main").AddComponent<Scheduler>();
    }

    public enum Kind
    {
        Timeout,
        Interval,
    }

    /// <summary>
    /// A timer fires once its countdown is at or below zero, and an interval adds its period to
    /// what is left, so overshoot is kept. For 1 and 0.375: -0.125 fires in frame 3 and re-arms to
    /// 0.875, -0.25 fires in frame 6, exactly 0 in frame 8, and -0.125 again in frame 11.
    /// </summary>
    public static TheoryData<Kind, float, float, int, long[]> FiringCases => new()
    {
        // kind, period, frame length, frames run, frames that fire
        { Kind.Timeout, 0.5f, 0.125f, 8, new long[] { 4 } },
        { Kind.Interval, 1f, 0.375f, 11, new long[] { 3, 6, 8, 11 } },
        { Kind.Timeout, 0f, 0.125f, 3, new long[] { 1 } },
        { Kind.Timeout, -2f, 0.125f, 3, new long[] { 1 } },
        { Kind.Interval, 0.25f, 0.25f, 4, new long[] { 1, 2, 3, 4 } },
        { Kind.Interval, 0.75f, 0.5f, 6, new long[] { 2, 3, 5, 6 } },
    };

    [Theory]
    [MemberData(nameof(FiringCases))]
    public void TimersFireInTheFramesTheirCountdownReachesZero(Kind kind, float period, float frame, int frames, long[] expected)
    {
        Timer t = kind == Kind.Timeout ? scheduler.AddTimeout(period, Record) : scheduler.AddInterval(period, Record);

        Run(frames, frame);

        Assert.Equal(expected, fired);
        // A finished timeout leaves the scheduler, while an interval stays until it is destroyed.
        Assert.Equal(kind == Kind.Timeout ? 0 : 1, scheduler.Count);
        Assert.Equal(kind == Kind.Timeout, t.IsDestroyed);
    }

    [Fact]
    public void ALongFrameIsFollowedByOneCatchUpFiringPerFrame()
    {
        scheduler.AddInterval(1f, Record);

        Runtime.Frame(3.5f);
        // Frame 2 reaches -1.6 and re-arms to -0.6, frame 3 reaches -0.7 and re-arms to 0.3.
        // Frames 4 and 5 only count down, which shows that the catching up ends.
        Run(4, 0.1f);

        // 1 - 3.5 = -2.5 fires and re-arms to -1.5; the next frames fire until the countdown is positive again.
        Assert.Equal(new long[] { 1, 2, 3 }, fired);
    }

    [Fact]
    public void DestroyBeforeFiringMeansTheCallbackNeverRuns()
    {
        Timer t = scheduler.AddTimeout(0.5f, Record);
        Run(2, 0.125f);

        t.Destroy();
        t.Destroy();
        // The count is read after one more frame, because destroyed timers are cleared out while
        // the scheduler ticks.
        Run(1, 0.125f);
        Assert.Equal(0, scheduler.Count);

        Run(8, 0.125f);
        Assert.Empty(fired);
    }

    [Fact]
    public void DestroyAfterTheTimerFiredAndWasRemovedIsHarmless()
    {
        Timer t = scheduler.AddTimeout(0f, Record);
        Run(2, 0.125f);

        t.Destroy();
        Run(2, 0.125f);

        Assert.Equal(new long[] { 1 }, fired);
        Assert.Equal(0, scheduler.Count);
    }

    /// <summary>
    /// The new timeout is due at once, yet it must wait a frame. Otherwise a callback that keeps
    /// adding such timers could hold the walk in one frame forever.
    /// </summary>
    [Fact]
    public void TimeoutAddedFromACallbackFiresInTheNextFrame()
    {
        scheduler.AddTimeout(0.125f, () =>
        {
            fired.Add(-Time.FrameCount);
            scheduler.AddTimeout(0f, Record);
        });

        Run(4, 0.125f);

        Assert.Equal(new long[] { -1, 2 }, fired);
    }

    [Fact]
    public void TwoTimersDueInTheSameFrameBothFire()
    {
        List<string> names = new();
        scheduler.AddTimeout(0.25f, () => names.Add("a@" + Time.FrameCount));
        scheduler.AddInterval(0.25f, () => names.Add("b@" + Time.FrameCount));

        Run(2, 0.125f);

        Assert.Equal(new[] { "a@2", "b@2" }, names);
    }

    [Fact]
    public void TimerDestroyedByAnEarlierCallbackOfTheSameFrameDoesNotFire()
    {
        // Declared ahead of the first callback, which captures the variable and reads it only when
        // it fires. Both timers are due in frame 1, so the destroyed mark has to be checked just
        // before each firing.
        Timer? second = null;
        scheduler.AddTimeout(0f, () => second!.Destroy());
        second = scheduler.AddTimeout(0f, Record);

        Run(2, 0.125f);

        Assert.Empty(fired);
        Assert.Equal(0, scheduler.Count);
    }

    /// <summary>
    /// The exception reaches the log as one error and cuts the walk short. The interval would
    /// otherwise have fired in frame 1, and its first firing comes in frame 2.
    /// </summary>
    [Fact]
    public void FailingCallbackEndsTheFramesWalkAndLaterTimersLoseThatFrame()
    {
        Timer bad = scheduler.AddTimeout(0f, () => throw new InvalidOperationException("boom"));
        scheduler.AddInterval(0.125f, Record);

        Run(1, 0.125f);
        Assert.Empty(fired);
        Assert.Single(log.Errors);
        Assert.Contains("boom", log.Errors[0]);
        // The timeout is marked finished before its callback runs, so one that throws is not tried
        // again.
        Assert.True(bad.IsDestroyed);

        Run(2, 0.125f);
        Assert.Equal(new long[] { 2, 3 }, fired);
        Assert.Equal(1, scheduler.Count);
    }

    [Fact]
    public void WritingTheIntervalRestartsTheCountdown()
    {
        Timer t = scheduler.AddInterval(1f, Record);
        Run(3, 0.25f);

        // At this point 0.25 is left, which would fire in frame 4. The write sets the countdown to
        // the new 0.5, moving the firing to frame 5 and then every second frame.
        t.Interval = 0.5f;
        Run(4, 0.25f);

        Assert.Equal(new long[] { 5, 7 }, fired);
        Assert.Equal(0.5f, t.Interval);
    }

    [Fact]
    public void FiniteRepeatAboveOneKeepsItsPeriod()
    {
        Timer t = scheduler.AddTimeout(1f, Record);
        t.Repeat = 3;

        // Ten frames leave room for firings in frames 8 and 10, so the list also proves that the
        // timer stops after three.
        Run(10, 0.5f);

        Assert.Equal(new long[] { 2, 4, 6 }, fired);
        Assert.Equal(0, scheduler.Count);
    }

    /// <summary>
    /// Each frame takes 0.25 times the scale off 0.5: scale 2 fires in frame 1 and scale 0 never.
    /// An unscaled timer ignores the factor and fires in frame 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, new long[] { 2 })]
    [InlineData(false, 0f, new long[0])]
    [InlineData(false, 2f, new long[] { 1 })]
    [InlineData(true, 0f, new long[] { 2 })]
    [InlineData(true, 2f, new long[] { 2 })]
    public void CountdownRunsOnScaledOrUnscaledTime(bool unscaled, float timeScale, long[] expected)
    {
        Timer t = scheduler.AddTimeout(0.5f, Record);
        t.IsUnscaledTime = unscaled;
        Time.TimeScale = timeScale;

        Run(3, 0.25f);

        Assert.Equal(expected, fired);
    }

    /// <summary>
    /// A callback may look at its own timer, so the state must be settled first. The interval goes
    /// to 0.25 - 0.375 = -0.125 and is re-armed to 0.125 before the callback reads it.
    /// </summary>
    [Fact]
    public void CallbackRunsAfterTheTimerIsMarkedFinishedOrReArmed()
    {
        Timer? once = null;
        Timer? every = null;
        bool onceDestroyedInCallback = false;
        float everyLeftInCallback = 0f;
        once = scheduler.AddTimeout(0.25f, () => onceDestroyedInCallback = once!.IsDestroyed);
        every = scheduler.AddInterval(0.25f, () => everyLeftInCallback = every!.CurrentTime);

        Run(1, 0.375f);

        Assert.True(onceDestroyedInCallback);
        Assert.Equal(0.125f, everyLeftInCallback);
    }

    [Fact]
    public void TimerWithoutCallbackStillCountsAndEnds()
    {
        scheduler.AddTimeout(0.25f, null);

        Run(2, 0.125f);

        Assert.Equal(0, scheduler.Count);
    }

    [Fact]
    public void AnInactiveSchedulerObjectDoesNotTick()
    {
        scheduler.AddTimeout(0.25f, Record);
        scheduler.GameObject.SetActive(false);
        Run(4, 0.125f);
        Assert.Empty(fired);

        // Frames kept counting while the object was off, but the countdown did not. The full 0.25
        // still has to run, so two more frames lead to frame 6.
        scheduler.GameObject.SetActive(true);
        Run(2, 0.125f);
        Assert.Equal(new long[] { 6 }, fired);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(40)]
    public void TimersDueInOneFrameFireInTheOrderATableKeyedByTheirIdentitiesListsThem(int addedPerRound)
    {
        // The order within a frame decides which spawn takes which random number, so it must stay the order a
        // hash table keyed by the timers' identities enumerates them in, freed entries reused last-freed-first.
        // Forty a round spread the table over several hundred places, most of them free between rounds.
        Dictionary<int, Timer> model = new();
        List<(long Frame, int Key)> order = new();
        // The fixed seed gives the same mix of timers on every run, so a failure can be repeated.
        Random r = new(3);
        for (int round = 0; round < 12; round++)
        {
            for (int k = 0; k < addedPerRound; k++)
            {
                Timer? t = null;
                bool interval = r.Next(4) == 0;
                float period = 0.125f * r.Next(1, 4);
                Action note = () => order.Add((Time.FrameCount, t!.Key));
                t = interval ? scheduler.AddInterval(period, note) : scheduler.AddTimeout(period, note);
                model[t.Key] = t;
            }

            // Periods are at most 0.375, so three frames finish every timeout of the round, while
            // the intervals remain and pile up over the rounds.
            for (int f = 0; f < 3; f++)
            {
                // The order is taken before the frame and then narrowed to the timers that did
                // fire. The check is thus about order alone, not about which timers were due.
                List<int> listed = new(model.Keys);
                order.Clear();
                Runtime.Frame(0.125f);
                List<int> expected = new();
                foreach (int key in listed)
                {
                    if (order.Exists(o => o.Key == key))
                    {
                        expected.Add(key);
                    }

                    // Entries are removed in walk order, since that order decides which freed
                    // place the next added timer gets. Removing them in another order would make
                    // the model drift from the scheduler.
                    if (model[key].IsDestroyed)
                    {
                        model.Remove(key);
                    }
                }

                Assert.Equal(expected, order.ConvertAll(o => o.Key));
            }
        }

        Assert.Equal(model.Count, scheduler.Count);
    }

    [Fact]
    public void ATimerAddedByACallbackWaitsForTheNextFrameEvenInAFreedPlaceFurtherOn()
    {
        // The first timer's callback adds a due-at-once timeout; the place freed by the second timer lies
        // after the first one in the walk, and the new timer takes it.
        bool added = false;
        scheduler.AddInterval(0.25f, () =>
        {
            if (!added)
            {
                added = true;
                scheduler.AddTimeout(0f, Record);
            }
        });
        scheduler.AddTimeout(0.125f, null);
        // Frame 1 ends the second timer and frees its place, while the interval still has 0.125
        // left and fires in frame 2.
        Run(1, 0.125f);
        Assert.Equal(1, scheduler.Count);

        Run(1, 0.125f);
        Assert.True(added);
        Assert.Empty(fired);
        Run(1, 0.125f);
        Assert.Equal(new long[] { 3 }, fired);
    }

    private static void Run(int frames, float seconds)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(seconds);
        }
    }

    private void Record() => fired.Add(Time.FrameCount);
}
