using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>
/// The world map screen, parked one screen width off to the right: a top bar with the title, the gold and the
/// close button, and a scrolling landscape with one city per configured city, joined by a road from the
/// bottom (city 1) upwards.
/// </summary>
public static class MapTemplate
{
    /// <summary>Height of the map's top bar.</summary>
    public const float TopHeight = 150f;

    /// <summary>Vertical distance between two cities on the road.</summary>
    public const float CityStep = 330f;

    /// <summary>Number of cities drawn when the configuration is not loaded yet.</summary>
    public const int DefaultCities = 5;

    private static readonly Color Outline = Color.FromHex(0x10182A);

    // The road zigzags across the map; the cities sit on its bends.
    private static readonly float[] CityX = { -150f, 140f, -120f, 150f, -140f, 120f };

    /// <summary>Builds the subtree under <paramref name="parent"/> and returns its component.</summary>
    public static GameMap Build(Transform parent)
    {
        GameObject go = new("Map", parent);
        go.RectTransform.Stretch();
        go.RectTransform.AnchoredPosition = new Vector2(Screen.Width, 0f);
        GameMap map = go.AddComponent<GameMap>();

        // Opaque ground: while the map is in, nothing of the stage below takes a click.
        Image ground = go.AddComponent<Image>();
        ground.Color = Color.FromHex(0x4E8F3A);

        int count = ConfigCtl.Instance.cities.Count > 0 ? ConfigCtl.Instance.cities.Count : DefaultCities;
        BuildScroll(go.Transform, map, count);
        BuildTop(go.Transform, map);

        // Out of sight to the right for most of a round: kept as the nothing it draws there. In sight, its
        // scrolled list's mask has it drawn afresh.
        go.Transform.KeepsDrawing = true;
        return map;
    }

    /// <summary>Where city <paramref name="id"/> sits, measured from the bottom centre of the landscape.</summary>
    public static Vector2 CityPosition(int id) =>
        new(CityX[(id - 1) % CityX.Length], 230f + ((id - 1) * CityStep));

    private static void BuildScroll(Transform map, GameMap ctl, int count)
    {
        GameObject view = new("Scroll View", map);
        view.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, -TopHeight), new Vector2(0f, -TopHeight / 2f));
        view.AddComponent<RectMask>();
        ScrollRect scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        ctl.scrollview = scroll;

        float height = MathF.Max(Screen.DesignHeight, 230f + ((count - 1) * CityStep) + 380f);
        Vector2 size = new(Screen.DesignWidth, height);
        GameObject content = new("Content", view.Transform);
        content.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), size, Vector2.Zero);
        scroll.Content = content.RectTransform;

        List<Vector2> stops = new(count);
        for (int id = 1; id <= count; id++)
        {
            stops.Add(CityPosition(id));
        }

        Image land = content.AddComponent<Image>();
        land.Sprite = MapArt.Landscape(size, stops);

        Transform[] maps = new Transform[count];
        for (int id = 1; id <= count; id++)
        {
            maps[id - 1] = City(content.Transform, ctl, id, stops[id - 1]);
        }

        ctl.Maps = maps;

        // The two markers start parked; the map puts them on their cities when it draws.
        Image pin = Widgets.Image(content.Transform, "CurrentMap", new Vector2(10000f, 10000f), new Vector2(76f, 96f), Color.White, MapArt.Pin);
        pin.RaycastTarget = false;
        pin.RectTransform.Pivot = new Vector2(0.5f, 0f);
        Text here = Widgets.Label(pin.Transform, "Text_Here", new Vector2(0f, 62f), new Vector2(120f, 30f), "You", 24f, Color.White);
        here.Outline = Outline;
        ctl.CurrentMap = pin.Transform;

        Image flag = Widgets.Image(content.Transform, "NextMap", new Vector2(10000f, 10000f), new Vector2(80f, 90f), Color.White, MapArt.Flag);
        flag.RaycastTarget = false;
        flag.RectTransform.Pivot = new Vector2(0.3f, 0f);
        Text next = Widgets.Label(flag.Transform, "Text_Next", new Vector2(14f, 58f), new Vector2(120f, 30f), "Next", 24f, Color.FromHex(0xFFC04D));
        next.Outline = Outline;
        ctl.NextMap = flag.Transform;
    }

    private static Transform City(Transform content, GameMap ctl, int id, Vector2 at)
    {
        GameObject entry = new("Map_" + id, content);
        entry.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(220f, 260f), at);

        // The badge with its button; the income line hangs under the name plate.
        Button b = Widgets.Button(entry.Transform, "Img_Icon", new Vector2(0f, 10f), new Vector2(180f, 180f), Color.White, MapArt.CityIcon(id));
        b.Bind(ctl, nameof(GameMap.OnEnterMap));
        Text income = Widgets.Label(b.Transform, "Text_Income", new Vector2(0f, -172f), new Vector2(240f, 72f), string.Empty, 28f, Color.FromHex(0xFFE27A));
        income.Outline = Outline;

        Image plate = Widgets.Image(entry.Transform, "Img_Plate", new Vector2(0f, -96f), new Vector2(200f, 46f), Color.White, MapArt.Plate);
        plate.RaycastTarget = false;
        string name = ConfigCtl.Instance.GetCity(id)?.name ?? ("City " + id);
        Text label = Widgets.Label(plate.Transform, "Text_Name", new Vector2(0f, 2f), new Vector2(190f, 40f), name, 26f, Color.White);
        label.Outline = Outline;

        Image unknown = Widgets.Image(entry.Transform, "Img_Unknown", new Vector2(0f, 10f), new Vector2(96f, 96f), Color.White, MapArt.Lock);
        unknown.RaycastTarget = false;
        unknown.GameObject.SetActive(false);

        // Markers stand on the top of the badge.
        GameObject location = new("Location", entry.Transform);
        location.RectTransform.AnchoredPosition = new Vector2(0f, 86f);
        location.RectTransform.SizeDelta = Vector2.Zero;
        return entry.Transform;
    }

    private static void BuildTop(Transform map, GameMap ctl)
    {
        GameObject top = new("TopPanel", map);
        top.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, TopHeight), Vector2.Zero);
        ctl.TopPanel = top.RectTransform;
        Image bar = top.AddComponent<Image>();
        bar.Sprite = HudArt.TopBar;

        Text title = Widgets.Label(top.Transform, "Text_Title", new Vector2(-200f, 8f), new Vector2(280f, 60f), "World Map", 44f, HudArt.Paper);
        title.Outline = Outline;

        Image pill = Widgets.Image(top.Transform, "Gold", new Vector2(110f, 8f), new Vector2(300f, 74f), HudArt.Ink.WithAlpha(0.9f), HudArt.Pill);
        pill.RaycastTarget = false;
        Image coin = Widgets.Image(pill.Transform, "Img_Coin", new Vector2(-116f, 2f), new Vector2(60f, 60f), Color.White, HudArt.Coin);
        coin.RaycastTarget = false;
        ctl.TextGold = Widgets.Label(pill.Transform, "TextGold", new Vector2(30f, 0f), new Vector2(210f, 60f), "0", 42f, HudArt.Gold, TextAnchor.MiddleLeft);
        ctl.TextGold.Outline = Outline;

        Button close = Widgets.Button(top.Transform, "Btn_Close", new Vector2(300f, 8f), new Vector2(90f, 90f), Color.White, MapArt.Close);
        close.Bind(ctl, nameof(GameMap.OnClose));
        Widgets.Label(top.Transform, "Text_Esc", new Vector2(300f, -52f), new Vector2(90f, 26f), "Esc", 20f, HudArt.Paper);
    }
}
