/*
 * Checks the stepping of a conveyor belt whose segments move round a ring of slots. Every 0.3 s
 * each segment's target index goes up by one; the segment that wraps to slot 0 jumps there at once
 * while the others slide. The Belt helper builds the scene objects, a frame lets the belt take its
 * first step, and the tests then compare target indices and positions as time runs. The movement
 * direction is checked separately from the start and end points.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Game.Gameplay;
using Velmot.Game.Tests.Data;

namespace Velmot.Game.Tests.Gameplay;

/// <summary>
/// Belts run on shared static time and runtime counters, so these tests must not overlap with
/// others that do the same.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class GameConveyorBeltTests
{
    /// <summary>
    /// Segment k is placed at x = 40k. The belt's three references are set after AddComponent, so
    /// they have to be in place before the first frame; the tests run one before they read the
    /// belt.
    /// </summary>
    private static (GameConveyorBelt Belt, List<Transform> Segments) Belt(int segments, Vector3 start, Vector3 end)
    {
        GameObject root = new("Belt");
        GameObject lines = new("Lines", root.Transform);
        List<Transform> list = new();
        for (int k = 0; k < segments; k++)
        {
            GameObject s = new("S" + k, lines.Transform);
            s.Transform.LocalPosition = new Vector3(k * 40f, 0f, 0f);
            list.Add(s.Transform);
        }

        GameObject a = new("Start", root.Transform);
        a.Transform.LocalPosition = start;
        GameObject b = new("End", root.Transform);
        b.Transform.LocalPosition = end;
        GameConveyorBelt belt = root.AddComponent<GameConveyorBelt>();
        belt.Lines = lines.Transform;
        belt.StartPoint = a.Transform;
        belt.EndPoint = b.Transform;
        return (belt, list);
    }

    /// <summary>
    /// Gives, for each segment, the index of the slot it is heading for, not the one it is at. Each
    /// call fills a new array, so an earlier result can be kept and compared; belt.Slots, in
    /// contrast, holds positions.
    /// </summary>
    private static int[] Slots(GameConveyorBelt belt)
    {
        int[] s = new int[belt.Belts.Count];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = belt.Belts[i].Index;
        }

        return s;
    }

    [Fact]
    public void FourSegmentsStepOneSlotEveryThreeTenthsAndComeBackAfterFourSteps()
    {
        MiningWorld w = MiningWorld.Begin();
        (GameConveyorBelt belt, List<Transform> seg) = Belt(4, Vector3.Zero, new Vector3(120f, 0f, 0f));
        w.Frame();
        Assert.Equal(new[] { 1, 2, 3, 0 }, Slots(belt));

        // The last segment jumped back at once; the others slide.
        Assert.Equal(Vector3.Zero, seg[3].LocalPosition);
        // Half of a 0.3 s step should cover about half of the 40 units, so 20 with some room for
        // frame timing.
        w.Run(0.15f);
        Assert.InRange(seg[0].LocalPosition.X, 15f, 25f);

        // Watch the step boundaries: at each, the sliders have just reached their slots and the jumper is home.
        // (The first step's slides were made in the first frame and count that frame's time.)
        List<double> stepAt = new() { 0.0 };
        List<int[]> steps = new();
        int[] last = Slots(belt);
        while (steps.Count < 3)
        {
            w.Frame();
            int[] now = Slots(belt);
            if (now.SequenceEqual(last))
            {
                continue;
            }

            stepAt.Add(Time.GameTime);
            steps.Add(now);
            for (int i = 0; i < 4; i++)
            {
                // Finds the slot a segment has just reached when its next target appears. For
                // targets { 2, 3, 0, 1 }, segment 0 stands at slot 1 and segment 3 at slot 0,
                // while segment 2 has already jumped to its target 0.
                int from = now[i] == 0 ? 0 : now[i] - 1;
                Assert.Equal(belt.Slots[from], seg[i].LocalPosition);
            }

            last = now;
        }

        Assert.Equal(new[] { 2, 3, 0, 1 }, steps[0]);
        Assert.Equal(new[] { 3, 0, 1, 2 }, steps[1]);
        Assert.Equal(new[] { 0, 1, 2, 3 }, steps[2]);
        for (int i = 1; i < stepAt.Count; i++)
        {
            // Steps are seen at frame boundaries, so an interval may run up to two frames over 0.3
            // s, but may fall short by no more than rounding.
            Assert.InRange(stepAt[i] - stepAt[i - 1], 0.3 - 0.001, 0.3 + (2 * MiningWorld.Step));
        }
    }

    /// <summary>
    /// With two slots each step swaps the roles: one segment slides from 0 to 1 while the other
    /// jumps back. Steps are due near 0, 0.3 and 0.6 s, and the waits of 0.31 s and 0.3 s end just
    /// past the last two.
    /// </summary>
    [Fact]
    public void TwoSegmentsAlternateOneSlidingWhileTheOtherJumps()
    {
        MiningWorld w = MiningWorld.Begin();
        (GameConveyorBelt belt, List<Transform> seg) = Belt(2, Vector3.Zero, new Vector3(40f, 0f, 0f));
        w.Frame();
        Assert.Equal(new[] { 1, 0 }, Slots(belt));
        Assert.Equal(Vector3.Zero, seg[1].LocalPosition);
        w.Run(0.31f);
        Assert.Equal(new[] { 0, 1 }, Slots(belt));
        Assert.Equal(Vector3.Zero, seg[0].LocalPosition);
        w.Run(0.3f);
        Assert.Equal(new[] { 1, 0 }, Slots(belt));
    }

    /// <summary>
    /// These are the smallest belts. A single segment keeps target 0 and its place, and an empty
    /// Lines parent gives an empty Belts list; a full second of frames must record no failure for
    /// either.
    /// </summary>
    [Fact]
    public void OneSegmentStandsStillAndNoSegmentDoesNothing()
    {
        MiningWorld w = MiningWorld.Begin();
        (GameConveyorBelt one, List<Transform> seg) = Belt(1, Vector3.Zero, new Vector3(40f, 0f, 0f));
        (GameConveyorBelt none, _) = Belt(0, Vector3.Zero, new Vector3(40f, 0f, 0f));
        w.Run(1f);
        Assert.Equal(new[] { 0 }, Slots(one));
        Assert.Equal(Vector3.Zero, seg[0].LocalPosition);
        Assert.Empty(none.Belts);
        Assert.Equal(0, Runtime.FailureCount);
    }

    /// <summary>
    /// From (10, 10) to (13, 14) the difference is (3, 4) with length 5, which gives (0.6, 0.8).
    /// When both points coincide the length is 0 and the result must be zero, since dividing by it
    /// would give NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 120f, 0f, 1f, 0f)]
    [InlineData(10f, 10f, 13f, 14f, 0.6f, 0.8f)]
    [InlineData(5f, 5f, 5f, 5f, 0f, 0f)]
    public void TheDirectionIsTheUnitVectorFromStartToEndOrZero(float sx, float sy, float ex, float ey, float dx, float dy)
    {
        MiningWorld w = MiningWorld.Begin();
        (GameConveyorBelt belt, _) = Belt(3, new Vector3(sx, sy, 0f), new Vector3(ex, ey, 0f));
        w.Frame();
        Assert.Equal(dx, belt.MovementDir.X, 5);
        Assert.Equal(dy, belt.MovementDir.Y, 5);
    }
}
