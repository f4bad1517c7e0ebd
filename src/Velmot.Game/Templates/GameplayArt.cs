using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.Templates;

/// <summary>
/// The pictures of the mining stage, drawn from vector shapes: backgrounds, the two worker figures, building
/// pieces, the belt, the money sign, dust and the upgrade effect. Sprites are made once and shared.
/// </summary>
public static class GameplayArt
{
    /// <summary>
    /// Filled by Piece and never emptied, so it grows by one sprite for each new pair of kind and
    /// colour. A Dictionary does not support concurrent writes, so Piece must be called from one
    /// thread at a time.
    /// </summary>
    private static readonly Dictionary<string, Sprite> PieceCache = new(StringComparer.Ordinal);

    /// <summary>Colours of one worker figure.</summary>
    public readonly record struct Outfit(Color Shirt, Color Trousers, Color Helmet, Color Skin, Color Boots, Color Stripe, Color ToolHead, Color ToolHandle, bool Shovel);

    /// <summary>The regular crew: blue overalls, yellow hard hat, pickaxe.</summary>
    public static readonly Outfit Regular = new(
        Color.FromHex(0x2F6FD0), Color.FromHex(0x1F3F86), Color.FromHex(0xF5C542), Color.FromHex(0xF1C7A0),
        Color.FromHex(0x4A3424), Color.FromHex(0xF5C542), Color.FromHex(0xB7C3CF), Color.FromHex(0x8A5A2B), false);

    /// <summary>The temporary hands: hi-vis orange vest with reflective stripes, white helmet, shovel.</summary>
    public static readonly Outfit Temporary = new(
        Color.FromHex(0xFF7A1A), Color.FromHex(0x3C4450), Color.FromHex(0xF4F6F8), Color.FromHex(0xD9A27A),
        Color.FromHex(0x26221E), Color.FromHex(0xE8F070), Color.FromHex(0x8E9AA6), Color.FromHex(0x6B4A2A), true);

    /// <summary>A plain filled ellipse.</summary>
    public static Sprite Ellipse(string name, Color c) => new(name, new[] { Shape.Ellipse(0f, 0f, 1f, 1f, c) });

    /// <summary>A rounded block.</summary>
    public static Sprite Rounded(string name, Color c, float roundness = 0.4f) => new(name, new[] { Shape.Rounded(0f, 0f, 1f, 1f, c, roundness) });

    /// <summary>The head with a helmet of the outfit's colour.</summary>
    public static Sprite Head(Outfit o) => new("worker_head", new[]
    {
        Shape.Ellipse(0.12f, 0.02f, 0.76f, 0.80f, o.Skin),
        Shape.Ellipse(0.58f, 0.34f, 0.10f, 0.12f, Color.FromHex(0x2B2B2B)),
        Shape.Rect(0.52f, 0.16f, 0.22f, 0.05f, Color.FromHex(0x9C5B45)),
        Shape.Ellipse(0.04f, 0.48f, 0.92f, 0.50f, o.Helmet),
        Shape.Rect(0.0f, 0.52f, 1.0f, 0.10f, Color.Lerp(o.Helmet, Color.Black, 0.25f)),
        Shape.Rect(0.44f, 0.74f, 0.12f, 0.22f, Color.Lerp(o.Helmet, Color.White, 0.35f)),
    });

    /// <summary>The torso: shirt, overall bib or vest with stripes.</summary>
    public static Sprite Torso(Outfit o) => new("worker_torso", o.Shovel
        ? new[]
        {
            Shape.Rounded(0f, 0f, 1f, 1f, o.Shirt, 0.35f),
            Shape.Rect(0f, 0.30f, 1f, 0.10f, o.Stripe),
            Shape.Rect(0f, 0.58f, 1f, 0.10f, o.Stripe),
            Shape.Rect(0.44f, 0f, 0.12f, 1f, Color.Lerp(o.Shirt, Color.Black, 0.2f)),
        }
        : new[]
        {
            Shape.Rounded(0f, 0f, 1f, 1f, Color.FromHex(0xD8DEE6), 0.35f),
            Shape.Rounded(0.12f, 0f, 0.76f, 0.78f, o.Shirt, 0.25f),
            Shape.Rect(0.22f, 0.70f, 0.10f, 0.30f, o.Shirt),
            Shape.Rect(0.68f, 0.70f, 0.10f, 0.30f, o.Shirt),
            Shape.Ellipse(0.24f, 0.62f, 0.08f, 0.08f, o.Stripe),
            Shape.Ellipse(0.68f, 0.62f, 0.08f, 0.08f, o.Stripe),
            Shape.Rect(0.34f, 0.28f, 0.32f, 0.20f, Color.Lerp(o.Shirt, Color.Black, 0.2f)),
        });

