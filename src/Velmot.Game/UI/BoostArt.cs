using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.UI;

/// <summary>
/// The pictures of the welcome-back dialog and the boosts panel, drawn from vector shapes so that they
/// scale with the window and need no texture files.
/// </summary>
public static class BoostArt
{
    /// <summary>Warm gold of coins and highlights.</summary>
    public static readonly Color Gold = Color.FromHex(0xF7C948);

    /// <summary>The shadow side of gold.</summary>
    public static readonly Color GoldDark = Color.FromHex(0xC98A1B);

    /// <summary>Dark brown of the dialog's texts.</summary>
    public static readonly Color Ink = Color.FromHex(0x4A2E16);

    /// <summary>Cream of the dialog's paper.</summary>
    public static readonly Color Paper = Color.FromHex(0xFFF3D6);

    /// <summary>Green of the video buttons.</summary>
    public static readonly Color Green = Color.FromHex(0x3DBB5C);

    /// <summary>Blue of the claim button.</summary>
    public static readonly Color Blue = Color.FromHex(0x3C8DDE);

    /// <summary>Red of the multiplier badge.</summary>
    public static readonly Color Red = Color.FromHex(0xE5483B);

    /// <summary>Dark slate of the running-boost panels.</summary>
    public static readonly Color Slate = Color.FromHex(0x1F2A3D);

    /// <summary>Cyan of the speed boost.</summary>
    public static readonly Color Cyan = Color.FromHex(0x38C9F0);

    private static readonly Color Wood = Color.FromHex(0x8A5228);
    private static readonly Color WoodDark = Color.FromHex(0x5E3515);
    private static readonly Color PaperEdge = Color.FromHex(0xD99B3C);
    private static readonly Color Shine = Color.FromHex(0xFFFFFF, 0.35f);
    private static readonly Color Skin = Color.FromHex(0xF2C18D);
    private static readonly Color Helmet = Color.FromHex(0xFFB020);
    private static readonly Color Orange = Color.FromHex(0xF28C28);
    private static readonly Color OrangeDark = Color.FromHex(0xB85E12);

