using System.Numerics;
using Velmot.Engine;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Tests.Data;

namespace Velmot.Game.Tests.Gameplay;

/// <summary>Whole trips and whole rounds, frame by frame, as the headless host runs them.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class MiningRoundTests
{
    [Fact]
    public void OneWorkerTripRunsFromTheHomeLineToTheBuildingAndBackWithItsLoad()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 3, rows: MiningWorld.Row(perPieceIncome: 100, power: 1)).BuildStage();
        w.StartRound();
        w.Run(0.05f);
        GameWorker worker = Assert.Single(w.Ctl.workers);
        Vector3 home0 = w.Ctl.WorkerPoints[0].Position;
        Assert.InRange(worker.Transform.Position.Y, home0.Y, home0.Y + 5f);
        Assert.Equal(GameWorderState.Moving, worker.State);

        // 6 s to the dig line, then digging the piece at index 0 (the top of the building).
        Assert.True(w.RunUntil(() => worker.State == GameWorderState.Diging, 6.2f));
        Assert.Equal(w.Ctl.Digs!.GetChild(0).Position.Y, worker.Transform.Position.Y, 3);
        Assert.Same(w.Building.Pieces[0], worker.TargetPiece);

        // Ten strokes of 10, then the eleventh finds the worker full and it heads home with the chunk.
        Assert.True(w.RunUntil(() => worker.State == GameWorderState.HoldUpMoving, 6f));
        Assert.Equal(new BigInt(100), worker.Income);
        Assert.Single(worker.HoldUpPieces);
        Assert.Equal(Vector3.Zero, w.Building.Pieces[0].Transform.LocalScale);
        Assert.Equal(new Dictionary<int, bool> { [0] = false, [1] = true, [2] = true }, Context.Instance.CurrentLevelData!.pieces);
        Assert.Empty(w.Gold);

        // Home after 6 s: 100 units pay 10,000 gold; the chunk goes onto the belt; the worker walks back.
        Assert.True(w.RunUntil(() => w.Gold.Count == 1, 6.2f));
        Assert.Equal(new BigInt(10000), w.Gold[0]);
        Assert.Equal(GameWorderState.Moving, worker.State);
        Assert.Empty(worker.HoldUpPieces);
        Assert.Equal(BigInt.Zero, worker.Income);
        Assert.True(w.RunUntil(() => worker.State == GameWorderState.Diging, 6.2f));
        Assert.Same(w.Building.Pieces[1], worker.TargetPiece);
        Assert.Equal(0, Runtime.FailureCount);
    }

    [Fact]
    public void ATemporaryWorkerMakesOneTripThenLeavesByTheExitAndIsNotWaitedFor()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 6).BuildStage();
        w.StartRound();
        w.Run(0.05f);
        EventManager.Notify(GameEvent.GameAddTmpWorkers, 1);
        w.Run(0.05f);
        GameWorker temp = w.Ctl.workers.Find(x => x.IsTemp)!;
        Assert.NotNull(temp);
        Assert.True(w.RunUntil(() => !w.Ctl.workers.Contains(temp), 25f));
        Assert.Equal(GameWorderState.Moving, temp.State);
        Assert.False(temp.GameObject.IsDestroyed);
        Assert.Contains(w.Gold, g => g > BigInt.Zero);

        // It is no longer counted, and it is destroyed once it reaches the exit.
        Vector3 last = temp.Transform.Position;
        Assert.True(w.RunUntil(() =>
        {
            if (!temp.GameObject.IsDestroyed)
            {
                last = temp.Transform.Position;
            }

            return temp.GameObject.IsDestroyed;
        }, 6.2f));
        Assert.InRange(last.X, w.Ctl.TmpWorkerExitPoint!.Position.X - 3f, w.Ctl.TmpWorkerExitPoint.Position.X);
        Assert.True(w.Ctl.workers.TrueForAll(x => !x.IsTemp));
    }

    [Fact]
    public void TheRoundEndsOnlyWhenTheBuildingIsGoneAndTheLastWorkerIsHome()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 2, rows: MiningWorld.Row(people: 2, power: 1)).BuildStage();
        w.StartRound();
        w.Run(0.2f);
        Assert.Equal(2, w.Ctl.workers.Count);

        // Both dig one piece each; the first one home finds the building gone and waits idle.
        Assert.True(w.RunUntil(() => w.Building.IsDestroy, 15f));
        Assert.True(w.RunUntil(() => w.Gold.Count == 1, 8f));
        Assert.False(w.Pass.GameObject.ActiveSelf);
        GameWorker first = w.Ctl.workers.Find(x => x.State == GameWorderState.ToHome)!;
        Assert.NotNull(first);
        Assert.True(first.display!.animator!.GetBool("Idle"));
        Assert.Empty(w.LevelProgress);

        Assert.True(w.RunUntil(() => w.Pass.GameObject.ActiveSelf, 2f));
        Assert.Equal(2, w.Gold.Count);
        Assert.Equal(new[] { 1 }, w.LevelProgress);
        Assert.Empty(w.Ctl.workers);
    }

    [Fact]
    public void IdleWorkersAreSentHomeOnceTheBuildingIsGone()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 1, rows: MiningWorld.Row(people: 3, power: 1)).BuildStage();
        w.StartRound();

        // Three workers share the only piece; it yields ten strokes in all, whoever takes them.
        Assert.True(w.RunUntil(() => w.Pass.GameObject.ActiveSelf, 30f));
        BigInt total = w.GoldTotal;
        Assert.Equal(new BigInt(10 * 10 * 100), total);
        Assert.Equal(3, w.Gold.Count);
    }

    /// <summary>A new game, seeded: the first level is passed, the gold is exactly the strokes × 100, the next level loads.</summary>
    [Fact]
    public void ANewGamePassesTheFirstLevelPaysEveryStrokeAndLoadsTheNextBuilding()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 8, levels: 3, adReward: 3, rows: MiningWorld.Row(people: 3, power: 2, perPieceIncome: 10, passReward: 1500)).BuildStage();
        Runtime.Random = new SeededRandom(42);
        w.StartRound();
        GameBuilding first = w.Building;
        Assert.Equal("t1", first.GameObject.Name);

        // Follow the saved flags while the crew digs: every vanished piece reads false, and only dry pieces do
        // (a dry piece still attended is written false by its neighbour's departure, yet stays visible).
        int checks = 0;
        bool passed = w.RunUntil(() =>
        {
            // Until the level is passed (passing clears the flags for the next building).
            if (!w.Pass.GameObject.ActiveSelf)
            {
                Dictionary<int, bool> saved = Context.Instance.CurrentLevelData!.pieces;
                for (int i = 0; i < first.Pieces.Count; i++)
                {
                    bool hidden = first.Pieces[i].Transform.LocalScale == Vector3.Zero;
                    bool savedGone = saved.TryGetValue(i, out bool left) && !left;
                    if (hidden)
                    {
                        Assert.True(savedGone);
                    }

                    if (savedGone)
                    {
                        Assert.True(first.Pieces[i].Pool <= 0f);
                    }

                    checks += hidden ? 1 : 0;
                }
            }

            return w.Pass.GameObject.ActiveSelf;
        }, 120f);
        Assert.True(passed);
        Assert.True(checks > 0);

        // Eight pieces of ten strokes; each stroke carries 10 / 10 = 1 unit, paid 100 gold.
        Assert.Equal(new BigInt(8 * 10 * 1 * 100), w.GoldTotal);
        Assert.Equal(new[] { 1 }, w.LevelProgress);
        Assert.Empty(Context.Instance.CurrentLevelData!.pieces);
        Assert.Equal(Velmot.Game.Util.Utils.FormatNumber(new BigInt(1500)), w.Pass.TextBasic!.Value);
        Assert.Equal(Velmot.Game.Util.Utils.FormatNumber(new BigInt(4500)), w.Pass.TextAd!.Value);

        w.Pass.OnClose();
        Assert.Equal(1, w.NextRounds);
        Assert.Equal(new BigInt(8 * 10 * 100 + 1500), w.GoldTotal);
        w.Run(0.5f);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Equal("t2", w.Building.GameObject.Name);
        Assert.Equal(1, w.Ctl.BuildingPoint!.ChildCount);
        Assert.Equal(3, w.Ctl.workers.Count);
        Assert.Equal(0, Runtime.FailureCount);
    }

    [Fact]
    public void TheSameSeedReplaysTheSameRound()
    {
        string Play()
        {
            MiningWorld w = MiningWorld.Begin(pieces: 6, rows: MiningWorld.Row(people: 3, power: 1, perPieceIncome: 10)).BuildStage();
            Runtime.Random = new SeededRandom(7);
            w.StartRound();
            w.Run(40f);
            List<string> parts = new();
            foreach (GameWorker x in w.Ctl.workers)
            {
                parts.Add($"{x.State}@{x.Transform.Position.X:F3},{x.Transform.Position.Y:F3}");
            }

            parts.Add(w.GoldTotal.ToString());
            return string.Join(";", parts);
        }

        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void TheLastLevelOfTheNewestCityOpensTheNextCity()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 1, levels: 1).BuildStage();
        City second = new() { id = 2, name = "Two", bgImage = "bg_2", adReward = 2 };
        second.levels.Add(new Level { id = 9, mapId = 2, index = 1, image = "t1", pieceNum = 1 });
        ConfigCtl.Instance.cities[2] = second;
        GameLevelDataModel progress = Context.Instance.CurrentLevelData!;
        progress.pieces[0] = false;
        w.StartRound();
        Assert.True(w.Pass.GameObject.ActiveSelf);
        Assert.Equal(2, DataCtl.Instance.GameData.LatestMapId);
        Assert.NotNull(DataCtl.Instance.GameData.GetMapProgress(2));
        Assert.Equal(new[] { 1 }, w.LevelProgress);
        Assert.Equal(0, progress.index);
    }
}
