using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>
/// The HUD: a top bar with the gold, the crew, the city's progress and the next city; the three upgrade
/// buttons along the bottom edge; the map button; and the money effect in the middle of the screen.
/// </summary>
public static class HudTemplate
{
    /// <summary>Height of the top bar.</summary>
    public const float TopHeight = 210f;

    /// <summary>Height of the strip of upgrade buttons at the bottom.</summary>
    public const float BottomHeight = 270f;

    /// <summary>
    /// Shared by the HUD's labels so they stay readable over bright art; only the small "x" beside
    /// the crew count and the key hints go without it.
    /// </summary>
    private static readonly Color Outline = Color.FromHex(0x10182A);

    /// <summary>Adds the HUD component to the stage root and builds its widgets.</summary>
    public static GameUICtl Build(GameObject stageRoot, GameplayCtl gameplay)
    {
        GameObject hud = new("HUD", stageRoot.Transform);
        hud.RectTransform.Stretch();
        // The component sits on the stage root, not on the HUD object, so it is not part of the
        // subtree it controls.
        GameUICtl ctl = stageRoot.AddComponent<GameUICtl>();
        ctl.gameplayCtl = gameplay;

        // Siblings are created back to front, so the money effect comes last and lies over both
        // bars.
        BuildTop(hud.Transform, ctl);
        BuildBottom(hud.Transform, ctl);
        BuildMoneyEffect(hud.Transform, ctl);
        return ctl;
    }

    /// <summary>Hands the built screen the references it holds to the other screens of the stage.</summary>
    public static void Wire(GameUICtl hud, GameplayCtl gameplay, GameMap map)
    {
        hud.gameplayCtl = gameplay;
        // Build leaves this field unset, so Wire has to run before anything reads it.
        hud.GameMapCtl = map;
    }

