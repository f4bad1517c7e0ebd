using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.Templates;

/// <summary>The pictures of the HUD, drawn from vector shapes: coins, the crew, the upgrade icons, buttons.</summary>
public static class HudArt
{
    /// <summary>Gold of coins and the gold counter.</summary>
    public static readonly Color Gold = Color.FromHex(0xF5C542);

    /// <summary>Shadowed gold.</summary>
    public static readonly Color GoldDark = Color.FromHex(0xB7801B);

    /// <summary>Night blue of the bars.</summary>
    public static readonly Color Navy = Color.FromHex(0x1B2540);

    /// <summary>Deeper blue of the pills inside the bars.</summary>
    public static readonly Color Ink = Color.FromHex(0x0E1424);

    /// <summary>Text on dark ground.</summary>
    public static readonly Color Paper = Color.FromHex(0xF4F1E8);

    /// <summary>The Speed button.</summary>
    public static readonly Color SpeedBlue = Color.FromHex(0x2F8FE0);

    /// <summary>The Quantity button.</summary>
    public static readonly Color CrewGreen = Color.FromHex(0x3DB35B);

    /// <summary>The Power button.</summary>
    public static readonly Color PowerOrange = Color.FromHex(0xE8663D);

    /// <summary>The map button.</summary>
    public static readonly Color MapTeal = Color.FromHex(0x1FA7A0);

    private static readonly Color Skin = Color.FromHex(0xF2C7A0);
    private static readonly Color Helmet = Color.FromHex(0xF5C542);
    private static readonly Color HelmetRim = Color.FromHex(0xD99A22);
    private static readonly Color Eye = Color.FromHex(0x2B2B33);
    private static readonly Color Alert = Color.FromHex(0xE53935);
    private static readonly Color Steel = Color.FromHex(0xC9D3DF);
    private static readonly Color Iron = Color.FromHex(0x4A5261);

    /// <summary>A coin seen from the front.</summary>
    public static readonly Shape[] CoinShapes =
    {
        Shape.Ellipse(0.02f, 0.00f, 0.96f, 0.96f, GoldDark),
        Shape.Ellipse(0.02f, 0.06f, 0.96f, 0.92f, Gold),
        Shape.Ring(0.20f, 0.23f, 0.60f, 0.58f, 0.07f, GoldDark),
        Shape.Rect(0.44f, 0.34f, 0.12f, 0.36f, GoldDark),
        Shape.Ellipse(0.24f, 0.62f, 0.16f, 0.12f, Color.FromHex(0xFFF1B8)),
    };

    /// <summary>A miner's head with a hard hat.</summary>
    public static readonly Shape[] WorkerShapes =
    {
        Shape.Ellipse(0.22f, 0.06f, 0.56f, 0.62f, Skin),
        Shape.Ellipse(0.34f, 0.26f, 0.09f, 0.11f, Eye),
        Shape.Ellipse(0.57f, 0.26f, 0.09f, 0.11f, Eye),
        Shape.Rounded(0.40f, 0.14f, 0.20f, 0.06f, Color.FromHex(0xC0705A), 1f),
        Shape.Ellipse(0.16f, 0.44f, 0.68f, 0.52f, Helmet),
        Shape.Rounded(0.06f, 0.44f, 0.88f, 0.12f, HelmetRim, 1f),
        Shape.Rect(0.45f, 0.62f, 0.10f, 0.30f, HelmetRim),
    };

    /// <summary>A coin.</summary>
    public static readonly Sprite Coin = new("hud_coin", CoinShapes);

    /// <summary>A miner's head.</summary>
    public static readonly Sprite Worker = new("hud_worker", WorkerShapes);

    /// <summary>The Speed icon: a lightning bolt with speed lines.</summary>
    public static readonly Sprite SpeedIcon = new("hud_icon_speed", SpeedShapes());

    /// <summary>The Quantity icon: three miners.</summary>
    public static readonly Sprite CrewIcon = new("hud_icon_people", CrewShapes());

    /// <summary>The Power icon: a dumbbell.</summary>
    public static readonly Sprite PowerIcon = new("hud_icon_power", PowerShapes());

    /// <summary>The map icon: a folded map with a pin.</summary>
    public static readonly Sprite MapIcon = new("hud_icon_map", MapShapes());

