using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Tests.Ads;

namespace Velmot.Game.Tests.UI.Prop;

/// <summary>
/// A small world for the dialog and the boosts: a fresh runtime, a memory log, configured cities and
/// attribute rows, a progress, and a recorder of the events the screens send.
/// </summary>
internal sealed class PropWorld
{
    /// <summary>Frame length of the tests (the headless default).</summary>
    public const float Step = 1f / 60f;

    private PropWorld()
    {
        Runtime.Reset();
        Log = new MemoryLog();
        Runtime.Log = Log;
        Context.Instance.UIGrayMaterial = Grey;
        Canvas = GameBoot.MakeCanvas();
    }

    /// <summary>The grey look of disabled widgets in this world.</summary>
    public Material Grey { get; } = new("m_ui_gray", "grey");

    /// <summary>The log of this world.</summary>
    public MemoryLog Log { get; }

    /// <summary>The root the screens are built under.</summary>
    public GameObject Canvas { get; }

    /// <summary>Gold changes sent, in order.</summary>
    public List<BigInt> Gold { get; } = new();

    /// <summary>Money effects sent, in order.</summary>
    public List<BigInt> MoneyEffects { get; } = new();

    /// <summary>Temporary crews asked for, in order.</summary>
    public List<int> TmpWorkers { get; } = new();

    /// <summary>Gold and money events interleaved, to check their order.</summary>
    public List<string> Sends { get; } = new();

    /// <summary>The stand-in ad service (null when the world runs the game's local service).</summary>
    public FakeAdService? Ads { get; private set; }

    /// <summary>The game's local ad service, when the world was made with it.</summary>
    public LocalAdService? LocalAds => AdManager.Instance.Service as LocalAdService;

    /// <summary>
    /// A fresh world with the recorders listening and the ad facade initialised: on a stand-in service
    /// whose readiness the test sets, or on the game's local service with the given timings.
    /// </summary>
    public static PropWorld Begin(AdSettings? localAds = null)
    {
        PropWorld w = new();
        AdSettings settings = localAds ?? new AdSettings("1234567", AdManager.AD_OFFLINE_PLACEMENT_ID);
        AdManager.UseSettings(AdSettingsLoad.Valid("test-ads.json", settings));
        if (localAds == null)
        {
            FakeAdService fake = new();
            w.Ads = fake;
            AdManager.ServiceFactory = _ => fake;
        }

        AdManager.Instance.Init();
        object target = w;
        EventManager.AddListener(GameEvent.GameUpdateGold, target, p =>
        {
            w.Gold.Add((BigInt)p!);
            w.Sends.Add("gold");
        });
        EventManager.AddListener(GameEvent.GameShowMoneyEffect, target, p =>
        {
            w.MoneyEffects.Add((BigInt)p!);
            w.Sends.Add("money");
        });
        EventManager.AddListener(GameEvent.GameAddTmpWorkers, target, p => w.TmpWorkers.Add((int)p!));
        return w;
    }

    /// <summary>Adds a city with its boost settings.</summary>
    public City City(int id, int adReward = 2, float incomeX = 1f, float incomeY = 30f, float tmpX = 0.5f, float tmpY = 20f, float speedX = 2f, float speedY = 10f)
    {
        City c = new()
        {
            id = id,
            name = "City " + id,
            adReward = adReward,
            incomeDouble = new Vector2(incomeX, incomeY),
            tmpWorker = new Vector2(tmpX, tmpY),
            doubleSpeed = new Vector2(speedX, speedY),
        };
        c.levels.Add(new Level { id = id * 100, mapId = id, index = 0, image = "b1", pieceNum = 4, adReward = 2 });
        ConfigCtl.Instance.cities[id] = c;
        return c;
    }

    /// <summary>Adds one attribute row of a city.</summary>
    public AttrLevel Row(int map, int people, BigInt income)
    {
        AttrLevel row = new()
        {
            map = map,
            level = ConfigCtl.Instance.attrLevels.Count + 1,
            people = people,
            speed = 1f,
            power = 1,
            income = income,
            perPieceIncome = 1,
            passReward = 10,
        };
        ConfigCtl.Instance.attrLevels.Add(row);
        return row;
    }

    /// <summary>
    /// Sets the progress: the player in <paramref name="location"/>, cities up to <paramref name="latest"/>
    /// opened, each with Quantity level 0, and the context pointed at the current city.
    /// </summary>
    public GameDataModel Progress(int location, int latest, long lastIdleIncomeTime = 0)
    {
        GameDataModel d = new() { LocationMapId = location, LatestMapId = latest, LastIdleIncomeTime = lastIdleIncomeTime };
        for (int id = 1; id <= latest; id++)
        {
            d.mapProgress[id] = new GameLevelDataModel();
        }

        DataCtl.Instance.GameData = d;
        Context.Instance.SetupLevelData();
        return d;
    }

    /// <summary>
    /// Makes a placement ready (or not) on the stand-in service and lets its ready report arrive, as the
    /// service would report it: through the main-thread queue on the next frame.
    /// </summary>
    public void SetReady(string placement, bool ready = true)
    {
        FakeAdService fake = Ads ?? throw new InvalidOperationException("this world runs the local ad service");
        if (ready)
        {
            fake.ReadyIds.Add(placement);
        }
        else
        {
            fake.ReadyIds.Remove(placement);
        }

        fake.Listener!.OnAdsReady(placement);
        Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of game time.</summary>
    public static void RunUntil(Func<bool> done, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Step);
        for (int i = 0; i < frames && !done(); i++)
        {
            Runtime.Frame(Step);
        }

        Assert.True(done(), "the awaited state did not come");
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public static void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(Step);
        }
    }

    /// <summary>Runs one frame.</summary>
    public static void Frame() => Runtime.Frame(Step);
}
