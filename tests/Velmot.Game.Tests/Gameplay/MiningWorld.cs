using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Templates;
using Velmot.Game.UI;

namespace Velmot.Game.Tests.Gameplay;

/// <summary>
/// A small mining world: a fresh runtime with a scheduler, a configured city, a new game's progress, the real
/// mining stage and pass dialog, building templates made in code, and recorders of the events the round
/// sends. Frames are 1/60 s, as the headless host runs them.
/// </summary>
public sealed class MiningWorld
{
    /// <summary>Frame length.</summary>
    public const float Step = 1f / 60f;

    private MiningWorld()
    {
        Runtime.Reset();
        Log = new MemoryLog();
        Runtime.Log = Log;
        Context.Instance.UIGrayMaterial = new Material("m_ui_gray", "grey");
        Context.Instance.PSSpall = DustTemplate.Template;
        GameObject main = new("Main");
        Scheduler = main.AddComponent<Scheduler>();
        Canvas = GameBoot.MakeCanvas();
    }

    /// <summary>The log.</summary>
    public MemoryLog Log { get; }

    /// <summary>The scheduler of the world.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>The canvas.</summary>
    public GameObject Canvas { get; }

    /// <summary>The controller (after <see cref="BuildStage"/>).</summary>
    public GameplayCtl Ctl { get; private set; } = null!;

    /// <summary>The pass dialog (after <see cref="BuildStage"/>).</summary>
    public GamePassReward Pass { get; private set; } = null!;

    /// <summary>Gold changes sent, in order.</summary>
    public List<BigInt> Gold { get; } = new();

    /// <summary>Money effects sent, in order.</summary>
    public List<BigInt> MoneyEffects { get; } = new();

    /// <summary>Level progress payloads sent.</summary>
    public List<int> LevelProgress { get; } = new();

    /// <summary>Number of GameNextRound sends.</summary>
    public int NextRounds { get; private set; }

    /// <summary>Every send of the round and the dialog, by name, in order.</summary>
    public List<string> Sends { get; } = new();

    /// <summary>Sum of the gold changes.</summary>
    public BigInt GoldTotal
    {
        get
        {
            BigInt sum = BigInt.Zero;
            foreach (BigInt g in Gold)
            {
                sum += g;
            }

            return sum;
        }
    }

    /// <summary>
    /// A world with city 1 of <paramref name="levels"/> levels whose buildings have <paramref name="pieces"/>
    /// pieces each (level i uses image "t{i+1}"), and one attribute row per entry of <paramref name="rows"/>.
    /// </summary>
    public static MiningWorld Begin(int pieces = 4, int levels = 2, int adReward = 3, params AttrLevel[] rows)
    {
        MiningWorld w = new();
        City city = new() { id = 1, name = "Test", bgImage = "bg_1", adReward = adReward };
        for (int i = 0; i < levels; i++)
        {
            city.levels.Add(new Level { id = i + 1, mapId = 1, index = i + 1, image = "t" + (i + 1), pieceNum = pieces });
            RegisterBuilding("p_t" + (i + 1), "t" + (i + 1), pieces);
        }

        ConfigCtl.Instance.cities[1] = city;
        if (rows.Length == 0)
        {
            rows = new[] { Row() };
        }

        foreach (AttrLevel r in rows)
        {
            r.map = 1;
            ConfigCtl.Instance.attrLevels.Add(r);
        }

        DataCtl.Instance.CreateDefault();
        Context.Instance.SetupLevelData();
        Context.Instance.IsOffline = false;
        w.Listen();
        return w;
    }

    /// <summary>An attribute row.</summary>
    public static AttrLevel Row(int people = 1, float speed = 1f, int power = 1, int perPieceIncome = 100, int passReward = 1500, int idle = 0) => new()
    {
        level = 1,
        people = people,
        speed = speed,
        power = power,
        perPieceIncome = perPieceIncome,
        passReward = passReward,
        income = idle,
        peopleCost = 10,
        speedCost = 10,
        powerCost = 10,
    };

    /// <summary>Registers a building of <paramref name="pieces"/> bricks, two per group, under <paramref name="key"/>.</summary>
    public static void RegisterBuilding(string key, string name, int pieces)
    {
        BuildingTemplate.Layout layout = Layout(name, pieces);
        Runtime.Assets.Register(key, () => new Template(key, parent => BuildingTemplate.Build(parent, layout)));
    }

