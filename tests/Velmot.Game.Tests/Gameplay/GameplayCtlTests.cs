/*
 * Drives the gameplay controller through whole rounds in a simulated mining stage and checks crew
 * order, spawning, digging orders, deliveries, round starts, upgrades and teardown. The usual path
 * is MiningWorld.Begin, BuildStage, a round start, then frames stepped with Frame or Run, after
 * which the controller's worker list, the recorded gold and the scene tree are read.
 * Configuration, saved progress and context are singletons shared with the running game code, so a
 * test changes them before the call that reads them. Workers whose positions matter have their
 * movement tween killed first, or the walk would overwrite the placement.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Tweening;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Templates;
using Velmot.Game.Tests.Data;

namespace Velmot.Game.Tests.Gameplay;

/// <summary>
/// xUnit runs the tests of one collection one after another. That is needed here because the tests
/// write to singletons such as Context.Instance and ConfigCtl.Instance and to static fields such as
/// GameBoot.StartupError, which tests running side by side would overwrite for each other.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class GameplayCtlTests
{
    /// <summary>
    /// Pairs a height pattern, which the switch in the test turns into numbers, with a crew size.
    /// Sizes 16 and 17 stand on either side of the limit up to which the library sort is also
    /// compared. A name without an arm of its own, here "shuffled", falls to the default arm.
    /// </summary>
    public static TheoryData<string, int> CrewOrders => new()
    {
        { "ascending", 5 }, { "ascending", 40 },
        { "ties", 5 }, { "ties", 16 }, { "ties", 17 }, { "ties", 40 },
        { "all equal", 40 }, { "shuffled", 5 }, { "shuffled", 40 }, { "descending", 40 },
        { "shuffled ties", 12 }, { "shuffled ties", 40 }, { "shuffled ties", 300 },
        { "passing", 40 }, { "passing", 1000 }, { "passing ties", 1000 }, { "last first", 1000 }, { "shuffled", 1000 },
    };

    /// <summary>
    /// Puts workers at chosen heights, works out the stable order independently with LINQ, and
    /// compares it with the controller's list after a frame with new heights, after an unchanged
    /// frame, and after a swap of two neighbours.
    /// </summary>
    [Theory]
    [MemberData(nameof(CrewOrders))]
    public void TheCrewIsOrderedByHeightAndWorkersAtOneHeightKeepTheirOrder(string order, int crew)
    {
        // The crew's order decides the order of every later decision, so it must be exactly the stable order by
        // height: a row of workers at one height is not reshuffled frame after frame.
        MiningWorld w = MiningWorld.Begin().BuildStage();
        // The fixed seed gives the same heights on each run, so a failing row can be repeated.
        System.Random shuffle = new(7);
        List<float> ys = new();
        for (int i = 0; i < crew; i++)
        {
            // Integer division makes the ties: for "ties", i = 0 to 5 gives 0, 0, 0, 3, 3, 3. In
            // "passing", i = 3 gives 9 while i = 4 gives 8, so those two neighbours stand the
            // wrong way round. In "passing ties", i = 1 to 4 gives 2, 0, 0, 2, which mixes swaps
            // with equal heights. "last first" gives the final worker -1, so it has to travel
            // through the whole list.
            ys.Add(order switch
            {
                "ascending" => i * 3f,
                "ties" => (i / 3) * 3f,
                "all equal" => 12f,
                "descending" => -i * 3f,
                "shuffled ties" => shuffle.Next(0, 6) * 10f,

                // Walkers passing each other: in order but for neighbours that swapped places.
                "passing" => (i % 7 == 3 ? i + 1.5f : i) * 2f,
                "passing ties" => (i % 5 == 1 ? (i / 4) + 1 : i / 4) * 2f,
                "last first" => i == crew - 1 ? -1f : i,
                _ => shuffle.Next(0, 1000),
            });
        }

        for (int i = 0; i < crew; i++)
        {
            GameWorker worker = WorkerTemplate.Regular.Instantiate(w.Ctl.WorkerStage).GetComponent<GameWorker>()!;
            // A tiny speed and a far target leave the worker with a walk it makes next to no
            // headway on, so it is still under way when the tween is killed below.
            worker.Speed = 1e-6f;
            worker.MoveTo(MiningWorld.V(0f, -500f), null, 0f);
            w.Ctl.workers.Add(worker);
        }

        w.Frame();
        for (int i = 0; i < crew; i++)
        {
            // The heights stay where they are put: the walk's tween would put them back every frame.
            TweenManager.Kill(w.Ctl.workers[i].Transform);
            Vector3 p = w.Ctl.workers[i].Transform.LocalPosition;
            w.Ctl.workers[i].Transform.LocalPosition = new Vector3(p.X, ys[i], p.Z);
        }

        // Copied after the heights are set and before the next frame can sort the list, so that
        // place i here still belongs to ys[i]. OrderBy is a stable sort, which makes it the
        // reference for workers at equal heights.
        List<GameWorker> before = new(w.Ctl.workers);
        GameWorker[] expected = before.Select((worker, i) => (worker, y: ys[i])).OrderBy(p => p.y).Select(p => p.worker).ToArray();
        if (crew <= 16)
        {
            // Up to 16 the library sort is an insertion sort: the order is what it always was.
            float[] keys = ys.ToArray();
            GameWorker[] library = before.ToArray();
            // Array.Sort moves both arrays in step, keyed by height. It gives no promise about
            // equal keys in longer arrays, where partitioning may swap them, so the comparison
            // stops at 16.
            Array.Sort(keys, library);
            Assert.Equal(expected, library);
        }

        w.Frame();
        Assert.Equal(expected, w.Ctl.workers);

        // A second frame with nothing moved changes nothing.
        w.Frame();
        Assert.Equal(expected, w.Ctl.workers);

        // Two neighbours trade places: the order, the drawing order and the names follow, all of them.
        int a = crew / 2;
        Vector3 pa = expected[a - 1].Transform.LocalPosition;
        Vector3 pb = expected[a].Transform.LocalPosition;
        // At equal heights a swap changes no height, and the stable order must then stay as it is,
        // so expected is left alone too. With a crew of 5 the places concerned are 1 and 2.
        if (pa.Y != pb.Y)
        {
            expected[a - 1].Transform.LocalPosition = pb;
            expected[a].Transform.LocalPosition = pa;
            (expected[a - 1], expected[a]) = (expected[a], expected[a - 1]);
        }

        w.Frame();
        Assert.Equal(expected, w.Ctl.workers);
        for (int i = 0; i < crew; i++)
        {
            Transform t = expected[i].Transform;
            // The list runs from lowest to highest while later siblings are drawn on top, so the
            // index counts down: in a crew of 5, the lowest worker has index 4 and the highest has
            // 0.
            Assert.Equal(crew - 1 - i, t.GetSiblingIndex());
            Assert.Equal(t.GetSiblingIndex().ToString(System.Globalization.CultureInfo.InvariantCulture), t.GameObject.Name);
        }
    }

    /// <summary>
    /// Steps frame by frame after the building appears and notes the time at which the list grows,
    /// then compares those times with 0, 0.1, 0.2, 0.3 and 0.4 seconds.
    /// </summary>
    [Fact]
    public void FiveWorkersSpawnATenthOfASecondApartOnceTheBuildingStands()
    {
        MiningWorld w = MiningWorld.Begin(rows: MiningWorld.Row(people: 5)).BuildStage();
        StepSequence s = w.Ctl.StartSequence(w.Ctl.StartGame());
        Assert.True(w.RunUntil(() => w.Ctl.building != null, 1f));
        // The start sequence has finished by the time the building stands, so the workers that
        // follow come from the spawn timers and not from the sequence.
        Assert.True(s.IsDone);
        List<float> spawnedAt = new();
        float t = 0f;
        // The limit of 60 frames ends the loop if workers stop coming; the count check after it
        // then fails instead of the test hanging.
        for (int i = 0; i < 60 && spawnedAt.Count < 5; i++)
        {
            int before = w.Ctl.workers.Count;
            w.Frame();
            // Records the same time once per new worker, so two that appeared in a single frame
            // would show up as a spacing error below.
            for (int k = before; k < w.Ctl.workers.Count; k++)
            {
                spawnedAt.Add(t);
            }

            // Advanced after recording, so a worker made in the first frame counts as spawned at
            // 0.
            t += MiningWorld.Step;
        }

        Assert.Equal(5, spawnedAt.Count);
        for (int i = 0; i < 5; i++)
        {
            // The margin allows for timers firing on whole frames: the fourth worker (i = 3) may
            // come between 0.28 and 0.32 seconds.
            Assert.InRange(spawnedAt[i], (0.1f * i) - 0.02f, (0.1f * i) + 0.02f);
        }

        Assert.Equal(5, w.Ctl.spawnTimers.Count);
        foreach (GameWorker worker in w.Ctl.workers)
        {
            Assert.Equal(GameWorderState.Moving, worker.State);
            Assert.False(worker.IsTemp);
            Assert.Equal(1, worker.Power);
            Assert.Same(w.Ctl.WorkerStage, worker.Transform.Parent);
        }
    }

    /// <summary>
    /// A false flag in the saved pieces means the piece is gone. With all three false there is
    /// nothing to dig, so the round must pass without spawning any of the four workers in the
    /// table.
    /// </summary>
    [Fact]
    public void ALevelWhoseSavedFlagsMarkEveryPieceGoneGoesStraightToThePassReward()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 3, rows: MiningWorld.Row(people: 4)).BuildStage();
        GameLevelDataModel progress = Context.Instance.CurrentLevelData!;
        // Set before the round starts, because the building takes its pieces' condition from the
        // saved progress when the round is set up.
        progress.pieces[0] = false;
        progress.pieces[1] = false;
        progress.pieces[2] = false;
        w.StartRound();
        w.Run(1f);
        Assert.Empty(w.Ctl.workers);
        Assert.True(w.Pass.GameObject.ActiveSelf);
        Assert.Equal(new[] { 1 }, w.LevelProgress);
        // Passing moves the saved index on to the next level and empties the piece flags, since
        // they described the finished building and would otherwise mark pieces of the next one as
        // gone.
        Assert.Equal(1, progress.index);
        Assert.Empty(progress.pieces);
    }

    /// <summary>
    /// Empties the pieces while the worker is already walking towards them, then follows it there
    /// and back. A worker with no load must still complete the trip, because the round ends when it
    /// is home.
    /// </summary>
    [Fact]
    public void AWorkerFindingNothingAtTheDigLineWalksBackSendsZeroGoldAndTheRoundEnds()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 2).BuildStage();
        w.StartRound();
        w.Run(0.1f);
        GameWorker worker = Assert.Single(w.Ctl.workers);
        foreach (GameBuildingPiece p in w.Building.Pieces)
        {
            p.Pool = 0f;
        }

        // Long enough for the way out but not for the way back: the worker has turned round and no
        // gold has been sent yet.
        w.Run(6.1f);
        Assert.Equal(GameWorderState.HoldUpMoving, worker.State);
        Assert.Empty(w.Gold);
        w.Run(6.1f);
        // A delivery of nothing is still reported, as a single zero, but it shows no money sign.
        Assert.Equal(new[] { BigInt.Zero }, w.Gold);
        Assert.True(w.Pass.GameObject.ActiveSelf);
        Assert.Empty(w.Ctl.workers);
        Assert.Empty(MoneySigns(w));
    }

    /// <summary>
    /// Covers the two times a spawn can find nothing to work on: no building yet, and a building
    /// whose pieces are all empty.
    /// </summary>
    [Fact]
    public void ASpawnTimerFiringOnAnEmptyBuildingOrBeforeAnyBuildingCreatesNobody()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 2).BuildStage();

        // A Quantity upgrade before the first building stands.
        EventManager.Notify(GameEvent.GameUpdateWorkerPeople);
        w.Run(0.2f);
        Assert.Empty(w.Ctl.workers);
        // An empty crew alone could also come from a spawn that failed halfway, so the failure
        // count is checked to show that the request was passed over without an error.
        Assert.Equal(0, Runtime.FailureCount);

        w.StartRound();
        w.Run(0.1f);
        Assert.Single(w.Ctl.workers);
        foreach (GameBuildingPiece p in w.Building.Pieces)
        {
            p.Pool = 0f;
        }

        // Both values of the second argument are tried, so regular and temporary workers are
        // refused alike. The worker already there stays, which is why one is still expected.
        w.Ctl.AddWorker(0f, false);
        w.Ctl.AddWorker(0f, true);
        w.Run(0.1f);
        Assert.Single(w.Ctl.workers);
        Assert.Equal(0, Runtime.FailureCount);
    }

    /// <summary>
    /// Starts two sequences with no frame between them. Both must finish, yet leave one building
    /// and three workers; if both had run to the end there would be two buildings and six workers.
    /// </summary>
    [Fact]
    public void ASecondRoundStartWhileTheFirstIsLoadingRunsOneRoundOnly()
    {
        MiningWorld w = MiningWorld.Begin(rows: MiningWorld.Row(people: 3)).BuildStage();
        StepSequence first = w.Ctl.StartSequence(w.Ctl.StartGame());
        StepSequence second = w.Ctl.StartSequence(w.Ctl.StartGame());
        w.Run(1f);
        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal(1, w.Ctl.BuildingPoint!.ChildCount);
        Assert.Equal(3, w.Ctl.workers.Count);
    }

    /// <summary>
    /// Idle income in the table, the saved map id and the offline flag are set up together to hold
    /// the first start before it loads a building. The offline flag without idle income does not
    /// hold it, as NoIdleIncomeClearsTheOfflineFlagWithoutWaiting shows.
    /// </summary>
    [Fact]
    public void ASecondRoundStartWhileTheFirstWaitsForTheOfflineDialogSupersedesIt()
    {
        MiningWorld w = MiningWorld.Begin(rows: MiningWorld.Row(people: 2, idle: 5)).BuildStage();
        DataCtl.Instance.GameData.LatestMapId = 2;
        Context.Instance.IsOffline = true;
        StepSequence first = w.Ctl.StartSequence(w.Ctl.StartGame());
        w.Run(0.5f);
        Assert.False(first.IsDone);
        Assert.Null(w.Ctl.building);

        StepSequence second = w.Ctl.StartSequence(w.Ctl.StartGame());
        // Cleared after the second start was requested, so both starts are pending when the wait
        // ends. The first must then end without building, or the building point would have two
        // children.
        Context.Instance.IsOffline = false;
        w.Run(1f);
        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal(1, w.Ctl.BuildingPoint!.ChildCount);
        Assert.Equal(2, w.Ctl.workers.Count);
    }

    /// <summary>
    /// With nothing to pay out there is no dialog to wait for, so the sequence completes within
    /// StartRound and clears the flag itself. A flag left set would make a later start believe the
    /// player had just come back.
    /// </summary>
    [Fact]
    public void NoIdleIncomeClearsTheOfflineFlagWithoutWaiting()
    {
        MiningWorld w = MiningWorld.Begin().BuildStage();
        Context.Instance.IsOffline = true;
        StepSequence s = w.StartRound();
        Assert.True(s.IsDone);
        Assert.False(Context.Instance.IsOffline);
        Assert.NotNull(w.Ctl.building);
    }

    /// <summary>
    /// Gives the level a picture name that has no building registered. The loader puts "p_" before
    /// the name, so "missing" is looked up as "p_missing", and that full key has to appear in both
    /// the startup message and the log.
    /// </summary>
    [Fact]
    public void ABuildingThatCannotBeLoadedStopsWithAMessageNamingTheKey()
    {
        MiningWorld w = MiningWorld.Begin().BuildStage();
        ConfigCtl.Instance.cities[1].levels[0].image = "missing";
        // A static field, so it is cleared before the round to be sure the message comes from this
        // load, and again at the end to keep it from later tests.
        GameBoot.StartupError = null;
        StepSequence s = w.StartRound();
        Assert.True(s.IsDone);
        // The failure is reported through the message and the log; the sequence itself ends
        // normally instead of carrying an exception.
        Assert.Null(s.Error);
        Assert.Null(w.Ctl.building);
        Assert.Contains("\"p_missing\"", GameBoot.StartupError);
        Assert.Contains(w.Log.Errors, e => e.Contains("\"p_missing\""));
        w.Run(0.5f);
        Assert.Empty(w.Ctl.workers);
        GameBoot.StartupError = null;
    }

    /// <summary>
    /// Gold is units times a hundred times one plus the multiple: 7 units at multiple 0 give 700,
    /// and at multiple 1 give 7 x 200 = 1400. Zero units still send a zero but show no sign.
    /// </summary>
    [Fact]
    public void ACollectedLoadPaysAHundredPerUnitTimesTheBoostAndRidesTheBelt()
    {
        MiningWorld w = MiningWorld.Begin().BuildStage();
        w.StartRound();
        w.Run(0.1f);
        GameWorker worker = w.Ctl.workers[0];
        // Stops the walk so that the worker does not come home by itself and add a delivery to the
        // ones made by hand.
        TweenManager.Kill(worker.Transform);

        foreach ((float multiple, int units, int gold, int signs) in new[] { (0f, 7, 700, 1), (1f, 7, 1400, 1), (0f, 0, 0, 0) })
        {
            Context.Instance.IncomeMultiple = multiple;
            worker.AddIncome(units);
            // Signs from the previous row are still rising, so the new ones are counted as a
            // difference.
            int before = MoneySigns(w).Count;
            w.Gold.Clear();
            w.Ctl.CollectIncome(worker);
            Assert.Equal(new[] { new BigInt(gold) }, w.Gold);
            // Collecting empties the load. Without that the second row would pay for 14 units
            // instead of 7.
            Assert.Equal(BigInt.Zero, worker.Income);
            w.Frame();
            Assert.Equal(before + signs, MoneySigns(w).Count);
        }
    }

    /// <summary>
    /// Follows three chunks from the worker's hold to the belt, off its end into a store of spares,
    /// and back into the hold for the next load.
    /// </summary>
    [Fact]
    public void ChunksRideOnTheBeltsLineToItsEndAndAreTheNextLoadsChunksAfterwards()
    {
        (MiningWorld w, GameWorker worker) = MiningWorld.RoundWithStillWorker();
        for (int i = 0; i < 3; i++)
        {
            worker.Dig(w.Building.Pieces[i]);
            worker.ClearTargetPiece();
        }

        // A copy of the values, because collecting empties the dictionary while the chunks
        // themselves live on.
        List<RectTransform> chunks = new(worker.HoldUpPieces.Values);
        Assert.Equal(3, chunks.Count);
        GameConveyorBelt belt = w.Ctl.ConveyorBelt!;
        w.Ctl.CollectIncome(worker);
        Assert.Empty(worker.HoldUpPieces);
        // Calling Dig by hand hangs a chunk on the worker but adds nothing to its income, so the
        // load is worth zero although three chunks ride.
        Assert.Equal(new[] { BigInt.Zero }, w.Gold);
        foreach (RectTransform c in chunks)
        {
            Assert.Same(belt.Transform, c.Parent);
            Assert.Equal(0f, c.LocalPosition.Y, 3);
        }

        // The ride lasts about a second: the chunks are still visible at 0.95 and hidden at 1.05.
        w.Run(0.95f);
        Assert.All(chunks, c => Assert.True(c.GameObject.ActiveInHierarchy));
        w.Run(0.1f);

        // At the end they leave the belt and are drawn no more, kept hidden off the stage's drawn children.
        Assert.All(chunks, c => Assert.False(c.GameObject.IsDestroyed));
        Assert.All(chunks, c => Assert.False(c.GameObject.ActiveInHierarchy));
        Assert.All(chunks, c => Assert.NotSame(belt.Transform, c.Parent));

        // The next load's chunks are the same objects, under the worker's hold and switched on again.
        worker.Dig(w.Building.Pieces[3]);
        worker.ClearTargetPiece();
        worker.Dig(w.Building.Pieces[0]);
        worker.ClearTargetPiece();
        List<RectTransform> again = new(worker.HoldUpPieces.Values);
        Assert.Equal(2, again.Count);
        // Three spares are waiting and two are needed, so both must come from the old set.
        Assert.All(again, c => Assert.Contains(c, chunks));
        Assert.All(again, c => Assert.Same(worker.HoldUpPoint, c.Parent));
        Assert.All(again, c => Assert.True(c.GameObject.ActiveInHierarchy));

        // One destroyed meanwhile is passed over for a new copy.
        w.Ctl.CollectIncome(worker);
        w.Run(1.1f);
        // All three are destroyed, the two that rode again and the one still waiting, so that no
        // usable spare is left and a new copy has to be made.
        foreach (RectTransform c in chunks)
        {
            GameObject.Destroy(c.GameObject);
        }

        w.Frame();
        worker.Dig(w.Building.Pieces[1]);
        worker.ClearTargetPiece();
        RectTransform made = Assert.Single(worker.HoldUpPieces).Value;
        Assert.DoesNotContain(made, chunks);
        Assert.False(made.GameObject.IsDestroyed);
        Assert.Equal(0, Runtime.FailureCount);
    }

    /// <summary>
    /// A reused chunk still carries the look of the piece it was made from. The test changes a
    /// second piece thoroughly, lets the spare take its look, and compares the result with a copy
    /// made from scratch.
    /// </summary>
    [Fact]
    public void ASpareChunkIsDressedExactlyAsANewCopyOfThePieceWouldBe()
    {
        (MiningWorld w, GameWorker worker) = MiningWorld.RoundWithStillWorker();

        // A first load makes a chunk; its ride ends and it waits as a spare.
        worker.Dig(w.Building.Pieces[0]);
        worker.ClearTargetPiece();
        RectTransform spare = Assert.Single(worker.HoldUpPieces).Value;
        w.Ctl.CollectIncome(worker);
        w.Run(1.1f);

        // A piece changed in every way a copy keeps, then taken again: the spare against a plain copy.
        GameBuildingPiece piece = w.Building.Pieces[1];
        RectTransform p = piece.GameObject.RectTransform;
        p.AnchorMin = new Vector2(0.1f, 0.2f);
        p.AnchorMax = new Vector2(0.7f, 0.9f);
        p.Pivot = new Vector2(0.25f, 0.75f);
        p.SizeDelta = new Vector2(33f, 17f);
        p.LocalPosition = new Vector3(5f, -7f, 0f);
        p.LocalRotation = 12f;
        p.LocalScale = new Vector3(-1.5f, 0.5f, 1f);
        Velmot.Engine.UI.Image look = piece.GetComponent<Velmot.Engine.UI.Image>()!;
        look.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        look.Material = new Velmot.Engine.UI.Material("m_test", "grey");
        look.RaycastTarget = false;
        look.DrawWhenEmpty = false;
        look.FillMethod = Velmot.Engine.UI.FillMethod.Horizontal;
        look.FillAmount = 0.4f;
        look.FlipX = true;
        look.Sprite = new Velmot.Engine.UI.Sprite("s_test", Array.Empty<Velmot.Engine.UI.Shape>());

        worker.Dig(piece);
        worker.ClearTargetPiece();
        RectTransform dressed = Assert.Single(worker.HoldUpPieces).Value;
        // The comparison means something only if the chunk really is the spare; two new copies
        // would match trivially.
        Assert.Same(spare, dressed);
        // Made under the same hold point as the dressed chunk, so that world positions can be
        // compared as well as local ones.
        GameObject copy = GameWorker.CopyOfPiece(piece.GameObject, worker.HoldUpPoint!);
        RectTransform fresh = copy.RectTransform;

        Assert.Equal(fresh.Name, dressed.Name);
        Assert.Equal(copy.ActiveSelf, dressed.GameObject.ActiveSelf);
        Assert.Equal(fresh.AnchorMin, dressed.AnchorMin);
        Assert.Equal(fresh.AnchorMax, dressed.AnchorMax);
        Assert.Equal(fresh.Pivot, dressed.Pivot);
        Assert.Equal(fresh.SizeDelta, dressed.SizeDelta);
        Assert.Equal(fresh.LocalPosition, dressed.LocalPosition);
        Assert.Equal(fresh.LocalRotation, dressed.LocalRotation);
        Assert.Equal(fresh.LocalScale, dressed.LocalScale);
        Assert.Equal(fresh.Position, dressed.Position);

        // Every field of the picture, found by reflection so that a field added later is compared too; the
        // seat a picture's pose may live in belongs to the original alone.
        Velmot.Engine.UI.Image a = copy.GetComponent<Velmot.Engine.UI.Image>()!;
        Velmot.Engine.UI.Image b = dressed.GameObject.GetComponent<Velmot.Engine.UI.Image>()!;
        int compared = 0;
        // GetFields does not return private fields of base classes, so the loop climbs the
        // hierarchy and asks each type for its own. It stops at Component, whose fields belong to
        // the object and not to its look.
        for (Type? t = typeof(Velmot.Engine.UI.Image); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (System.Reflection.FieldInfo f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (f.Name is "poseSeats" or "poseSeat")
                {
                    continue;
                }

                // The static Equals copes with nulls and compares boxed values by content.
                // Reference types without their own Equals must be the very same object.
                Assert.True(Equals(f.GetValue(a), f.GetValue(b)), $"the dressed chunk's {f.Name} differs from a copy's");
                compared++;
            }
        }

        // Guards against a loop that finds few or no fields and so passes without having compared
        // anything.
        Assert.True(compared >= 8, $"only {compared} fields compared");
        // Checked separately because the loop above leaves out what Component declares.
        Assert.Equal(a.Enabled, b.Enabled);
        Assert.Equal(0, Runtime.FailureCount);
    }

    /// <summary>
    /// A spare takes over a piece's transform and picture, which is not enough for a piece that
    /// also carries text. Such a piece gets a full copy without its GameBuildingPiece, and that
    /// copy is destroyed at the belt's end instead of being kept.
    /// </summary>
    [Fact]
    public void APieceWithMoreThanItsPictureIsCopiedAndItsChunkGoesAtTheEndOfItsRide()
    {
        (MiningWorld w, GameWorker worker) = MiningWorld.RoundWithStillWorker();
        GameBuildingPiece piece = w.Building.Pieces[2];
        piece.GameObject.AddComponent<Velmot.Engine.UI.Text>();
        worker.Dig(piece);
        worker.ClearTargetPiece();
        RectTransform chunk = Assert.Single(worker.HoldUpPieces).Value;
        Assert.NotNull(chunk.GameObject.GetComponent<Velmot.Engine.UI.Text>());
        Assert.Null(chunk.GameObject.GetComponent<GameBuildingPiece>());
        // Without this component the chunk is not one of those kept for reuse, which fits its
        // destruction below.
        Assert.Null(chunk.GameObject.GetComponent<BeltChunk>());
        w.Ctl.CollectIncome(worker);
        w.Run(1.1f);
        Assert.True(chunk.GameObject.IsDestroyed);
        Assert.Equal(0, Runtime.FailureCount);
    }

    /// <summary>
    /// Follows money signs through their reuse: two shown at once, both put away, one shown again
    /// at the worker's new place, and finally a new one made when the spares are gone.
    /// </summary>
    [Fact]
    public void AMoneySignIsShownAgainForALaterDeliveryOnceItsRiseIsOverAndADestroyedOneIsNot()
    {
        MiningWorld w = MiningWorld.Begin().BuildStage();
        w.StartRound();
        w.Run(0.1f);
        GameWorker worker = w.Ctl.workers[0];
        TweenManager.Kill(worker.Transform);
        Transform game = w.Ctl.Transform;

        // Two at once are two signs; once both have risen (a second) they are hidden, not destroyed, and no
        // longer among the controller's children, which every frame's drawing walks.
        worker.AddIncome(1);
        w.Ctl.CollectIncome(worker);
        worker.AddIncome(1);
        w.Ctl.CollectIncome(worker);
        List<Transform> first = MoneySigns(w);
        Assert.Equal(2, first.Count);
        // Taken while both signs are children of the controller, so the count must fall by exactly
        // two when they are put away.
        int withSigns = game.ChildCount;
        w.Run(1.2f);
        Assert.Empty(MoneySigns(w));
        Assert.All(first, t => Assert.False(t.GameObject.IsDestroyed));
        Assert.All(first, t => Assert.NotSame(game, t.Parent));
        Assert.All(first, t => Assert.False(t.GameObject.ActiveInHierarchy));
        Assert.Equal(withSigns - 2, game.ChildCount);

        // The next delivery shows one of them again, from the worker, drawn in front of the other children,
        // and rising as a new one does.
        worker.Transform.LocalPosition = new Vector3(40f, 10f, 0f);
        worker.AddIncome(1);
        w.Ctl.CollectIncome(worker);
        Transform again = Assert.Single(MoneySigns(w));
        Assert.Contains(again, first);
        // A reused sign has to be made the last child again, or it would be drawn behind children
        // added since.
        Assert.Equal(game.ChildCount - 1, again.GetSiblingIndex());
        Assert.Equal(worker.Transform.Position, again.Position);
        w.Run(1.2f);
        // The rise starts from the worker's place and adds 100 to the height: from (40, 10) to
        // (40, 110). A sign that kept its earlier starting point would end elsewhere.
        Assert.Equal(new Vector3(40f, 110f, 0f), again.LocalPosition);
        Assert.False(again.GameObject.ActiveSelf);

        // A spare destroyed meanwhile (the stage torn down) is passed over for a new sign.
        foreach (Transform t in first)
        {
            GameObject.Destroy(t.GameObject);
        }

        w.Frame();
        worker.AddIncome(1);
        w.Ctl.CollectIncome(worker);
        Transform made = Assert.Single(MoneySigns(w));
        Assert.DoesNotContain(made, first);
        Assert.Equal(0, Runtime.FailureCount);
    }

    /// <summary>
    /// The multiplier is one plus the multiple, times a hundred, as a whole number: 0.333 gives
    /// 133.3 and so 133, and 99999 gives 100000 x 100 = 10000000.
    /// </summary>
    [Theory]
    [InlineData(0f, 100)]
    [InlineData(1f, 200)]
    [InlineData(0.5f, 150)]
    [InlineData(2.5f, 350)]
    [InlineData(9f, 1000)]
    [InlineData(0.333f, 133)]
    [InlineData(99999f, 10000000)]
    public void TheIncomeMultiplierGoesThroughSinglePrecisionToAWholeNumber(float multiple, int expected)
    {
        Assert.Equal(new BigInt(expected), GameplayCtl.IncomeMultiplier(multiple));
    }

    /// <summary>
    /// Runs through repeats, returns to earlier values and the awkward floats. Negative zero
    /// compares equal to zero and gives 100 as well. NaN is not equal even to itself; it gives 0,
    /// and the 2.5 after it must still come out as 350.
    /// </summary>
    [Fact]
    public void TheIncomeMultiplierFollowsTheMultipleBackAndForth()
    {
        // A boost starting and ending: the value worked out for one multiple must not stay for the next.
        float[] multiples = { 1f, 1f, 0.5f, 1f, 0f, -0f, float.NaN, 2.5f, 2.5f };
        int[] expected = { 200, 200, 150, 200, 100, 100, 0, 350, 350 };
        for (int i = 0; i < multiples.Length; i++)
        {
            Assert.Equal(new BigInt(expected[i]), GameplayCtl.IncomeMultiplier(multiples[i]));
        }
    }

    /// <summary>
    /// Collects 400 signs without running a frame, so all of them are still showing when they are
    /// read. There are sixty whole values from -30 to 29, which makes more than six signs per value
    /// on average, so both ends are expected to turn up.
    /// </summary>
    [Fact]
    public void TheMoneySignTiltsAWholeNumberOfDegreesFromMinusThirtyToTwentyNine()
    {
        MiningWorld w = MiningWorld.Begin().BuildStage();
        w.StartRound();
        w.Run(0.1f);
        GameWorker worker = w.Ctl.workers[0];
        TweenManager.Kill(worker.Transform);
        HashSet<float> seen = new();
        for (int i = 0; i < 400; i++)
        {
            worker.AddIncome(1);
            w.Ctl.CollectIncome(worker);
        }

        foreach (Transform m in MoneySigns(w))
        {
            float r = m.LocalRotation;
            Assert.Equal(MathF.Round(r), r);
            Assert.InRange(r, -30f, 29f);
            seen.Add(r);
        }

        Assert.Contains(-30f, seen);
        Assert.Contains(29f, seen);
        Assert.DoesNotContain(30f, seen);
    }

    /// <summary>
    /// The worker's walk is stopped, so its height stays a fixed base from which to measure the
    /// rise.
    /// </summary>
    [Fact]
    public void TheMoneySignRisesAHundredOverTheWorkerAndGoesAfterASecond()
    {
        MiningWorld w = MiningWorld.Begin().BuildStage();
        w.StartRound();
        w.Run(0.1f);
        GameWorker worker = w.Ctl.workers[0];
        TweenManager.Kill(worker.Transform);
        worker.AddIncome(3);
        w.Ctl.CollectIncome(worker);
        Transform sign = Assert.Single(MoneySigns(w));
        Assert.Equal(worker.Transform.Position, sign.Position);
        w.Run(0.98f);
        // A steady rise over one second would stand at 98 after 0.98 seconds, so the lower bound
        // of 99 asks for a movement that is ahead of that near its end.
        Assert.InRange(sign.LocalPosition.Y - worker.Transform.LocalPosition.Y, 99f, 100.01f);
        w.Run(0.05f);

        // Gone from the screen: hidden, kept for a later delivery.
        Assert.False(sign.GameObject.ActiveSelf);
        Assert.Empty(MoneySigns(w));
    }

    /// <summary>
    /// Heights 5, -20, 5, 40, -20, 5 must put the workers in the order 1, 4, 0, 2, 5, 3, with
    /// sibling indices 5 down to 0 in that order.
    /// </summary>
    [Fact]
    public void WorkersAreDrawnLowestLastWithDistinctIndicesAndNamedByThem()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 8, rows: MiningWorld.Row(people: 6)).BuildStage();
        w.StartRound();
        w.Run(0.6f);
        Assert.Equal(6, w.Ctl.workers.Count);
        float[] ys = { 5f, -20f, 5f, 40f, -20f, 5f };
        for (int i = 0; i < 6; i++)
        {
            GameWorker worker = w.Ctl.workers[i];
            TweenManager.Kill(worker.Transform);
            worker.Transform.LocalPosition = new Vector3(i * 10f, ys[i], 0f);
        }

        w.Frame();
        Transform stage = w.Ctl.WorkerStage!;
        HashSet<int> indices = new();
        for (int i = 0; i < 6; i++)
        {
            GameWorker worker = w.Ctl.workers[i];
            int index = worker.Transform.GetSiblingIndex();
            // Add returns false for an index that was already seen, so two workers sharing one
            // would fail here.
            Assert.True(indices.Add(index));
            Assert.Equal(index.ToString(System.Globalization.CultureInfo.InvariantCulture), worker.GameObject.Name);
            Assert.Equal(5 - i, index);
            if (i > 0)
            {
                Assert.True(w.Ctl.workers[i - 1].Transform.LocalPosition.Y <= worker.Transform.LocalPosition.Y);
            }
        }

        // Checks the same rule from the stage's side by comparing its children pair by pair,
        // without relying on the controller's list.
        for (int a = 0; a < 6; a++)
        {
            for (int b = 0; b < 6; b++)
            {
                Transform ta = stage.GetChild(a);
                Transform tb = stage.GetChild(b);
                if (ta.LocalPosition.Y < tb.LocalPosition.Y)
                {
                    Assert.True(a > b, "the worker lower on the screen must be drawn later");
                }
            }
        }
    }

    /// <summary>
    /// Levels count from 0, so level 0 reads the first row and level 1 the second. After the last
    /// update the level lies past the three rows, and the lookup must settle on the final row
    /// instead of returning null or failing.
    /// </summary>
    [Fact]
    public void AnAttributeLevelBeyondTheTableUsesTheLastRow()
    {
        MiningWorld w = MiningWorld.Begin(rows: new[] { MiningWorld.Row(speed: 1f), MiningWorld.Row(speed: 1.5f), MiningWorld.Row(speed: 2.5f) }).BuildStage();
        GameLevelDataModel progress = Context.Instance.CurrentLevelData!;
        Assert.Equal(1f, w.Ctl.GetAttrLevelConfig(GameAttrType.Speed)!.speed);
        progress.UpdateAttrLevel(GameAttrType.Speed, 1);
        Assert.Equal(1.5f, w.Ctl.GetAttrLevelConfig(GameAttrType.Speed)!.speed);
        progress.UpdateAttrLevel(GameAttrType.Speed, 9);
        Assert.Equal(2.5f, w.Ctl.GetAttrLevelConfig(GameAttrType.Speed)!.speed);
    }

    /// <summary>
    /// Two kinds of missing picture are told apart: a name that cannot be found leaves the earlier
    /// background in place, while an empty name removes it.
    /// </summary>
    [Fact]
    public void TheBackgroundFollowsTheCityAndAnEmptyNameClearsIt()
    {
        MiningWorld w = MiningWorld.Begin().BuildStage();
        City city = ConfigCtl.Instance.cities[1];
        city.bgImage = "bg_3";
        w.Ctl.ChangeBG();
        Assert.Equal("bg_3", w.Ctl.ImgBg!.Sprite!.Name);
        city.bgImage = "no such picture";
        w.Ctl.ChangeBG();
        Assert.Equal("bg_3", w.Ctl.ImgBg.Sprite!.Name);
        city.bgImage = string.Empty;
        w.Ctl.ChangeBG();
        Assert.Null(w.Ctl.ImgBg.Sprite);
    }

    /// <summary>
    /// Draws 50 points because they are random. Worker points must lie between the two markers at
    /// the markers' height, and dig points at the height of the first dig marker.
    /// </summary>
    [Fact]
    public void RandomPointsLieOnTheirLinesAndAZeroLengthLineGivesItsStart()
    {
        MiningWorld w = MiningWorld.Begin().BuildStage();
        Vector3 a = w.Ctl.WorkerPoints[0].Position;
        Vector3 b = w.Ctl.WorkerPoints[1].Position;
        for (int i = 0; i < 50; i++)
        {
            Vector3 p = w.Ctl.RandomWorkerPoint();
            Assert.Equal(a.Y, p.Y, 3);
            Assert.InRange(p.X, a.X, b.X);
            Vector3 d = w.Ctl.RandomDigPoint();
            Assert.Equal(w.Ctl.Digs!.GetChild(0).Position.Y, d.Y, 3);
        }

        w.Ctl.WorkerPoints[1].Position = a;
        // With both ends in one place the line has no direction, and dividing by its length would
        // give NaN; the result must be exactly the start.
        Assert.Equal(a, w.Ctl.RandomWorkerPoint());
    }

    /// <summary>
    /// The first temporary worker comes at once and the others follow by tenths, so with three
    /// ordered one is there after 0.05 seconds and all are there after 0.45. An order for zero must
    /// add nobody.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void TemporaryWorkersJoinATenthOfASecondApart(int count, int expected)
    {
        MiningWorld w = MiningWorld.Begin(pieces: 8).BuildStage();
        w.StartRound();
        w.Run(0.1f);
        EventManager.Notify(GameEvent.GameAddTmpWorkers, count);
        w.Run(0.05f);
        Assert.Equal(Math.Min(1, expected), TempCount(w));
        w.Run(0.4f);
        Assert.Equal(expected, TempCount(w));
    }

    /// <summary>
    /// The saved level is raised before the event is sent, because the event carries no value and
    /// its handler looks the new one up.
    /// </summary>
    [Fact]
    public void UpgradesReachTheWholeCrewAndAPeopleUpgradeAddsOneWorker()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 8, rows: new[] { MiningWorld.Row(people: 2), MiningWorld.Row(people: 2, speed: 3f, power: 4) }).BuildStage();
        w.StartRound();
        w.Run(0.3f);
        GameLevelDataModel progress = Context.Instance.CurrentLevelData!;
        progress.UpdateAttrLevel(GameAttrType.Speed, 1);
        EventManager.Notify(GameEvent.GameUpdateWorkerSpeed);
        progress.UpdateAttrLevel(GameAttrType.Power, 1);
        EventManager.Notify(GameEvent.GameUpdateWorkerPower);
        Assert.All(w.Ctl.workers, x => Assert.Equal(3f, x.Speed));
        Assert.All(w.Ctl.workers, x => Assert.Equal(4, x.Power));
        EventManager.Notify(GameEvent.GameUpdateWorkerPeople);
        w.Run(0.1f);
        // Both rows say two people, so the third worker comes from the event itself and not from a
        // larger number in the table.
        Assert.Equal(3, w.Ctl.workers.Count);
        Assert.Equal(3f, w.Ctl.workers[^1].Speed);
    }

    /// <summary>
    /// The event manager is static and outlives the stage, so a handler left registered would be
    /// called on a destroyed controller. One listener per event before and none after shows that
    /// the controller removes what it added.
    /// </summary>
    [Fact]
    public void ADestroyedControllerHearsNoneOfItsEvents()
    {
        MiningWorld w = MiningWorld.Begin().BuildStage();
        GameEvent[] events = { GameEvent.GameUpdateWorkerSpeed, GameEvent.GameUpdateWorkerPower, GameEvent.GameUpdateWorkerPeople, GameEvent.GameEnterMap, GameEvent.GameAddTmpWorkers };
        foreach (GameEvent e in events)
        {
            Assert.Equal(1, EventManager.CountOf(e));
        }

        GameObject.Destroy(w.Ctl.GameObject);
        // The counts are read after a frame has passed, when the destruction has been carried out.
        w.Frame();
        foreach (GameEvent e in events)
        {
            Assert.Equal(0, EventManager.CountOf(e));
        }
    }

    /// <summary>
    /// Registers a second city with its own level, building and attribute row, then moves the
    /// player there in the middle of a round.
    /// </summary>
    [Fact]
    public void AMapChangeRemovesTheCrewAtOnceAndStartsARoundThere()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 8, rows: MiningWorld.Row(people: 3)).BuildStage();
        City second = new() { id = 2, name = "Two", bgImage = "bg_2", adReward = 2 };
        second.levels.Add(new Level { id = 9, mapId = 2, index = 1, image = "two", pieceNum = 2 });
        MiningWorld.RegisterBuilding("p_two", "two", 2);
        ConfigCtl.Instance.cities[2] = second;
        AttrLevel row = MiningWorld.Row(people: 1);
        // Attribute rows belong to a map. Without this one the second city would have no row
        // saying that it employs one worker.
        row.map = 2;
        ConfigCtl.Instance.attrLevels.Add(row);
        w.StartRound();
        w.Run(1f);
        // Copied because the controller empties its own list, and the old workers are needed later
        // to check that they were destroyed.
        List<GameWorker> old = new(w.Ctl.workers);
        Assert.Equal(3, old.Count);

        DataCtl.Instance.GameData.mapProgress[2] = new GameLevelDataModel();
        DataCtl.Instance.GameData.LocationMapId = 2;
        // The context's level data has to be rebuilt for the new map before the event goes out,
        // since the round started by that event reads it.
        Context.Instance.SetupLevelData();
        EventManager.Notify(GameEvent.GameEnterMap);
        // Checked without running a frame: the crew must leave the list during the event itself,
        // so that no frame gives orders to workers of the old map.
        Assert.Empty(w.Ctl.workers);
        w.Run(0.5f);
        Assert.All(old, x => Assert.True(x.GameObject.IsDestroyed));
        Assert.Equal("two", w.Building.GameObject.Name);
        Assert.Equal(1, w.Ctl.BuildingPoint!.ChildCount);
        Assert.Single(w.Ctl.workers);
        Assert.Equal("bg_2", w.Ctl.ImgBg!.Sprite!.Name);
    }

    /// <summary>
    /// Orders a worker home and removes the crew in the same frame. The seven seconds exceed what a
    /// way home takes in these tests, so a trip that had survived would have delivered its gold by
    /// then.
    /// </summary>
    [Fact]
    public void AReturnTripOrderedJustBeforeTheCrewIsRemovedNeverRuns()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 4, rows: MiningWorld.Row(people: 2)).BuildStage();
        w.StartRound();
        w.Run(0.2f);
        GameWorker worker = w.Ctl.workers[0];
        worker.AddIncome(5);
        w.Ctl.BackToHome(worker);
        w.Ctl.ClearAllWorkers();
        w.Run(7f);
        Assert.Empty(w.Gold);
        Assert.True(worker.GameObject.IsDestroyed);
        Assert.Equal(0, Runtime.FailureCount);
    }

    /// <summary>
    /// Replaces one worker directly in the list. A check of length or heights alone would miss
    /// this, so the controller has to notice the worker itself.
    /// </summary>
    [Fact]
    public void AWorkerPutInAnotherOnesPlaceInTheListIsNamedArrangedAndGivenOrders()
    {
        // The list keeps its length and its heights: only the worker at one place changed.
        MiningWorld w = MiningWorld.Begin(pieces: 8, rows: MiningWorld.Row(people: 3)).BuildStage();
        w.StartRound();
        w.Run(0.6f);
        for (int i = 0; i < 3; i++)
        {
            TweenManager.Kill(w.Ctl.workers[i].Transform);
            w.Ctl.workers[i].Transform.LocalPosition = new Vector3(i * 10f, i * 10f, 0f);
        }

        w.Frame();
        w.Frame();
        GameWorker old = w.Ctl.workers[1];
        GameWorker fresh = WorkerTemplate.Regular.Instantiate(w.Ctl.WorkerStage).GetComponent<GameWorker>()!;
        // The same place as the worker it replaces, so that the order by height does not change.
        fresh.Transform.LocalPosition = old.Transform.LocalPosition;
        fresh.Power = 5;

        // It ran dry on a piece before it was listed, so the frames since have not seen it idle: once listed it
        // still gets a piece to dig.
        GameBuildingPiece dry = w.Building.Pieces[7];
        dry.Pool = 0f;
        fresh.Dig(dry);
        // Raises the dig animation's event by hand. With the pool at 0 the stroke brings nothing
        // and the worker becomes idle.
        fresh.display!.OnDigEvent();
        Assert.Equal(GameWorderState.Idle, fresh.State);
        w.Frame();
        w.Ctl.workers[1] = fresh;
        w.Frame();

        Transform stage = w.Ctl.WorkerStage!;
        Assert.Equal(4, stage.ChildCount);
        // The replaced worker is still a child of the stage, so it takes index 0 and the three
        // listed workers take 3, 2 and 1.
        Assert.Equal(0, old.Transform.GetSiblingIndex());
        for (int i = 0; i < 3; i++)
        {
            GameWorker x = w.Ctl.workers[i];
            Assert.Equal(3 - i, x.Transform.GetSiblingIndex());
            Assert.Equal((3 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), x.GameObject.Name);
        }

        Assert.Equal(GameWorderState.Diging, fresh.State);
        Assert.NotNull(fresh.TargetPiece);
        Assert.NotSame(dry, fresh.TargetPiece);
        Assert.Equal(0, Runtime.FailureCount);
    }

    /// <summary>
    /// Plays the same game twice, once with orders taken from the list of waiting workers and once
    /// by looking at the whole crew, and compares the two frame by frame. The whole walk serves as
    /// the reference.
    /// </summary>
    [Theory]
    [InlineData(3, 12)]
    [InlineData(6, 30)]
    public void OrdersFromTheWaitingListAreThoseOfAWalkOverTheWholeCrew(int pieces, int people)
    {
        // Loads filled, pieces run dry, rounds ended and begun: in every frame each worker's state, piece and
        // place must be what a look at every worker for orders gives.
        List<string> waiting = Trace(pieces, people, wholeWalk: false);
        List<string> whole = Trace(pieces, people, wholeWalk: true);
        // Shows that the run really reached full loads and idle workers; without them the
        // comparison would say nothing about the cases that matter.
        Assert.Contains(whole, f => f.Contains("Overload", StringComparison.Ordinal));
        Assert.Contains(whole, f => f.Contains("Idle", StringComparison.Ordinal));
        Assert.Equal(whole.Count, waiting.Count);
        for (int i = 0; i < whole.Count; i++)
        {
            Assert.True(whole[i] == waiting[i], $"frame {i}:\n  whole walk: {whole[i]}\n  waiting list: {waiting[i]}");
        }
    }

    /// <summary>
    /// Records a game as one line of text per frame, with the workers in list order, so a
    /// difference in order shows as well as one in state, target or place.
    /// </summary>
    private static List<string> Trace(int pieces, int people, bool wholeWalk)
    {
        MiningWorld w = MiningWorld.Begin(pieces: pieces, rows: MiningWorld.Row(people: people)).BuildStage();
        // Set before the round starts, so that the whole recording follows one way of giving
        // orders.
        w.Ctl.OrdersByWholeWalk = wholeWalk;
        w.StartRound();
        List<string> frames = new();
        System.Text.StringBuilder b = new();
        for (int f = 0; f < 2400; f++)
        {
            w.Frame();
            b.Clear();
            foreach (GameWorker x in w.Ctl.workers)
            {
                Vector3 p = x.Transform.LocalPosition;
                // A worker reads for example as "Moving/-/1.50,-20.00", where the dash means that
                // it has no piece. Positions are rounded to two decimals and written in the
                // invariant culture, so the text does not depend on the machine's settings.
                b.Append(System.Globalization.CultureInfo.InvariantCulture, $"{x.State}/{x.TargetPiece?.GameObject.Name ?? "-"}/{p.X:0.00},{p.Y:0.00} ");
            }

            frames.Add(b.ToString());
        }

        // A failure in both runs could leave their texts equal, so it is checked for separately.
        Assert.Equal(0, Runtime.FailureCount);
        return frames;
    }

    [Fact]
    public void TheDrawingOrderIsRestoredAfterSomethingElseMovesAWorkerAmongItsSiblings()
    {
        // The crew's order stays the same, so only the stage's own change can tell the frame to arrange it again.
        MiningWorld w = MiningWorld.Begin(pieces: 8, rows: MiningWorld.Row(people: 4)).BuildStage();
        w.StartRound();
        w.Run(0.6f);
        for (int i = 0; i < 4; i++)
        {
            TweenManager.Kill(w.Ctl.workers[i].Transform);
            w.Ctl.workers[i].Transform.LocalPosition = new Vector3(i * 10f, i * 10f, 0f);
        }

        w.Frame();
        Transform stage = w.Ctl.WorkerStage!;
        // Reads the list anew on each call, so the result shows the indices as they are at that
        // moment.
        int[] Order() => w.Ctl.workers.ConvertAll(x => x.Transform.GetSiblingIndex()).ToArray();
        int[] arranged = Order();
        // This worker is the highest and has index 0. Moving it to the end gives it 3 and shifts
        // the other three down by one.
        w.Ctl.workers[3].Transform.SetAsLastSibling();
        w.Frame();
        Assert.Equal(arranged, Order());

        // A new child of the stage goes in front of the crew, as ever.
        GameObject extra = new("Extra", stage);
        w.Frame();
        Assert.Equal(0, extra.Transform.GetSiblingIndex());
        // The extra child takes index 0 and pushes the crew up by one, from 3, 2, 1, 0 to 4, 3, 2,
        // 1.
        Assert.Equal(arranged.Select(i => i + 1).ToArray(), Order());
    }

    /// <summary>
    /// A temporary worker leaves the list before it leaves the stage. For that time the stage has
    /// four children and the crew three, and the one walking out must sit at index 0 so that the
    /// crew fills 1 to 3.
    /// </summary>
    [Fact]
    public void AWorkerOnItsWayOutStaysBehindTheCrewAndTheCrewIsNamedByItsIndices()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 8, rows: MiningWorld.Row(people: 3)).BuildStage();
        w.StartRound();
        w.Run(0.3f);
        EventManager.Notify(GameEvent.GameAddTmpWorkers, 1);
        w.Run(0.05f);
        GameWorker temp = w.Ctl.workers.Find(x => x.IsTemp)!;

        // As if it came home: out of the crew, walking to the exit, still under the stage.
        w.Ctl.workers.Remove(temp);
        temp.MoveTo(w.Ctl.TmpWorkerExitPoint!.Position, null, 0f);
        w.Frame();
        Transform stage = w.Ctl.WorkerStage!;
        Assert.Equal(4, stage.ChildCount);
        Assert.Equal(0, temp.Transform.GetSiblingIndex());
        foreach (GameWorker x in w.Ctl.workers)
        {
            int index = x.Transform.GetSiblingIndex();
            Assert.InRange(index, 1, 3);
            Assert.Equal(index.ToString(System.Globalization.CultureInfo.InvariantCulture), x.GameObject.Name);
        }
    }

    /// <summary>
    /// Counts temporary workers in the controller's list, so one that has left the crew and is
    /// walking to the exit is not included.
    /// </summary>
    private static int TempCount(MiningWorld w)
    {
        int n = 0;
        foreach (GameWorker x in w.Ctl.workers)
        {
            n += x.IsTemp ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// Finds the signs showing now: direct children of the controller named "Money" that are active
    /// and not destroyed. Signs put away for reuse are left out. The list is a snapshot, so a test
    /// can go on checking its signs after they have left the controller.
    /// </summary>
    private static List<Transform> MoneySigns(MiningWorld w)
    {
        List<Transform> list = new();
        Transform game = w.Ctl.Transform;
        for (int i = 0; i < game.ChildCount; i++)
        {
            Transform c = game.GetChild(i);
            if (c.GameObject.Name == "Money" && !c.GameObject.IsDestroyed && c.GameObject.ActiveSelf)
            {
                list.Add(c);
            }
        }

        return list;
    }
}
