/*
 * Builds the world map's pictures from shapes whose positions and sizes are fractions of the
 * sprite's box, with y rising from the bottom. Shapes are listed back to front, so a later one
 * covers an earlier one. CityShapes wraps an id onto one of the badge drawings, and MiniIcon and
 * CityIcon wrap the result in sprites under different names. Each badge method starts from Badge,
 * appends its own shapes and returns through Finish. The fixed sprites are created once and
 * shared, while Landscape builds a new sprite per call and uses Fraction to place the road.
 */
using System.Globalization;
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.Templates;

/// <summary>
/// The pictures of the world map, drawn from vector shapes: one badge per city (a village, a copper hill, a
/// harbour, an iron works, a skyline), the end-of-the-road trophy, the markers, the lock and the landscape.
/// </summary>
public static class MapArt
{
    /// <summary>Number of distinct city drawings; further cities reuse them in turn.</summary>
    public const int CityDrawings = 5;

    /// <summary>
    /// Static fields are initialised in textual order, so this palette has to stay above the
    /// sprites: Flag reads Wood while it is being built and would get a default colour if it came
    /// first.
    /// </summary>
    private static readonly Color Cream = Color.FromHex(0xF3E3C3);
    private static readonly Color Roof = Color.FromHex(0xC8553D);
    private static readonly Color Wood = Color.FromHex(0x7A4A22);
    private static readonly Color Glass = Color.FromHex(0x9FD3F2);
    private static readonly Color Lamp = Color.FromHex(0xFFE066);
    private static readonly Color Grass = Color.FromHex(0x79B95B);
    private static readonly Color GrassDark = Color.FromHex(0x5E9A45);
    private static readonly Color Sand = Color.FromHex(0xE9D29A);
    private static readonly Color SandDark = Color.FromHex(0xC9AE6E);
    private static readonly Color Water = Color.FromHex(0x4C9BD6);

    /// <summary>The drawing of city <paramref name="id"/> (1-based; beyond the drawings they repeat).</summary>
    public static Shape[] CityShapes(int id)
    {
        // Ids below 1 count as 1, which also keeps the remainder from going negative. Id 5 gives
        // 5, id 6 wraps to 1 and id 0 gives 1.
        int k = ((Math.Max(id, 1) - 1) % CityDrawings) + 1;
        // The default arm only ever receives 5. If CityDrawings grows, add an arm as well, or the
        // extra numbers also show the skyline.
        return k switch
        {
            1 => Village(),
            2 => CopperHill(),
            3 => Harbour(),
            4 => IronWorks(),
            _ => Skyline(),
        };
    }

    /// <summary>The small icon of city <paramref name="id"/>, named "guaka_xiao_" followed by the id.</summary>
    public static Sprite MiniIcon(int id) =>
        new("guaka_xiao_" + id.ToString(CultureInfo.InvariantCulture), CityShapes(id));

    /// <summary>The small icon shown when no city comes after the current one: a trophy.</summary>
    public static Sprite LastIcon() => new("guaka_xiao_6", Trophy());

    /// <summary>The map's picture of city <paramref name="id"/>.</summary>
    public static Sprite CityIcon(int id) =>
        new("city_icon_" + id.ToString(CultureInfo.InvariantCulture), CityShapes(id));

    /// <summary>The lock over cities that cannot be reached yet.</summary>
    public static readonly Sprite Lock = new("map_lock", new[]
    {
        Shape.Ring(0.30f, 0.40f, 0.40f, 0.50f, 0.09f, Color.FromHex(0xB9C2D0)),
        Shape.Rounded(0.20f, 0.08f, 0.60f, 0.48f, Color.FromHex(0x39405A), 0.3f),
        Shape.Rounded(0.20f, 0.12f, 0.60f, 0.44f, Color.FromHex(0x505A7A), 0.3f),
        Shape.Ellipse(0.43f, 0.28f, 0.14f, 0.14f, Color.FromHex(0x1B2033)),
        Shape.Rect(0.47f, 0.16f, 0.06f, 0.16f, Color.FromHex(0x1B2033)),
    });

