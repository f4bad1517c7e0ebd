using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Templates;

namespace Velmot.Benchmarks;

/// <summary>
/// A steady mining frame: the crew sorted and renamed, half of it walking, half digging (strokes, shakes,
/// dust), the belt running. No spawn and no arrival happens while it is measured: the walks are long and the
/// diggers' pieces never run dry. The frame allocates nothing, at any crew size (the configuration lookup
/// every stroke makes walks the table in place). The walkers all share one height and the diggers another, so
/// the crew's order never changes; <see cref="PassingFrame"/> adds two workers trading places every frame.
/// </summary>
[MemoryDiagnoser]
public class MiningFrameBenchmarks
{
    private const float Step = 1f / 60f;
    private GameplayCtl? ctl;
    private int firstDigger;
    private int pair;

    /// <summary>Size of the crew.</summary>
    [Params(10, 100, 1000)]
    public int Crew { get; set; }

    /// <summary>Builds a city, a new game, the stage and its building, and the crew.</summary>
    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        Context.Instance.PSSpall = DustTemplate.Template;
        Context.Instance.UIGrayMaterial = new Material("m_ui_gray", "grey");
        new GameObject("Main").AddComponent<Scheduler>();

        City city = new() { id = 1, name = "Bench", bgImage = "bg_1", adReward = 2 };
        city.levels.Add(new Level { id = 1, mapId = 1, index = 1, image = "bench", pieceNum = 40 });
        ConfigCtl.Instance.cities[1] = city;
        ConfigCtl.Instance.attrLevels.Add(new AttrLevel { map = 1, level = 1, people = 0, speed = 1f, power = 1, perPieceIncome = 100, passReward = 1000, income = 0 });
        DataCtl.Instance.CreateDefault();
        Context.Instance.SetupLevelData();
        Context.Instance.IsOffline = false;

        List<BuildingTemplate.GroupLayout> groups = new();
        for (int g = 0; g < 20; g++)
        {
            groups.Add(new BuildingTemplate.GroupLayout("G" + g, 0f, g * 20f, new[]
            {
                new BuildingTemplate.PieceLayout("brick", -20f, 0f, 40f, 20f, Color.FromHex(0xC8553D), 0f),
                new BuildingTemplate.PieceLayout("window", 20f, 0f, 40f, 20f, Color.FromHex(0x8FD3F5), 0f),
            }));
        }

        BuildingTemplate.Layout layout = new("bench", groups, Array.Empty<BuildingTemplate.PieceLayout>());
        Runtime.Assets.Register("p_bench", () => new Template("p_bench", parent => BuildingTemplate.Build(parent, layout)));

        GameObject canvas = GameBoot.MakeCanvas();
        GameplayCtl ctl = GameplayTemplate.Build(canvas.Transform);
        this.ctl = ctl;
        GameplayTemplate.Wire(ctl, PassRewardTemplate.Build(canvas.Transform), OfflineRewardTemplate.Build(canvas.Transform));
        Runtime.Frame(Step);
        StepSequence round = ctl.StartSequence(ctl.StartGame());
        for (int i = 0; i < 10 && !round.IsDone; i++)
        {
            Runtime.Frame(Step);
        }

        GameBuilding building = ctl.building ?? throw new InvalidOperationException("the bench building did not load");
        for (int i = 0; i < building.Pieces.Count; i++)
        {
            building.Pieces[i].Pool = 1e7f;
        }

        for (int i = 0; i < Crew; i++)
        {
            GameWorker worker = WorkerTemplate.Regular.Instantiate(ctl.WorkerStage).GetComponent<GameWorker>()!;
            worker.Transform.Position = ctl.RandomDigPoint();
            ctl.workers.Add(worker);
            if (i % 2 == 0)
            {
                worker.Speed = 1e-5f;
                worker.MoveTo(ctl.RandomWorkerPoint(), null, 0f);
            }
            else
            {
                worker.Power = 1_000_000;
                worker.Dig(building.Pieces[i % building.Pieces.Count]);
            }
        }

        // Warm up: first strokes make the dust objects and fill the tween pool.
        for (int i = 0; i < 120; i++)
        {
            Runtime.Frame(Step);
        }
    }

    /// <summary>The same round, with the diggers spread over distinct heights above the walkers.</summary>
    [GlobalSetup(Target = nameof(PassingFrame))]
    public void SetupPassing()
    {
        Setup();
        List<GameWorker> crew = ctl!.workers;
        firstDigger = crew.Count;
        for (int i = 0; i < crew.Count; i++)
        {
            if (crew[i].State == GameWorderState.Diging)
            {
                firstDigger = Math.Min(firstDigger, i);
            }
        }

        float top = float.MinValue;
        for (int i = 0; i < crew.Count; i++)
        {
            top = MathF.Max(top, crew[i].Transform.LocalPosition.Y);
        }

        int n = 0;
        for (int i = 0; i < crew.Count; i++)
        {
            if (crew[i].State == GameWorderState.Diging)
            {
                Transform t = crew[i].Transform;
                t.LocalPosition = new Vector3(t.LocalPosition.X, top + 1f + (0.5f * n++), 0f);
            }
        }

        Runtime.Frame(Step);
        Runtime.Frame(Step);
        for (int i = 0; i < crew.Count; i++)
        {
            if (i < firstDigger != (crew[i].State != GameWorderState.Diging))
            {
                throw new InvalidOperationException("the walkers do not come first in the bench crew");
            }
        }
    }

    /// <summary>One frame of the round.</summary>
    [Benchmark]
    public void SteadyFrame() => Runtime.Frame(Step);

    /// <summary>
    /// One frame of the round after two neighbouring diggers traded heights, as walkers passing each other
    /// do: the crew is put back in order, the stage re-arranged and the two places renamed.
    /// </summary>
    [Benchmark]
    public void PassingFrame()
    {
        List<GameWorker> crew = ctl!.workers;
        int diggers = crew.Count - firstDigger;
        if (diggers >= 2)
        {
            pair = (pair + 7) % (diggers - 1);
            Transform a = crew[firstDigger + pair].Transform;
            Transform b = crew[firstDigger + pair + 1].Transform;
            Vector3 pa = a.LocalPosition;
            Vector3 pb = b.LocalPosition;
            a.LocalPosition = new Vector3(pa.X, pb.Y, pa.Z);
            b.LocalPosition = new Vector3(pb.X, pa.Y, pb.Z);
        }

        Runtime.Frame(Step);
    }
}
