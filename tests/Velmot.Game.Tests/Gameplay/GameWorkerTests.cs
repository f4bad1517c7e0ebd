/*
 * Tests one worker's trip: walking by tween, digging by strokes, filling up, carrying chunks of
 * pieces, and showing its figure and upgrade effect. A stroke goes from the display's OnDigEvent
 * to the worker, which either takes a tenth of its target piece or, when full or at a dry piece,
 * changes its State. Outside the full round, the tests play the controller's part themselves by
 * calling Dig, ClearTargetPiece and ClearIncome. Stroke tests raise the event by hand and need no
 * clock, while walks, effects and the dig clip are checked by running frames. Each test first
 * calls MiningWorld.Begin, because events, tweens and the context are shared statics.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Animation;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Templates;
using Velmot.Game.Tests.Data;

namespace Velmot.Game.Tests.Gameplay;

[Collection(RuntimeCollection.Name)]
public sealed class GameWorkerTests
{
    /// <summary>
    /// Builds a worker from the regular template and sets Power and Speed directly, so a test
    /// chooses its own values. Power counts in pieces: with 100 per piece, power 2 makes the worker
    /// full at 200.
    /// </summary>
    private static GameWorker NewWorker(int power = 1, float speed = 1f)
    {
        GameObject go = WorkerTemplate.Regular.Instantiate(null);
        GameWorker w = go.GetComponent<GameWorker>()!;
        w.Power = power;
        w.Speed = speed;
        return w;
    }

    /// <summary>
    /// Steps a frame before each look and returns how many frames it took, counting from 1, so the
    /// result times the step is the elapsed time. It returns -1 when the limit is reached, which
    /// fails the callers' checks for a positive count or a time range.
    /// </summary>
    private static int FramesUntil(MiningWorld world, Func<bool> done, int max = 2000)
    {
        for (int i = 1; i <= max; i++)
        {
            world.Frame();
            if (done())
            {
                return i;
            }
        }

        return -1;
    }

    [Fact]
    public void ARoundInFramesNobodyDrawsDigsTheSameStrokesAndPaysTheSameGoldWithoutPosingTheFigures()
    {
        // Only the drawing reads a figure's pose: headless frames skip it, and the round must not notice.
        List<string> Play(bool drawn)
        {
            MiningWorld w = MiningWorld.Begin(pieces: 6, rows: MiningWorld.Row(people: 3)).BuildStage();
            Runtime.FramesDrawn = drawn;
            w.StartRound();
            w.Run(25f);
            Assert.NotEmpty(w.Gold);
            List<string> seen = w.Gold.ConvertAll(g => g.ToString());
            foreach (GameWorker worker in w.Ctl.workers)
            {
                Assert.True(worker.display!.animator!.VisualOnly);
                // State, income and position are flattened to text, so the two runs can be
                // compared as plain lists in a fixed order: gold, workers, pieces.
                seen.Add($"{worker.State} {worker.Income} {worker.Transform.LocalPosition}");
            }

            foreach (GameBuildingPiece piece in w.Building.Pieces)
            {
                // The round-trip format keeps the full precision of the float, so a pool differing
                // in its last bit would show; the invariant culture keeps the text independent of
                // the machine.
                seen.Add(piece.Pool.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            }

            return seen;
        }

        List<string> drawnRun = Play(true);
        List<string> undrawnRun = Play(false);
        // The six pieces alone give six lines, so more than six means that the comparison covers
        // other results as well.
        Assert.True(drawnRun.Count > 6);
        Assert.Equal(drawnRun, undrawnRun);
    }

    /// <summary>
    /// The time is 6 / (speed * multiple): speed 1.5 with multiple 2 gives 6 / 3 = 2 s, and the
    /// animation plays at the same factor of 3, so the legs keep pace with the walk.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 6f, 1f)]
    [InlineData(2f, 1f, 3f, 2f)]
    [InlineData(1.5f, 2f, 2f, 3f)]
    [InlineData(0.5f, 1f, 12f, 0.5f)]
    public void AWalkLastsSixOverSpeedTimesMultipleWhateverItsLength(float speed, float multiple, float seconds, float playback)
    {
        MiningWorld w = MiningWorld.Begin();
        Context.Instance.SpeedMultiple = multiple;
        // A long walk, a very short one and one that ends where it starts must take equally long;
        // even the last has to run its time and call back.
        foreach (Vector3 to in new[] { MiningWorld.V(300f, 0f), MiningWorld.V(1f, 0f), Vector3.Zero })
        {
            GameWorker worker = NewWorker(speed: speed);
            bool arrived = false;
            worker.MoveTo(to, () => arrived = true, 0f);
            Assert.Equal(playback, worker.display!.animator!.Speed);
            int frames = FramesUntil(w, () => arrived);
            // Arrival can only be seen at whole frames, and the margin of 0.02 s absorbs that.
            Assert.InRange(frames * MiningWorld.Step, seconds - 0.02f, seconds + 0.02f);
            Assert.Equal(to, worker.Transform.Position);
        }
    }

    [Fact]
    public void WalkingAndCarryingSetTheirPosesAndStatesAndArrivalClearsOnlyTheWalk()
    {
        MiningWorld w = MiningWorld.Begin();
        GameWorker worker = NewWorker();
        Animator anim = worker.display!.animator!;

        worker.MoveTo(MiningWorld.V(10f, 0f), null, 0f);
        Assert.Equal(GameWorderState.Moving, worker.State);
        Assert.True(anim.GetBool("Move"));
        // At speed 1 a walk takes 6 s, so 6.1 s is enough to arrive.
        w.Run(6.1f);
        Assert.False(anim.GetBool("Move") || anim.GetBool("Hold Up") || anim.GetBool("Dig") || anim.GetBool("Idle"));

        bool arrived = false;
        worker.HoldUpMove(MiningWorld.V(0f, 0f), () => arrived = true, 0f);
        Assert.Equal(GameWorderState.HoldUpMoving, worker.State);
        w.Run(6.1f);
        Assert.True(arrived);
        // Unlike the plain walk, which ends with no pose set, arriving with a load keeps the
        // carrying pose until Idle replaces it.
        Assert.True(anim.GetBool("Hold Up"));

        worker.Idle();
        // Idle changes the pose only. The state stays as it was until MarkAtHome sets it, so code
        // that reads State must not expect Idle to reset it.
        Assert.Equal(GameWorderState.HoldUpMoving, worker.State);
        Assert.True(anim.GetBool("Idle"));
        Assert.False(anim.GetBool("Hold Up"));
        worker.MarkAtHome();
        Assert.Equal(GameWorderState.ToHome, worker.State);
    }

    [Fact]
    public void AnEndedWalksTweenServesTheNextWalkWhichGoesWhereItIsToldAndCallsOnlyItsOwnCallback()
    {
        MiningWorld w = MiningWorld.Begin();
        GameWorker worker = NewWorker();
        int first = 0;
        int second = 0;
        worker.MoveTo(MiningWorld.V(40f, 0f), () => first++, 0f);
        Assert.True(FramesUntil(w, () => first > 0) > 0);

        // The pool takes ended tweens at the end of the frame's step.
        w.Frame();
        int pooled = TweenManager.PooledCount;
        Assert.True(pooled > 0, "the ended walk went back to the pool");

        worker.HoldUpMove(MiningWorld.V(-20f, 0f), () => second++, 0f);
        // The second walk takes its tween out of the pool at once, which lowers the count by one.
        // A reused tween must carry nothing over from the first walk, neither target nor callback.
        Assert.Equal(pooled - 1, TweenManager.PooledCount);
        Assert.True(FramesUntil(w, () => second > 0) > 0);
        // The extra half second gives a leftover callback time to fire; both counters must still
        // stand at one.
        w.Run(0.5f);
        Assert.Equal((1, 1), (first, second));
        Assert.Equal(MiningWorld.V(-20f, 0f), worker.Transform.Position);
    }

    [Fact]
    public void TheStartDelayHoldsTheWalkButTheWalkPoseStartsAtOnce()
    {
        MiningWorld w = MiningWorld.Begin();
        GameWorker worker = NewWorker();
        bool arrived = false;
        worker.MoveTo(MiningWorld.V(60f, 0f), () => arrived = true, 1f);
        Assert.True(worker.display!.animator!.GetBool("Move"));
        w.Run(0.9f);
        Assert.Equal(Vector3.Zero, worker.Transform.Position);
        int frames = FramesUntil(w, () => arrived);
        // The delay is added to the walk and does not shorten it: 1 + 6 = 7 s, measured from the
        // call to MoveTo.
        Assert.InRange((frames * MiningWorld.Step) + 0.9f, 6.98f, 7.02f);
    }

    /// <summary>Walks one after the other, each this far across and a little up: where the figure faces after each (a walk straight up keeps the last side).</summary>
    [Theory]
    [InlineData(new[] { 60f }, new[] { false })]
    [InlineData(new[] { -60f }, new[] { true })]
    [InlineData(new[] { -60f, 0f, 60f }, new[] { true, true, false })]
    [InlineData(new[] { 60f, 0f, -60f, -60f }, new[] { false, false, true, true })]
    public void AWorkerFacesWhereItWalksByMirroringItsOwnPictureOnly(float[] walks, bool[] mirrored)
    {
        MiningWorld w = MiningWorld.Begin();
        GameWorker worker = NewWorker();
        Image figure = worker.display!.Figure!;
        Assert.Same(worker.GetComponent<Image>(), figure);
        Assert.False(figure.FlipX);
        for (int i = 0; i < walks.Length; i++)
        {
            bool arrived = false;
            Vector3 at = worker.Transform.Position;
            // Targets are relative to where the last walk ended. For -60, 0, 60 the X goes 0, -60,
            // -60, 0 and the figure is mirrored, still mirrored, then not. The added 10 in Y makes
            // the step of 0 a walk straight up.
            worker.MoveTo(MiningWorld.V(at.X + walks[i], at.Y + 10f), () => arrived = true, 0f);
            Assert.True(FramesUntil(w, () => arrived) > 0);
            Assert.Equal(mirrored[i], figure.FlipX);

            // The picture turns, not the worker: its load, circle and arrow keep their side.
            Assert.Equal(1f, worker.Transform.LocalScale.X);
            // Turning the figure by a negative scale would also turn what hangs on the worker, so
            // both scales must keep their positive values.
            Assert.Equal(0.55f, worker.HoldUpPoint!.LocalScale.X);
        }

        // The animator shows its poses on the same picture it turns.
        Assert.Same(figure, worker.display.animator!.SheetImage);
    }

    [Fact]
    public void ACopiedWorkerTurnsAndPosesItsOwnPicture()
    {
        MiningWorld w = MiningWorld.Begin();
        GameWorker worker = NewWorker();
        GameWorkerDisplay display = worker.display!;
        display.Face(1f);

        GameObject copy = GameObject.Instantiate(worker.GameObject, null);
        GameWorkerDisplay copied = copy.GetComponent<GameWorkerDisplay>()!;
        Image copyFigure = copy.GetComponent<Image>()!;
        // The display's reference to its picture has to follow the copy; left pointing at the
        // source, two workers would turn a single figure.
        Assert.Same(copyFigure, copied.Figure);
        Assert.NotSame(display.Figure, copyFigure);

        // The two face opposite ways, first one way round and then the other, so a shared picture
        // would fail whichever was turned last.
        copied.Face(-1f);
        Assert.True(copyFigure.FlipX);
        Assert.False(display.Figure!.FlipX);
        display.Face(-1f);
        copied.Face(1f);
        Assert.False(copyFigure.FlipX);
        Assert.True(display.Figure.FlipX);

        // Its animator shows its own poses on its own picture, and the original's stays at rest.
        Sprite? rest = display.Figure.Sprite;
        // The dig pose reaches the picture only when a frame runs the animator, so the sprites are
        // compared after one frame.
        copied.PlayDig();
        w.Frame();
        Assert.Same(copyFigure, copied.animator!.SheetImage);
        Assert.NotSame(rest, copyFigure.Sprite);
        Assert.Same(rest, display.Figure.Sprite);
    }

    /// <summary>Strokes driven by the dig event, one piece at a time, nobody else digging.</summary>
    [Theory]
    [InlineData(1, 11, GameWorderState.Overload, 100, 0)]
    [InlineData(2, 11, GameWorderState.Idle, 100, 0)]
    [InlineData(0, 1, GameWorderState.Overload, 0, 0)]
    public void StrokesTakeATenthUntilFullOrDryAndTestBeforeTaking(int power, int strokes, GameWorderState after, int income, int chunks)
    {
        // With 100 per piece ten strokes pay 10 each, and the eleventh only decides. Power 1 is
        // then full and becomes Overload although the piece is dry too, so fullness goes before
        // dryness. Power 2 holds 100 of 200 and becomes Idle. Power 0 is full before its first
        // stroke.
        MiningWorld.Begin(rows: MiningWorld.Row(perPieceIncome: 100));
        (GameBuilding b, _) = MiningWorld.LooseBuilding(2, 100);
        b.Init();
        GameWorker worker = NewWorker(power);
        Assert.True(worker.Dig(b.Pieces[0]));
        Assert.Equal(GameWorderState.Diging, worker.State);
        Assert.Equal(1f, worker.display!.animator!.Speed);

        // Runs one stroke short of the given number, because the last one is the stroke that
        // changes the state and takes nothing.
        for (int i = 1; i < strokes; i++)
        {
            worker.display.OnDigEvent();
            Assert.Equal(new BigInt(10 * i), worker.Income);
            Assert.Equal(GameWorderState.Diging, worker.State);
        }

        float poolBefore = b.Pieces[0].Pool;
        worker.display.OnDigEvent();
        Assert.Equal(after, worker.State);
        Assert.Equal(new BigInt(income), worker.Income);
        Assert.Equal(poolBefore, b.Pieces[0].Pool);
        // No chunk is carried yet, even beside a dry piece: it is copied when the worker is
        // detached and not while it digs.
        Assert.Equal(chunks, worker.HoldUpPieces.Count);

        // The dig clip keeps looping until the controller reacts; further strokes take nothing either.
        worker.display.OnDigEvent();
        Assert.Equal(new BigInt(income), worker.Income);
        Assert.Equal(poolBefore, b.Pieces[0].Pool);
    }

    [Theory]
    [InlineData(2, 200)]
    [InlineData(3, 200)]
    public void AWorkerTakesAtMostTwoFreshPiecesPerTrip(int power, int income)
    {
        MiningWorld.Begin(rows: MiningWorld.Row(perPieceIncome: 100));
        (GameBuilding b, _) = MiningWorld.LooseBuilding(3, 100);
        b.Init();
        GameWorker worker = NewWorker(power);
        worker.Dig(b.Pieces[0]);
        // Ten strokes empty the piece and the eleventh finds it dry, with 100 taken and no chunk
        // in hand, so the worker is Idle and may go on to another piece.
        for (int i = 0; i < 11; i++)
        {
            worker.display!.OnDigEvent();
        }

        Assert.Equal(GameWorderState.Idle, worker.State);

        // What the controller does with an idle worker: detach (a chunk of the dry piece) and dig on.
        worker.ClearTargetPiece();
        Assert.Single(worker.HoldUpPieces);
        Assert.True(worker.Dig(b.GetPiece()));
        Assert.Same(b.Pieces[1], worker.TargetPiece);
        for (int i = 0; i < 10; i++)
        {
            worker.display!.OnDigEvent();
        }

        // After ten strokes the second piece is dry and the income is 200, yet the state has not
        // moved: it is only decided at the start of the next stroke.
        Assert.Equal(GameWorderState.Diging, worker.State);
        worker.display!.OnDigEvent();

        // Power 2 is full by income; power 3 is not (200 < 300) but the second piece is dry and a chunk is carried.
        Assert.Equal(GameWorderState.Overload, worker.State);
        Assert.Equal(new BigInt(income), worker.Income);
        worker.ClearTargetPiece();
        // The second chunk joins the load on this detachment, which makes one for each piece that
        // was dug.
        Assert.Equal(2, worker.HoldUpPieces.Count);
    }

    [Fact]
    public void DiggingNothingFailsAndADryPieceIsDugUntilTheFirstStroke()
    {
        MiningWorld.Begin();
        (GameBuilding b, _) = MiningWorld.LooseBuilding(1, 100);
        b.Init();
        GameWorker worker = NewWorker(2);
        // Dig refuses null by returning false and leaves the state and the target untouched, so
        // its result can be used directly on what GetPiece returns.
        Assert.False(worker.Dig(null));
        Assert.Equal(GameWorderState.None, worker.State);
        Assert.Null(worker.TargetPiece);

        b.Pieces[0].Pool = 0f;
        // Dig does not look at the pool. A dry piece is accepted, and the first stroke then finds
        // nothing and turns the worker Idle.
        Assert.True(worker.Dig(b.Pieces[0]));
        Assert.Equal(GameWorderState.Diging, worker.State);
        worker.display!.OnDigEvent();
        Assert.Equal(GameWorderState.Idle, worker.State);
    }

    [Fact]
    public void AWorkerKeepsOneChunkPerPieceCopiedAsThePieceLookedAndWithoutItsLogic()
    {
        MiningWorld w = MiningWorld.Begin();
        (GameBuilding b, _) = MiningWorld.LooseBuilding(2, 100);
        b.Init();
        GameBuildingPiece piece = b.Pieces[0];
        GameWorker worker = NewWorker(3);

        worker.Dig(piece);
        // These ten strokes dry the piece out, so detaching its only worker will also hide it.
        for (int i = 0; i < 10; i++)
        {
            worker.display!.OnDigEvent();
        }

        worker.ClearTargetPiece();
        Assert.Null(worker.TargetPiece);
        Assert.Empty(piece.Workers);

        // Detaching the only worker of the dry piece hid it; the chunk was copied before that.
        Assert.Equal(Vector3.Zero, piece.Transform.LocalScale);
        RectTransform chunk = Assert.Single(worker.HoldUpPieces).Value;
        Assert.Same(worker.HoldUpPoint, chunk.Parent);
        // Full scale shows the order of steps: a copy made after the piece was hidden would have
        // zero scale and be invisible in the worker's hands.
        Assert.Equal(Vector3.One, chunk.LocalScale);
        // Without the piece component the chunk has no pool and no workers; it is carried as a
        // plain picture.
        Assert.Null(chunk.GameObject.GetComponent<GameBuildingPiece>());
        Assert.NotNull(chunk.GameObject.GetComponent<Velmot.Engine.UI.Image>());
        Assert.Equal(0, chunk.ChildCount);

        // Back on the same piece (re-assigned) and detached again: still one chunk for it.
        worker.Dig(piece);
        worker.ClearTargetPiece();
        Assert.Single(worker.HoldUpPieces);
        // There is no target any more at this point, so a repeated call must add nothing and must
        // not throw.
        worker.ClearTargetPiece();
        Assert.Single(worker.HoldUpPieces);

        // The piece had its dust burst by then; the chunk is only the piece's picture and leaves the dust behind.
        Assert.NotNull(piece.psSpall);
        // Longer than the 0.6 s burst, so an error caused by the dust ending after the copy was
        // made would appear in the failure count.
        w.Run(0.7f);
        Assert.Equal(0, chunk.ChildCount);
        Assert.False(piece.psSpall!.IsDestroyed);
        Assert.Equal(0, Runtime.FailureCount);
    }

    [Fact]
    public void ClearIncomeForgetsTheChunksWithoutDestroyingThem()
    {
        MiningWorld w = MiningWorld.Begin();
        (GameBuilding b, _) = MiningWorld.LooseBuilding(1, 100);
        b.Init();
        GameWorker worker = NewWorker(1);
        worker.Dig(b.Pieces[0]);
        worker.display!.OnDigEvent();
        // One stroke leaves the piece at about 0.9, so a chunk is also copied from a piece that is
        // far from dry.
        worker.ClearTargetPiece();
        RectTransform chunk = worker.HoldUpPieces.Values.Single();
        worker.ClearIncome();
        // A frame passes before the check, so that a destruction put off to the frame would have
        // taken effect by then.
        w.Frame();
        Assert.Equal(BigInt.Zero, worker.Income);
        Assert.Empty(worker.HoldUpPieces);
        // The chunk outlives the worker's list. Code that still needs the chunks has to take hold
        // of them before calling ClearIncome, since the worker no longer leads to them.
        Assert.False(chunk.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The pictures lie in pairs, arrow first and circle second: indices 0 and 1 serve the speed
    /// upgrade, 2 and 3 the power upgrade.
    /// </summary>
    [Theory]
    [InlineData(GameEvent.GameUpdateWorkerSpeed, 0)]
    [InlineData(GameEvent.GameUpdateWorkerPower, 2)]
    public void TheUpgradeEffectRestartsWhenRepeatedAndEndsHidden(GameEvent upgrade, int firstPicture)
    {
        MiningWorld w = MiningWorld.Begin();
        GameWorker worker = NewWorker();
        w.Frame();
        Transform arrow = worker.imgArrow!.Transform;
        Transform circle = worker.imgCircle!.Transform;

        // Between upgrades the effect is switched off, so the drawing never visits it.
        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.False(circle.GameObject.ActiveSelf);

        EventManager.Notify(upgrade);
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.True(circle.GameObject.ActiveSelf);
        Assert.Same(worker.imgEffects[firstPicture], worker.imgArrow.Sprite);
        Assert.Same(worker.imgEffects[firstPicture + 1], worker.imgCircle.Sprite);
        w.Run(0.3f);
        float risen = arrow.LocalPosition.Y;
        Assert.True(risen > 10f);

        EventManager.Notify(upgrade);
        // The repeat puts both pictures back to their starting values at once, without waiting for
        // a frame.
        Assert.Equal(Vector3.Zero, arrow.LocalPosition);
        Assert.Equal(Vector3.One, arrow.LocalScale);
        Assert.Equal(Vector3.Zero, circle.LocalScale);
        // The running tweens have to be stopped first; with two on one transform, both would write
        // to it and the older one could hide the effect too early.
        Assert.Equal(1, TweenManager.CountOf(arrow));
        Assert.Equal(1, TweenManager.CountOf(circle));

        w.Run(0.3f);
        // After the same 0.3 s the arrow is back at about the same height, so the effect started
        // over and did not go on from where it was.
        Assert.InRange(arrow.LocalPosition.Y, risen - 1f, risen + 1f);
        w.Run(0.3f);
        Assert.Equal(Vector3.Zero, arrow.LocalPosition);
        Assert.Equal(Vector3.Zero, arrow.LocalScale);
        Assert.Equal(Vector3.Zero, circle.LocalScale);
        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.False(circle.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClearingAWorkerInTheMiddleOfItsUpgradeEffectHidesTheEffect()
    {
        MiningWorld w = MiningWorld.Begin();
        GameWorker worker = NewWorker();
        w.Frame();
        EventManager.Notify(GameEvent.GameUpdateWorkerSpeed);
        w.Run(0.2f);
        Transform arrow = worker.imgArrow!.Transform;
        Assert.True(arrow.LocalPosition.Y > 0f);

        worker.Clear();
        // With its tween gone, nothing would bring the arrow to its hidden end later, so Clear has
        // to set position, scale and activity itself.
        Assert.Equal(0, TweenManager.CountOf(arrow));
        Assert.Equal(Vector3.Zero, arrow.LocalPosition);
        Assert.Equal(Vector3.Zero, arrow.LocalScale);
        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.False(worker.imgCircle!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AClearedWorkerNoLongerHearsUpgrades()
    {
        MiningWorld w = MiningWorld.Begin();
        GameWorker worker = NewWorker();
        w.Frame();
        // One listener for each event, so one upgrade starts the effect once per worker.
        Assert.Equal(1, EventManager.CountOf(GameEvent.GameUpdateWorkerSpeed));
        Assert.Equal(1, EventManager.CountOf(GameEvent.GameUpdateWorkerPower));
        worker.Clear();
        Assert.Equal(0, EventManager.CountOf(GameEvent.GameUpdateWorkerSpeed));
        Assert.Equal(0, EventManager.CountOf(GameEvent.GameUpdateWorkerPower));
        EventManager.Notify(GameEvent.GameUpdateWorkerSpeed);
        // The arrow keeps its zero scale after the event, which shows that the cleared worker did
        // not react.
        Assert.Equal(Vector3.Zero, worker.imgArrow!.Transform.LocalScale);

        GameWorker other = NewWorker();
        w.Frame();
        // Destroying the object without calling Clear must end the subscription as well; otherwise
        // the static event manager would go on calling a dead worker. The check follows a frame,
        // once the destruction has been carried out.
        GameObject.Destroy(other.GameObject);
        w.Frame();
        Assert.Equal(0, EventManager.CountOf(GameEvent.GameUpdateWorkerSpeed));
    }

    [Fact]
    public void TheDigClipRaisesOneStrokePerCycleAtItsStrokePoint()
    {
        MiningWorld w = MiningWorld.Begin();
        (GameBuilding b, _) = MiningWorld.LooseBuilding(3, 100);
        b.Init();
        GameWorker worker = NewWorker(3);
        worker.Dig(b.Pieces[0]);
        // Stops 0.02 s before the stroke point and then steps 0.04 s across it, so the first
        // payment is pinned to that moment of the clip.
        w.Run(WorkerTemplate.DigStrokeAt - 0.02f);
        Assert.Equal(BigInt.Zero, worker.Income);
        w.Run(0.04f);
        Assert.Equal(new BigInt(10), worker.Income);
        // Four more whole cycles add one stroke each: 10 + 4 * 10 = 50.
        w.Run(WorkerTemplate.DigCycle * 4);
        Assert.Equal(new BigInt(50), worker.Income);

        // A speed boost does not quicken digging.
        Context.Instance.SpeedMultiple = 4f;
        worker.ClearTargetPiece();
        worker.Dig(b.Pieces[1]);
        // Walking multiplies its playback by the boost, but Dig sets it to 1. As each cycle raises
        // one stroke, faster playback would also mean faster income.
        Assert.Equal(1f, worker.display!.animator!.Speed);
    }
}