    /// <summary>A leg with its boot; the sprite hangs down from the hip.</summary>
    public static Sprite Leg(Outfit o) => new("worker_leg", new[]
    {
        Shape.Rounded(0.1f, 0.18f, 0.8f, 0.82f, o.Trousers, 0.4f),
        Shape.Rounded(0.0f, 0.0f, 1.35f, 0.24f, o.Boots, 0.5f),
    });

    /// <summary>An arm with its hand; the sprite hangs down from the shoulder.</summary>
    public static Sprite Arm(Outfit o) => new("worker_arm", new[]
    {
        Shape.Rounded(0.05f, 0.2f, 0.9f, 0.8f, o.Shovel ? o.Shirt : Color.FromHex(0xD8DEE6), 0.5f),
        Shape.Ellipse(0.0f, 0.0f, 1.0f, 0.3f, o.Skin),
    });

    /// <summary>The tool: a pickaxe, or a shovel for the temporary hands. Its handle starts at the hand (bottom).</summary>
    public static Sprite Tool(Outfit o) => new("worker_tool", o.Shovel
        ? new[]
        {
            Shape.Rect(0.44f, 0.0f, 0.12f, 0.72f, o.ToolHandle),
            Shape.Rounded(0.26f, 0.66f, 0.48f, 0.34f, o.ToolHead, 0.5f),
        }
        : new[]
        {
            Shape.Rect(0.44f, 0.0f, 0.12f, 0.86f, o.ToolHandle),
            Shape.Triangle(0.0f, 0.78f, 0.5f, 0.96f, 0.5f, 0.80f, o.ToolHead),
            Shape.Triangle(0.5f, 0.96f, 1.0f, 0.78f, 0.5f, 0.80f, o.ToolHead),
            Shape.Rect(0.38f, 0.80f, 0.24f, 0.16f, Color.Lerp(o.ToolHead, Color.Black, 0.3f)),
        });

    /// <summary>The soft shadow under a figure.</summary>
    public static readonly Sprite Shadow = new("shadow", new[] { Shape.Ellipse(0f, 0f, 1f, 1f, new Color(0f, 0f, 0f, 0.28f)) });

    /// <summary>Upgrade effect pictures: speed arrow, speed circle, power arrow, power circle.</summary>
    public static readonly Sprite[] UpgradeEffects =
    {
        Arrow("fx_speed_arrow", Color.FromHex(0x38D6F5)),
        new("fx_speed_circle", new[] { Shape.Ring(0f, 0f, 1f, 1f, 0.12f, Color.FromHex(0x38D6F5)) }),
        Arrow("fx_power_arrow", Color.FromHex(0xFF8A2B)),
        new("fx_power_circle", new[] { Shape.Ring(0f, 0f, 1f, 1f, 0.12f, Color.FromHex(0xFF8A2B)) }),
    };

    /// <summary>A gold coin (the level-pass reward's picture).</summary>
    public static readonly Sprite Coin = new("money_coin", CoinShapes());

    /// <summary>
    /// The money sign: the gold coin with a dollar mark on it, in one picture. With a large crew some sixty
    /// signs are rising at any time; a mark as a text on an object of its own would be read and laid out for
    /// each of them every frame (a twentieth of the frame at 1,000 workers), while drawn into the coin's bake
    /// it costs no more than the coin.
    /// </summary>
    public static readonly Sprite MoneySign = new("money_sign", CoinShapes().Concat(DollarMark(Color.FromHex(0x8A5A12))).ToArray());

    private static Shape[] CoinShapes() => new[]
    {
        Shape.Ellipse(0f, 0f, 1f, 1f, Color.FromHex(0xC08A1E)),
        Shape.Ellipse(0.07f, 0.07f, 0.86f, 0.86f, Color.FromHex(0xF5C542)),
        Shape.Ring(0.18f, 0.18f, 0.64f, 0.64f, 0.05f, Color.FromHex(0xE0A82E)),
        Shape.Ellipse(0.22f, 0.56f, 0.22f, 0.16f, Color.FromHex(0xFFF1B0)),
    };

