using System.Diagnostics;
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Engine.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// The mouse as the pointer, through the real window: xdotool moves the X pointer over the window and
/// clicks; the click must reach the button under it in design space (y up), and not the button at the
/// mirrored height, where a missing flip of the y axis would send it.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class PointerTests
{
    [DisplayFact]
    public void A_click_in_the_window_reaches_the_button_under_the_mouse()
    {
        Runtime.Reset();
        int hits = 0;
        int mirrored = 0;
        MakeButton(new Vector2(180, 960)).AddListener(() => hits++);
        MakeButton(new Vector2(180, 320)).AddListener(() => mirrored++);
        string title = "Velmot pointer " + Guid.NewGuid().ToString("N");
        WindowHostOptions options = new()
        {
            Title = title,
            Width = 360,
            Height = 640,
            FontFile = Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "game-font.otf"),
            CodepointFile = Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "game-font.codepoints.txt"),
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"),
        };
        Vector2 seen = Vector2.Zero;
        try
        {
            using WindowHost host = new(options, new MemoryLog());
            host.Open();
            Process? clicker = null;
            int frames = 0;
            host.Run(() =>
            {
                frames++;
                if (frames == 5)
                {
                    // Design (180, 960) is window pixel (90, 160) at half size, y down.
                    clicker = Process.Start(new ProcessStartInfo("bash", new[]
                    {
                        "-c", $"w=$(xdotool search --name '{title}' | head -1) && xdotool mousemove --window \"$w\" 90 160 && sleep 0.2 && xdotool mousedown 1 && sleep 0.15 && xdotool mouseup 1",
                    }) { UseShellExecute = false });
                }

                if (Input.PointerHeld || hits > 0)
                {
                    seen = Input.PointerPosition;
                }

                return hits > 0 || frames > 600;
            });
            clicker?.WaitForExit(10000);
            Assert.True(clicker != null && clicker.ExitCode == 0, "xdotool could not click (is it installed? bash .ci/run installs it)");
        }
        finally
        {
            Runtime.Reset();
        }

        Assert.Equal(1, hits);
        Assert.Equal(0, mirrored);
        Assert.True(Vector2.Distance(new Vector2(180, 960), seen) < 3, $"the pointer was at {seen}");
    }

    private static Button MakeButton(Vector2 at)
    {
        GameObject go = new("Button");
        go.RectTransform.SizeDelta = new Vector2(200, 200);
        go.Transform.LocalPosition = new Vector3(at, 0);
        Image img = go.AddComponent<Image>();
        img.Color = Color.White;
        Button b = go.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }
}
