using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// The renderer in a real window, in this process: a scene with one cell per drawing feature (rotation,
/// horizontal and radial fills, a mask, the grey and tint shaders, rings and ellipses, texts and their
/// alignment, the persistent roots on top) is drawn once, and the screenshot's pixels are checked where
/// each feature must and must not have painted.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class RenderGalleryTests
{
    // A 360 x 640 window shows the 720 x 1280 design at half size.
    private const float Scale = 0.5f;
    private static readonly (int R, int G, int B) Background = (0x10, 0x10, 0x10);

    [DisplayFact]
    public void Every_drawing_feature_paints_where_it_should()
    {
        PngImage png = Capture(360, 640);
        Assert.Equal((360, 640), (png.Width, png.Height));

        // Rotation: a bar pointing right from (60, 900), turned a quarter anticlockwise, points up.
        AssertColor(png, 60, 1000, 255, 0, 0, "the turned bar (up)");
        AssertNotColor(png, 160, 900, 255, 0, 0, "the bar before turning");
        AssertNotColor(png, 60, 800, 255, 0, 0, "the bar turned clockwise");

        // Horizontal fill of one half.
        AssertColor(png, 400, 1000, 0, 255, 0, "the filled half");
        AssertNotColor(png, 530, 1000, 0, 255, 0, "the empty half");

        // Radial fill of a quarter: clockwise from the top, the upper right quarter.
        AssertColor(png, 210, 700, 0, 0, 255, "the pie's quarter");
        AssertNotColor(png, 110, 700, 0, 0, 255, "the upper left quarter");
        AssertNotColor(png, 210, 600, 0, 0, 255, "the lower right quarter");

        // A mask clips its wide child to the mask's rectangle.
        AssertColor(png, 460, 650, 255, 255, 0, "the child inside the mask");
        AssertNotColor(png, 300, 650, 255, 255, 0, "the child outside the mask");

        // Grey shader: pure red turns to its luminance; tint shader: white times _Color.
        AssertColor(png, 160, 350, 76, 76, 76, "the greyed red");
        AssertColor(png, 460, 350, 0, 255, 128, "the tinted white");

        // A ring is hollow; an ellipse is full and takes the image's colour times its own.
        AssertColor(png, 620 + 72, 1000, 255, 255, 255, "the ring's band");
        AssertColor(png, 620, 1000, Background.R, Background.G, Background.B, "the ring's hole");
        AssertColor(png, 640, 650, 128, 0, 255, "the ellipse");

        // Texts: the Chinese text draws glyphs; a left-aligned text stays on the left.
        Assert.True(png.CountNear(W(100), H(200), W(620), H(100), 255, 255, 255, 60) > 300, "the Chinese text drew nothing");
        Assert.True(png.CountNear(W(40), H(290), W(300), H(250), 255, 255, 255, 60) > 100, "the left-aligned text is missing");
        Assert.Equal(0, png.CountNear(W(360), H(290), W(660), H(250), 255, 255, 255, 60));

        // An outline rings the glyphs in its own colour; "\n" starts a second line under the first.
        Assert.True(png.CountNear(W(200), H(530), W(520), H(470), 255, 0, 0, 60) > 40, "the outline is missing");
        Assert.True(png.CountNear(W(200), H(530), W(520), H(470), 255, 255, 255, 60) > 40, "the outlined text is missing");
        Assert.True(png.CountNear(W(250), H(1245), W(470), H(1222), 255, 255, 255, 60) > 20, "the first line is missing");
        Assert.True(png.CountNear(W(250), H(1199), W(470), H(1176), 255, 255, 255, 60) > 20, "the second line is missing");

        // A line too wide for its rectangle breaks at the space.
        Assert.True(png.CountNear(W(300), H(858), W(420), H(832), 255, 255, 255, 60) > 20, "the wrapped text's first line is missing");
        Assert.True(png.CountNear(W(300), H(810), W(420), H(786), 255, 255, 255, 60) > 20, "the wrapped text did not break");

        // The persistent root is drawn over the active scene.
        AssertColor(png, 620, 150, 0, 255, 255, "the persistent root on top");
    }

    [DisplayFact]
    public void A_wide_window_letterboxes_the_design_between_two_bars()
    {
        // 600 x 400: the design is drawn at 400/1280 of its size, centred, with black bars left and right.
        PngImage png = Capture(600, 400);
        float scale = 400f / 1280f;
        float left = (600 - (720 * scale)) / 2;
        Assert.True(png.IsNear(20, 200, 0, 0, 0, 2), $"no bar on the left: {png.Pixel(20, 200)}");
        Assert.True(png.IsNear(580, 200, 0, 0, 0, 2), $"no bar on the right: {png.Pixel(580, 200)}");
        Assert.True(png.IsNear((int)left + 3, 390, Background.R, Background.G, Background.B, 4), "the design does not start after the bar");
        Assert.True(png.IsNear((int)(left + (620 * scale)), (int)((1280 - 150) * scale), 0, 255, 255, 12), "the persistent square is not where the fit puts it");
    }

    [DisplayFact]
    public void A_steady_frame_draws_the_whole_gallery_without_allocating()
    {
        Runtime.Reset();
        BuildGallery();
        WindowHostOptions options = new()
        {
            Width = 360,
            Height = 640,
            FontFile = Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "game-font.otf"),
            CodepointFile = Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "game-font.codepoints.txt"),
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
        };
        try
        {
            using WindowHost host = new(options, new MemoryLog());
            host.Open();
            int frames = 0;
            host.Run(() => ++frames >= 5);
            Assert.Equal(5, host.Frames);
            Assert.Equal(0, host.DrawAllocatedBytes);
        }
        finally
        {
            Runtime.Reset();
        }
    }

    private static PngImage Capture(int width, int height)
    {
        Runtime.Reset();
        BuildGallery();
        string shot = Path.Combine(Path.GetTempPath(), "velmot-gallery-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            WindowHostOptions options = new()
            {
                Width = width,
                Height = height,
                FontFile = Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "game-font.otf"),
                CodepointFile = Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "game-font.codepoints.txt"),
                AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
                Seconds = 0.05,
                ScreenshotFile = shot,
            };
            using (WindowHost host = new(options, new MemoryLog()))
            {
                host.Open();
                Assert.True(host.Run(() => false), "the screenshot was not written");
            }

            return PngImage.Load(shot);
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("VELMOT_KEEP_GALLERY") is string keep && File.Exists(shot))
            {
                File.Copy(shot, keep, true);
            }

            File.Delete(shot);
            Runtime.Reset();
        }
    }

    private static int W(float x) => (int)(x * Scale);

    private static int H(float y) => (int)((1280 - y) * Scale);

    private static void AssertColor(PngImage png, float x, float y, int r, int g, int b, string what)
    {
        Assert.True(png.IsNear(W(x), H(y), r, g, b, 12), $"{what}: expected ({r},{g},{b}) at design ({x},{y}), got {png.Pixel(W(x), H(y))}");
    }

    private static void AssertNotColor(PngImage png, float x, float y, int r, int g, int b, string what)
    {
        Assert.False(png.IsNear(W(x), H(y), r, g, b, 60), $"{what}: ({r},{g},{b}) should not be at design ({x},{y})");
    }

    private static Image Box(string name, Transform? parent, Vector2 at, Vector2 size, Color color)
    {
        GameObject go = new(name, parent);
        go.RectTransform.SizeDelta = size;
        go.Transform.LocalPosition = new Vector3(at, 0);
        Image img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    private static void BuildGallery()
    {
        Box("Background", null, new Vector2(360, 640), new Vector2(720, 1280), Color.FromBytes(Background.R, Background.G, Background.B));

        Image bar = Box("Bar", null, new Vector2(60, 900), new Vector2(200, 40), new Color(1, 0, 0));
        bar.RectTransform.Pivot = new Vector2(0, 0.5f);
        bar.Transform.LocalRotation = 90;

        Image half = Box("Half", null, new Vector2(460, 1000), new Vector2(200, 100), new Color(0, 1, 0));
        half.FillMethod = FillMethod.Horizontal;
        half.FillAmount = 0.5f;

        Image pie = Box("Pie", null, new Vector2(160, 650), new Vector2(200, 200), new Color(0, 0, 1));
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.25f;

        GameObject mask = new("Mask");
        mask.RectTransform.SizeDelta = new Vector2(200, 100);
        mask.Transform.LocalPosition = new Vector3(460, 650, 0);
        mask.AddComponent<RectMask>();
        Box("Wide", mask.Transform, Vector2.Zero, new Vector2(400, 100), new Color(1, 1, 0));

        Image grey = Box("Grey", null, new Vector2(160, 350), new Vector2(150, 150), new Color(1, 0, 0));
        grey.Material = new Material("g", "ui/gray");
        Image tinted = Box("Tinted", null, new Vector2(460, 350), new Vector2(150, 150), Color.White);
        tinted.Material = new Material("t", "ui/tint");
        tinted.Material.SetColor("_Color", new Color(0, 1, 0.5f, 1));

        Image ring = Box("Ring", null, new Vector2(620, 1000), new Vector2(160, 160), Color.White);
        ring.Sprite = new Sprite("ring", new[] { Shape.Ring(0, 0, 1, 1, 0.1f, Color.White) });
        Image ellipse = Box("Ellipse", null, new Vector2(640, 650), new Vector2(100, 100), new Color(0.5f, 1, 1));
        ellipse.Sprite = new Sprite("dot", new[] { Shape.Ellipse(0, 0, 1, 1, new Color(1, 0, 1)) });

        GameObject chinese = new("Chinese");
        chinese.RectTransform.SizeDelta = new Vector2(600, 100);
        chinese.Transform.LocalPosition = new Vector3(360, 150, 0);
        Text t = chinese.AddComponent<Text>();
        t.Value = "平均收入";
        t.FontSize = 70;
        t.Color = Color.White;

        GameObject left = new("Left");
        left.RectTransform.SizeDelta = new Vector2(600, 60);
        left.Transform.LocalPosition = new Vector3(360, 270, 0);
        Text l = left.AddComponent<Text>();
        l.Value = "MMMM";
        l.FontSize = 48;
        l.Color = Color.White;
        l.Alignment = TextAnchor.MiddleLeft;

        GameObject outlined = new("Outlined");
        outlined.RectTransform.SizeDelta = new Vector2(600, 80);
        outlined.Transform.LocalPosition = new Vector3(360, 500, 0);
        Text o = outlined.AddComponent<Text>();
        o.Value = "OUT";
        o.FontSize = 60;
        o.Color = Color.White;
        o.Outline = new Color(1, 0, 0);

        GameObject twoLines = new("TwoLines");
        twoLines.RectTransform.SizeDelta = new Vector2(300, 140);
        twoLines.Transform.LocalPosition = new Vector3(360, 1210, 0);
        Text m = twoLines.AddComponent<Text>();
        m.Value = "MM\nMM";
        m.FontSize = 40;
        m.Color = Color.White;

        GameObject wrapped = new("Wrapped");
        wrapped.RectTransform.SizeDelta = new Vector2(80, 140);
        wrapped.Transform.LocalPosition = new Vector3(360, 820, 0);
        Text wr = wrapped.AddComponent<Text>();
        wr.Value = "WW WW";
        wr.FontSize = 40;
        wr.Color = Color.White;

        Box("Under", null, new Vector2(620, 150), new Vector2(100, 100), new Color(1, 0, 1));
        Image over = Box("Over", null, new Vector2(620, 150), new Vector2(100, 100), new Color(0, 1, 1));
        over.GameObject.DontDestroyOnLoad();

        // The persistent root must win although it was made before another active root.
        Box("Later", null, new Vector2(620, 150), new Vector2(60, 60), new Color(1, 0, 1));
    }
}