    /// <summary>The red "can upgrade" marker: an arrow pointing up.</summary>
    public static readonly Sprite UpgradeTip = new("hud_upgrade_tip", new[]
    {
        Shape.Ellipse(0.02f, 0.00f, 0.96f, 0.96f, Color.FromHex(0x9E1F1C)),
        Shape.Ellipse(0.02f, 0.04f, 0.96f, 0.96f, Alert),
        Shape.Ring(0.02f, 0.04f, 0.96f, 0.96f, 0.08f, Color.White),
        Shape.Triangle(0.50f, 0.82f, 0.22f, 0.50f, 0.78f, 0.50f, Color.White),
        Shape.Rect(0.39f, 0.22f, 0.22f, 0.30f, Color.White),
    });

    /// <summary>A white rounded panel, coloured by the image's colour.</summary>
    public static readonly Sprite Panel = new("hud_panel", new[] { Shape.Rounded(0f, 0f, 1f, 1f, Color.White, 0.4f) });

    /// <summary>A white pill (fully rounded ends), coloured by the image's colour.</summary>
    public static readonly Sprite Pill = new("hud_pill", new[] { Shape.Rounded(0f, 0f, 1f, 1f, Color.White, 1f) });

    /// <summary>A white disc, coloured by the image's colour.</summary>
    public static readonly Sprite Disc = new("hud_disc", new[] { Shape.Ellipse(0f, 0f, 1f, 1f, Color.White) });

    /// <summary>The glow of coins behind a reward that flies to the counter.</summary>
    public static readonly Sprite MoneyBurst = new("hud_money_burst", BurstShapes());

