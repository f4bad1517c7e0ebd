using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Templates;
using Velmot.Game.UI;
using Velmot.Game.Util;

namespace Velmot.Window.Tests;

/// <summary>
/// The welcome-back dialog and the boosts drawn in a real window over the stage: each case builds the
/// stage in this process, brings the screen into the state to show, writes a screenshot and checks the
/// pixels where the layout puts the dialog's ribbon and buttons, the offer and the running plates.
/// The pictures are kept in the test output's "screenshots" folder for the documentation.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class BoostScreensWindowTests
{
    private const int WindowWidth = 450;
    private const int WindowHeight = 800;
    private const double Scale = WindowWidth / 720.0;

    private static readonly (int R, int G, int B) Orange = (0xF2, 0x8C, 0x28);
    private static readonly (int R, int G, int B) Green = (0x3D, 0xBB, 0x5C);
    private static readonly (int R, int G, int B) Gold = (0xF7, 0xC9, 0x48);
    private static readonly (int R, int G, int B) OfferRing = (0x7C, 0xE0, 0x8F);
    private static readonly (int R, int G, int B) Cyan = (0x38, 0xC9, 0xF0);

    [DisplayFact]
    public void The_welcome_back_dialog_shows_its_ribbon_amount_and_buttons_over_a_dimmed_stage()
    {
        PngImage png = Capture("offline-reward.png", (stage, t) =>
        {
            if (t == 0)
            {
                stage.Offline.Show();
            }

            return t > 40;
        });

        Assert.True(png.DistinctColors() > 30, "the screenshot is (nearly) blank");

        // Ribbon: design (360, 1030) in the lower, unshaded half of the orange band.
        Assert.True(Near(png, 250, 1010, 110, 12, Orange, 40) > 0.8, "no orange ribbon over the card");

        // Video button: the lower band of the green face, left of the badge.
        Assert.True(Near(png, 360, 430, 150, 8, Green, 40) > 0.6, "no green video button");

        // The amount in gold, right of the coin.
        Assert.True(CountNear(png, 230, 560, 520, 640, Gold, 50) > 150, "the gold amount is missing");

        // The dim layer darkens the HUD's sky at the top corner.
        (byte r, byte g, byte b, _) = png.Pixel(10, 300);
        Assert.True(r + g + b < 300, $"the stage under the dialog is not dimmed ({r},{g},{b})");
    }

    [DisplayFact]
    public void An_offered_boost_sits_at_the_right_edge_with_its_countdown_ring_and_the_income_tab_at_the_left()
    {
        PngImage png = Capture("boost-offer.png", (stage, t) =>
        {
            if (t == 0)
            {
                EventManager.Notify(GameEvent.GameNextRound, null);
            }

            return t > 40;
        });

        // The offer disc at design (638, 890), its ring of radius about 65 nearly full.
        double ring = png.ShareOnCircle(638 * Scale, (1280 - 890) * Scale, 64 * Scale, OfferRing.R, OfferRing.G, OfferRing.B, 60);
        Assert.True(ring > 0.6, $"the offer's countdown ring is missing ({ring:0.00})");

        // The double-income tab is in at the left edge: its face right of the waiting circle.
        Assert.True(Near(png, 168, 880, 7, 8, Orange, 50) > 0.6, "no double-income tab at the left edge");
    }

    [DisplayFact]
    public void Running_boosts_show_their_plates_with_time_bars()
    {
        PngImage png = Capture("boosts-running.png", (stage, t) =>
        {
            if (t == 0)
            {
                EventManager.Notify(GameEvent.GameNextRound, null);
            }
            else if (t == 1)
            {
                // Let the first offer go, so that the second one is double speed.
                stage.Props.OnHideTmpWorker();
                EventManager.Notify(GameEvent.AdSomeoneClose, new AdResult(AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID, AdShowResult.Finished));
            }
            else if (t == 2)
            {
                stage.Props.OnUseDoubleSpeed();
                EventManager.Notify(GameEvent.AdSomeoneClose, new AdResult(AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID, AdShowResult.Finished));
            }

            return t > 40;
        });

        Assert.Equal(2f, Context.Instance.SpeedMultiple);

        // The time bars: gold on the left plate, cyan on the right one (design y = 890 - 28).
        Assert.True(Near(png, 80, 862, 50, 4, Gold, 50) > 0.6, "no gold time bar of the double income");
        Assert.True(Near(png, 640, 862, 40, 4, Cyan, 50) > 0.6, "no cyan time bar of the double speed");
    }

    /// <summary>
    /// Builds the stage in a fresh world (three cities opened, the last tick an hour ago), then runs the
    /// window until <paramref name="step"/> says stop, with the frame number from 0; returns the screenshot.
    /// </summary>
    private static PngImage Capture(string name, Func<(GamePropCtl Props, GameOfflineReward Offline), int, bool> step)
    {
        Runtime.Reset();
        MemoryLog log = new();
        Runtime.Log = log;
        string assets = Path.Combine(ProgramRunner.ProgramFolder, "Assets");
        ConfigCtl.Instance.LoadFromText(File.ReadAllText(Path.Combine(assets, "c_base.json")));
        GameDataModel data = new() { LocationMapId = 3, LatestMapId = 3 };
        for (int id = 1; id <= 3; id++)
        {
            data.mapProgress[id] = new GameLevelDataModel();
        }

        DataCtl.Instance.GameData = data;
        Context.Instance.SetupLevelData();
        data.LastIdleIncomeTime = Utils.GetTimeStamp() - 3600;

        GameObject canvas = GameBoot.MakeCanvas();
        GameObject root = StageTemplate.Build(canvas.Transform);
        GamePropCtl props = root.GetComponentInChildren<GamePropCtl>()!;
        GameOfflineReward offline = root.GetComponentInChildren<GameOfflineReward>()!;
        Runtime.Frame(1f / 60f);

        string dir = Path.Combine(ProgramRunner.ProgramFolder, "screenshots");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, name);
        File.Delete(shot);
        WindowHostOptions options = new()
        {
            FontFile = Path.Combine(assets, "fonts", "game-font.otf"),
            CodepointFile = Path.Combine(assets, "fonts", "game-font.codepoints.txt"),
            AssetsFolder = assets,
            ScreenshotFile = shot,
            Width = WindowWidth,
            Height = WindowHeight,
        };
        using (WindowHost host = new(options, log))
        {
            host.Open();
            int frame = 0;
            Assert.True(host.Run(() => step((props, offline), frame++)), "the screenshot could not be written");
        }

        Assert.True(File.Exists(shot), "no screenshot was written");
        PngImage png = PngImage.Load(shot);
        Assert.Equal((WindowWidth, WindowHeight), (png.Width, png.Height));
        return png;
    }

    // Share of a horizontal strip around a design point (y up) whose pixels are near the colour.
    private static double Near(PngImage png, double designX, double designY, double halfWidth, double halfHeight, (int R, int G, int B) c, int tolerance)
    {
        int x0 = (int)((designX - halfWidth) * Scale);
        int x1 = (int)((designX + halfWidth) * Scale);
        int y0 = (int)((1280 - designY - halfHeight) * Scale);
        int y1 = (int)((1280 - designY + halfHeight) * Scale);
        int total = Math.Max(1, (x1 - x0) * (y1 - y0));
        return (double)png.CountNear(x0, y0, x1, y1, c.R, c.G, c.B, tolerance) / total;
    }

    // Pixels near the colour in a design rectangle (x0..x1, y0..y1 with y up).
    private static int CountNear(PngImage png, double x0, double y0, double x1, double y1, (int R, int G, int B) c, int tolerance) =>
        png.CountNear((int)(x0 * Scale), (int)((1280 - y1) * Scale), (int)(x1 * Scale), (int)((1280 - y0) * Scale), c.R, c.G, c.B, tolerance);
}