    /// <summary>The pin on the city being played.</summary>
    public static readonly Sprite Pin = new("map_pin_current", new[]
    {
        Shape.Ellipse(0.30f, 0.00f, 0.40f, 0.10f, Color.FromHex(0x000000, 0.25f)),
        Shape.Triangle(0.24f, 0.52f, 0.76f, 0.52f, 0.50f, 0.04f, Color.FromHex(0xC62828)),
        Shape.Ellipse(0.18f, 0.34f, 0.64f, 0.64f, Color.FromHex(0xE53935)),
        Shape.Ellipse(0.35f, 0.51f, 0.30f, 0.30f, Color.White),
    });

    /// <summary>The flag on the next city to be opened.</summary>
    public static readonly Sprite Flag = new("map_flag_next", new[]
    {
        Shape.Ellipse(0.16f, 0.00f, 0.36f, 0.10f, Color.FromHex(0x000000, 0.25f)),
        Shape.Line(0.32f, 0.04f, 0.32f, 0.96f, 0.06f, Wood),
        Shape.Triangle(0.35f, 0.96f, 0.35f, 0.56f, 0.90f, 0.76f, Color.FromHex(0xF39C12)),
        Shape.Triangle(0.35f, 0.90f, 0.35f, 0.62f, 0.72f, 0.76f, Color.FromHex(0xFFC04D)),
    });

    /// <summary>The close button's cross on a red disc.</summary>
    public static readonly Sprite Close = new("map_close", new[]
    {
        Shape.Ellipse(0f, 0f, 1f, 0.95f, Color.FromHex(0x9E1F1C)),
        Shape.Ellipse(0f, 0.05f, 1f, 0.95f, Color.FromHex(0xE53935)),
        Shape.Line(0.30f, 0.33f, 0.70f, 0.73f, 0.11f, Color.White),
        Shape.Line(0.30f, 0.73f, 0.70f, 0.33f, 0.11f, Color.White),
    });

    /// <summary>A name plate under a city.</summary>
    public static readonly Sprite Plate = new("map_plate", new[]
    {
        Shape.Rounded(0f, 0f, 1f, 0.9f, Color.FromHex(0x5A3A1A), 0.6f),
        Shape.Rounded(0f, 0.1f, 1f, 0.9f, Color.FromHex(0x8A5A2B), 0.6f),
    });