    /// <summary>The top bar's ground: a dark band with a gold seam at the bottom.</summary>
    public static readonly Sprite TopBar = new("hud_top_bar", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, GoldDark, 0.25f),
        Shape.Rounded(0f, 0.04f, 1f, 0.96f, Navy, 0.25f),
        Shape.Rect(0f, 0.5f, 1f, 0.5f, Navy),
        Shape.Rect(0.02f, 0.93f, 0.96f, 0.03f, Color.FromHex(0x2C3A5E)),
    });

    /// <summary>The body of an upgrade button in <paramref name="body"/>: a raised tile with a highlight.</summary>
    public static Sprite ButtonBody(string name, Color body)
    {
        Color shade = Color.Lerp(body, Color.Black, 0.35f);
        Color light = Color.Lerp(body, Color.White, 0.45f).WithAlpha(0.55f);
        return new Sprite(name, new[]
        {
            Shape.Rounded(0f, 0f, 1f, 0.95f, shade, 0.25f),
            Shape.Rounded(0f, 0.05f, 1f, 0.95f, body, 0.25f),
            Shape.Rounded(0.06f, 0.62f, 0.88f, 0.32f, light, 0.5f),
        });
    }

    /// <summary>A round button face in <paramref name="body"/>.</summary>
    public static Sprite RoundButton(string name, Color body)
    {
        Color shade = Color.Lerp(body, Color.Black, 0.35f);
        return new Sprite(name, new[]
        {
            Shape.Ellipse(0f, 0f, 1f, 0.95f, shade),
            Shape.Ellipse(0f, 0.05f, 1f, 0.95f, body),
            Shape.Ring(0f, 0.05f, 1f, 0.95f, 0.05f, Color.White.WithAlpha(0.8f)),
        });
    }

    private static Shape[] SpeedShapes()
    {
        Color bolt = Color.FromHex(0xFFE066);
        Shape[] boltShapes =
        {
            Shape.Triangle(0.64f, 0.96f, 0.30f, 0.46f, 0.60f, 0.46f, bolt),
            Shape.Triangle(0.44f, 0.04f, 0.78f, 0.54f, 0.48f, 0.54f, bolt),
            Shape.Rect(0.44f, 0.44f, 0.20f, 0.12f, bolt),
        };
        List<Shape> list = new();
        ShapeKit.Place(list, ShapeKit.Tinted(boltShapes, Color.FromHex(0x1D5C99)), 0.03f, -0.03f, 1f, 1f);
        list.AddRange(boltShapes);
        list.Add(Shape.Line(0.04f, 0.72f, 0.30f, 0.72f, 0.06f, Color.White));
        list.Add(Shape.Line(0.00f, 0.52f, 0.24f, 0.52f, 0.06f, Color.White));
        list.Add(Shape.Line(0.06f, 0.32f, 0.30f, 0.32f, 0.06f, Color.White));
        return list.ToArray();
    }

    private static Shape[] CrewShapes()
    {
        List<Shape> list = new();
        ShapeKit.Place(list, WorkerShapes, 0.00f, 0.34f, 0.50f, 0.56f);
        ShapeKit.Place(list, WorkerShapes, 0.50f, 0.34f, 0.50f, 0.56f);
        list.Add(Shape.Ellipse(0.16f, 0.00f, 0.68f, 0.36f, Color.FromHex(0x2F6FB8)));
        ShapeKit.Place(list, WorkerShapes, 0.20f, 0.14f, 0.60f, 0.70f);
        return list.ToArray();
    }

    private static Shape[] PowerShapes()
    {
        return new[]
        {
            Shape.Rect(0.14f, 0.45f, 0.72f, 0.10f, Steel),
            Shape.Rounded(0.04f, 0.22f, 0.14f, 0.56f, Iron, 0.4f),
            Shape.Rounded(0.17f, 0.30f, 0.10f, 0.40f, Iron, 0.4f),
            Shape.Rounded(0.82f, 0.22f, 0.14f, 0.56f, Iron, 0.4f),
            Shape.Rounded(0.73f, 0.30f, 0.10f, 0.40f, Iron, 0.4f),
            Shape.Rect(0.06f, 0.66f, 0.04f, 0.08f, Steel),
            Shape.Rect(0.84f, 0.66f, 0.04f, 0.08f, Steel),
            Shape.Triangle(0.50f, 0.98f, 0.36f, 0.76f, 0.64f, 0.76f, Color.White),
            Shape.Rect(0.45f, 0.62f, 0.10f, 0.16f, Color.White),
        };
    }

    private static Shape[] MapShapes()
    {
        Color paperA = Color.FromHex(0xF3E3C3);
        Color paperB = Color.FromHex(0xE2CC9F);
        Color route = Color.FromHex(0xC8553D);
        return new[]
        {
            Shape.Rect(0.10f, 0.14f, 0.27f, 0.66f, paperA),
            Shape.Rect(0.37f, 0.10f, 0.26f, 0.66f, paperB),
            Shape.Rect(0.63f, 0.14f, 0.27f, 0.66f, paperA),
            Shape.Line(0.16f, 0.26f, 0.34f, 0.44f, 0.04f, route),
            Shape.Line(0.40f, 0.40f, 0.58f, 0.30f, 0.04f, route),
            Shape.Ellipse(0.58f, 0.50f, 0.26f, 0.26f, Alert),
            Shape.Triangle(0.60f, 0.60f, 0.82f, 0.60f, 0.71f, 0.38f, Alert),
            Shape.Ellipse(0.66f, 0.58f, 0.10f, 0.10f, Color.White),
        };
    }

    private static Shape[] BurstShapes()
    {
        List<Shape> list = new()
        {
            Shape.Ellipse(0.10f, 0.10f, 0.80f, 0.80f, Color.FromHex(0xFFE27A, 0.35f)),
            Shape.Ellipse(0.22f, 0.22f, 0.56f, 0.56f, Color.FromHex(0xFFF1B8, 0.45f)),
        };

        // Rays and coins around the centre, at fixed angles so every burst looks alike.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            float cx = 0.5f + (0.36f * MathF.Cos(a));
            float cy = 0.5f + (0.36f * MathF.Sin(a));
            float px = 0.5f + (0.06f * MathF.Cos(a + (MathF.PI / 2f)));
            float py = 0.5f + (0.06f * MathF.Sin(a + (MathF.PI / 2f)));
            float qx = 0.5f - (0.06f * MathF.Cos(a + (MathF.PI / 2f)));
            float qy = 0.5f - (0.06f * MathF.Sin(a + (MathF.PI / 2f)));
            list.Add(Shape.Triangle(px, py, qx, qy, 0.5f + (0.5f * MathF.Cos(a)), 0.5f + (0.5f * MathF.Sin(a)), Color.FromHex(0xFFE27A, 0.5f)));
            ShapeKit.Place(list, CoinShapes, cx - 0.07f, cy - 0.07f, 0.14f, 0.14f);
        }

        ShapeKit.Place(list, CoinShapes, 0.36f, 0.36f, 0.28f, 0.28f);
        return list.ToArray();
    }
}
