/*
 * Exercises the static event bus, EventManager, through AddListener, RemoveListener, Notify and
 * CountOf. The bus is shared state, so the constructor resets the runtime first; xUnit builds a
 * new instance per test case, which gives each one an empty calls list. Listeners append labels to
 * that list, and the tests compare its exact order after a send. Besides ordering and removal,
 * they pin what happens when callbacks send, add, remove or throw while a walk is under way.
 */
using Velmot.Engine;
using Velmot.Game.App;
using Velmot.Game.Tests.Data;

namespace Velmot.Game.Tests.App;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because the runtime
/// and the bus are static, and a concurrent test could reset them in the middle of a send.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class EventManagerTests
{
    private readonly List<string> calls = new();

    public EventManagerTests()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
    }

    /// <summary>
    /// A label is "p", the priority, "#" and the registration index. { 2, -1, 0, 1 } registers
    /// p2#0, p-1#1, p0#2 and p1#3, which sort to p-1#1, p0#2, p1#3, p2#0. The pair of int extremes
    /// guards against comparing by subtraction: int.MinValue - int.MaxValue wraps round to 1, which
    /// would put the smallest priority last.
    /// </summary>
    public static TheoryData<int[], string[]> PriorityCases => new()
    {
        // Registration order of the priorities, and the order the observers must be called in.
        { new[] { 1, 0 }, new[] { "p0#1", "p1#0" } },
        { new[] { 0, 1 }, new[] { "p0#0", "p1#1" } },
        { new[] { 2, -1, 0, 1 }, new[] { "p-1#1", "p0#2", "p1#3", "p2#0" } },
        { new[] { int.MaxValue, int.MinValue }, new[] { "p-2147483648#1", "p2147483647#0" } },

        // Equal priorities keep their registration order.
        { new[] { 0, 1, 0, 0 }, new[] { "p0#0", "p0#2", "p0#3", "p1#1" } },
    };

    [Theory]
    [MemberData(nameof(PriorityCases))]
    public void ObserversAreCalledInAscendingPriority(int[] priorities, string[] expected)
    {
        for (int i = 0; i < priorities.Length; i++)
        {
            // Built outside the lambda, so each callback captures its own finished string. Reading
            // i inside the callback would give the loop's final value, as the callbacks run only
            // after the loop has ended.
            string name = "p" + priorities[i] + "#" + i;
            EventManager.AddListener(GameEvent.GameUpdateGold, new object(), _ => calls.Add(name), priorities[i]);
        }

        EventManager.Notify(GameEvent.GameUpdateGold, BigInt.One);

        Assert.Equal(expected, calls);
    }

    [Fact]
    public void EveryObserverGetsTheSamePayload()
    {
        // Seven is boxed into the object parameter, and the comparison is by value, so this proves
        // equal payloads in both listeners rather than one shared reference.
        List<object?> seen = new();
        EventManager.AddListener(GameEvent.GameAddTmpWorkers, this, p => seen.Add(p));
        EventManager.AddListener(GameEvent.GameAddTmpWorkers, new object(), p => seen.Add(p), 5);

        EventManager.Notify(GameEvent.GameAddTmpWorkers, 7);

        Assert.Equal(new object?[] { 7, 7 }, seen);
    }

    /// <summary>
    /// Each registration is an entry of its own, even for a repeated target. A removal takes the
    /// earliest entry for that target and event, so clearing a target completely needs as many
    /// removals as it had registrations.
    /// </summary>
    [Fact]
    public void TargetRegisteredTwiceIsCalledTwiceAndOneRemovalTakesOnlyTheFirst()
    {
        object target = new();
        EventManager.AddListener(GameEvent.GameUpdateWorkerSpeed, target, _ => calls.Add("first"));
        EventManager.AddListener(GameEvent.GameUpdateWorkerSpeed, target, _ => calls.Add("second"));

        EventManager.Notify(GameEvent.GameUpdateWorkerSpeed);
        Assert.Equal(new[] { "first", "second" }, calls);

        calls.Clear();
        EventManager.RemoveListener(GameEvent.GameUpdateWorkerSpeed, target);
        EventManager.Notify(GameEvent.GameUpdateWorkerSpeed);
        Assert.Equal(new[] { "second" }, calls);

        calls.Clear();
        EventManager.RemoveListener(GameEvent.GameUpdateWorkerSpeed, target);
        EventManager.Notify(GameEvent.GameUpdateWorkerSpeed);
        Assert.Empty(calls);
    }

    /// <summary>
    /// The bus does not merge duplicates, even when event, target and delegate are all the same.
    /// </summary>
    [Fact]
    public void SameCallbackRegisteredTwiceRunsTwice()
    {
        object target = new();
        Action<object?> cb = _ => calls.Add("cb");
        EventManager.AddListener(GameEvent.GameNextRound, target, cb);
        EventManager.AddListener(GameEvent.GameNextRound, target, cb);

        EventManager.Notify(GameEvent.GameNextRound);

        Assert.Equal(new[] { "cb", "cb" }, calls);
    }

    [Fact]
    public void RemovalIsByTargetIdentityNotEquality()
    {
        // Two equal records are different targets: removing one leaves the other registered.
        TargetRecord a = new("same");
        // The later of the two is removed on purpose. A search by Equals would meet a first, drop
        // it and leave "b" in the result, whereas a reference comparison leaves "a".
        TargetRecord b = new("same");
        EventManager.AddListener(GameEvent.GameEnterMap, a, _ => calls.Add("a"));
        EventManager.AddListener(GameEvent.GameEnterMap, b, _ => calls.Add("b"));

        EventManager.RemoveListener(GameEvent.GameEnterMap, b);
        EventManager.Notify(GameEvent.GameEnterMap);

        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void RemovingFromAnotherEventOrAnUnknownTargetChangesNothing()
    {
        object target = new();
        EventManager.AddListener(GameEvent.GameUpdateWorkerPower, target, _ => calls.Add("power"));
        EventManager.AddListener(GameEvent.GameUpdateWorkerPeople, new object(), _ => calls.Add("people"));

        // Three ways to miss: a known target under the wrong event, an event with no listeners,
        // and a target that was never registered. The counts at the end show that no entry was
        // lost.
        EventManager.RemoveListener(GameEvent.GameUpdateWorkerPeople, target);
        EventManager.RemoveListener(GameEvent.GameShowMoneyEffect, target);
        EventManager.RemoveListener(GameEvent.GameUpdateWorkerPower, new object());
        EventManager.Notify(GameEvent.GameUpdateWorkerPower);
        EventManager.Notify(GameEvent.GameUpdateWorkerPeople);

        Assert.Equal(new[] { "power", "people" }, calls);
        Assert.Equal(1, EventManager.CountOf(GameEvent.GameUpdateWorkerPower));
        Assert.Equal(1, EventManager.CountOf(GameEvent.GameUpdateWorkerPeople));
    }

    /// <summary>
    /// Sending to, removing from and counting an event without listeners must all work without
    /// throwing, so callers need not check for listeners first.
    /// </summary>
    [Fact]
    public void AnEventNobodyListensToIsDropped()
    {
        EventManager.Notify(GameEvent.GameShowMoneyEffect, BigInt.One);
        EventManager.RemoveListener(GameEvent.GameShowMoneyEffect, this);

        Assert.Equal(0, EventManager.CountOf(GameEvent.GameShowMoneyEffect));
    }

    /// <summary>
    /// Notify is synchronous: the inner send calls both gold listeners before it returns to the
    /// callback that made it. A queued design would put "outer A ends" and "outer B" ahead of "gold
    /// 5".
    /// </summary>
    [Fact]
    public void NestedSendCompletesBeforeTheOuterWalkGoesOn()
    {
        EventManager.AddListener(GameEvent.AdSomeoneClose, new object(), _ =>
        {
            calls.Add("outer A begins");
            EventManager.Notify(GameEvent.GameUpdateGold, new BigInt(5));
            calls.Add("outer A ends");
        });
        EventManager.AddListener(GameEvent.AdSomeoneClose, new object(), _ => calls.Add("outer B"), 1);
        EventManager.AddListener(GameEvent.GameUpdateGold, new object(), p => calls.Add("gold " + p));
        EventManager.AddListener(GameEvent.GameUpdateGold, new object(), p => calls.Add("map " + p), 1);

        EventManager.Notify(GameEvent.AdSomeoneClose, null);

        Assert.Equal(new[] { "outer A begins", "gold 5", "map 5", "outer A ends", "outer B" }, calls);
    }

    /// <summary>
    /// The payload is the recursion counter: 2 sends 1, 1 sends 0, and 0 stops. Two nested sends
    /// give depth 2, and the "out" entries appear in reverse as the calls unwind. The bus therefore
    /// must not block or defer a send of an event already being sent.
    /// </summary>
    [Fact]
    public void SendOfTheSameEventFromItsOwnCallbackNests()
    {
        int depth = 0;
        EventManager.AddListener(GameEvent.GameAddTmpWorkers, this, p =>
        {
            int n = (int)p!;
            calls.Add("in " + n);
            if (n > 0)
            {
                depth++;
                EventManager.Notify(GameEvent.GameAddTmpWorkers, n - 1);
            }

            calls.Add("out " + n);
        });

        EventManager.Notify(GameEvent.GameAddTmpWorkers, 2);

        Assert.Equal(2, depth);
        Assert.Equal(new[] { "in 2", "in 1", "in 0", "out 0", "out 1", "out 2" }, calls);
    }

    [Fact]
    public void ObserverRemovingItselfDuringASendShiftsTheWalkByPosition()
    {
        // The walk goes by position over the live list: when the first observer removes itself, the one
        // after it moves into the visited slot and is not called in this send, but is in the next.
        object a = new();
        // Positions in the first send: a, b, c are at 0, 1, 2. Once a has removed itself, b is at
        // 0 and c at 1, so the walk's step to position 1 reaches c. Walking a copy of the list
        // would give a, b, c instead.
        EventManager.AddListener(GameEvent.GameUpdateLevelProgress, a, _ =>
        {
            calls.Add("a");
            EventManager.RemoveListener(GameEvent.GameUpdateLevelProgress, a);
        });
        EventManager.AddListener(GameEvent.GameUpdateLevelProgress, new object(), _ => calls.Add("b"));
        EventManager.AddListener(GameEvent.GameUpdateLevelProgress, new object(), _ => calls.Add("c"));

        EventManager.Notify(GameEvent.GameUpdateLevelProgress, 1);
        Assert.Equal(new[] { "a", "c" }, calls);

        calls.Clear();
        EventManager.Notify(GameEvent.GameUpdateLevelProgress, 2);
        Assert.Equal(new[] { "b", "c" }, calls);
    }

    [Fact]
    public void ObserverRemovedByAnEarlierOneIsNotCalledAndOneAddedAtTheEndIs()
    {
        object c = new();
        EventManager.AddListener(GameEvent.GameUpdateLevelProgress, new object(), _ =>
        {
            calls.Add("a");
            EventManager.RemoveListener(GameEvent.GameUpdateLevelProgress, c);
            // Priority 9 puts the new entry behind b, ahead of the walk's position, so it is still
            // reached in this send. The live list goes from a, b, c to a, b, late; a copy taken at
            // the start would have called c and missed "late".
            EventManager.AddListener(GameEvent.GameUpdateLevelProgress, new object(), _ => calls.Add("late"), 9);
        });
        EventManager.AddListener(GameEvent.GameUpdateLevelProgress, new object(), _ => calls.Add("b"), 1);
        EventManager.AddListener(GameEvent.GameUpdateLevelProgress, c, _ => calls.Add("c"), 2);

        EventManager.Notify(GameEvent.GameUpdateLevelProgress, 1);

        Assert.Equal(new[] { "a", "b", "late" }, calls);
    }

    [Fact]
    public void WrongPayloadTypeFailsOutOfTheSendAndStopsTheWalk()
    {
        // The cast unboxes the payload before calls.Add runs, so a string throws and nothing is
        // recorded. Notify lets the InvalidCastException through unwrapped, since Assert.Throws
        // accepts only that exact type, and the listener of priority 1 is not reached.
        EventManager.AddListener(GameEvent.GameAddTmpWorkers, new object(), p => calls.Add("n=" + (int)p!));
        EventManager.AddListener(GameEvent.GameAddTmpWorkers, new object(), _ => calls.Add("after"), 1);

        Assert.Throws<InvalidCastException>(() => EventManager.Notify(GameEvent.GameAddTmpWorkers, "three"));
        Assert.Empty(calls);
    }

    /// <summary>
    /// The other tests depend on this: without it, listeners left by one test would answer the
    /// sends of the next.
    /// </summary>
    [Fact]
    public void ResetEmptiesTheBus()
    {
        EventManager.AddListener(GameEvent.GameUpdateGold, this, _ => calls.Add("old"));

        Runtime.Reset();
        EventManager.Notify(GameEvent.GameUpdateGold, BigInt.One);

        Assert.Empty(calls);
        Assert.Equal(0, EventManager.CountOf(GameEvent.GameUpdateGold));
    }

    /// <summary>
    /// Pins the numeric value of each event, so inserting or reordering enum members without
    /// explicit numbers fails here.
    /// </summary>
    [Fact]
    public void EventIdsAreTheGameWideNumbers()
    {
        (GameEvent Event, int Id)[] table =
        {
            (GameEvent.GameUpdateLevelProgress, 1), (GameEvent.GameUpdateGold, 2), (GameEvent.GameUpdateWorkerSpeed, 3),
            (GameEvent.GameUpdateWorkerPower, 4), (GameEvent.GameUpdateWorkerPeople, 5), (GameEvent.GameEnterMap, 6),
            (GameEvent.GameNextRound, 7), (GameEvent.GameAddTmpWorkers, 8), (GameEvent.GameShowMoneyEffect, 9),
            (GameEvent.AdSomeoneReady, 100), (GameEvent.AdSomeoneClose, 101),
        };

        foreach ((GameEvent e, int id) in table)
        {
            Assert.Equal(id, (int)e);
        }

        // Catches an event added to the enum without a row in the table, which the loop alone
        // would not notice.
        Assert.Equal(table.Length, Enum.GetValues<GameEvent>().Length);
    }

    /// <summary>
    /// It has to be a record: the generated Equals compares Name, which makes two separate targets
    /// equal. With a plain class the identity test would pass even if the bus compared with Equals.
    /// </summary>
    private sealed record TargetRecord(string Name);
}