    /// <summary>
    /// The landscape under the cities of a map of <paramref name="size"/> units: meadows, a river, woods and
    /// the road that joins <paramref name="stops"/> (points measured from the bottom centre) in order.
    /// </summary>
    public static Sprite Landscape(Vector2 size, IReadOnlyList<Vector2> stops)
    {
        List<Shape> list = new()
        {
            Shape.Rect(0f, 0f, 1f, 1f, Grass),
        };

        // Rolling meadows: big soft ellipses, alternating shades, from the bottom up.
        int bands = Math.Max(4, (int)(size.Y / 260f));
        // A height of 1930 gives 7 bands. Each ellipse is 1.6 band steps tall, so neighbours
        // overlap; only the side alternates, and the lighter shade is the base rectangle showing
        // between them.
        for (int i = 0; i < bands; i++)
        {
            // Without the cast this would be an integer division, giving 0 for every band.
            float y = (float)i / bands;
            float x = (i % 2 == 0) ? -0.25f : 0.35f;
            list.Add(Shape.Ellipse(x, y - 0.03f, 0.9f, 1.6f / bands, GrassDark));
        }

        // A river winding across the map, under the road.
        float riverY = 0.5f;
        // The course is in fractions, so the river stays at mid-height on any map, while the 70
        // units of thickness are divided by the height to keep the same width on taller maps.
        list.Add(Shape.Line(0f, riverY - 0.06f, 0.35f, riverY + 0.02f, 70f / size.Y, Water));
        list.Add(Shape.Line(0.35f, riverY + 0.02f, 0.7f, riverY - 0.03f, 70f / size.Y, Water));
        list.Add(Shape.Line(0.7f, riverY - 0.03f, 1f, riverY + 0.05f, 70f / size.Y, Water));
        // The two ellipses are centred on x = 0.35 and x = 0.70, where the straight pieces meet,
        // to round off the corners.
        list.Add(Shape.Ellipse(0.32f, riverY - 0.005f, 0.06f, 50f / size.Y, Water));
        list.Add(Shape.Ellipse(0.67f, riverY - 0.055f, 0.06f, 50f / size.Y, Water));

        // Mountains along the top edge, against a strip of sky, their feet hidden in the hills.
        float peakH = 220f / size.Y;
        // The sky reaches 5% lower than the feet of the peaks, so no grass shows between them. It
        // and the clouds come before the peaks, which may cover them.
        list.Add(Shape.Rect(0f, 1f - (peakH * 1.05f), 1f, peakH * 1.05f, Color.FromHex(0xA8DDF5)));
        list.Add(Shape.Ellipse(0.55f, 1f - (peakH * 0.82f), 0.16f, peakH * 0.16f, Color.White));
        list.Add(Shape.Ellipse(0.62f, 1f - (peakH * 0.78f), 0.14f, peakH * 0.14f, Color.White));
        for (int i = 0; i < 5; i++)
        {
            float x = (i * 0.22f) - 0.05f;
            list.Add(Shape.Triangle(x, 1f - peakH, x + 0.3f, 1f - peakH, x + 0.15f, 1f, Color.FromHex(0x8C99A8)));
            // The snow cap begins 35% of the way down, where the peak is 0.15 * 0.35 = 0.0525 wide
            // on either side of its middle. The cap's 0.05 therefore stays just inside the slopes.
            list.Add(Shape.Triangle(x + 0.1f, 1f - (peakH * 0.35f), x + 0.2f, 1f - (peakH * 0.35f), x + 0.15f, 1f, Color.White));
        }

        for (int i = 0; i < 6; i++)
        {
            // Each hill spans from 1.2 to 0.75 peak heights below the top edge, which hides both
            // the feet at 1.0 and the lower edge of the sky at 1.05.
            list.Add(Shape.Ellipse((i * 0.2f) - 0.12f, 1f - (peakH * 1.2f), 0.34f, peakH * 0.45f, GrassDark));
        }

        // Woods: fixed spots, so the map looks the same every time.
        ReadOnlySpan<float> trees = stackalloc float[]
        {
            0.08f, 0.05f, 0.88f, 0.09f, 0.15f, 0.22f, 0.90f, 0.30f, 0.06f, 0.38f, 0.86f, 0.44f,
            0.12f, 0.60f, 0.92f, 0.62f, 0.20f, 0.74f, 0.80f, 0.78f, 0.07f, 0.84f, 0.58f, 0.12f,
            0.40f, 0.66f, 0.62f, 0.86f,
        };
        float th = 70f / size.Y;
        // The values are x, y pairs marking the foot of each trunk, and the bound skips an
        // unpaired last value. Spots are fractions but heights come from th, so a taller map
        // spreads the trees out without stretching them; each is 1.2 * 70 = 84 units tall.
        for (int i = 0; i + 1 < trees.Length; i += 2)
        {
            float x = trees[i];
            float y = trees[i + 1];
            list.Add(Shape.Rect(x - 0.008f, y, 0.016f, th * 0.35f, Wood));
            list.Add(Shape.Triangle(x - 0.045f, y + (th * 0.25f), x + 0.045f, y + (th * 0.25f), x, y + th, Color.FromHex(0x2E7D32)));
            list.Add(Shape.Triangle(x - 0.035f, y + (th * 0.55f), x + 0.035f, y + (th * 0.55f), x, y + (th * 1.2f), Color.FromHex(0x388E3C)));
        }

        // The road from city to city: a sandy band with a darker kerb and round bends.
        float road = 34f / size.Y;
        float bend = 40f;
        // The whole kerb is laid before any sand. Drawing both colours stop by stop would let the
        // kerb of one stretch cut across the sand of the previous one at every bend.
        for (int pass = 0; pass < 2; pass++)
        {
            Color c = pass == 0 ? SandDark : Sand;
            float thick = pass == 0 ? road * 1.35f : road;
            // This is a diameter: 54 units for the kerb and 40 for the sand, slightly wider than
            // the 45.9 and 34 unit bands. Dividing it by width and height separately below keeps
            // the disc round on a map that isn't square.
            float r = pass == 0 ? bend * 1.35f : bend;
            for (int i = 0; i < stops.Count; i++)
            {
                Vector2 a = Fraction(stops[i], size);
                list.Add(Shape.Ellipse(a.X - (r / 2f / size.X), a.Y - (r / 2f / size.Y), r / size.X, r / size.Y, c));
                // The last stop gets a disc but no band. A single stop leaves just a disc, and an
                // empty list draws no road.
                if (i + 1 < stops.Count)
                {
                    Vector2 b = Fraction(stops[i + 1], size);
                    list.Add(Shape.Line(a.X, a.Y, b.X, b.Y, thick, c));
                }
            }
        }

        return new Sprite("map_landscape", list);
    }

