using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// Baked sprites drawn only over the texels that can show: which boxes a bake gets, and that a scene looks
/// the same drawn over them as over the bakes' whole boxes.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class TexelBandsTests
{
    private static readonly int[] None = { 0, 0, 0, 0 };

    public static TheoryData<string, string[], int, int[], int[]> Masks => new()
    {
        { "nothing shows", new[] { "....", "....", "...." }, 0, None, None },
        { "one texel, grown by the margin", new[] { "......", "......", "...#..", "......", "......" }, 1, new[] { 2, 1, 3, 3 }, None },
        { "the margin stops at the edges", new[] { "#...", "....", "...." }, 1, new[] { 0, 0, 2, 2 }, None },
        { "all of it shows", new[] { "###", "###" }, 1, new[] { 0, 0, 3, 2 }, None },

        // A narrow figure over a wide shadow: the split starts the lower box on the first row the margin
        // round the shadow reaches.
        {
            "a figure on its shadow",
            new[] { "..........", "....##....", "....##....", "....##....", "....##....", "....##....", "..........", "##########", "##########" },
            2,
            new[] { 3, 0, 4, 6 },
            new[] { 0, 6, 10, 3 }
        },

        // Two boxes would leave out too little to be worth the second quad.
        { "a slope", new[] { "#####...", "######..", "#######.", "########" }, 1, new[] { 0, 0, 8, 4 }, None },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_bake_is_covered_by_the_boxes_round_what_can_show(string name, string[] mask, int parts, int[] upperBox, int[] lowerBox)
    {
        TexelBox upper = new(upperBox[0], upperBox[1], upperBox[2], upperBox[3]);
        TexelBox lower = new(lowerBox[0], lowerBox[1], lowerBox[2], lowerBox[3]);
        (byte[] rgba, int width, int height) = Texels(mask);
        int found = TexelBands.Find(rgba, width, height, 1, out TexelBox foundUpper, out TexelBox foundLower);
        Assert.True((parts, upper, lower) == (found, foundUpper, foundLower), $"{name}: {found} {foundUpper} {foundLower}");
    }

    [Fact]
    public void Every_texel_that_can_show_lies_in_a_box_and_the_boxes_do_not_overlap()
    {
        // Random blobs over a wide base, as figures with their tools in different poses.
        Random random = new(5);
        for (int round = 0; round < 200; round++)
        {
            int width = random.Next(4, 40);
            int height = random.Next(4, 60);
            byte[] rgba = new byte[width * height * 4];
            for (int i = 0; i < random.Next(1, 30); i++)
            {
                int x = random.Next(width);
                int y = random.Next(height);
                int w = random.Next(1, 6);
                for (int yy = y; yy < Math.Min(height, y + random.Next(1, 12)); yy++)
                {
                    for (int xx = x; xx < Math.Min(width, x + w); xx++)
                    {
                        rgba[(((yy * width) + xx) * 4) + 3] = (byte)random.Next(1, 256);
                    }
                }
            }

            int parts = TexelBands.Find(rgba, width, height, 1, out TexelBox upper, out TexelBox lower);
            Assert.InRange(parts, 1, 2);
            if (parts == 2)
            {
                Assert.Equal(upper.Y + upper.Height, lower.Y);
            }

            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    if (CanShow(rgba, width, height, x, y))
                    {
                        Assert.True(Inside(upper, x, y) || (parts == 2 && Inside(lower, x, y)), $"round {round}: texel ({x}, {y}) of {width}x{height} is in no box");
                    }
                }
            }
        }
    }

    [DisplayFact]
    public void Figures_drawn_over_their_shown_texels_look_as_drawn_over_the_whole_bakes()
    {
        bool before = ShapeAtlas.CutToShown;
        try
        {
            ShapeAtlas.CutToShown = true;
            PngImage cut = SceneCapture.Capture(Figures, 0.5);
            ShapeAtlas.CutToShown = false;
            PngImage whole = SceneCapture.Capture(Figures, 0.5);

            // Something was drawn: the figures' bodies are there.
            Assert.True(cut.CountNear(0, 0, cut.Width, cut.Height, 255, 160, 0, 30) > 300, "the figures' bodies are missing");
            int differing = cut.CountDiffering(whole, 2);

            Assert.True(differing == 0, $"{differing} pixels differ between the figures drawn over their shown texels and over their whole bakes");
        }
        finally
        {
            ShapeAtlas.CutToShown = before;
        }
    }

    /// <summary>A narrow body and head over a wide shadow, in the image's own fractions (y up).</summary>
    internal static Sprite Figure(string name) => new(name, new[]
    {
        Shape.Ellipse(0f, 0f, 1f, 0.16f, new Color(0.1f, 0.1f, 0.1f, 0.5f)),
        Shape.Rounded(0.38f, 0.1f, 0.24f, 0.62f, new Color(1f, 0.63f, 0f)),
        Shape.Ellipse(0.34f, 0.7f, 0.32f, 0.24f, new Color(0.95f, 0.8f, 0.65f)),
    });

    // A row of figures upright, mirrored, turned and scaled past their baked size, each over a light box so
    // that the soft edges blend with something.
    private static void Figures()
    {
        SceneCapture.Box("Background", new Vector2(360, 640), new Vector2(720, 1280), new Color(0.15f, 0.2f, 0.3f));
        SceneCapture.Box("Light", new Vector2(360, 400), new Vector2(720, 300), new Color(0.8f, 0.85f, 0.9f));
        Place("Upright", new Vector2(120, 300), 0f, false, 1f);
        Place("Mirrored", new Vector2(280, 300), 0f, true, 1f);
        Place("Turned", new Vector2(440, 300), 25f, false, 1f);
        Place("Upright high", new Vector2(120, 800), 0f, false, 1f);
        Place("Grown", new Vector2(440, 800), 0f, true, 1.37f);
    }

    private static void Place(string name, Vector2 at, float degrees, bool mirrored, float scale)
    {
        GameObject go = new(name);
        go.RectTransform.SizeDelta = new Vector2(128, 200);
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.Transform.LocalRotation = degrees;
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Image image = go.AddComponent<Image>();
        image.Sprite = Figure(name);
        image.FlipX = mirrored;
    }

    private static (byte[] Rgba, int Width, int Height) Texels(string[] mask)
    {
        int width = mask[0].Length;
        byte[] rgba = new byte[width * mask.Length * 4];
        for (int y = 0; y < mask.Length; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (mask[y][x] == '#')
                {
                    rgba[(((y * width) + x) * 4) + 3] = 255;
                }
            }
        }

        return (rgba, width, mask.Length);
    }

    // A texel can show when it or one of its eight neighbours has coverage.
    private static bool CanShow(byte[] rgba, int width, int height, int x, int y)
    {
        for (int yy = Math.Max(0, y - 1); yy <= Math.Min(height - 1, y + 1); yy++)
        {
            for (int xx = Math.Max(0, x - 1); xx <= Math.Min(width - 1, x + 1); xx++)
            {
                if (rgba[(((yy * width) + xx) * 4) + 3] != 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool Inside(TexelBox box, int x, int y) =>
        x >= box.X && x < box.X + box.Width && y >= box.Y && y < box.Y + box.Height;
}