    // A dollar mark in the coin's middle: an S drawn as a chain of strokes with round joints and ends, and
    // the upright stroke through it.
    private static IEnumerable<Shape> DollarMark(Color c)
    {
        const float t = 0.065f;
        (float X, float Y)[] s =
        {
            (0.61f, 0.61f), (0.56f, 0.66f), (0.45f, 0.66f), (0.39f, 0.61f), (0.40f, 0.54f), (0.50f, 0.50f),
            (0.60f, 0.46f), (0.61f, 0.39f), (0.55f, 0.34f), (0.44f, 0.34f), (0.39f, 0.39f),
        };

        yield return Shape.Line(0.5f, 0.27f, 0.5f, 0.73f, 0.045f, c);
        for (int i = 0; i < s.Length; i++)
        {
            if (i > 0)
            {
                yield return Shape.Line(s[i - 1].X, s[i - 1].Y, s[i].X, s[i].Y, t, c);
            }

            yield return Shape.Ellipse(s[i].X - (t / 2f), s[i].Y - (t / 2f), t, t, c);
        }
    }

    /// <summary>A dust grain.</summary>
    public static readonly Sprite Grain = new("dust_grain", new[] { Shape.Ellipse(0f, 0f, 1f, 1f, Color.White) });

    /// <summary>One belt slat.</summary>
    public static readonly Sprite BeltSlat = new("belt_slat", new[]
    {
        Shape.Rect(0f, 0f, 1f, 1f, Color.FromHex(0x3A3F47)),
        Shape.Rect(0.15f, 0f, 0.7f, 1f, Color.FromHex(0x555C66)),
        Shape.Rect(0.15f, 0.8f, 0.7f, 0.2f, Color.FromHex(0x6D7580)),
    });

    /// <summary>The belt's frame: rails and rollers.</summary>
    public static readonly Sprite BeltFrame = new("belt_frame", new[]
    {
        Shape.Rounded(0f, 0.1f, 1f, 0.8f, Color.FromHex(0x23272D), 0.5f),
        Shape.Rect(0.01f, 0.78f, 0.98f, 0.08f, Color.FromHex(0x9AA4B0)),
        Shape.Rect(0.01f, 0.14f, 0.98f, 0.08f, Color.FromHex(0x9AA4B0)),
        Shape.Ellipse(0f, 0.1f, 0.045f, 0.8f, Color.FromHex(0x7E8894)),
        Shape.Ellipse(0.955f, 0.1f, 0.045f, 0.8f, Color.FromHex(0x7E8894)),
    });

