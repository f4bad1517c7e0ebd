using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// The game's multisampled picture follows the window's size: after the window is made wider the design is
/// still drawn whole and centred between the bars, not cut at the old width.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class MultisampleResizeTests
{
    [DisplayFact]
    public void After_a_resize_the_picture_is_drawn_at_the_new_size_and_centred()
    {
        Runtime.Reset();
        string dir = Path.Combine(Path.GetTempPath(), "velmot-resize-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "shot.png");
        MemoryLog log = new();
        try
        {
            // One picture over the whole design, in a colour the bars are not.
            GameObject go = new("Fill");
            go.RectTransform.SizeDelta = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
            go.Transform.LocalPosition = new Vector3(Screen.DesignWidth / 2f, Screen.DesignHeight / 2f, 0);
            Image img = go.AddComponent<Image>();
            img.Color = Color.FromHex(0x3366CC);

            WindowHostOptions options = new()
            {
                Title = "Velmot resize " + Guid.NewGuid().ToString("N"),
                FontFile = Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "game-font.otf"),
                CodepointFile = Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "game-font.codepoints.txt"),
                AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
                FixedStep = 1f / 60f,
                ScreenshotFile = shot,
            };
            using (WindowHost host = new(options, log))
            {
                host.Open();
                int frames = 0;
                host.Run(() =>
                {
                    frames++;
                    if (frames == 5)
                    {
                        // Made wider: the 450 x 800 design view sits between two bars of 75 px.
                        Raylib_cs.Raylib.SetWindowSize(600, 800);
                    }

                    return frames > 60;
                });
            }

            PngImage png = PngImage.Load(shot);
            Assert.Equal((600, 800), (png.Width, png.Height));
            foreach (int x in new[] { 85, 300, 515 })
            {
                Assert.True(png.IsNear(x, 400, 0x33, 0x66, 0xCC, 8), $"the picture is missing at x {x}: {png.Pixel(x, 400)}");
            }

            foreach (int x in new[] { 30, 570 })
            {
                Assert.True(png.IsNear(x, 400, 0, 0, 0, 8), $"no bar at x {x}: {png.Pixel(x, 400)}");
            }

            Assert.Empty(log.Errors);
        }
        finally
        {
            Runtime.Reset();
            Directory.Delete(dir, true);
        }
    }
}
