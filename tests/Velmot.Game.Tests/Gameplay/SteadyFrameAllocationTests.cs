using Velmot.Engine;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Templates;
using Velmot.Game.Tests.Data;

namespace Velmot.Game.Tests.Gameplay;

/// <summary>
/// The steady mining frame (no spawn, no arrival) must not allocate: sorting and renaming the crew, the walks,
/// the dig animation, the belt, shakes and dust. Measured with the thread's allocation counter; no timing.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(100)]
    [InlineData(1000)]
    public void FramesOfWalkingWorkersTheBeltAndDustAllocateNothing(int crew)
    {
        MiningWorld w = MiningWorld.Begin(pieces: 40).BuildStage();
        w.StartRound();
        GameplayCtl ctl = w.Ctl;

        // A crew on long walks (no arrival inside the window), some walking home carrying.
        for (int i = 0; i < crew; i++)
        {
            GameWorker worker = WorkerTemplate.Regular.Instantiate(ctl.WorkerStage).GetComponent<GameWorker>()!;
            worker.Speed = 0.02f;
            worker.Transform.Position = ctl.RandomWorkerPoint();
            ctl.workers.Add(worker);
            if (i % 2 == 0)
            {
                worker.MoveTo(ctl.RandomDigPoint(), null, 0f);
            }
            else
            {
                worker.HoldUpMove(ctl.RandomDigPoint(), null, 0f);
            }
        }

        // Pieces shaking with their dust, so the shake and dust paths run in the window.
        w.Run(1f);
        for (int i = 0; i < 10; i++)
        {
            w.Building.Pieces[i].RetrieveIncome(0.1f);
        }

        w.Run(1f);
        for (int i = 10; i < 20; i++)
        {
            w.Building.Pieces[i].RetrieveIncome(0.1f);
        }

        w.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            w.Frame();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The crew and the one worker the round spawned itself.
        Assert.Equal(crew + 1, ctl.workers.Count);
        Assert.Equal(0, Runtime.FailureCount);
    }

    [Fact]
    public void FramesOfDiggingBetweenStrokesAllocateNothing()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 120).BuildStage();
        w.StartRound();
        GameplayCtl ctl = w.Ctl;
        List<GameWorker> crew = new();
        for (int i = 0; i < 100; i++)
        {
            GameWorker worker = WorkerTemplate.Regular.Instantiate(ctl.WorkerStage).GetComponent<GameWorker>()!;
            worker.Power = 50;
            worker.Transform.Position = ctl.RandomDigPoint();
            ctl.workers.Add(worker);
            crew.Add(worker);
        }

        w.Frame();
        for (int i = 0; i < crew.Count; i++)
        {
            crew[i].Dig(w.Building.GetPiece());
        }

        // All strokes land together 0.3 s into each 0.5 s cycle; after two cycles (the tween pool has grown to
        // hold the crew's shakes) measure the stretch between two strokes.
        w.Run((2 * WorkerTemplate.DigCycle) + WorkerTemplate.DigStrokeAt + 0.05f);
        BigInt afterFirst = crew[0].Income;
        Assert.True(afterFirst > BigInt.Zero);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(WorkerTemplate.DigCycle - 0.12f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(afterFirst, crew[0].Income);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ALoadsChunkDressedFromASpareAllocatesNothing()
    {
        (MiningWorld w, GameWorker worker) = MiningWorld.RoundWithStillWorker();

        // One load brought home: its chunk rides the belt to the end and waits as a spare.
        worker.Dig(w.Building.Pieces[0]);
        worker.ClearTargetPiece();
        w.Ctl.CollectIncome(worker);
        w.Run(1.1f);

        worker.Dig(w.Building.Pieces[1]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        worker.ClearTargetPiece();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Single(worker.HoldUpPieces);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AStrokeAllocatesNoMoreThanTheConfigurationLookupItMakes()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 4).BuildStage();
        w.StartRound();
        GameWorker worker = WorkerTemplate.Regular.Instantiate(w.Ctl.WorkerStage).GetComponent<GameWorker>()!;
        worker.Power = 50;
        w.Frame();
        worker.Dig(w.Building.Pieces[0]);

        // Warm up: the piece's dust object is made once, and the shake tween comes from the pool afterwards.
        worker.display!.OnDigEvent();
        w.Run(0.6f);
        worker.display.OnDigEvent();
        w.Run(0.6f);

        GameLevelDataModel progress = Context.Instance.CurrentLevelData!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = progress.GetPerPieceIncome();
        long lookup = GC.GetAllocatedBytesForCurrentThread() - before;

        BigInt income = worker.Income;
        before = GC.GetAllocatedBytesForCurrentThread();
        worker.display.OnDigEvent();
        long stroke = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(income + 10, worker.Income);
        Assert.Equal(lookup, stroke);
    }
}
