using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// The shape atlas in a real window (it needs a GL context for its pages): which draws share an entry, when a
/// new one is baked, and what happens when the pages are full. Then baked sprites on screen: turned, mirrored
/// and greyed, checked by their pixels.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class ShapeAtlasTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f);

    [DisplayFact]
    public void A_narrow_figure_on_a_wide_shadow_is_drawn_as_two_boxes_and_a_plain_box_as_its_whole()
    {
        WithWindow(log =>
        {
            using ShapeAtlas atlas = new(log);
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(TexelBandsTests.Figure("figure"), Affine2.Identity, new Vector2(64f, 100f), out BakedSprite figure));
            Assert.Equal(2, figure.Parts);
            Assert.True(figure.Upper.Width < figure.Lower.Width / 2, $"upper {figure.Upper}, lower {figure.Lower}");
            Assert.Equal(figure.Upper.Y + figure.Upper.Height, figure.Lower.Y);
            Assert.True(figure.Upper.Area + figure.Lower.Area < 0.8f * figure.Source.Width * figure.Source.Height, $"upper {figure.Upper}, lower {figure.Lower} of {figure.Source}");

            // The flag fills its box: one part, all of it but the transparent border.
            Assert.True(atlas.TryGet(Flag("flag"), Affine2.Identity, new Vector2(40f, 20f), out BakedSprite flag));
            Assert.Equal(1, flag.Parts);
            Assert.Equal(new TexelBox(0, 0, (int)flag.Source.Width, (int)flag.Source.Height), flag.Upper);
        });
    }

    [DisplayFact]
    public void The_same_drawing_at_the_same_size_is_baked_once_and_a_new_size_bakes_a_new_entry()
    {
        WithWindow(log =>
        {
            using ShapeAtlas atlas = new(log);
            Sprite flag = Flag("flag");
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(flag, Affine2.Identity, new Vector2(40f, 20f), out BakedSprite first));
            Assert.True(atlas.TryGet(flag, Affine2.Identity, new Vector2(40.2f, 19.8f), out BakedSprite again));
            Assert.Equal((1, 1), (atlas.Count, atlas.Bakes));
            Assert.Equal(first.Source, again.Source);

            // Another sprite object with the same drawing shares the entry (every worker makes its own sprites).
            Assert.True(atlas.TryGet(Flag("flag copy"), Affine2.Identity, new Vector2(40f, 20f), out BakedSprite copy));
            Assert.Equal(1, atlas.Bakes);
            Assert.Equal(first.Source, copy.Source);

            // Twice the size, on screen through the map as much as through the rectangle: a new entry each.
            Assert.True(atlas.TryGet(flag, Affine2.Identity, new Vector2(80f, 40f), out BakedSprite big));
            Assert.True(atlas.TryGet(flag, new Affine2(0.5f, 0f, 0f, 0.5f, 10f, 10f), new Vector2(80f, 80f), out BakedSprite stretched));
            Assert.Equal((3, 3), (atlas.Count, atlas.Bakes));
            Assert.NotEqual(first.Source, big.Source);
            Assert.Equal((42f, 22f), (first.Source.Width, first.Source.Height));
            Assert.Equal((82f, 42f), (big.Source.Width, big.Source.Height));
            Assert.Equal((42f, 42f), (stretched.Source.Width, stretched.Source.Height));

            // A turn does not change the pixels: the same entry.
            Affine2 turned = Affine2.FromTransform(Vector3.Zero, 90f, Vector3.One);
            Assert.True(atlas.TryGet(flag, turned, new Vector2(40f, 20f), out BakedSprite turnedEntry));
            Assert.Equal((3, first.Source), (atlas.Bakes, turnedEntry.Source));
        });
    }

    [DisplayFact]
    public void A_sprites_kept_quad_follows_its_entry_as_the_sizes_it_is_drawn_at_change()
    {
        WithWindow(log =>
        {
            using ShapeAtlas atlas = new(log);
            Sprite figure = TexelBandsTests.Figure("figure");
            ShapeAtlas.Art art = atlas.GetArt(figure);

            // Small, big, small again (the kept entry), turned (the same entry reached another way), and the
            // small one again: each time the plan is what the atlas's own entry for that draw says, down to
            // the texture coordinates of the boxes. Each entry has one plan of its own, handed back whichever
            // way it is reached, and a plan handed back earlier is not changed by drawing at another size.
            (Affine2 Map, Vector2 Size)[] draws =
            {
                (Affine2.Identity, new Vector2(64f, 100f)),
                (Affine2.Identity, new Vector2(128f, 200f)),
                (Affine2.Identity, new Vector2(64f, 100f)),
                (Affine2.FromTransform(new Vector3(5f, 7f, 0f), 90f, Vector3.One), new Vector2(64f, 100f)),
                (new Affine2(-1f, 0f, 0f, 1f, 30f, 0f), new Vector2(64f, 100f)),
            };

            Dictionary<Vector2, (QuadPlan Plan, float Fx1, float Across)> seen = new();
            foreach ((Affine2 map, Vector2 size) in draws)
            {
                // A frame each, so each bake has the frame's budget.
                atlas.BeginFrame();
                Assert.True(atlas.TryGetPlan(art, map, size, false, out QuadPlan plan));
                if (seen.TryGetValue(size, out var before))
                {
                    Assert.Same(before.Plan, plan);
                    Assert.Equal((before.Fx1, before.Across), (plan.Fx1, plan.TexelsAcross));
                }

                Assert.DoesNotContain(seen, s => s.Key != size && ReferenceEquals(s.Value.Plan, plan));
                seen[size] = (plan, plan.Fx1, plan.TexelsAcross);
                Assert.True(atlas.TryGet(art, map, size, false, out BakedSprite baked));
                Assert.Equal(baked.Texture.Id, plan.TextureId);
                Assert.Equal((baked.Fx0, baked.Fy0, baked.Fx1, baked.Fy1), (plan.Fx0, plan.Fy0, plan.Fx1, plan.Fy1));
                Assert.Equal((baked.Source.Width, baked.Source.Height, baked.Parts), (plan.TexelsAcross, plan.TexelsDown, plan.Parts));
                Assert.Equal(2, baked.Parts);
                AssertBox(baked, new TexelBox(0, 0, (int)baked.Source.Width, (int)baked.Source.Height), plan.Whole);
                AssertBox(baked, baked.Upper, plan.Upper);
                AssertBox(baked, baked.Lower, plan.Lower);
                TexelBox u = baked.Upper;
                TexelBox l = baked.Lower;
                int left = Math.Min(u.X, l.X);
                int right = Math.Max(u.X + u.Width, l.X + l.Width);
                AssertBox(baked, new TexelBox(left, u.Y, right - left, l.Y + l.Height - u.Y), plan.Shown);
            }

            Assert.Equal(2, atlas.Bakes);
        });
    }

    // A box of the plan against the texels it stands for: its share of the quad and its place on the page.
    private static void AssertBox(in BakedSprite baked, TexelBox texels, QuadPlan.Box box)
    {
        float w = baked.Texture.Width;
        float h = baked.Texture.Height;
        float[] expected =
        {
            texels.X / baked.Source.Width, (texels.X + texels.Width) / baked.Source.Width,
            texels.Y / baked.Source.Height, (texels.Y + texels.Height) / baked.Source.Height,
            (baked.Source.X + texels.X) / w, (baked.Source.Y + texels.Y) / h,
            (baked.Source.X + texels.X + texels.Width) / w, (baked.Source.Y + texels.Y + texels.Height) / h,
        };
        float[] actual = { box.F0, box.F1, box.G0, box.G1, box.U0, box.V0, box.U1, box.V1 };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 1e-6f, $"value {i} of {texels}: {actual[i]}, expected {expected[i]}");
        }
    }

    [DisplayFact]
    public void A_frame_without_bakes_makes_no_page_and_bakes_nothing_but_still_reads_what_is_baked()
    {
        WithWindow(log =>
        {
            using ShapeAtlas atlas = new(log);
            Sprite flag = Flag("flag");

            // The window's first frame: nothing is made, the drawing goes to the vector path.
            atlas.BeginFrame(allowBakes: false);
            Assert.False(atlas.TryGet(flag, Affine2.Identity, new Vector2(40f, 20f), out _));
            Assert.Equal((0, 0, 0u), (atlas.PageCount, atlas.Bakes, atlas.WhiteTexture));

            atlas.BeginFrame();
            Assert.True(atlas.TryGet(flag, Affine2.Identity, new Vector2(40f, 20f), out BakedSprite baked));
            Assert.Equal((1, 1), (atlas.PageCount, atlas.Bakes));

            // A later frame without bakes still draws what the atlas holds, but bakes no new size.
            atlas.BeginFrame(allowBakes: false);
            Assert.True(atlas.TryGet(flag, Affine2.Identity, new Vector2(40f, 20f), out BakedSprite again));
            Assert.Equal(baked.Source, again.Source);
            Assert.False(atlas.TryGet(flag, Affine2.Identity, new Vector2(80f, 40f), out _));
            Assert.Equal(1, atlas.Bakes);
        });
    }

    [DisplayFact]
    public void Drawings_of_one_colour_share_their_texels_and_get_the_colour_back_as_the_tint()
    {
        WithWindow(log =>
        {
            using ShapeAtlas atlas = new(log);
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(Dot(Red), Affine2.Identity, new Vector2(30f, 30f), out BakedSprite red));
            Assert.True(atlas.TryGet(Dot(Blue), Affine2.Identity, new Vector2(30f, 30f), out BakedSprite blue));
            Assert.Equal(1, atlas.Bakes);
            Assert.True(red.Mono && blue.Mono);
            Assert.Equal((Red, Blue), (red.Color, blue.Color));

            // The quads kept for drawing: each sprite's own colour, in turn, the first one's not overwritten
            // by the second's, though both come from the one bake.
            ShapeAtlas.Art redArt = atlas.GetArt(Dot(Red));
            ShapeAtlas.Art blueArt = atlas.GetArt(Dot(Blue));
            foreach (float side in new[] { 30f, 40f, 30f })
            {
                Assert.True(atlas.TryGetPlan(redArt, Affine2.Identity, new Vector2(side, side), false, out QuadPlan redPlan));
                Assert.True(atlas.TryGetPlan(blueArt, Affine2.Identity, new Vector2(side, side), false, out QuadPlan bluePlan));
                Assert.True(redPlan.Mono && bluePlan.Mono);
                Assert.Equal((Red, Blue), (redPlan.Color, bluePlan.Color));
                Assert.Equal((redPlan.Fx0, redPlan.Fx1, redPlan.TextureId), (bluePlan.Fx0, bluePlan.Fx1, bluePlan.TextureId));
            }

            Assert.Equal(2, atlas.Bakes);

            Assert.True(atlas.TryGet(Flag("flag"), Affine2.Identity, new Vector2(30f, 30f), out BakedSprite flag));
            Assert.False(flag.Mono);
            Assert.Equal(3, atlas.Bakes);
        });
    }

    [DisplayFact]
    public void What_baking_would_not_help_or_cannot_hold_is_left_to_the_vector_path()
    {
        WithWindow(log =>
        {
            using ShapeAtlas atlas = new(log, maxSide: 64);
            atlas.BeginFrame();
            Sprite plain = new("plain", new[] { Shape.Rect(0f, 0f, 1f, 1f, Red) });
            Sprite empty = new("empty", Array.Empty<Shape>());
            Assert.False(atlas.TryGet(plain, Affine2.Identity, new Vector2(30f, 30f), out _));
            Assert.False(atlas.TryGet(empty, Affine2.Identity, new Vector2(30f, 30f), out _));
            Assert.False(atlas.TryGet(Flag("big"), Affine2.Identity, new Vector2(65f, 10f), out _));
            Assert.False(atlas.TryGet(Flag("flat"), new Affine2(1f, 0f, 0f, 0f, 0f, 0f), new Vector2(30f, 30f), out _));

            // A drawing that reaches past its rectangle is measured by what it paints, not by the rectangle.
            Sprite boot = new("boot", new[] { Shape.Rounded(0f, 0f, 1.5f, 1f, Red), Shape.Rect(0f, 0f, 0.2f, 0.2f, Blue) });
            Assert.False(atlas.TryGet(boot, Affine2.Identity, new Vector2(50f, 20f), out _));
            Assert.Equal(0, atlas.Count);
            Assert.Empty(log.Errors);
        });
    }

    [DisplayFact]
    public void Full_pages_fall_back_to_vectors_with_one_warning_and_evict_once_a_frame_has_passed()
    {
        WithWindow(log =>
        {
            // One page of 64 x 64 texels holds one 40 x 40 sprite (42 with its border) beside the white block.
            using ShapeAtlas atlas = new(log, pageSize: 64, maxPages: 1);
            Vector2 size = new(40f, 40f);
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(Dot(Red), Affine2.Identity, size, out _));
            Assert.False(atlas.TryGet(Flag("a"), Affine2.Identity, size, out _));
            Assert.False(atlas.TryGet(Flag("b"), Affine2.Identity, new Vector2(41f, 41f), out _));
            Assert.Single(log.Errors);
            Assert.Contains("atlas is full", log.Errors[0]);

            // Next frame the page was not drawn from yet: it is emptied and the new drawing baked.
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(Flag("a"), Affine2.Identity, size, out _));
            Assert.Equal((1, 2), (atlas.Count, atlas.Bakes));

            // The red dot was evicted with its page and bakes again (after another frame), still one warning.
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(Dot(Red), Affine2.Identity, size, out _));
            Assert.Equal(3, atlas.Bakes);
            Assert.False(atlas.TryGet(Flag("a"), Affine2.Identity, size, out _));
            Assert.Single(log.Errors);
        });
    }

    [DisplayFact]
    public void A_sprite_kept_across_frames_never_hands_back_an_entry_its_page_lost_nor_one_of_another_atlas()
    {
        WithWindow(log =>
        {
            // The same sprite objects every frame, as the scene draws them: each remembers its last entry.
            using ShapeAtlas atlas = new(log, pageSize: 64, maxPages: 1);
            Vector2 size = new(40f, 40f);
            Sprite dot = Dot(Red);
            Sprite flag = Flag("a");
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(dot, Affine2.Identity, size, out BakedSprite before));
            Assert.True(atlas.TryGet(dot, Affine2.FromTransform(Vector3.Zero, 30f, Vector3.One), size, out BakedSprite turned));
            Assert.Equal((1, before.Source), (atlas.Bakes, turned.Source));

            // The flag takes the page: the dot's entry is gone with it, and the dot must bake again, not be
            // drawn from texels that are now the flag's.
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(flag, Affine2.Identity, size, out _));
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(dot, Affine2.Identity, size, out _));
            Assert.Equal((1, 3), (atlas.Count, atlas.Bakes));

            // A second atlas (a new window) works the sprite out for itself and bakes its own entry.
            using ShapeAtlas other = new(log);
            other.BeginFrame();
            Assert.True(other.TryGet(dot, Affine2.Identity, size, out _));
            Assert.Equal((1, 1), (other.Count, other.Bakes));
            Assert.True(atlas.TryGet(dot, Affine2.Identity, size, out _));
            Assert.Equal(3, atlas.Bakes);
        });
    }

    [DisplayFact]
    public void A_frame_bakes_up_to_its_budget_and_the_rest_waits_for_the_next_frame()
    {
        WithWindow(log =>
        {
            using ShapeAtlas atlas = new(log, texelsPerFrame: 1000);
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(Dot(Red), Affine2.Identity, new Vector2(30f, 30f), out _));
            Assert.False(atlas.TryGet(Flag("next"), Affine2.Identity, new Vector2(30f, 30f), out _));
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(Flag("next"), Affine2.Identity, new Vector2(30f, 30f), out _));
            Assert.Empty(log.Errors);
        });
    }

    [DisplayFact]
    public void Baked_sprites_are_drawn_turned_mirrored_and_greyed_where_their_images_say()
    {
        // 360 x 640 shows the 720 x 1280 design at half size. Each flag is red on its left half, blue on the right.
        PngImage png = SceneCapture.Capture(() =>
        {
            Box("Background", new Vector2(360, 640), new Vector2(720, 1280), 0f, Vector3.One, Color.FromBytes(16, 16, 16), null);
            Box("Plain", new Vector2(200, 1000), new Vector2(200, 100), 0f, Vector3.One, Color.White, Flag("f1"));
            Box("Turned", new Vector2(520, 1000), new Vector2(200, 100), 90f, Vector3.One, Color.White, Flag("f2"));
            Box("Mirrored", new Vector2(200, 650), new Vector2(200, 100), 0f, new Vector3(-1f, 1f, 1f), Color.White, Flag("f3"));
            Box("Tilted", new Vector2(520, 650), new Vector2(200, 100), 45f, Vector3.One, Color.White, Flag("f4"));
            Image flipped = Box("Flipped", new Vector2(200, 470), new Vector2(200, 80), 0f, Vector3.One, Color.White, Flag("f5"));
            flipped.FlipX = true;
            Image child = Box("Upright child", Vector2.Zero, new Vector2(100, 30), 0f, Vector3.One, Color.White, Flag("f6"));
            child.Transform.SetParent(flipped.Transform, false);
            Image grey = Box("Grey", new Vector2(200, 300), new Vector2(200, 100), 0f, Vector3.One, Color.White, new Sprite("rg", new[]
            {
                Shape.Rect(0f, 0f, 0.5f, 1f, Red),
                Shape.Rect(0.5f, 0f, 0.5f, 1f, Green),
            }));
            grey.Material = new Material("g", "ui/gray");
            Image dot = Box("Dot", new Vector2(520, 300), new Vector2(120, 120), 0f, Vector3.One, new Color(1f, 1f, 1f), Dot(Blue));
            dot.Material = new Material("g2", "ui/gray");
        });

        AssertColor(png, 150, 1000, 255, 0, 0, "the plain flag's left half");
        AssertColor(png, 250, 1000, 0, 0, 255, "the plain flag's right half");

        // A quarter turn anticlockwise: the left half points down, the right half up, and it is 100 wide.
        AssertColor(png, 520, 950, 255, 0, 0, "the turned flag's left half (below)");
        AssertColor(png, 520, 1050, 0, 0, 255, "the turned flag's right half (above)");
        AssertColor(png, 520 - 80, 1000, 16, 16, 16, "beside the turned flag");

        AssertColor(png, 150, 650, 0, 0, 255, "the mirrored flag's left side");
        AssertColor(png, 250, 650, 255, 0, 0, "the mirrored flag's right side");

        // An image drawn flipped is mirrored as the scale of -1 mirrors; its child is not.
        AssertColor(png, 150, 495, 0, 0, 255, "the flipped flag's left side");
        AssertColor(png, 250, 495, 255, 0, 0, "the flipped flag's right side");
        AssertColor(png, 180, 470, 255, 0, 0, "the upright child's left half");
        AssertColor(png, 220, 470, 0, 0, 255, "the upright child's right half");

        // An eighth of a turn: the left half lies down and to the left of the middle.
        AssertColor(png, 520 - 45, 650 - 45, 255, 0, 0, "the tilted flag's left half");
        AssertColor(png, 520 + 45, 650 + 45, 0, 0, 255, "the tilted flag's right half");
        AssertColor(png, 520 + 60, 650 - 60, 16, 16, 16, "off the tilted flag's side");

        // Grey as the grey shader makes it: the luminance of red and of green, and of the blue dot.
        AssertColor(png, 150, 300, 76, 76, 76, "the greyed red half");
        AssertColor(png, 250, 300, 150, 150, 150, "the greyed green half");
        AssertColor(png, 520, 300, 29, 29, 29, "the greyed blue dot");
        AssertColor(png, 520 + 58, 300 + 58, 16, 16, 16, "outside the dot's round edge");
    }

    [DisplayFact]
    public void A_layered_sprite_bakes_once_and_is_drawn_where_its_parts_are_baked_or_layer_by_layer()
    {
        // A figure of two parts, a flag turned a quarter anticlockwise and a dot beside it, drawn three times:
        // as its parts, as one layered sprite (baked), and as the layered sprite under a shader (which the
        // atlas does not bake, so the layers are drawn one by one).
        Sprite composed = Figure(new GameObject("model"), out _);
        WithWindow(log =>
        {
            using ShapeAtlas atlas = new(log);
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(composed, Affine2.Identity, new Vector2(100f, 100f), out BakedSprite first));
            Assert.True(atlas.TryGet(composed, new Affine2(-1f, 0f, 0f, 1f, 5f, 5f), new Vector2(100f, 100f), out BakedSprite mirrored));
            Assert.Equal(1, atlas.Bakes);
            Assert.False(first.Mono);
            Assert.Equal(first.Source, mirrored.Source);
        });

        PngImage png = SceneCapture.Capture(() =>
        {
            Box("Background", new Vector2(360, 640), new Vector2(720, 1280), 0f, Vector3.One, Color.FromBytes(16, 16, 16), null);
            GameObject parts = Box("Parts", new Vector2(140, 640), new Vector2(200, 200), 0f, Vector3.One, Color.White, null).GameObject;
            parts.GetComponent<Image>()!.Enabled = false;
            Sprite own = Figure(parts, out _);
            Box("Baked", new Vector2(360, 640), new Vector2(200, 200), 0f, Vector3.One, Color.White, own);
            Image shaded = Box("Layers", new Vector2(580, 640), new Vector2(200, 200), 0f, Vector3.One, Color.White, own);
            shaded.Material = new Material("t", "ui/tint");
        });

        (float X, float Y, int R, int G, int B, string What)[] probes =
        {
            (0f, -40f, 255, 0, 0, "the turned flag's left half (below the middle)"),
            (0f, 40f, 0, 0, 255, "the turned flag's right half (above)"),
            (60f, 0f, 0, 255, 0, "the dot beside the flag"),
            (-60f, 0f, 16, 16, 16, "the empty side"),
        };
        foreach (float middle in new[] { 140f, 360f, 580f })
        {
            foreach ((float x, float y, int r, int g, int b, string what) in probes)
            {
                AssertColor(png, middle + x, 640 + y, r, g, b, $"{what}, drawn around x = {middle}");
            }
        }
    }

    [DisplayFact]
    public void Before_the_atlas_empties_pages_drawn_from_it_sends_the_quads_queued_so_far()
    {
        WithWindow(log =>
        {
            using ShapeAtlas atlas = new(log);
            int sends = 0;
            atlas.SendQueued = () => sends++;
            atlas.BeginFrame();
            Assert.True(atlas.TryGet(Dot(Red), Affine2.Identity, new Vector2(30f, 30f), out _));

            // Drawings made and dropped over a long run fill the list of drawings, which then starts again
            // and empties every page, this frame's too.
            for (int i = 0; sends == 0 && i < 5000; i++)
            {
                atlas.GetArt(new Sprite("d" + i, new[] { Shape.Ellipse(0f, 0f, 1f, 1f + (i * 1e-3f), Red) }));
            }

            Assert.Equal(1, sends);
        });
    }

    // Two parts under a 200 x 200 rectangle centred on its object, composed into one layered sprite.
    private static Sprite Figure(GameObject parent, out GameObject flag)
    {
        parent.RectTransform.SizeDelta = new Vector2(200f, 200f);
        flag = new GameObject("Flag", parent.Transform);
        flag.RectTransform.SizeDelta = new Vector2(120f, 60f);
        flag.Transform.LocalRotation = 90f;
        flag.AddComponent<Image>().Sprite = Flag("part flag");
        GameObject dot = new("Dot", parent.Transform);
        dot.RectTransform.SizeDelta = new Vector2(40f, 40f);
        dot.Transform.LocalPosition = new Vector3(60f, 0f, 0f);
        dot.AddComponent<Image>().Sprite = Dot(Green);
        return SpriteComposer.Compose("figure", parent.Transform, new Vector2(-100f, -100f), new Vector2(200f, 200f), new[] { flag.Transform, dot.Transform });
    }

    private static Sprite Flag(string name) => new(name, new[]
    {
        Shape.Rect(0f, 0f, 0.5f, 1f, Red),
        Shape.Rect(0.5f, 0f, 0.5f, 1f, Blue),
    });

    private static Sprite Dot(Color c) => new("dot", new[] { Shape.Ellipse(0f, 0f, 1f, 1f, c) });

    private static void WithWindow(Action<MemoryLog> body)
    {
        Runtime.Reset();
        try
        {
            MemoryLog log = new();
            using WindowHost host = new(SceneCapture.Options(320, 240), log);
            host.Open();
            body(log);
        }
        finally
        {
            Runtime.Reset();
        }
    }

    private static Image Box(string name, Vector2 at, Vector2 size, float turn, Vector3 scale, Color color, Sprite? sprite)
    {
        GameObject go = new(name);
        go.RectTransform.SizeDelta = size;
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.Transform.LocalRotation = turn;
        go.Transform.LocalScale = scale;
        Image img = go.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    private static void AssertColor(PngImage png, float x, float y, int r, int g, int b, string what)
    {
        int px = (int)(x * 0.5f);
        int py = (int)((1280 - y) * 0.5f);
        Assert.True(png.IsNear(px, py, r, g, b, 12), $"{what}: expected ({r},{g},{b}) at design ({x},{y}), got {png.Pixel(px, py)}");
    }
}