    /// <summary>
    /// Moves the origin from the bottom centre to the bottom left, then scales. On a map 600 wide
    /// and 1930 high, (-150, 230) becomes (0.25, 0.119). Neither size component may be zero.
    /// </summary>
    private static Vector2 Fraction(Vector2 fromBottomCentre, Vector2 size) =>
        new((fromBottomCentre.X + (size.X / 2f)) / size.X, fromBottomCentre.Y / size.Y);

    /// <summary>
    /// Starts a badge with a darkened disc set 0.04 lower than the ground disc, so it shows as a
    /// lip underneath, plus a shaded patch in the lower half. The list is left open for the caller
    /// to extend.
    /// </summary>
    private static List<Shape> Badge(Color ground)
    {
        return new List<Shape>
        {
            Shape.Ellipse(0.02f, 0.00f, 0.96f, 0.96f, Color.Lerp(ground, Color.Black, 0.4f)),
            Shape.Ellipse(0.02f, 0.04f, 0.96f, 0.96f, ground),
            Shape.Ellipse(0.10f, 0.10f, 0.80f, 0.42f, Color.Lerp(ground, Color.Black, 0.18f)),
        };
    }

    /// <summary>
    /// The ring uses the same box as the ground disc and must go on last, so that it trims scenery
    /// reaching the rim.
    /// </summary>
    private static Shape[] Finish(List<Shape> list)
    {
        list.Add(Shape.Ring(0.02f, 0.04f, 0.96f, 0.96f, 0.05f, Color.White));
        return list.ToArray();
    }

    private static Shape[] Village()
    {
        List<Shape> l = Badge(Color.FromHex(0x8FD16F));
        l.Add(Shape.Rect(0.20f, 0.26f, 0.28f, 0.24f, Cream));
        // The base sits on the wall's top, 0.26 + 0.24 = 0.50, and overhangs it by 0.04 on both
        // sides.
        l.Add(Shape.Triangle(0.16f, 0.50f, 0.52f, 0.50f, 0.34f, 0.70f, Roof));
        l.Add(Shape.Rect(0.30f, 0.26f, 0.09f, 0.13f, Wood));
        l.Add(Shape.Rect(0.54f, 0.26f, 0.26f, 0.34f, Cream));
        l.Add(Shape.Triangle(0.50f, 0.60f, 0.84f, 0.60f, 0.67f, 0.78f, Roof));
        l.Add(Shape.Rect(0.60f, 0.42f, 0.12f, 0.09f, Glass));
        l.Add(Shape.Rect(0.62f, 0.26f, 0.08f, 0.12f, Wood));
        l.Add(Shape.Ellipse(0.70f, 0.74f, 0.12f, 0.12f, Lamp));
        return Finish(l);
    }

