using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// Texts and sprites in one run of the quad batch: the font is bound beside the run's own texture, so a text
/// between sprites (the money sign over every worker's coin) does not cut the run. Checked on the batch's
/// runs and on the pixels, against the same text drawn in a run of its own.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class TextRunTests
{
    private static readonly Color Dark = Color.FromBytes(16, 16, 16);

    [DisplayFact]
    public unsafe void Quads_on_the_font_join_the_run_they_fall_in_only_while_the_pair_shader_draws()
    {
        Runtime.Reset();
        try
        {
            MemoryLog log = new();
            using WindowHost host = new(SceneCapture.Options(320, 240), log);
            host.Open();
            using UiShaders shaders = new(log);
            using QuadBatch batch = new();
            const uint sprites = 1;
            const uint font = 2;

            // No pair shader yet (the window's first frame): a run per change of texture, as before.
            batch.SetSecond(font, default, -1);
            Alternate(batch, sprites, font, 10, out float[] shifts);
            Assert.Equal((20, 20), (batch.Pending, batch.PendingRuns));
            Assert.All(shifts, s => Assert.Equal(0f, s));
            batch.Flush();

            shaders.Compile();
            Assert.True(shaders.Pair.Id != 0 && shaders.PairSecondLoc >= 0, "the pair shader did not compile");
            batch.SetSecond(font, shaders.Pair, shaders.PairSecondLoc);
            Assert.True(batch.Pairing);

            // A font quad that opens the batch starts a run on the font itself and keeps its coordinates. The
            // sprites' run is then cut once, at its first text, from where it is drawn with the pair shader.
            batch.Reserve(font, out float first);
            Assert.Equal(0f, first);
            Alternate(batch, sprites, font, 10, out shifts);
            Assert.Equal((21, 3), (batch.Pending, batch.PendingRuns));
            for (int i = 0; i < shifts.Length; i++)
            {
                Assert.Equal(i % 2 == 1 ? QuadBatch.SecondShift : 0f, shifts[i]);
            }

            // Under a material's shader the font is not bound: its quads make runs of their own again.
            batch.UseShader(shaders.Pair);
            Assert.False(batch.Pairing);
            Alternate(batch, sprites, font, 3, out shifts);
            Assert.Equal(6, batch.PendingRuns);
            batch.UseDefaultShader();
            Assert.True(batch.Pairing);
            Assert.Empty(log.Errors);
        }
        finally
        {
            Runtime.Reset();
        }
    }

    [DisplayFact]
    public unsafe void A_glyph_quad_is_the_quad_of_the_polygon_path_and_takes_that_path_under_a_fill_cut()
    {
        Runtime.Reset();
        try
        {
            using WindowHost host = new(SceneCapture.Options(320, 240), new MemoryLog());
            host.Open();
            Painter painter = new();
            painter.SetColor(new Color(0.2f, 0.9f, 0.4f, 0.8f));
            const uint font = 7;
            Affine2[] maps =
            {
                Affine2.Identity,
                new(0.5f, 0f, 0f, 0.5f, 13.25f, -4.5f),
                new(-1f, 0f, 0f, 1f, 200f, 10f),
                Affine2.FromTransform(new Vector3(33.3f, 71.7f, 0f), 27f, new Vector3(1.3f, 0.7f, 1f)),
            };

            // Uncut: four corners, bit for bit those of the polygon path.
            painter.NoClip();
            foreach (Affine2 map in maps)
            {
                painter.World = map;
                QuadBatch.Vertex[] glyph = Quad(painter, p => p.UncutRect(10.5f, -3.25f, 17.75f, 21f, font, 0.125f, 0.25f, 0.375f, 0.5f), out int glyphQuads);
                QuadBatch.Vertex[] polygon = Quad(painter, p => p.Rect(10.5f, -3.25f, 17.75f, 21f, font, 0.125f, 0.25f, 0.375f, 0.5f), out int polygonQuads);
                Assert.Equal((1, 1), (glyphQuads, polygonQuads));
                Assert.Equal(polygon, glyph);
            }

            // Under a cut (half of the box, across): the clipped quad, not the whole one.
            painter.World = Affine2.Identity;
            painter.Clip.Set(FillMethod.Horizontal, 0.5f, new Vector2(10f, 0f), new Vector2(20f, 20f));
            QuadBatch.Vertex[] cut = Quad(painter, p => p.UncutRect(10f, 0f, 20f, 20f, font, 0f, 0f, 1f, 1f), out _);
            QuadBatch.Vertex[] clipped = Quad(painter, p => p.Rect(10f, 0f, 20f, 20f, font, 0f, 0f, 1f, 1f), out _);
            Assert.Equal(clipped, cut);
            Assert.Equal(20f, cut.Max(v => v.X));
            painter.Batch.Dispose();
        }
        finally
        {
            Runtime.Reset();
        }
    }

    [DisplayFact]
    public void Each_quad_carries_the_colour_set_last_when_colours_repeat_and_differ_in_one_channel()
    {
        Runtime.Reset();
        try
        {
            using WindowHost host = new(SceneCapture.Options(320, 240), new MemoryLog());
            host.Open();
            Painter painter = new();
            painter.NoClip();
            (Color Set, uint Rgba)[] steps =
            {
                (Color.White, 0xFFFFFFFFu),
                (Color.White, 0xFFFFFFFFu),
                (new Color(1f, 0f, 0f), 0xFF0000FFu),
                (new Color(1f, 0f, 0f, 0.5f), 0x800000FFu),
                (new Color(1f, 0f, 0f, 0.5f), 0x800000FFu),
                (new Color(1f, 0f, 1f / 255f, 0.5f), 0x800100FFu),
                (Color.White, 0xFFFFFFFFu),
            };

            foreach ((Color set, uint rgba) in steps)
            {
                painter.SetColor(set);
                QuadBatch.Vertex[] quad = Quad(painter, p => p.UncutRect(0f, 0f, 10f, 10f, 7, 0f, 0f, 1f, 1f), out int quads);
                Assert.Equal(1, quads);
                Assert.All(quad, v => Assert.Equal(rgba, v.Rgba));
            }

            painter.Batch.Dispose();
        }
        finally
        {
            Runtime.Reset();
        }
    }

    // The one quad a draw put in the batch, read back through the slot the batch hands out after it.
    private static unsafe QuadBatch.Vertex[] Quad(Painter painter, Action<Painter> draw, out int quads)
    {
        int before = painter.Batch.Pending;
        draw(painter);
        quads = painter.Batch.Pending - before;
        QuadBatch.Vertex* next = painter.Batch.Reserve(7);
        QuadBatch.Vertex[] corners = { next[-4], next[-3], next[-2], next[-1] };
        painter.Batch.Flush();
        return corners;
    }

    [DisplayFact]
    public void A_text_between_sprites_looks_as_the_same_text_drawn_in_a_run_of_its_own()
    {
        // Two columns of blue boxes with a green "$8" over each. On the left the texts share the boxes' run;
        // on the right each text is drawn under the tint shader (white, so no change of colour), which draws
        // the font in a run of its own as every text was drawn before.
        PngImage png = SceneCapture.Capture(() =>
        {
            SceneCapture.Box("Background", new Vector2(360, 640), new Vector2(720, 1280), Dark);
            Material own = new("own run", UiShaders.TintName);
            own.SetColor("_Color", Color.White);
            for (int row = 0; row < 4; row++)
            {
                float y = 300 + (row * 220);
                SceneCapture.Box("Left box " + row, new Vector2(180, y), new Vector2(200, 160), new Color(0f, 0f, 1f));
                Label("Left text " + row, new Vector2(180, y), null);
                SceneCapture.Box("Right box " + row, new Vector2(540, y), new Vector2(200, 160), new Color(0f, 0f, 1f));
                Label("Right text " + row, new Vector2(540, y), own);
            }
        });

        // The capture is at half size: design (x, y) is pixel (x / 2, (1280 - y) / 2).
        for (int row = 0; row < 4; row++)
        {
            int top = (1280 - (300 + (row * 220)) - 80) / 2;
            int green = png.CountNear(40, top, 140, top + 80, 0, 255, 0, 40);
            Assert.True(green > 150, $"row {row}: only {green} pixels of the shared-run text are green");
            int differing = 0;
            for (int y = top; y < top + 80; y++)
            {
                for (int x = 40; x < 140; x++)
                {
                    (byte r, byte g, byte b, _) = png.Pixel(x, y);
                    if (!png.IsNear(x + 180, y, r, g, b, 4))
                    {
                        differing++;
                    }
                }
            }

            Assert.True(differing <= 8, $"row {row}: {differing} pixels differ between the text in the shared run and in its own");
        }
    }

    private static unsafe void Alternate(QuadBatch batch, uint sprites, uint font, int pairs, out float[] shifts)
    {
        shifts = new float[pairs * 2];
        for (int i = 0; i < pairs; i++)
        {
            batch.Reserve(sprites, out shifts[2 * i]);
            batch.Reserve(font, out shifts[(2 * i) + 1]);
        }
    }

    private static void Label(string name, Vector2 at, Material? material)
    {
        GameObject go = new(name);
        go.RectTransform.SizeDelta = new Vector2(200, 160);
        go.Transform.LocalPosition = new Vector3(at, 0);
        Text t = go.AddComponent<Text>();
        t.Value = "$8";
        t.FontSize = 110f;
        t.Color = new Color(0f, 1f, 0f);
        t.Material = material;
    }
}
