/*
 * Builds the widgets for the boosts and hands them to a GamePropCtl, which runs them afterwards.
 * Build makes a full-size root with that component, then calls one helper per group; each helper
 * creates its widgets under the root, and the parts that change at run time end up in the
 * component's fields. The buttons are laid out at their hidden x, while the countdown plates
 * already sit at the shown x and are switched off instead. EdgeRect pins each group to a screen
 * edge, and Bar gives both plates their progress strip. Drawing is marked as kept once the groups
 * exist.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Gameplay;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>
/// The boosts panel at the screen's edge: the double-income tab on the left, the offer disc on the right
/// (temporary workers and double speed share its place), and the two plates that count a running boost down.
/// Every button starts hidden off the edge; the panel slides them in.
/// </summary>
public static class PropTemplate
{
    /// <summary>Height of the boost row above the screen's centre line.</summary>
    public const float RowY = 250f;

    /// <summary>
    /// Side of the square offer button; its countdown ring is 4 smaller, so 136 across.
    /// </summary>
    private const float OfferSize = 140f;

    /// <summary>Builds the subtree under <paramref name="parent"/> and returns its component.</summary>
    public static GamePropCtl Build(Transform parent)
    {
        GameObject go = new("Props", parent);
        go.RectTransform.Stretch();
        // Added before the groups are built, because the buttons bind their clicks to this
        // instance and the helpers fill its fields.
        GamePropCtl props = go.AddComponent<GamePropCtl>();

        BuildDoubleIncome(go.Transform, props);
        BuildDoubleIncomeTime(go.Transform, props);
        // Both offers come from the same helper and land on the same spot. What differs is passed
        // in or written afterwards: icon, ring colour, handler and label text. The handler travels
        // as a string, so nameof keeps a renamed method from going unnoticed.
        props.BtnTmpWorker = BuildOffer(go.Transform, props, "BtnTmpWorker", BoostArt.Worker, Color.FromHex(0x7CE08F), nameof(GamePropCtl.OnUseTmpWorker), out Image tmpFill, out Text tmpLabel);
        props.ImgTmpWorkerTime = tmpFill;
        props.TextTmpWorkerNum = tmpLabel;
        tmpLabel.Value = "+0";
        props.BtnDoubleSpeed = BuildOffer(go.Transform, props, "BtnDoubleSpeed", BoostArt.Speed, BoostArt.Cyan, nameof(GamePropCtl.OnUseDoubleSpeed), out Image speedFill, out Text speedLabel);
        props.ImgDoubleSpeedTime = speedFill;
        props.TextDoubleSpeedMultiple = speedLabel;
        speedLabel.Value = "x2";
        BuildSpecEffectTime(go.Transform, props);

        // The offers and their timers, each kept as drawn while it stays as it is (a running timer's fill
        // has it drawn afresh).
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            // Marks the root's direct children, one per group, so this has to follow the builders:
            // a group added after the loop would miss the flag.
            go.Transform.GetChild(i).KeepsDrawing = true;
        }

        return props;
    }

    /// <summary>Hands the built screen the references it holds to the other screens of the stage.</summary>
    public static void Wire(GamePropCtl props, GameplayCtl gameplay, GameUICtl hud)
    {
        // The panel talks to the round and the HUD through the event bus only.
        _ = props;
        _ = gameplay;
        _ = hud;
    }

    /// <summary>
    /// Both anchors are the same point, so the size is absolute and does not stretch with the
    /// screen. An anchorX of 0 is the left edge and 1 the right; y counts from the vertical centre.
    /// The pivot decides which point of the rect x places: its left side for the income group, its
    /// middle for the offers.
    /// </summary>
    private static RectTransform EdgeRect(GameObject go, float anchorX, Vector2 pivot, Vector2 size, float x, float y)
    {
        return go.RectTransform.Set(new Vector2(anchorX, 0.5f), new Vector2(anchorX, 0.5f), pivot, size, new Vector2(x, y));
    }

    private static void BuildDoubleIncome(Transform root, GamePropCtl props)
    {
        // Position and size are passed as zero because EdgeRect sets both on the next line.
        Button btn = Widgets.Button(root, "BtnDoubleIncome", Vector2.Zero, Vector2.Zero, Color.White, BoostArt.IncomeTab);
        RectTransform rt = EdgeRect(btn.GameObject, 0f, new Vector2(0f, 0.5f), new Vector2(175f, 116f), GamePropCtl.DoubleIncomeHiddenX, RowY);
        btn.Bind(props, nameof(GamePropCtl.OnUseDoubleGold));
        props.BtnDoubleIncome = rt;

        // Pictures on top of the button are taken out of raycasts, so a click on the coin still
        // reaches the button beneath.
        Widgets.Image(rt, "Icon", new Vector2(-42f, 2f), new Vector2(78f, 78f), Color.White, BoostArt.CoinStack).RaycastTarget = false;
        Text multiple = Widgets.Label(rt, "TextDoubleIncomeMultiple", new Vector2(38f, -4f), new Vector2(96f, 60f), "x2", 46f, Color.White);
        multiple.Outline = BoostArt.Ink;
        // The multiplier and the video mark start switched off while the circle, centred on the
        // same x of 38, stays on. The tab therefore first shows the circle where the multiplier
        // would be.
        multiple.GameObject.SetActive(false);
        props.TextDoubleIncomeMultiple = multiple;

        Image ad = Widgets.Image(rt, "ImgAd", new Vector2(62f, 40f), new Vector2(46f, 36f), Color.White, BoostArt.Video);
        ad.RaycastTarget = false;
        ad.GameObject.SetActive(false);
        props.ImgAd = ad.GameObject;

        Image circle = Widgets.Image(rt, "ImgCircle", new Vector2(38f, 0f), new Vector2(54f, 54f), Color.White, BoostArt.Circle);
        circle.RaycastTarget = false;

        // It spins without end: drawn afresh inside the button's kept drawing.
        circle.Transform.DrawsLive = true;
        props.ImgCircle = circle.GameObject;

        Text caption = Widgets.Label(rt, "Caption", new Vector2(6f, -44f), new Vector2(160f, 26f), "INCOME", 20f, Color.White);
        caption.Outline = BoostArt.Ink;
    }

    private static void BuildDoubleIncomeTime(Transform root, GamePropCtl props)
    {
        Image plate = Widgets.Image(root, "DoubleIncomeTime", Vector2.Zero, Vector2.Zero, Color.White, BoostArt.RunningPlate);
        plate.RaycastTarget = false;
        // Same edge, pivot and row as the income tab, but at the shown x, so switching the plate
        // on is enough to bring it into view. The size must be set before Bar runs, which reads
        // it.
        RectTransform rt = EdgeRect(plate.GameObject, 0f, new Vector2(0f, 0.5f), new Vector2(170f, 104f), GamePropCtl.DoubleIncomeShownX, RowY);
        Widgets.Image(rt, "Icon", new Vector2(-50f, 12f), new Vector2(56f, 56f), Color.White, BoostArt.CoinStack).RaycastTarget = false;
        Text label = Widgets.Label(rt, "Multiple", new Vector2(-2f, 14f), new Vector2(60f, 44f), "x2", 34f, BoostArt.Gold);
        label.Outline = BoostArt.Ink;
        Text left = Widgets.Label(rt, "TextDoubleIncomeLeft", new Vector2(52f, 14f), new Vector2(70f, 36f), "0:00", 24f, Color.White);
        props.TextDoubleIncomeLeft = left;
        Bar(rt, BoostArt.Gold, out Image fill);
        props.ImgDoubleIncomeDurationTime = fill;

        props.TextDoubleIncomeRunMultiple = label;
        props.DoubleIncomeTimeGo = plate.GameObject;
        plate.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one round offer button at its hidden x and returns the rect for the panel to move.
    /// The ring and the label come back as out values because each offer stores them in different
    /// fields.
    /// </summary>
    private static RectTransform BuildOffer(Transform root, GamePropCtl props, string name, Sprite icon, Color ring, string handler, out Image fill, out Text label)
    {
        Button btn = Widgets.Button(root, name, Vector2.Zero, Vector2.Zero, Color.White, BoostArt.OfferDisc);
        RectTransform rt = EdgeRect(btn.GameObject, 1f, new Vector2(0.5f, 0.5f), new Vector2(OfferSize, OfferSize), GamePropCtl.OfferHiddenX, RowY);
        btn.Bind(props, handler);

        Image track = Widgets.Image(rt, "Track", Vector2.Zero, new Vector2(OfferSize - 4f, OfferSize - 4f), Color.FromHex(0x000000, 0.35f), BoostArt.CountdownRing);
        track.RaycastTarget = false;
        // Same sprite, size and place as the dark track, and created after it, so it covers the
        // track and uncovers it wherever the radial fill is cut away.
        fill = Widgets.Image(rt, "Time", Vector2.Zero, new Vector2(OfferSize - 4f, OfferSize - 4f), ring, BoostArt.CountdownRing);
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Radial360;
        Widgets.Image(rt, "Icon", new Vector2(0f, 14f), new Vector2(70f, 70f), Color.White, icon).RaycastTarget = false;
        // Left empty here; Build writes "+0" or "x2" once it has the label.
        label = Widgets.Label(rt, "Text", new Vector2(0f, -38f), new Vector2(110f, 40f), string.Empty, 34f, Color.White);
        label.Outline = BoostArt.Ink;
        Widgets.Image(rt, "Video", new Vector2(46f, 48f), new Vector2(40f, 32f), Color.White, BoostArt.Video).RaycastTarget = false;
        return rt;
    }

    private static void BuildSpecEffectTime(Transform root, GamePropCtl props)
    {
        Image plate = Widgets.Image(root, "SpecEffectTime", Vector2.Zero, Vector2.Zero, Color.White, BoostArt.RunningPlate);
        plate.RaycastTarget = false;
        // Takes the offers' pivot, row and shown x, so the plate appears where an offer button
        // would stand.
        RectTransform rt = EdgeRect(plate.GameObject, 1f, new Vector2(0.5f, 0.5f), new Vector2(150f, 104f), GamePropCtl.OfferShownX, RowY);
        Image speed = Widgets.Image(rt, "ImgSpecEffectSpeedIcon", new Vector2(-38f, 12f), new Vector2(56f, 56f), Color.White, BoostArt.Speed);
        speed.RaycastTarget = false;
        props.ImgSpecEffectSpeedIcon = speed;
        props.TextSpecEffectLeft = Widgets.Label(rt, "TextSpecEffectLeft", new Vector2(28f, 14f), new Vector2(80f, 36f), "0:00", 26f, Color.White);
        Bar(rt, BoostArt.Cyan, out Image fill);
        props.ImgSpecEffectDurationTime = fill;
        props.SpecEffectTimeGo = plate.GameObject;
        plate.GameObject.SetActive(false);
    }

    private static void Bar(RectTransform plate, Color color, out Image fill)
    {
        // Taken from the plate's width, leaving 14 free on each side: 170 gives 142 for the income
        // plate, 150 gives 122 for the other. A plate still at its initial zero size would give
        // -28.
        float width = plate.SizeDelta.X - 28f;
        Widgets.Image(plate, "Track", new Vector2(0f, -28f), new Vector2(width, 16f), Color.White, BoostArt.BarTrack).RaycastTarget = false;
        fill = Widgets.Image(plate, "Fill", new Vector2(0f, -28f), new Vector2(width, 16f), color, BoostArt.Bar);
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Horizontal;
    }
}