    private static Shape[] CopperHill()
    {
        List<Shape> l = Badge(Color.FromHex(0xE6B26A));
        l.Add(Shape.Ellipse(0.06f, 0.16f, 0.56f, 0.44f, Color.FromHex(0xA86B3C)));
        l.Add(Shape.Ellipse(0.42f, 0.14f, 0.52f, 0.38f, Color.FromHex(0x8A5A2B)));
        l.Add(Shape.Rect(0.42f, 0.30f, 0.16f, 0.34f, Color.FromHex(0xE8DCC4)));
        l.Add(Shape.Rect(0.46f, 0.30f, 0.08f, 0.12f, Wood));
        l.Add(Shape.Rect(0.46f, 0.50f, 0.08f, 0.06f, Glass));
        l.Add(Shape.Ellipse(0.38f, 0.58f, 0.24f, 0.20f, Color.FromHex(0xC87533)));
        l.Add(Shape.Ellipse(0.42f, 0.66f, 0.08f, 0.07f, Color.FromHex(0xE89A5C)));
        // Starts at 0.76, inside the dome that ends at 0.78, so no gap opens between them.
        l.Add(Shape.Line(0.50f, 0.76f, 0.50f, 0.88f, 0.03f, Color.FromHex(0x5A3A1A)));
        return Finish(l);
    }

    private static Shape[] Harbour()
    {
        List<Shape> l = Badge(Color.FromHex(0x7CC4EE));
        l.Add(Shape.Ellipse(0.08f, 0.08f, 0.84f, 0.40f, Color.FromHex(0x2A6FA8)));
        l.Add(Shape.Line(0.18f, 0.22f, 0.30f, 0.22f, 0.025f, Color.White));
        l.Add(Shape.Line(0.62f, 0.18f, 0.76f, 0.18f, 0.025f, Color.White));
        l.Add(Shape.Rect(0.40f, 0.30f, 0.16f, 0.42f, Color.White));
        l.Add(Shape.Rect(0.40f, 0.40f, 0.16f, 0.06f, Roof));
        l.Add(Shape.Rect(0.40f, 0.54f, 0.16f, 0.06f, Roof));
        l.Add(Shape.Rect(0.38f, 0.70f, 0.20f, 0.08f, Lamp));
        l.Add(Shape.Triangle(0.36f, 0.78f, 0.60f, 0.78f, 0.48f, 0.90f, Roof));
        l.Add(Shape.Triangle(0.66f, 0.30f, 0.66f, 0.56f, 0.82f, 0.30f, Color.White));
        // The hull's top, 0.24 + 0.06, meets the foot of the sail at 0.30.
        l.Add(Shape.Rect(0.60f, 0.24f, 0.24f, 0.06f, Wood));
        return Finish(l);
    }

    private static Shape[] IronWorks()
    {
        List<Shape> l = Badge(Color.FromHex(0xA9B4C2));
        l.Add(Shape.Ellipse(0.50f, 0.74f, 0.22f, 0.14f, Color.FromHex(0xE6EAF0)));
        l.Add(Shape.Ellipse(0.60f, 0.82f, 0.18f, 0.10f, Color.FromHex(0xE6EAF0)));
        // The chimneys start at 0.48 and the hall, drawn later, reaches 0.50, so their feet are
        // hidden.
        l.Add(Shape.Rect(0.26f, 0.48f, 0.08f, 0.24f, Color.FromHex(0x3E4650)));
        l.Add(Shape.Rect(0.60f, 0.48f, 0.08f, 0.30f, Color.FromHex(0x3E4650)));
        l.Add(Shape.Rect(0.16f, 0.24f, 0.68f, 0.26f, Color.FromHex(0x5A6472)));
        l.Add(Shape.Triangle(0.16f, 0.50f, 0.38f, 0.50f, 0.38f, 0.62f, Color.FromHex(0x6F7A8A)));
        l.Add(Shape.Triangle(0.38f, 0.50f, 0.60f, 0.50f, 0.60f, 0.62f, Color.FromHex(0x6F7A8A)));
        l.Add(Shape.Triangle(0.60f, 0.50f, 0.84f, 0.50f, 0.84f, 0.62f, Color.FromHex(0x6F7A8A)));
        l.Add(Shape.Rect(0.22f, 0.32f, 0.10f, 0.08f, Lamp));
        l.Add(Shape.Rect(0.45f, 0.32f, 0.10f, 0.08f, Lamp));
        l.Add(Shape.Rect(0.68f, 0.32f, 0.10f, 0.08f, Lamp));
        return Finish(l);
    }