    /// <summary>The dialog's card: cream paper with a gold rim.</summary>
    public static readonly Sprite Panel = new("boost_panel", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, PaperEdge, 0.08f),
        Shape.Rounded(0.02f, 0.015f, 0.96f, 0.97f, Paper, 0.08f),
        Shape.Rounded(0.05f, 0.04f, 0.90f, 0.60f, Color.FromHex(0xFBE6B8), 0.08f),
    });

    /// <summary>The title ribbon over the card.</summary>
    public static readonly Sprite Ribbon = new("boost_ribbon", new[]
    {
        Shape.Triangle(0f, 0.15f, 0.12f, 0.15f, 0.06f, 0.55f, OrangeDark),
        Shape.Triangle(0f, 0.95f, 0.12f, 0.95f, 0.06f, 0.55f, OrangeDark),
        Shape.Triangle(1f, 0.15f, 0.88f, 0.15f, 0.94f, 0.55f, OrangeDark),
        Shape.Triangle(1f, 0.95f, 0.88f, 0.95f, 0.94f, 0.55f, OrangeDark),
        Shape.Rounded(0.06f, 0f, 0.88f, 1f, Orange, 0.25f),
        Shape.Rounded(0.08f, 0.55f, 0.84f, 0.35f, Shine, 0.5f),
    });

    /// <summary>An open chest full of gold: what the mines earned while the game was closed.</summary>
    public static readonly Sprite Chest = new("boost_chest", new[]
    {
        Shape.Ellipse(0.05f, 0f, 0.9f, 0.12f, Color.FromHex(0x000000, 0.18f)),
        Shape.Rounded(0.14f, 0.55f, 0.72f, 0.40f, WoodDark, 0.3f),
        Shape.Rounded(0.17f, 0.58f, 0.66f, 0.34f, Wood, 0.3f),
        Shape.Ellipse(0.18f, 0.42f, 0.64f, 0.30f, GoldDark),
        Shape.Ellipse(0.22f, 0.48f, 0.24f, 0.18f, Gold),
        Shape.Ellipse(0.42f, 0.52f, 0.22f, 0.17f, Gold),
        Shape.Ellipse(0.58f, 0.47f, 0.22f, 0.17f, Gold),
        Shape.Ellipse(0.34f, 0.58f, 0.18f, 0.14f, Color.FromHex(0xFFE07A)),
        Shape.Rounded(0.12f, 0.06f, 0.76f, 0.46f, WoodDark, 0.2f),
        Shape.Rounded(0.15f, 0.09f, 0.70f, 0.40f, Wood, 0.2f),
        Shape.Rect(0.12f, 0.30f, 0.76f, 0.06f, GoldDark),
        Shape.Rect(0.46f, 0.06f, 0.08f, 0.46f, GoldDark),
        Shape.Rounded(0.43f, 0.20f, 0.14f, 0.16f, Gold, 0.3f),
        Shape.Ellipse(0.78f, 0.62f, 0.12f, 0.10f, Gold),
        Shape.Ellipse(0.10f, 0.60f, 0.10f, 0.09f, Gold),
    });

    /// <summary>A gold coin.</summary>
    public static readonly Sprite Coin = new("boost_coin", new[]
    {
        Shape.Ellipse(0f, 0f, 1f, 1f, GoldDark),
        Shape.Ellipse(0.06f, 0.08f, 0.88f, 0.88f, Gold),
        Shape.Ring(0.2f, 0.2f, 0.6f, 0.6f, 0.06f, GoldDark),
        Shape.Ellipse(0.25f, 0.58f, 0.22f, 0.16f, Shine),
    });

    /// <summary>A stack of coins, the double-income icon.</summary>
    public static readonly Sprite CoinStack = new("boost_coin_stack", new[]
    {
        Shape.Ellipse(0.10f, 0.02f, 0.70f, 0.26f, GoldDark),
        Shape.Ellipse(0.10f, 0.06f, 0.70f, 0.24f, Gold),
        Shape.Ellipse(0.14f, 0.24f, 0.70f, 0.26f, GoldDark),
        Shape.Ellipse(0.14f, 0.28f, 0.70f, 0.24f, Gold),
        Shape.Ellipse(0.08f, 0.46f, 0.70f, 0.26f, GoldDark),
        Shape.Ellipse(0.08f, 0.50f, 0.70f, 0.24f, Gold),
        Shape.Ellipse(0.22f, 0.56f, 0.42f, 0.12f, GoldDark),
        Shape.Ellipse(0.55f, 0.62f, 0.40f, 0.36f, Color.FromHex(0xFFE07A)),
        Shape.Line(0.75f, 0.68f, 0.75f, 0.92f, 0.07f, OrangeDark),
        Shape.Line(0.63f, 0.80f, 0.87f, 0.80f, 0.07f, OrangeDark),
    });

    /// <summary>The video sign: a small screen with a play triangle.</summary>
    public static readonly Sprite Video = new("boost_video", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, Color.White, 0.35f),
        Shape.Rounded(0.07f, 0.09f, 0.86f, 0.82f, Red, 0.35f),
        Shape.Triangle(0.38f, 0.25f, 0.38f, 0.75f, 0.72f, 0.5f, Color.White),
    });

    /// <summary>The waiting circle: a faint ring with one bright dot, so that its turning shows.</summary>
    public static readonly Sprite Circle = new("boost_wait_circle", new[]
    {
        Shape.Ring(0f, 0f, 1f, 1f, 0.12f, Color.FromHex(0xFFFFFF, 0.35f)),
        Shape.Ellipse(0.38f, 0.78f, 0.24f, 0.22f, Color.White),
        Shape.Ellipse(0.70f, 0.62f, 0.16f, 0.16f, Color.FromHex(0xFFFFFF, 0.7f)),
    });

    /// <summary>The double-income tab at the left edge.</summary>
    public static readonly Sprite IncomeTab = new("boost_income_tab", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, OrangeDark, 0.45f),
        Shape.Rounded(0.02f, 0.06f, 0.96f, 0.90f, Orange, 0.45f),
        Shape.Rounded(0.06f, 0.52f, 0.88f, 0.38f, Shine, 0.6f),
    });

    /// <summary>The round face of an offered boost.</summary>
    public static readonly Sprite OfferDisc = new("boost_offer_disc", new[]
    {
        Shape.Ellipse(0.02f, 0f, 0.96f, 0.96f, Color.FromHex(0x000000, 0.25f)),
        Shape.Ellipse(0f, 0.04f, 0.96f, 0.96f, Color.FromHex(0x2B3A57)),
        Shape.Ellipse(0.08f, 0.12f, 0.80f, 0.80f, Color.FromHex(0x3F5680)),
        Shape.Ellipse(0.20f, 0.60f, 0.50f, 0.26f, Color.FromHex(0xFFFFFF, 0.12f)),
    });

    /// <summary>The countdown ring round an offer (cut by the image's radial fill).</summary>
    public static readonly Sprite CountdownRing = new("boost_countdown_ring", new[]
    {
        Shape.Ring(0f, 0f, 1f, 1f, 0.08f, Color.White),
    });

    /// <summary>A worker's helmeted head, the temporary-workers icon.</summary>
    public static readonly Sprite Worker = new("boost_worker", new[]
    {
        Shape.Rounded(0.18f, 0f, 0.64f, 0.30f, Blue, 0.5f),
        Shape.Ellipse(0.26f, 0.22f, 0.48f, 0.48f, Skin),
        Shape.Ellipse(0.36f, 0.42f, 0.07f, 0.08f, Ink),
        Shape.Ellipse(0.57f, 0.42f, 0.07f, 0.08f, Ink),
        Shape.Rect(0.42f, 0.30f, 0.16f, 0.04f, OrangeDark),
        Shape.Ellipse(0.20f, 0.52f, 0.60f, 0.44f, Helmet),
        Shape.Rect(0.12f, 0.58f, 0.76f, 0.08f, GoldDark),
        Shape.Rect(0.46f, 0.72f, 0.08f, 0.22f, Color.FromHex(0xFFD666)),
        Shape.Ellipse(0.43f, 0.80f, 0.14f, 0.12f, Color.White),
    });

    /// <summary>A lightning bolt, the double-speed icon.</summary>
    public static readonly Sprite Speed = new("boost_speed", new[]
    {
        Shape.Triangle(0.58f, 1f, 0.18f, 0.44f, 0.52f, 0.44f, Cyan),
        Shape.Triangle(0.46f, 0.56f, 0.82f, 0.56f, 0.40f, 0f, Cyan),
        Shape.Triangle(0.56f, 0.92f, 0.28f, 0.50f, 0.50f, 0.50f, Color.FromHex(0xC8F4FF)),
        Shape.Line(0.02f, 0.70f, 0.20f, 0.70f, 0.05f, Color.FromHex(0xFFFFFF, 0.6f)),
        Shape.Line(0.0f, 0.52f, 0.14f, 0.52f, 0.05f, Color.FromHex(0xFFFFFF, 0.6f)),
        Shape.Line(0.04f, 0.34f, 0.22f, 0.34f, 0.05f, Color.FromHex(0xFFFFFF, 0.6f)),
    });

    /// <summary>A green call-to-action button.</summary>
    public static readonly Sprite GreenButton = ButtonSprite("boost_btn_green", Color.FromHex(0x2A8F43), Green);

    /// <summary>The blue claim button.</summary>
    public static readonly Sprite BlueButton = ButtonSprite("boost_btn_blue", Color.FromHex(0x2767A8), Blue);

    /// <summary>The red round badge of the multiplier.</summary>
    public static readonly Sprite Badge = new("boost_badge", new[]
    {
        Shape.Ellipse(0f, 0f, 1f, 1f, Color.White),
        Shape.Ellipse(0.07f, 0.07f, 0.86f, 0.86f, Red),
        Shape.Ellipse(0.22f, 0.56f, 0.36f, 0.22f, Shine),
    });

    /// <summary>The dark rounded plate of a running boost.</summary>
    public static readonly Sprite RunningPlate = new("boost_running_plate", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, Color.FromHex(0x000000, 0.35f), 0.35f),
        Shape.Rounded(0.02f, 0.04f, 0.96f, 0.92f, Color.FromHex(0x1F2A3D, 0.88f), 0.35f),
    });

    /// <summary>The track under a time bar.</summary>
    public static readonly Sprite BarTrack = new("boost_bar_track", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, Color.FromHex(0x000000, 0.5f), 0.9f),
    });

    /// <summary>The time bar itself (cut by the image's horizontal fill; the image colour tints it).</summary>
    public static readonly Sprite Bar = new("boost_bar", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, Color.White, 0.9f),
        Shape.Rounded(0.02f, 0.55f, 0.96f, 0.30f, Shine, 0.9f),
    });

    private static Sprite ButtonSprite(string name, Color edge, Color face) => new(name, new[]
    {
        Shape.Rounded(0f, 0f, 1f, 1f, edge, 0.45f),
        Shape.Rounded(0f, 0.08f, 1f, 0.92f, face, 0.45f),
        Shape.Rounded(0.04f, 0.55f, 0.92f, 0.36f, Shine, 0.6f),
    });
}
