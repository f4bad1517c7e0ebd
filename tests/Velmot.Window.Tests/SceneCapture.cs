using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// A window over the game's own assets, and a scene built by a test drawn in it for a few frames and captured:
/// the design's 720 x 1280 shown at half size, 360 x 640 pixels.
/// </summary>
internal static class SceneCapture
{
    /// <summary>Window options with the game's font and assets.</summary>
    public static WindowHostOptions Options(int width, int height, double? seconds = null, string? screenshot = null) => new()
    {
        Width = width,
        Height = height,
        Seconds = seconds,
        ScreenshotFile = screenshot,
        FontFile = Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "game-font.otf"),
        CodepointFile = Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "game-font.codepoints.txt"),
        AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
    };

    /// <summary>
    /// Builds the scene on a reset runtime, draws it for <paramref name="seconds"/> and returns the last frame.
    /// Sprites are baked over the first frames, a few a frame: a scene that compares baked pictures draws long
    /// enough for all of them to be baked.
    /// </summary>
    public static PngImage Capture(Action build, double seconds = 0.05)
    {
        Runtime.Reset();
        build();
        string shot = Path.Combine(Path.GetTempPath(), "velmot-scene-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            using (WindowHost host = new(Options(360, 640, seconds, shot), new MemoryLog()))
            {
                host.Open();
                Assert.True(host.Run(() => false), "the screenshot was not written");
            }

            return PngImage.Load(shot);
        }
        finally
        {
            File.Delete(shot);
            Runtime.Reset();
        }
    }

    /// <summary>A plain coloured box of <paramref name="size"/> centred at <paramref name="at"/> (design units).</summary>
    public static void Box(string name, Vector2 at, Vector2 size, Color color)
    {
        GameObject go = new(name);
        go.RectTransform.SizeDelta = size;
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.AddComponent<Image>().Color = color;
    }
}