    /// <summary>The sprite of a building piece of <paramref name="kind"/> in <paramref name="color"/>; shared per pair.</summary>
    public static Sprite Piece(string kind, Color color)
    {
        // Three fixed decimals per channel keep the parts of the key apart without separators: red
        // 0.5, green 0.25 and blue 1 end the key with 0.500, 0.250 and 1.000. Colours that round
        // to the same decimals share a sprite, as 0.7841 and 0.7843 do.
        string key = kind + "#" + color.R.ToString("F3") + color.G.ToString("F3") + color.B.ToString("F3");
        if (PieceCache.TryGetValue(key, out Sprite? s))
        {
            return s;
        }

        // The shades follow from the piece's own colour, so a layout gives one colour and the
        // picture still has depth. A channel of 0.8 becomes 0.8 * 0.65 = 0.52 in the dark shade
        // and 0.8 + 0.2 * 0.3 = 0.86 in the light one.
        Color dark = Color.Lerp(color, Color.Black, 0.35f);
        Color light = Color.Lerp(color, Color.White, 0.30f);
        // Joints keep 35% of the piece's colour and take the rest from a fixed pale tone, so walls
        // of different colours get related but not equal mortar.
        Color mortar = Color.Lerp(color, Color.FromHex(0xD9D2C5), 0.65f);
        // Each list starts with its backing, and the gaps left by later shapes show it: the upper
        // bricks end at 0.48 and start again at 0.52, which leaves a mortar joint of 0.04. Kinds
        // match by exact case. ReadPiece checks only that the kind is a string, so an unknown one
        // such as "Brick" loads without an error and gets the plain framed panel of the last case.
        // A new kind needs a case here.
        Shape[] shapes = kind switch
        {
            "brick" => new[]
            {
                Shape.Rect(0f, 0f, 1f, 1f, mortar),
                Shape.Rect(0.03f, 0.53f, 0.45f, 0.42f, color),
                Shape.Rect(0.52f, 0.53f, 0.45f, 0.42f, Color.Lerp(color, dark, 0.25f)),
                Shape.Rect(0.03f, 0.05f, 0.20f, 0.42f, Color.Lerp(color, light, 0.3f)),
                Shape.Rect(0.27f, 0.05f, 0.46f, 0.42f, color),
                Shape.Rect(0.77f, 0.05f, 0.20f, 0.42f, Color.Lerp(color, dark, 0.15f)),
                Shape.Rect(0.03f, 0.88f, 0.94f, 0.07f, light),
            },
            "block" => new[]
            {
                Shape.Rounded(0f, 0f, 1f, 1f, dark, 0.2f),
                Shape.Rounded(0.05f, 0.07f, 0.9f, 0.86f, color, 0.2f),
                Shape.Rect(0.1f, 0.78f, 0.8f, 0.1f, light),
                Shape.Line(0.3f, 0.2f, 0.45f, 0.5f, 0.04f, dark),
            },
            "window" => new[]
            {
                Shape.Rect(0f, 0f, 1f, 1f, mortar),
                Shape.Rect(0.12f, 0.12f, 0.76f, 0.8f, Color.FromHex(0xF2EEE6)),
                Shape.Rect(0.18f, 0.18f, 0.64f, 0.68f, color),
                Shape.Triangle(0.18f, 0.86f, 0.50f, 0.86f, 0.18f, 0.50f, light),
                Shape.Rect(0.47f, 0.18f, 0.06f, 0.68f, Color.FromHex(0xF2EEE6)),
                Shape.Rect(0.18f, 0.49f, 0.64f, 0.06f, Color.FromHex(0xF2EEE6)),
                Shape.Rect(0.06f, 0.04f, 0.88f, 0.1f, Color.FromHex(0xCFC8BA)),
            },
            "door" => new[]
            {
                Shape.Rect(0f, 0f, 1f, 1f, mortar),
                Shape.Rect(0.15f, 0f, 0.7f, 0.92f, Color.FromHex(0xF2EEE6)),
                Shape.Rect(0.22f, 0f, 0.56f, 0.85f, color),
                Shape.Rect(0.28f, 0.5f, 0.44f, 0.28f, dark),
                Shape.Ellipse(0.62f, 0.38f, 0.08f, 0.08f, Color.FromHex(0xF5C542)),
            },
            "roof" => new[]
            {
                Shape.Rounded(0f, 0f, 1f, 1f, dark, 0.3f),
                Shape.Rounded(0.03f, 0.18f, 0.94f, 0.8f, color, 0.3f),
                Shape.Ellipse(0.05f, 0.05f, 0.3f, 0.35f, color),
                Shape.Ellipse(0.35f, 0.05f, 0.3f, 0.35f, color),
                Shape.Ellipse(0.65f, 0.05f, 0.3f, 0.35f, color),
                Shape.Rect(0.05f, 0.82f, 0.9f, 0.1f, light),
            },
            "peak" => new[]
            {
                Shape.Triangle(0f, 0f, 1f, 0f, 0.5f, 1f, dark),
                Shape.Triangle(0.08f, 0.06f, 0.92f, 0.06f, 0.5f, 0.9f, color),
                Shape.Triangle(0.5f, 0.9f, 0.5f, 0.3f, 0.3f, 0.35f, light),
            },
            "beam" => new[]
            {
                Shape.Rect(0f, 0f, 1f, 1f, dark),
                Shape.Rect(0f, 0.15f, 1f, 0.7f, color),
                Shape.Rect(0f, 0.7f, 1f, 0.12f, light),
                Shape.Ellipse(0.08f, 0.4f, 0.1f, 0.2f, light),
                Shape.Ellipse(0.82f, 0.4f, 0.1f, 0.2f, light),
            },
            "awning" => new[]
            {
                Shape.Rect(0f, 0.2f, 1f, 0.8f, Color.FromHex(0xF4F1EA)),
                Shape.Rect(0f, 0.2f, 0.25f, 0.8f, color),
                Shape.Rect(0.5f, 0.2f, 0.25f, 0.8f, color),
                Shape.Ellipse(0f, 0f, 0.25f, 0.4f, color),
                Shape.Ellipse(0.25f, 0f, 0.25f, 0.4f, Color.FromHex(0xF4F1EA)),
                Shape.Ellipse(0.5f, 0f, 0.25f, 0.4f, color),
                Shape.Ellipse(0.75f, 0f, 0.25f, 0.4f, Color.FromHex(0xF4F1EA)),
            },
            "tank" => new[]
            {
                Shape.Rect(0.15f, 0f, 0.1f, 0.4f, dark),
                Shape.Rect(0.75f, 0f, 0.1f, 0.4f, dark),
                Shape.Rounded(0.05f, 0.3f, 0.9f, 0.62f, color, 0.3f),
                Shape.Triangle(0.05f, 0.9f, 0.95f, 0.9f, 0.5f, 1f, dark),
                Shape.Rect(0.05f, 0.55f, 0.9f, 0.06f, light),
            },
            "sign" => new[]
            {
                Shape.Rounded(0f, 0f, 1f, 1f, dark, 0.3f),
                Shape.Rounded(0.06f, 0.1f, 0.88f, 0.8f, color, 0.3f),
                Shape.Rect(0.18f, 0.42f, 0.64f, 0.16f, Color.FromHex(0xFFF6D8)),
            },
            _ => new[]
            {
                Shape.Rect(0f, 0f, 1f, 1f, dark),
                Shape.Rect(0.06f, 0.06f, 0.88f, 0.88f, color),
            },
        };

        // The name holds the kind without the colour, so sprites of one kind in several colours
        // have the same name; the cache key is what tells them apart.
        s = new Sprite("piece_" + kind, shapes);
        PieceCache[key] = s;
        return s;
    }

