/*
 * Tests the diggable pieces and the buildings that own them: how a dig drains a piece's pool and
 * pays out, how the shake and the dust burst run, which piece a building hands out, and how
 * layouts load. Tests drive a piece directly through RetrieveIncome, or build a whole building and
 * call Init, which applies the saved flags to the pieces. Time passes only when a test runs
 * frames, so durations can be checked just before and just after their end. Progress is read and
 * written through the current level data in Context.Instance, which therefore has to be filled in
 * before Init.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Templates;
using Velmot.Game.Tests.Data;

namespace Velmot.Game.Tests.Gameplay;

/// <summary>
/// The runtime, the tween manager and the contexts are static, and xUnit runs classes of one
/// collection one after another, so tests sharing this collection cannot disturb each other's
/// world.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class GameBuildingTests
{
    /// <summary>
    /// A pool starts at 1. Nine subtractions of 0.1f leave about 0.1, while the tenth lands near
    /// -7.45e-8 through rounding, just below zero, so a tenth dig empties the piece.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void TenDigsOfATenthEmptyAPieceInSinglePrecision(int digs, bool stillHasPool)
    {
        MiningWorld.Begin();
        (_, List<GameBuildingPiece> pieces) = MiningWorld.LooseBuilding(1, 100);
        GameBuildingPiece piece = pieces[0];
        for (int i = 0; i < digs; i++)
        {
            piece.RetrieveIncome(0.1f);
        }

        Assert.Equal(stillHasPool, piece.Pool > 0f);
        Assert.Equal(stillHasPool, !piece.IsEmpty);

        // The same subtraction in double would leave a remainder and allow an eleventh dig.
        double wide = 1.0;
        // In double ten subtractions end near 1.4e-16, still above zero. Widening the pool's type
        // would therefore change how many digs a piece lasts.
        for (int i = 0; i < digs; i++)
        {
            wide -= 0.1;
        }

        Assert.True(wide > 0.0);
    }

    /// <summary>
    /// Each dig rounds its own share toward zero, so the fractions are lost ten times over: 25
    /// gives 2.5, paid as 2, and 20 in total. An income of 9 pays nothing at all, and -25 pays -2
    /// where rounding down would give -3.
    /// </summary>
    [Theory]
    [InlineData(25, 2, 20)]
    [InlineData(9, 0, 0)]
    [InlineData(100, 10, 100)]
    [InlineData(-25, -2, -20)]
    public void EveryDigPaysATenthOfTheIncomeTruncated(int income, int perDig, int total)
    {
        MiningWorld.Begin();
        (_, List<GameBuildingPiece> pieces) = MiningWorld.LooseBuilding(1, income);
        BigInt sum = BigInt.Zero;
        int digs = 0;
        // The loop is bound to the pool and not to the money, because with an income of 9 every
        // payment is zero while the pool still drains.
        while (pieces[0].Pool > 0f)
        {
            BigInt got = pieces[0].RetrieveIncome(0.1f);
            Assert.Equal(new BigInt(perDig), got);
            sum += got;
            digs++;
        }

        Assert.Equal(10, digs);
        Assert.Equal(new BigInt(total), sum);
    }

    [Fact]
    public void ADigDuringTheShakeTakesItsShareButStartsNoShakeAndKeepsTheDustGoing()
    {
        MiningWorld w = MiningWorld.Begin();
        (_, List<GameBuildingPiece> pieces) = MiningWorld.LooseBuilding(1, 100);
        GameBuildingPiece piece = pieces[0];

        piece.RetrieveIncome(0.1f);
        GameObject? dust = piece.psSpall;
        Assert.NotNull(dust);
        // One tween on the transform is the shake itself; the same count after the second dig
        // shows that no other was stacked on it.
        Assert.Equal(1, TweenManager.CountOf(piece.Transform));
        SpallEffect effect = dust!.GetComponent<SpallEffect>()!;
        Assert.True(effect.IsPlaying);

        // After 0.3 s both the shake and the 0.6 s burst are still under way, which is the moment
        // this test needs.
        w.Run(0.3f);
        BigInt second = piece.RetrieveIncome(0.1f);
        Assert.Equal(new BigInt(10), second);
        // The pool is about 0.9 after one dig and 0.8 after two, so 0.85 tells whether the second
        // dig really took its share.
        Assert.True(piece.Pool < 0.85f);
        Assert.Equal(1, TweenManager.CountOf(piece.Transform));
        Assert.Same(dust, piece.psSpall);

        // Had the second dig restarted the dust, it would still play 0.35 s later (it lasts 0.6 s).
        w.Run(0.35f);
        Assert.False(effect.IsPlaying);
        Assert.False(TweenManager.IsTweening(piece.Transform));

        // With the shake over, the next dig shakes again and replays the same dust object.
        piece.RetrieveIncome(0.1f);
        Assert.True(TweenManager.IsTweening(piece.Transform));
        Assert.Same(dust, piece.psSpall);
        Assert.True(effect.IsPlaying);
        Assert.True(dust.ActiveSelf);
    }

    [Fact]
    public void ACopiedDustMovesOnlyItsOwnGrains()
    {
        // Copied halfway through a burst, as a piece's object is when a chunk of it is carried away.
        MiningWorld w = MiningWorld.Begin();
        GameObject dust = DustTemplate.Template.Instantiate(null);
        dust.GetComponent<SpallEffect>()!.Play();
        w.Run(0.2f);
        GameObject copy = GameObject.Instantiate(dust, null);
        Particles mine = dust.GetComponent<Particles>()!;
        Particles theirs = copy.GetComponent<Particles>()!;
        Assert.NotSame(mine, theirs);
        Assert.Equal(DustTemplate.Grains, theirs.Count);
        // A scale other than zero proves that the copy was taken in mid-burst, with grains
        // visible; finished grains have scale zero, as checked further down.
        Assert.NotEqual(Vector2.Zero, mine[0].Scale);

        // The copy goes on with the burst and ends with it; its next burst moves the copy's grains alone.
        w.Run(0.7f);
        Assert.Equal(Vector2.Zero, mine[0].Scale);
        Assert.Equal(Vector2.Zero, theirs[0].Scale);
        // Only the copy is replayed. If its effect still held a reference to the source's grains,
        // those would grow again and the next check on them would fail.
        copy.GetComponent<SpallEffect>()!.Play();
        w.Run(0.2f);
        Assert.Equal(Vector2.Zero, mine[0].Scale);
        Assert.NotEqual(Vector2.Zero, theirs[0].Scale);
        Assert.NotEqual(Vector2.Zero, theirs[0].Position);
    }

    [Fact]
    public void DustWithoutGrainsPlaysItsLengthAndAllocatesNothingAFrame()
    {
        MiningWorld.Begin();
        // The object has no Particles component, so the effect has to cope with finding none and
        // still keep its time.
        SpallEffect effect = new GameObject("bare dust").AddComponent<SpallEffect>();
        effect.Play();
        // A few frames run before measuring, so that one-time costs of the first frames are not
        // counted as costs of each frame.
        for (int i = 0; i < 3; i++)
        {
            Runtime.Frame(1f / 60f);
        }

        // The counter covers the current thread only, so allocations made by other threads do not
        // upset the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Runtime.Frame(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(effect.IsPlaying);
        // Together 3 + 10 + 30 frames make about 0.72 s, past the burst's 0.6 s, while the check
        // above came after 13 frames, or about 0.22 s.
        for (int i = 0; i < 30; i++)
        {
            Runtime.Frame(1f / 60f);
        }

        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void FinishedDustLeavesTheFrameButStillEndsOnTimeAndReplaysFromItsStart()
    {
        // Forty pieces' dust: enough finished effects that the frame's walk drops them in bulk.
        MiningWorld w = MiningWorld.Begin();
        (_, List<GameBuildingPiece> pieces) = MiningWorld.LooseBuilding(40, 100);
        foreach (GameBuildingPiece p in pieces)
        {
            p.RetrieveIncome(0.1f);
        }

        SpallEffect effect = pieces[7].psSpall!.GetComponent<SpallEffect>()!;
        Particles grains = effect.GameObject.GetComponent<Particles>()!;
        // The burst lasts 0.6 s: at 0.55 s it must still show grains, and 0.1 s later it must be
        // over.
        w.Run(0.55f);
        Assert.True(effect.IsPlaying);
        Assert.NotEqual(Vector2.Zero, grains[0].Scale);

        w.Run(0.1f);
        Assert.False(effect.IsPlaying);
        Assert.Equal(Vector2.Zero, grains[0].Scale);
        // A finished effect no longer takes part in the frame updates, so Play has to wake it;
        // without that the second burst would stand still.
        Assert.True(effect.IsUpdateAsleep);

        // Replayed after its sleep, the burst runs its whole length again, from its first frame.
        effect.Play();
        Assert.False(effect.IsUpdateAsleep);
        Vector2 start = grains[0].Position;
        w.Run(0.3f);
        Assert.True(effect.IsPlaying);
        Assert.NotEqual(start, grains[0].Position);
        // This brings the replay to 0.55 s. It would already be over if the effect had kept any
        // noticeable time from its first burst.
        w.Run(0.25f);
        Assert.True(effect.IsPlaying);
        w.Run(0.1f);
        Assert.False(effect.IsPlaying);
        Assert.Equal(Vector2.Zero, grains[0].Scale);
    }

    [Fact]
    public void TheShakeSettlesThePieceBackWhereItWas()
    {
        MiningWorld w = MiningWorld.Begin();
        (_, List<GameBuildingPiece> pieces) = MiningWorld.LooseBuilding(1, 100);
        Vector3 home = pieces[0].Transform.LocalPosition;
        pieces[0].RetrieveIncome(0.1f);
        w.Run(0.2f);
        w.Run(0.4f);
        // The comparison is exact: the shake has to end on the position it started from, since
        // even a small rest would add up over many digs.
        Assert.Equal(home, pieces[0].Transform.LocalPosition);
    }

    [Fact]
    public void InitReversesTheHierarchyAppliesSavedFlagsAndIgnoresUnknownIndices()
    {
        MiningWorld.Begin(rows: MiningWorld.Row(perPieceIncome: 40));
        GameLevelDataModel progress = Context.Instance.CurrentLevelData!;
        // False marks a piece as gone and true as standing. Indices 2, 4 and 5 have no entry and
        // count as standing, and 17 lies beyond the six pieces. The flags are set first because
        // Init reads them.
        progress.pieces[0] = false;
        progress.pieces[3] = false;
        progress.pieces[1] = true;
        progress.pieces[17] = false;

        GameObject root = BuildingTemplate.Build(null, MiningWorld.Layout("b", 6));
        List<GameBuildingPiece> hierarchy = new();
        root.GetComponentsInChildren(hierarchy);

        // A hidden (inactive) group's pieces are not part of the building.
        GameObject extraGroup = new("Hidden", root.Transform);
        new GameObject("P", extraGroup.Transform).AddComponent<GameBuildingPiece>();
        extraGroup.SetActive(false);

        GameBuilding b = root.GetComponent<GameBuilding>()!;
        b.Init();

        Assert.Equal(6, b.Pieces.Count);
        for (int i = 0; i < 6; i++)
        {
            // Piece indices run backwards through the hierarchy, so saved index 0 belongs to the
            // last piece found. Changing this order would apply saved flags to the wrong pieces.
            Assert.Same(hierarchy[5 - i], b.Pieces[i]);
            Assert.Equal(new BigInt(40), b.Pieces[i].Income);
        }

        for (int i = 0; i < 6; i++)
        {
            // A piece that is gone stays in the list with an empty pool and zero scale, which
            // keeps the indices of the others unchanged.
            bool gone = i == 0 || i == 3;
            Assert.Equal(gone ? 0f : 1f, b.Pieces[i].Pool);
            Assert.Equal(gone ? Vector3.Zero : Vector3.One, b.Pieces[i].Transform.LocalScale);
        }
    }

    [Fact]
    public void GetPiecePrefersUnattendedPiecesThenSharesAndGivesNothingOnceDry()
    {
        MiningWorld.Begin();
        (GameBuilding b, _) = MiningWorld.LooseBuilding(3, 100);
        b.Init();
        GameWorker a = new GameObject("a").AddComponent<GameWorker>();
        GameWorker c = new GameObject("c").AddComponent<GameWorker>();

        // GetPiece reserves nothing; the same piece would be offered again until a worker is added
        // to it.
        Assert.Same(b.Pieces[0], b.GetPiece());
        b.Pieces[0].AddWorker(a);
        Assert.Same(b.Pieces[1], b.GetPiece());
        b.Pieces[1].AddWorker(a);
        b.Pieces[2].AddWorker(c);

        // Everybody is busy: the lowest index that still holds something is shared.
        Assert.Same(b.Pieces[0], b.GetPiece());
        b.Pieces[0].Pool = 0f;
        Assert.Same(b.Pieces[1], b.GetPiece());
        Assert.False(b.IsDestroy);

        b.Pieces[1].Pool = 0f;
        // This is the remainder that ten single-precision digs leave, so dryness has to be tested
        // as not above zero. A test for exactly zero would keep such a piece alive.
        b.Pieces[2].Pool = -7.45e-8f;
        Assert.Null(b.GetPiece());
        Assert.True(b.IsDestroy);

        // Every piece dry and attended: no idle piece; one detached worker makes one.
        Assert.False(b.HasIdlePiece());
        // Being idle depends on the workers alone: the piece counts as idle here although its pool
        // is empty.
        b.Pieces[2].RemoveWorker(c);
        Assert.True(b.HasIdlePiece());
    }

    [Fact]
    public void ABuildingWithoutPiecesIsDestroyedAndHasNothingToGive()
    {
        MiningWorld.Begin();
        GameObject root = new("empty");
        GameBuilding b = root.AddComponent<GameBuilding>();
        b.Init();
        // With no pieces, the claim that every piece is dry holds trivially, while there is none
        // that could be idle.
        Assert.True(b.IsDestroy);
        Assert.Null(b.GetPiece());
        Assert.False(b.HasIdlePiece());
    }

    [Fact]
    public void TheLastWorkerLeavingADryPieceHidesItAndRecordsEveryPiece()
    {
        MiningWorld.Begin();
        GameLevelDataModel progress = Context.Instance.CurrentLevelData!;
        GameObject root = BuildingTemplate.Build(null, MiningWorld.Layout("b", 3));
        GameBuilding b = root.GetComponent<GameBuilding>()!;
        b.Init();
        GameWorker a = new GameObject("a").AddComponent<GameWorker>();
        GameWorker c = new GameObject("c").AddComponent<GameWorker>();

        // Leaving a piece that still holds something: visible, nothing written.
        b.Pieces[1].AddWorker(a);
        b.Pieces[1].RemoveWorker(a);
        Assert.Equal(Vector3.One, b.Pieces[1].Transform.LocalScale);
        Assert.Empty(progress.pieces);

        // A dry piece stays visible while anybody is still on it.
        b.Pieces[2].Pool = 0f;
        b.Pieces[2].AddWorker(a);
        b.Pieces[2].AddWorker(c);
        b.Pieces[2].RemoveWorker(a);
        Assert.Equal(Vector3.One, b.Pieces[2].Transform.LocalScale);
        Assert.Empty(progress.pieces);

        b.Pieces[2].RemoveWorker(c);
        Assert.Equal(Vector3.Zero, b.Pieces[2].Transform.LocalScale);
        // One piece going dry writes the whole building, standing pieces as true and the hidden
        // one as false, in the same form that Init reads back.
        Assert.Equal(new Dictionary<int, bool> { [0] = true, [1] = true, [2] = false }, progress.pieces);

        // Removing somebody who is not there changes nothing.
        b.Pieces[0].RemoveWorker(a);
        Assert.Equal(Vector3.One, b.Pieces[0].Transform.LocalScale);
    }

    [Fact]
    public void EveryShippedLayoutLoadsWithTheLevelsPieceCountAndPiecesTwoLevelsDown()
    {
        TestWorld.Fresh();
        ConfigCtl.Instance.LoadFromText(File.ReadAllText(TestWorld.ShippedConfigPath));
        string folder = Path.Combine(AppContext.BaseDirectory, "Assets", BuildingTemplate.Folder);
        HashSet<string> seen = new();
        foreach (City city in ConfigCtl.Instance.cities.Values)
        {
            foreach (Level level in city.levels)
            {
                string path = Path.Combine(folder, level.image + ".json");
                // Checked before loading, so that a missing layout is reported with the level
                // image that needs it.
                Assert.True(File.Exists(path), $"no layout for level image {level.image}");
                Template t = BuildingTemplate.FromFile("p_" + level.image, path);
                GameObject root = t.Instantiate(null);
                List<GameBuildingPiece> pieces = new();
                root.GetComponentsInChildren(pieces);
                Assert.Equal(level.pieceNum, pieces.Count);
                foreach (GameBuildingPiece p in pieces)
                {
                    // The expected shape is root, group, piece: the grandparent of each piece must
                    // be the root.
                    Assert.Same(root.Transform, p.Transform.Parent!.Parent);
                }

                seen.Add(level.image);
            }
        }

        // The set counts distinct images, and the lower bound keeps the test from passing on a
        // configuration that yields few levels or none.
        Assert.True(seen.Count >= 40);
    }

    /// <summary>
    /// Each case breaks one thing, going from the whole text down to a single key. The message must
    /// start with the path handed to Parse and then give the place, such as groups[0].pieces[0].
    /// Numbers are not read from strings: "0" for x is refused.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "the root must be an object")]
    [InlineData("{\"name\":\"x\"}", "key \"groups\" is missing")]
    [InlineData("{\"groups\":[{\"x\":1}]}", "groups[0]: key \"pieces\" is missing")]
    [InlineData("{\"groups\":[{\"pieces\":[{\"kind\":\"brick\",\"x\":0,\"y\":0,\"h\":3,\"color\":\"FFFFFF\"}]}]}", "groups[0].pieces[0]: key \"w\" is missing")]
    [InlineData("{\"groups\":[{\"pieces\":[{\"kind\":\"brick\",\"x\":0,\"y\":0,\"w\":0,\"h\":3,\"color\":\"FFFFFF\"}]}]}", "must be above zero")]
    [InlineData("{\"groups\":[{\"pieces\":[{\"kind\":\"brick\",\"x\":0,\"y\":0,\"w\":2,\"h\":3,\"color\":\"red\"}]}]}", "groups[0].pieces[0]: key \"color\"")]
    [InlineData("{\"groups\":[{\"pieces\":[{\"x\":0,\"y\":0,\"w\":2,\"h\":3,\"color\":\"FFFFFF\"}]}]}", "key \"kind\"")]
    [InlineData("{\"groups\":[{\"pieces\":[{\"kind\":\"brick\",\"x\":\"0\",\"y\":0,\"w\":2,\"h\":3,\"color\":\"FFFFFF\"}]}]}", "\"x\" must be a number")]
    public void ABrokenLayoutNamesTheFileAndThePlace(string text, string expected)
    {
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => BuildingTemplate.Parse(text, "buildings/b9_9.json"));
        Assert.StartsWith("buildings/b9_9.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
