/*
 * Builds the game's logo once, as a static sprite of vector shapes placed by fractions from 0 to
 * 1. GameBoot puts the same instance on the splash screen at 360 units and on the loading screen
 * at 260, so an edit here changes both.
 */
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.App;

/// <summary>Pictures shared by the start-up screens, drawn from vector shapes.</summary>
public static class ArtSprites
{
    /// <summary>
    /// Static fields initialise in textual order, so these colours must stay above Logo: moved
    /// below it, they would still hold their default value when its shapes read them.
    /// </summary>
    private static readonly Color Gold = Color.FromHex(0xF5C542);
    private static readonly Color GoldDark = Color.FromHex(0xC08A1E);
    private static readonly Color Wood = Color.FromHex(0x8A5A2B);
    private static readonly Color Steel = Color.FromHex(0xC9D3DF);
    private static readonly Color Brick = Color.FromHex(0xC8553D);

    /// <summary>The game's logo: a pickaxe over a crumbling brick tower and a gold nugget.</summary>
    public static readonly Sprite Logo = new("logo", new[]
    {
        Shape.Ellipse(0.05f, 0.05f, 0.9f, 0.9f, Color.FromHex(0x2C3A55)),
        Shape.Ring(0.05f, 0.05f, 0.9f, 0.9f, 0.04f, Gold),
        Shape.Rect(0.30f, 0.22f, 0.40f, 0.12f, Brick),
        Shape.Rect(0.30f, 0.36f, 0.18f, 0.12f, Brick),
        Shape.Rect(0.50f, 0.36f, 0.20f, 0.12f, Brick),
        Shape.Rect(0.30f, 0.50f, 0.28f, 0.12f, Brick),
        Shape.Rect(0.36f, 0.64f, 0.12f, 0.10f, Brick),
        Shape.Line(0.28f, 0.30f, 0.74f, 0.78f, 0.06f, Wood),
        Shape.Triangle(0.56f, 0.86f, 0.86f, 0.62f, 0.76f, 0.74f, Steel),
        Shape.Triangle(0.56f, 0.86f, 0.76f, 0.74f, 0.62f, 0.70f, Steel),
        Shape.Ellipse(0.60f, 0.16f, 0.20f, 0.16f, GoldDark),
        Shape.Ellipse(0.62f, 0.19f, 0.15f, 0.11f, Gold),
    });
}