    /// <summary>The palette of a city background by its position in the city list.</summary>
    public static Sprite Background(string name, int paletteIndex)
    {
        (uint skyTop, uint skyLow, uint far, uint ground, uint yard, uint sun) = (paletteIndex % 5) switch
        {
            0 => (0x6EC3F4u, 0xCDEBFAu, 0x8FB07Au, 0x8C6A45u, 0xB08A5Eu, 0xFFF2A8u),
            1 => (0xF49A6Eu, 0xFCD9A5u, 0x9C6F7Eu, 0x7A5A3Cu, 0xA7815Au, 0xFFE08Au),
            2 => (0x7FD0E8u, 0xF6E7B4u, 0xD9B277u, 0xC49A5Cu, 0xDDBA7Eu, 0xFFFFFFu),
            3 => (0x9DB8D6u, 0xE8F0F8u, 0xC9D6E3u, 0x8E9BA8u, 0xC7D2DCu, 0xFFFFFFu),
            _ => (0x1D2A4Du, 0x4B5D8Fu, 0x2F3A5Cu, 0x4A4036u, 0x6B5C4Au, 0xF3F0D6u),
        };

        // The remainder makes palettes repeat every five cities: index 7 gets palette 2. The last
        // case takes remainder 4 and also negative remainders, so index -1 gets the night-dark
        // palette instead of an exception.
        Color top = Color.FromHex(skyTop);
        Color low = Color.FromHex(skyLow);
        // The order of adding is the order of depth: sky, sun, hills, skyline, ground, yard,
        // trench, spots. Moving the ground before the hills would bring their lower halves into
        // view.
        List<Shape> shapes = new();

        // The sky in bands from the horizon up; the ground meets it just below the building's base.
        const float horizon = 0.445f;
        // Must stay at 2 or more, because the colour step below divides by bands - 1.
        const int bands = 8;
        for (int i = 0; i < bands; i++)
        {
            // Bands start at the horizon and rise by 0.555 / 8, about 0.069, each: i = 0 starts at
            // 0.445 and i = 7 at about 0.931.
            float y = horizon + ((1f - horizon) * i / bands);
            // The extra 0.002 of height makes neighbouring bands overlap, so no seam shows between
            // them. The cast keeps the blend from being an integer division, which would give 0
            // for all bands but the last; dividing by bands - 1 lets i = 0 be exactly the low
            // colour and i = 7 exactly the top one.
            shapes.Add(Shape.Rect(0f, y, 1f, ((1f - horizon) / bands) + 0.002f, Color.Lerp(low, top, (float)i / (bands - 1))));
        }

        // Width 0.16 and height 0.09 make a round sun only when the picture is 16:9 upright: at
        // 1080 by 1920 both come to 172.8.
        shapes.Add(Shape.Ellipse(0.70f, 0.84f, 0.16f, 0.09f, Color.FromHex(sun)));
        Color farColor = Color.FromHex(far);
        // The two hills span -0.2 to 0.5 and 0.45 to 1.25, so they overlap in the middle and reach
        // past both sides. Their parts below the horizon are covered by the ground added later.
        shapes.Add(Shape.Ellipse(-0.2f, horizon - 0.06f, 0.7f, 0.16f, farColor));
        // A quarter of the low sky colour makes this hill paler than the first, so the two stay
        // distinct where they overlap.
        shapes.Add(Shape.Ellipse(0.45f, horizon - 0.07f, 0.8f, 0.18f, Color.Lerp(farColor, low, 0.25f)));
        // Seven blocks form a skyline on the horizon: they start at 0.02 and then every 0.14,
        // which leaves gaps of 0.06, and the last ends at 0.94.
        for (int i = 0; i < 7; i++)
        {
            float x = 0.02f + (i * 0.14f);
            // The remainder runs 0, 2, 1 and repeats, so heights go 0.03, 0.08, 0.055 without a
            // random source.
            float h = 0.03f + (0.025f * ((i * 5) % 3));
            shapes.Add(Shape.Rect(x, horizon, 0.08f, h, Color.Lerp(farColor, Color.Black, 0.15f)));
        }

        // Ground, the work yard between the dig line and the home line, the belt's trench.
        shapes.Add(Shape.Rect(0f, 0f, 1f, horizon, Color.FromHex(ground)));
        // The yard covers 0.27 to 0.42, and the paler strip after it edges its top up to 0.432;
        // plain ground shows from there to the horizon.
        shapes.Add(Shape.Rect(0f, 0.27f, 1f, 0.15f, Color.FromHex(yard)));
        shapes.Add(Shape.Rect(0f, 0.42f, 1f, 0.012f, Color.Lerp(Color.FromHex(yard), Color.White, 0.25f)));
        // Reaches from 0.225 to 0.275 and is added after the yard, so it covers the yard's lowest
        // 0.005 and no line of ground shows between them.
        shapes.Add(Shape.Rect(0f, 0.225f, 1f, 0.05f, Color.Lerp(Color.FromHex(ground), Color.Black, 0.3f)));
        for (int i = 0; i < 12; i++)
        {
            // Multiplying by 37 modulo 100 scatters the twelve spots with no repeated x, and the
            // same way at each call: i = 3 gives 111 % 100 = 11, so x = 0.11. The largest is 0.96,
            // which with the width of 0.03 still ends inside the picture.
            float x = ((i * 37) % 100) / 100f;
            // The factor 53 keeps y from following x: i = 3 gives 0.02 + 0.59 * 0.14, about 0.103.
            // Spots start below 0.16, so they stay under the trench at 0.225.
            float y = 0.02f + (((i * 53) % 100) / 100f * 0.14f);
            shapes.Add(Shape.Ellipse(x, y, 0.03f, 0.012f, Color.Lerp(Color.FromHex(ground), Color.Black, 0.2f)));
        }

        return new Sprite(name, shapes.ToArray());
    }

    /// <summary>
    /// The head starts at 0.55 while the shaft runs to 0.6, so the two overlap and no gap shows.
    /// UpgradeEffects calls this while the static fields are still being set, in the order they are
    /// written, so it must not read a static field declared after that one.
    /// </summary>
    private static Sprite Arrow(string name, Color c) => new(name, new[]
    {
        Shape.Rect(0.35f, 0f, 0.3f, 0.6f, c),
        Shape.Triangle(0.05f, 0.55f, 0.95f, 0.55f, 0.5f, 1f, c),
    });
}
