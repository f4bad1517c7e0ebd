using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Templates;
using Velmot.Game.UI;

namespace Velmot.Game.Tests.UI;

/// <summary>
/// A fresh world with a small configuration and the HUD and the map built from their templates, started
/// by one frame. Prices grow with the row so that every attribute and every row has its own price.
/// </summary>
internal sealed class HudWorld
{
    /// <summary>One frame of the headless host.</summary>
    public const float Step = 1f / 60f;

    private HudWorld(GameUICtl hud, GameMap map, MemoryLog log)
    {
        Hud = hud;
        Map = map;
        Log = log;
    }

    /// <summary>The HUD.</summary>
    public GameUICtl Hud { get; }

    /// <summary>The world map.</summary>
    public GameMap Map { get; }

    /// <summary>The log of the run.</summary>
    public MemoryLog Log { get; }

    /// <summary>The progress of the run.</summary>
    public static GameDataModel Data => DataCtl.Instance.GameData;

    /// <summary>The vibrations asked for so far.</summary>
    public static int Vibrations => ((RecordingVibrator)Runtime.Vibrator).Count;

    /// <summary>
    /// A new player in a world of <paramref name="cities"/> cities, each with <paramref name="levels"/> levels
    /// (city c has levels + c − 1) and <paramref name="rows"/> attribute rows. <paramref name="setup"/> may
    /// change the progress before the screens are built.
    /// </summary>
    public static HudWorld Create(int cities = 5, int levels = 4, int rows = 4, Action<GameDataModel>? setup = null)
    {
        Runtime.Reset();
        MemoryLog log = new();
        Runtime.Log = log;
        Configure(cities, levels, rows);
        DataCtl.Instance.CreateDefault();
        setup?.Invoke(Data);
        Context.Instance.SetupLevelData();
        Context.Instance.UIGrayMaterial = new Material("m_ui_gray", "ui/gray");
        Context.Instance.UIColorMaterial = new Material("m_ui_color", "ui/tint");

        GameUICtl hud;
        GameMap map;
        using (Runtime.BeginBuild())
        {
            GameObject canvas = GameBoot.MakeCanvas();
            GameObject root = new("GameStage", canvas.Transform);
            root.RectTransform.Stretch();

            // A controller that never starts: these tests are about the screens, not the round.
            GameObject idle = new("IdleGameplay", root.Transform);
            idle.SetActive(false);
            GameplayCtl gameplay = idle.AddComponent<GameplayCtl>();

            // The map is built first so that its listener registers first: the order of the gold listeners
            // must come from their priorities, not from who happened to start earlier.
            GameObject mapLayer = new("MapLayer", root.Transform);
            mapLayer.RectTransform.Stretch();
            map = MapTemplate.Build(mapLayer.Transform);
            hud = HudTemplate.Build(root, gameplay);
            HudTemplate.Wire(hud, gameplay, map);

            // Drawn on top of the HUD, as on the stage.
            mapLayer.Transform.SetAsLastSibling();
        }

        // The screens start (their listeners register), then the HUD fills itself as its load does.
        Runtime.Frame(Step);
        hud.Init();
        return new HudWorld(hud, map, log);
    }

    /// <summary>Fills the configuration tables directly.</summary>
    public static void Configure(int cities, int levels, int rows)
    {
        ConfigCtl config = ConfigCtl.Instance;
        config.cities.Clear();
        config.attrLevels.Clear();
        for (int c = 1; c <= cities; c++)
        {
            City city = new() { id = c, name = "Town " + c };
            for (int l = 0; l < levels + c - 1; l++)
            {
                city.levels.Add(new Level { id = (c * 100) + l, mapId = c, index = l + 1, image = $"b{c}_{l + 1}", pieceNum = 4 });
            }

            config.cities[c] = city;
            for (int r = 0; r < rows; r++)
            {
                config.attrLevels.Add(Row(c, r));
            }
        }
    }

    /// <summary>The attribute row of city <paramref name="city"/> at position <paramref name="r"/>.</summary>
    public static AttrLevel Row(int city, int r) => new()
    {
        map = city,
        level = r + 1,
        speedCost = 100 + (r * 10) + city,
        peopleCost = 200 + (r * 10) + city,
        powerCost = 300 + (r * 10) + city,
        people = 2 + r,
        speed = 1f + (r * 0.1f),
        power = 1 + r,
        perPieceIncome = 10,
        income = (1000 * city) + (r * 7),
        passReward = 50,
    };

    /// <summary>The price of raising <paramref name="type"/> from row <paramref name="r"/> of the current city.</summary>
    public static BigInt Price(GameAttrType type, int r)
    {
        AttrLevel row = ConfigCtl.Instance.GetAttrLevel(r)!;
        return type switch
        {
            GameAttrType.Speed => row.speedCost,
            GameAttrType.Quantity => row.peopleCost,
            _ => row.powerCost,
        };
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

    /// <summary>The button of an attribute.</summary>
    public Transform Attr(GameAttrType type) => Hud.Attrs[(int)type - 1];

    /// <summary>A named child's text of an attribute button.</summary>
    public string AttrText(GameAttrType type, string child) => Attr(type).Find(child)!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>The button component of an attribute.</summary>
    public Button AttrButton(GameAttrType type) => Attr(type).GameObject.GetComponent<Button>()!;

    /// <summary>The map entry of city <paramref name="id"/>.</summary>
    public Transform City(int id) => Map.Maps[id - 1];

    /// <summary>The icon button of city <paramref name="id"/> on the map.</summary>
    public Button CityButton(int id) => City(id).Find("Img_Icon")!.GameObject.GetComponent<Button>()!;

    /// <summary>Sends a gold change.</summary>
    public static void Gold(BigInt delta) => EventManager.Notify(GameEvent.GameUpdateGold, delta);

    /// <summary>Sets the gold through the one channel that changes it.</summary>
    public static void SetGold(BigInt value) => Gold(value - Data.Gold);

    /// <summary>A click by the pointer at the world position of <paramref name="t"/>, over two frames.</summary>
    public static void ClickAt(Transform t)
    {
        Vector2 at = new(t.Position.X, t.Position.Y);
        Input.SetPointer(at, true);
        Runtime.Frame(Step);
        Input.SetPointer(at, false);
        Runtime.Frame(Step);
    }

    /// <summary>Presses a key for one frame.</summary>
    public static void Key(int key)
    {
        Input.PressKey(key);
        Runtime.Frame(Step);
        Input.ReleaseKey(key);
    }
}