    private static Shape[] Skyline()
    {
        List<Shape> l = Badge(Color.FromHex(0x9A8FE8));
        l.Add(Shape.Ellipse(0.68f, 0.70f, 0.12f, 0.12f, Color.FromHex(0xFFF4C2)));
        l.Add(Shape.Rect(0.18f, 0.24f, 0.18f, 0.40f, Color.FromHex(0x2C3A55)));
        l.Add(Shape.Rect(0.40f, 0.24f, 0.20f, 0.58f, Color.FromHex(0x3B4E75)));
        l.Add(Shape.Line(0.50f, 0.82f, 0.50f, 0.92f, 0.025f, Color.FromHex(0x3B4E75)));
        l.Add(Shape.Rect(0.64f, 0.24f, 0.18f, 0.32f, Color.FromHex(0x2C3A55)));
        // Rows start at 0.30, 0.41, 0.52 and 0.63, and a window is 0.05 high. The left tower ends
        // at 0.64 and has room for three rows; the right one ends at 0.56, so a third row reaching
        // 0.57 would stick out.
        for (int row = 0; row < 4; row++)
        {
            float y = 0.30f + (row * 0.11f);
            l.Add(Shape.Rect(0.44f, y, 0.05f, 0.05f, Lamp));
            l.Add(Shape.Rect(0.52f, y, 0.05f, 0.05f, Lamp));
            if (row < 3)
            {
                l.Add(Shape.Rect(0.22f, y, 0.04f, 0.05f, Lamp));
                l.Add(Shape.Rect(0.29f, y, 0.04f, 0.05f, Lamp));
            }

            if (row < 2)
            {
                l.Add(Shape.Rect(0.68f, y, 0.04f, 0.05f, Lamp));
                l.Add(Shape.Rect(0.75f, y, 0.04f, 0.05f, Lamp));
            }
        }

        return Finish(l);
    }

    private static Shape[] Trophy()
    {
        Color cup = Color.FromHex(0xF5C542);
        Color shade = Color.FromHex(0xB7801B);
        List<Shape> l = Badge(Color.FromHex(0x6A5ACD));
        // The handles are full rings drawn before the cup, which hides their inner parts.
        l.Add(Shape.Ring(0.20f, 0.52f, 0.20f, 0.22f, 0.04f, shade));
        l.Add(Shape.Ring(0.60f, 0.52f, 0.20f, 0.22f, 0.04f, shade));
        l.Add(Shape.Ellipse(0.28f, 0.42f, 0.44f, 0.44f, cup));
        l.Add(Shape.Rect(0.28f, 0.64f, 0.44f, 0.14f, cup));
        l.Add(Shape.Rect(0.45f, 0.28f, 0.10f, 0.18f, shade));
        l.Add(Shape.Rounded(0.32f, 0.20f, 0.36f, 0.10f, cup, 0.5f));
        // An upward and a downward triangle, offset by 0.06, together form a six-pointed star.
        l.Add(Shape.Triangle(0.50f, 0.72f, 0.44f, 0.58f, 0.56f, 0.58f, Color.White));
        l.Add(Shape.Triangle(0.44f, 0.66f, 0.56f, 0.66f, 0.50f, 0.52f, Color.White));
        return Finish(l);
    }
}