    private static void BuildTop(Transform hud, GameUICtl ctl)
    {
        GameObject top = new("Top", hud);
        top.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, TopHeight), Vector2.Zero);
        ctl.Top = top.RectTransform;

        // The bar itself hangs from the top edge; its children sit around its centre.
        Image bar = Widgets.Image(top.Transform, "Img_Bar", Vector2.Zero, Vector2.Zero, Color.White, HudArt.TopBar);
        bar.RectTransform.Stretch();

        // Gold: a coin and the counter in a dark pill.
        Image goldPill = Pill(top.Transform, "Gold", new Vector2(-170f, 52f), new Vector2(340f, 78f));
        Image coin = Widgets.Image(goldPill.Transform, "Img_Coin", new Vector2(-132f, 2f), new Vector2(66f, 66f), Color.White, HudArt.Coin);
        coin.RaycastTarget = false;
        ctl.TextGold = Widgets.Label(goldPill.Transform, "TextGold", new Vector2(32f, 0f), new Vector2(240f, 64f), "0", 46f, HudArt.Gold, TextAnchor.MiddleLeft);
        ctl.TextGold.Outline = Outline;

        // Crew: a miner's head and the number of workers.
        Image crewPill = Pill(top.Transform, "Crew", new Vector2(200f, 52f), new Vector2(250f, 78f));
        Image head = Widgets.Image(crewPill.Transform, "Img_Worker", new Vector2(-88f, 2f), new Vector2(66f, 66f), Color.White, HudArt.Worker);
        head.RaycastTarget = false;
        Widgets.Label(crewPill.Transform, "Text_X", new Vector2(-38f, -2f), new Vector2(30f, 40f), "x", 30f, HudArt.Paper);
        ctl.TextWorkerNum = Widgets.Label(crewPill.Transform, "TextWorkerNum", new Vector2(36f, 0f), new Vector2(120f, 64f), "0", 46f, HudArt.Paper, TextAnchor.MiddleLeft);
        ctl.TextWorkerNum.Outline = Outline;

        // The city's progress: a track and its fill, with the line that says what the bar means.
        Image track = Pill(top.Transform, "Progress", new Vector2(-64f, -44f), new Vector2(500f, 44f));
        Image fill = Widgets.Image(track.Transform, "ImgProgress", Vector2.Zero, new Vector2(484f, 30f), Color.FromHex(0x7ED957), HudArt.Pill);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        ctl.ImgProgress = fill;

        GameObject worldInfo = new("WorldInfo", top.Transform);
        worldInfo.RectTransform.AnchoredPosition = new Vector2(-64f, -44f);
        worldInfo.RectTransform.SizeDelta = new Vector2(500f, 44f);
        Text info = Widgets.Label(worldInfo.Transform, "Text_Info", Vector2.Zero, new Vector2(480f, 40f), "City progress", 26f, Color.White);
        info.Outline = Outline;
        ctl.WorldInfo = worldInfo;

        GameObject done = new("CompletedTip", top.Transform);
        done.RectTransform.AnchoredPosition = new Vector2(-64f, -44f);
        done.RectTransform.SizeDelta = new Vector2(500f, 44f);
        Text doneText = Widgets.Label(done.Transform, "Text_Completed", Vector2.Zero, new Vector2(480f, 40f), "City complete!", 28f, HudArt.Gold);
        doneText.Outline = Outline;
        done.SetActive(false);
        ctl.CompletedTip = done;

        // The next city: its badge in a ring, and the hint under it.
        Image ring = Widgets.Image(top.Transform, "Img_NextFrame", new Vector2(262f, -34f), new Vector2(112f, 112f), HudArt.Ink, HudArt.Disc);
        ring.RaycastTarget = false;
        Sprite[] minis = new Sprite[MapArt.CityDrawings + 1];
        for (int i = 0; i < MapArt.CityDrawings; i++)
        {
            minis[i] = MapArt.MiniIcon(i + 1);
        }

        minis[MapArt.CityDrawings] = MapArt.LastIcon();
        ctl.MapMiniIconSprs = minis;
        ctl.MapIconSprs = CityIcons();
        ctl.ImgMapIcon = Widgets.Image(ring.Transform, "ImgMapIcon", Vector2.Zero, new Vector2(100f, 100f), Color.White, minis[0]);
        ctl.ImgMapIcon.RaycastTarget = false;
        ctl.TextNextWorldTip = Widgets.Label(top.Transform, "TextNextWorldTip", new Vector2(262f, -96f), new Vector2(170f, 30f), "Next city", 24f, HudArt.Paper);
        ctl.TextNextWorldTip.Outline = Outline;

        // The bar stays as it is for seconds at a time and is sent again as it was drawn; the gold and the
        // progress bar's fill change with nearly every load brought home and are drawn afresh inside it.
        top.Transform.KeepsDrawing = true;
        ctl.TextGold.Transform.DrawsLive = true;
        fill.Transform.DrawsLive = true;
    }

    private static void BuildBottom(Transform hud, GameUICtl ctl)
    {
        GameObject bottom = new("Bottom", hud);
        bottom.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, BottomHeight), Vector2.Zero);

        ctl.Attrs = new[]
        {
            UpgradeButton(bottom.Transform, ctl, "Btn_Speed", "Speed", "1", -234f, HudArt.SpeedBlue, HudArt.SpeedIcon, nameof(GameUICtl.OnUpgredeSpeed)),
            UpgradeButton(bottom.Transform, ctl, "Btn_People", "Workers", "2", 0f, HudArt.CrewGreen, HudArt.CrewIcon, nameof(GameUICtl.OnUpgredePeople)),
            UpgradeButton(bottom.Transform, ctl, "Btn_Power", "Power", "3", 234f, HudArt.PowerOrange, HudArt.PowerIcon, nameof(GameUICtl.OnUpgredePower)),
        };

        // The map button stands above the right-hand upgrade button.
        Button map = Widgets.Button(bottom.Transform, "Btn_Map", new Vector2(284f, 226f), new Vector2(118f, 118f), Color.White, HudArt.RoundButton("hud_btn_map", HudArt.MapTeal));
        map.Bind(ctl, nameof(GameUICtl.OnOpenMap));
        ctl.MapButton = map;
        Image icon = Widgets.Image(map.Transform, "Img_Icon", new Vector2(0f, 10f), new Vector2(74f, 74f), Color.White, HudArt.MapIcon);
        icon.RaycastTarget = false;
        Text label = Widgets.Label(map.Transform, "Text_Name", new Vector2(0f, -36f), new Vector2(110f, 30f), "Map", 24f, Color.White);
        label.Outline = Outline;
        KeyHint(map.Transform, "M", new Vector2(-44f, 44f));

        // Each button on its own: one card turning affordable leaves the others' kept drawings as they are.
        for (int i = 0; i < ctl.Attrs.Length; i++)
        {
            ctl.Attrs[i].KeepsDrawing = true;
        }

        map.Transform.KeepsDrawing = true;
    }

    private static Transform UpgradeButton(Transform parent, GameUICtl ctl, string name, string title, string key, float x, Color body, Sprite icon, string handler)
    {
        Button b = Widgets.Button(parent, name, new Vector2(x, -2f), new Vector2(218f, 238f), Color.White, HudArt.ButtonBody(name, body));
        b.Bind(ctl, handler);
        Transform t = b.Transform;

        Text caption = Widgets.Label(t, "Text_Name", new Vector2(0f, 90f), new Vector2(200f, 36f), title, 28f, Color.White);
        caption.Outline = Outline;
        Image img = Widgets.Image(t, "Img_Icon", new Vector2(0f, 28f), new Vector2(100f, 100f), Color.White, icon);
        img.RaycastTarget = false;
        Text level = Widgets.Label(t, "Text_Level", new Vector2(0f, -40f), new Vector2(200f, 34f), "Lv.1", 28f, Color.White);
        level.Outline = Outline;

        Image plate = Widgets.Image(t, "Img_CostPlate", new Vector2(0f, -86f), new Vector2(192f, 48f), HudArt.Ink.WithAlpha(0.75f), HudArt.Pill);
        plate.RaycastTarget = false;
        Image coin = Widgets.Image(t, "Img_Coin", new Vector2(-68f, -86f), new Vector2(38f, 38f), Color.White, HudArt.Coin);
        coin.RaycastTarget = false;
        Text cost = Widgets.Label(t, "Text_Cost", new Vector2(18f, -86f), new Vector2(140f, 40f), "0", 28f, HudArt.Gold);
        cost.Outline = Outline;

        KeyHint(t, key, new Vector2(-84f, 94f));

        Image tip = Widgets.Image(t, "Upgrade_Tip", new Vector2(86f, 100f), new Vector2(58f, 58f), Color.White, HudArt.UpgradeTip);
        tip.RaycastTarget = false;

        // The tip wobbles without end: drawn afresh inside the card's kept drawing.
        tip.Transform.DrawsLive = true;
        return t;
    }

    private static void BuildMoneyEffect(Transform hud, GameUICtl ctl)
    {
        GameObject eff = new("MoneyEff", hud);
        eff.RectTransform.AnchoredPosition = new Vector2(0f, 120f);
        eff.RectTransform.SizeDelta = new Vector2(320f, 320f);
        Image burst = eff.AddComponent<Image>();
        burst.Sprite = HudArt.MoneyBurst;
        burst.RaycastTarget = false;
        // Hidden until a reward is shown, like the reward text below.
        eff.SetActive(false);
        ctl.MoneyEff = eff;

        // Not under the effect: a copy keeps flying when the first landing hides the effect.
        Text reward = Widgets.Label(hud, "TextReward", new Vector2(0f, 120f), new Vector2(420f, 80f), "0", 60f, HudArt.Gold);
        reward.Outline = Outline;
        reward.GameObject.SetActive(false);
        ctl.TextReward = reward;
    }

    private static Image Pill(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        Image img = Widgets.Image(parent, name, pos, size, HudArt.Ink.WithAlpha(0.9f), HudArt.Pill);
        img.RaycastTarget = false;
        return img;
    }

    private static void KeyHint(Transform parent, string key, Vector2 pos)
    {
        Image disc = Widgets.Image(parent, "Img_Key", pos, new Vector2(34f, 34f), HudArt.Ink.WithAlpha(0.7f), HudArt.Disc);
        disc.RaycastTarget = false;
        Widgets.Label(disc.Transform, "Text_Key", Vector2.Zero, new Vector2(34f, 34f), key, 22f, HudArt.Paper);
    }

    /// <summary>
    /// Takes the larger of the two counts, so there is an icon for each drawing and each configured
    /// city. With 5 drawings and 7 cities it asks CityIcon for 1 to 7. The configuration must be
    /// loaded before the HUD is built.
    /// </summary>
    private static Sprite[] CityIcons()
    {
        int count = Math.Max(MapArt.CityDrawings, ConfigCtl.Instance.cities.Count);
        Sprite[] icons = new Sprite[count];
        for (int i = 0; i < count; i++)
        {
            icons[i] = MapArt.CityIcon(i + 1);
        }

        return icons;
    }
}
