using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.UI;

namespace Velmot.Window.Tests;

/// <summary>
/// The game in a real window, driven from inside the process: from the splash to a running round, the HUD
/// with affordable upgrades, a scripted press of the Speed button, then the open world map. Every screenshot
/// is checked for the colours of what must be on it, in the default 450 x 800 window. With the variable
/// VELMOT_SHOTS set to a folder, the two screenshots are kept there as hud.png and map.png.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class HudWindowTests
{
    private const double Scale = 450.0 / 720.0;

    [DisplayFact]
    public void A_round_in_the_window_shows_the_hud_buys_speed_and_opens_the_map()
    {
        string dir = Path.Combine(Path.GetTempPath(), "velmot-hud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "shot.png");
        try
        {
            Runtime.Reset();
            MemoryLog log = new();
            Runtime.Log = log;
            GameOptions options = new() { DataFolder = Path.Combine(dir, "data"), Seed = 7 };
            Directory.CreateDirectory(options.DataFolder);
            GameBoot.Configure(options);
            GameBoot.Start();
            using WindowHost host = new(
                new WindowHostOptions
                {
                    FontFile = Path.Combine(options.AssetsFolder, "fonts", "game-font.otf"),
                    CodepointFile = Path.Combine(options.AssetsFolder, "fonts", "game-font.codepoints.txt"),
                    AssetsFolder = options.AssetsFolder,
                    ScreenshotFile = shot,
                },
                log);
            host.Open();
            Runtime.Vibrator = host.Vibrator;

            // From the splash until the crew is out, then two more seconds of mining.
            GameUICtl? hud = null;
            double crewOut = -1;
            Assert.True(host.Run(() =>
            {
                hud ??= GameObject.Find("GameStage")?.GetComponent<GameUICtl>();
                if (crewOut < 0 && hud != null && hud.gameplayCtl.workers.Count > 0)
                {
                    crewOut = host.Seconds;
                }

                return GameBoot.StartupError != null || (crewOut >= 0 && host.Seconds > crewOut + 2) || host.Seconds > 30;
            }));
            Assert.True(GameBoot.StartupError == null, GameBoot.StartupError);
            Assert.NotNull(hud);
            Assert.True(crewOut >= 0, "no worker was sent out within 30 s");

            // Enough gold for every upgrade, through the one channel that changes it.
            EventManager.Notify(GameEvent.GameUpdateGold, new BigInt(50000));
            RunFor(host, 0.5);
            PngImage hudShot = PngImage.Load(shot);
            Keep(shot, "hud.png");
            AssertHud(hudShot);

            // A scripted press of the Speed button: the price goes, the level comes.
            Button speed = hud!.Attrs[0].GameObject.GetComponent<Button>()!;
            Assert.True(speed.Interactable);
            BigInt before = DataCtl.Instance.GameData.Gold;
            BigInt price = ConfigCtl.Instance.GetAttrLevel(0)!.speedCost;
            Assert.True(speed.Click());
            Assert.Equal(before - price, DataCtl.Instance.GameData.Gold);
            Assert.Equal(1, Context.Instance.CurrentLevelData!.GetAttrLevel(GameAttrType.Speed));

            hud.OnOpenMap();
            RunFor(host, 0.6);
            Assert.True(hud.GameMapCtl.IsShown);
            Keep(shot, "map.png");
            AssertMap(PngImage.Load(shot), hudShot);
            Assert.Equal(0, Runtime.FailureCount);
        }
        finally
        {
            Runtime.Reset();
            Directory.Delete(dir, true);
        }
    }

    private static void Keep(string shot, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("VELMOT_SHOTS");
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
            File.Copy(shot, Path.Combine(folder, name), true);
        }
    }

    private static void RunFor(WindowHost host, double seconds)
    {
        double end = host.Seconds + seconds;
        Assert.True(host.Run(() => host.Seconds >= end));
    }

    private static void AssertHud(PngImage png)
    {
        Assert.Equal((450, 800), (png.Width, png.Height));
        Assert.True(png.DistinctColors() > 200, "the HUD screenshot is (nearly) blank");

        // The dark top bar across the top, with the gold coin of the counter at its left.
        Assert.True(png.CountNear(0, 0, 450, 110, 0x1B, 0x25, 0x40, 14) > 12000, "no top bar");
        Assert.True(png.CountNear(10, 10, 70, 60, 0xF5, 0xC5, 0x42, 40) > 300, "no coin by the gold counter");

        // The three upgrade buttons in their own colours now that they can be bought.
        (int X, int R, int G, int B)[] buttons = { (126, 0x2F, 0x8F, 0xE0), (360, 0x3D, 0xB3, 0x5B), (594, 0xE8, 0x66, 0x3D) };
        foreach ((int x, int r, int g, int b) in buttons)
        {
            int px = (int)(x * Scale);
            int py = (int)((1280 - 133) * Scale);
            Assert.True(png.CountNear(px - 65, py - 70, px + 65, py + 70, r, g, b, 30) > 1500, $"no coloured upgrade button at x {x}");
        }

        // The mining stage shows between the bars, not the map's meadow.
        Assert.True(png.CountNear(0, 150, 450, 600, 0x79, 0xB9, 0x5B, 10) < 20000, "the map covers the stage");
    }

    private static void AssertMap(PngImage png, PngImage hud)
    {
        Assert.True(png.DistinctColors() > 200, "the map screenshot is (nearly) blank");

        // The meadow fills the view under the map's top bar, which carries the gold counter's coin.
        int meadow = png.CountNear(0, 110, 450, 800, 0x79, 0xB9, 0x5B, 10) + png.CountNear(0, 110, 450, 800, 0x5E, 0x9A, 0x45, 10);
        Assert.True(meadow > 80000, $"no meadow on the map ({meadow} pixels)");
        Assert.True(png.CountNear(0, 0, 450, 90, 0x1B, 0x25, 0x40, 14) > 8000, "no top bar on the map");
        Assert.True(png.CountNear(195, 10, 255, 75, 0xF5, 0xC5, 0x42, 40) > 200, "no coin by the map's gold counter");

        // The red pin on the city being played and the sandy road between the cities.
        Assert.True(png.CountNear(0, 110, 450, 800, 0xE5, 0x39, 0x35, 25) > 300, "no pin on the current city");
        Assert.True(png.CountNear(0, 110, 450, 800, 0xE9, 0xD2, 0x9A, 12) > 3000, "no road between the cities");

        // And it is not the HUD any more: the upgrade buttons are covered.
        int px = (int)(126 * Scale);
        int py = (int)((1280 - 133) * Scale);
        Assert.True(png.CountNear(px - 65, py - 70, px + 65, py + 70, 0x2F, 0x8F, 0xE0, 30) < 200, "the Speed button shows through the map");
        Assert.NotEqual(hud.CountNear(0, 110, 450, 800, 0x79, 0xB9, 0x5B, 10), png.CountNear(0, 110, 450, 800, 0x79, 0xB9, 0x5B, 10));
    }
}