    /// <summary>A layout of <paramref name="pieces"/> bricks in groups of two, ground floor first.</summary>
    public static BuildingTemplate.Layout Layout(string name, int pieces)
    {
        List<BuildingTemplate.GroupLayout> groups = new();
        for (int g = 0; g * 2 < pieces; g++)
        {
            List<BuildingTemplate.PieceLayout> ps = new();
            for (int k = 0; k < 2 && (g * 2) + k < pieces; k++)
            {
                ps.Add(new BuildingTemplate.PieceLayout("brick", (k * 40f) - 20f, 0f, 40f, 26f, Color.FromHex(0xC8553D), 0f));
            }

            groups.Add(new BuildingTemplate.GroupLayout("G" + g, 0f, 13f + (g * 26f), ps));
        }

        return new BuildingTemplate.Layout(name, groups, Array.Empty<BuildingTemplate.PieceLayout>());
    }

    /// <summary>
    /// A round on the stage of <paramref name="pieces"/> pieces, a tenth of a second in, and its first worker
    /// with its walk stopped (the test moves it by hand) and room for <paramref name="power"/> chunks.
    /// </summary>
    public static (MiningWorld World, GameWorker Worker) RoundWithStillWorker(int pieces = 4, int power = 5)
    {
        MiningWorld w = Begin(pieces).BuildStage();
        w.StartRound();
        w.Run(0.1f);
        GameWorker worker = w.Ctl.workers[0];
        TweenManager.Kill(worker.Transform);
        worker.Power = power;
        return (w, worker);
    }

    /// <summary>Builds the mining stage and the pass dialog under the canvas and runs one frame so they start.</summary>
    public MiningWorld BuildStage()
    {
        Ctl = GameplayTemplate.Build(Canvas.Transform);
        Pass = PassRewardTemplate.Build(Canvas.Transform);
        GameOfflineReward offline = OfflineRewardTemplate.Build(Canvas.Transform);
        GameplayTemplate.Wire(Ctl, Pass, offline);
        Frame();
        return this;
    }

    /// <summary>Starts a round and runs frames until its building stands (or the sequence ended).</summary>
    public StepSequence StartRound(int maxFrames = 10)
    {
        StepSequence s = Ctl.StartSequence(Ctl.StartGame());
        for (int i = 0; i < maxFrames && !s.IsDone; i++)
        {
            Frame();
        }

        return s;
    }

    /// <summary>Runs one frame.</summary>
    public void Frame() => Runtime.Frame(Step);

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        int n = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int n = (int)MathF.Round(maxSeconds / Step);
        for (int i = 0; i < n; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    /// <summary>The running round's building.</summary>
    public GameBuilding Building => Ctl.building ?? throw new InvalidOperationException("no building stands");

    private void Listen()
    {
        object target = this;
        EventManager.AddListener(GameEvent.GameUpdateGold, target, p =>
        {
            Gold.Add((BigInt)p!);
            Sends.Add("gold " + p);
        });
        EventManager.AddListener(GameEvent.GameShowMoneyEffect, target, p =>
        {
            MoneyEffects.Add((BigInt)p!);
            Sends.Add("money " + p);
        });
        EventManager.AddListener(GameEvent.GameUpdateLevelProgress, target, p =>
        {
            LevelProgress.Add((int)p!);
            Sends.Add("level " + p);
        });
        EventManager.AddListener(GameEvent.GameNextRound, target, _ =>
        {
            NextRounds++;
            Sends.Add("next");
        });
    }

    /// <summary>A piece standing alone under a building-like root (root, group, piece), not in a round.</summary>
    public static (GameBuilding Building, List<GameBuildingPiece> Pieces) LooseBuilding(int pieces, BigInt income)
    {
        GameObject root = BuildingTemplate.Build(null, Layout("loose", pieces));
        GameBuilding b = root.GetComponent<GameBuilding>()!;
        List<GameBuildingPiece> list = new();
        root.GetComponentsInChildren(list);
        foreach (GameBuildingPiece p in list)
        {
            p.Income = income;
        }

        return (b, list);
    }

    /// <summary>Shorthand for a world position.</summary>
    public static Vector3 V(float x, float y) => new(x, y, 0f);
}
