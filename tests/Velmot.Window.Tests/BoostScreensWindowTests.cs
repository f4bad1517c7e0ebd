using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Engine.UI;
using Velmot.Game.UI;
using Velmot.Game.Util;

namespace Velmot.Window.Tests;

/// <summary>
/// The welcome-back dialog and the boosts in a real window: each case starts the whole game in this process
/// on a save left an hour ago, brings it into the state to show, writes a screenshot and checks the pixels
/// where the layout puts the dialog's ribbon and buttons, the offer and the running plates.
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
        // Shown once its video is ready, so that the video button has its colour.
        PngImage png = Capture("offline-reward.png", game => game.Dialog is { IsShown: true } && game.Dialog.BtnAdReward!.Interactable && game.FramesInState(1) > 30);

        Assert.True(png.DistinctColors() > 30, "the screenshot is (nearly) blank");

        // Ribbon: design (360, 1030) in the lower, unshaded half of the orange band.
        Assert.True(Near(png, 250, 1010, 110, 12, Orange, 40) > 0.8, "no orange ribbon over the card");

        // Video button: the lower band of the green face, left of the badge.
        Assert.True(Near(png, 360, 430, 150, 8, Green, 40) > 0.6, "no green video button");

        // The amount in gold, right of the coin.
        Assert.True(CountNear(png, 230, 560, 520, 640, Gold, 50) > 150, "the gold amount is missing");

        // The dim layer darkens the HUD's sky at the left edge.
        (byte r, byte g, byte b, _) = png.Pixel(10, 300);
        Assert.True(r + g + b < 300, $"the stage under the dialog is not dimmed ({r},{g},{b})");
    }

    [DisplayFact]
    public void An_offered_boost_sits_at_the_right_edge_with_its_countdown_ring_and_the_income_tab_at_the_left()
    {
        PngImage png = Capture("boost-offer.png", game =>
        {
            if (game.State == 1 && game.Dialog is { IsShown: true })
            {
                game.Claim();
            }
            else if (game.State == 2 && game.Gameplay!.workers.Count >= 2 && game.IncomeVideoReady && game.FramesInState(2) > 60)
            {
                // As after a passed level.
                EventManager.Notify(GameEvent.GameNextRound, null);
                game.Next();
            }

            return game.State == 3 && game.FramesInState(3) > 40;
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
        PngImage png = Capture("boosts-running.png", game =>
        {
            if (game.State == 1 && game.Dialog is { IsShown: true })
            {
                game.Claim();
            }
            else if (game.State == 2 && game.Gameplay!.workers.Count >= 2 && game.FramesInState(2) > 60)
            {
                // Two passed levels: the first offer (temporary workers) is let go, the second one taken.
                EventManager.Notify(GameEvent.GameNextRound, null);
                game.Props!.OnHideTmpWorker();
                EventManager.Notify(GameEvent.AdSomeoneClose, new AdResult(AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID, AdShowResult.Finished));
                game.Next();
            }
            else if (game.State == 3 && game.FramesInState(3) > 30)
            {
                EventManager.Notify(GameEvent.GameNextRound, null);
                game.Next();
            }
            else if (game.State == 4 && game.FramesInState(4) > 30)
            {
                // Taken, and its video ended (the video itself is the ad service's to show).
                EventManager.Notify(GameEvent.AdSomeoneClose, new AdResult(AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID, AdShowResult.Finished));
                game.Next();
            }

            return game.State == 5 && game.FramesInState(5) > 60;
        });

        Assert.Equal(2f, Context.Instance.SpeedMultiple);

        // The time bars: gold on the left plate, cyan on the right one (design y = 890 - 28).
        Assert.True(Near(png, 80, 862, 50, 4, Gold, 50) > 0.6, "no gold time bar of the double income");
        Assert.True(Near(png, 640, 862, 40, 4, Cyan, 50) > 0.6, "no cyan time bar of the double speed");
    }

    /// <summary>
    /// Starts the whole game in a window on a save with three cities open whose last idle tick was an hour
    /// ago, and runs it until <paramref name="stop"/> says so; returns the screenshot of the last frame.
    /// </summary>
    private static PngImage Capture(string name, Func<Game, bool> stop)
    {
        string data = Path.Combine(Path.GetTempPath(), "velmot-boosts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            WriteSaveLeftAnHourAgo(data);
            Runtime.Reset();
            MemoryLog log = new();
            Runtime.Log = log;
            GameOptions game = new() { DataFolder = data };
            GameBoot.Configure(game);
            GameBoot.Start();

            string dir = Path.Combine(ProgramRunner.ProgramFolder, "screenshots");
            Directory.CreateDirectory(dir);
            string shot = Path.Combine(dir, name);
            File.Delete(shot);
            WindowHostOptions options = new()
            {
                FontFile = Path.Combine(game.AssetsFolder, "fonts", "game-font.otf"),
                CodepointFile = Path.Combine(game.AssetsFolder, "fonts", "game-font.codepoints.txt"),
                AssetsFolder = game.AssetsFolder,
                ScreenshotFile = shot,
                Width = WindowWidth,
                Height = WindowHeight,
                Seconds = 60,
            };
            Game state = new();
            using (WindowHost host = new(options, log))
            {
                host.Open();
                Runtime.Vibrator = host.Vibrator;
                Assert.True(host.Run(() => state.Step(stop)), "the screenshot could not be written");
            }

            Assert.True(state.Stopped, $"the game did not reach the state to show (state {state.State})\n" + string.Join("\n", log.Errors));
            Assert.True(File.Exists(shot), "no screenshot was written");
            PngImage png = PngImage.Load(shot);
            Assert.Equal((WindowWidth, WindowHeight), (png.Width, png.Height));
            return png;
        }
        finally
        {
            // The tick's save is written off the frame; it must not land in a folder being removed.
            if (DataCtl.HasInstance)
            {
                DataCtl.Instance.FlushSaves();
            }

            Directory.Delete(data, true);
        }
    }

    private static void WriteSaveLeftAnHourAgo(string folder)
    {
        Runtime.Reset();
        Runtime.DataFolder = folder;
        GameBoot.Configure(new GameOptions { DataFolder = folder });
        ConfigCtl.Instance.LoadFromText(File.ReadAllText(Path.Combine(GameBoot.Options.AssetsFolder, "c_base.json")));
        GameDataModel save = new() { Gold = 1234, LocationMapId = 3, LatestMapId = 3 };
        for (int id = 1; id <= 3; id++)
        {
            save.mapProgress[id] = new GameLevelDataModel();
        }

        save.LastIdleIncomeTime = Utils.GetTimeStamp() - 3600;
        DataCtl.Instance.GameData = save;
        Assert.True(DataCtl.Instance.SaveGameData());
    }

    /// <summary>What a case sees of the running game, and a small state counter it steps through.</summary>
    private sealed class Game
    {
        private int stateFrame;
        private int frame;

        public int State { get; private set; }

        public bool Stopped { get; private set; }

        public GameOfflineReward? Dialog { get; private set; }

        public GamePropCtl? Props { get; private set; }

        public GameplayCtl? Gameplay { get; private set; }

        public bool IncomeVideoReady => Props?.BtnDoubleIncome?.GameObject.GetComponent<Button>()?.Interactable == true;

        public int FramesInState(int state) => State == state ? frame - stateFrame : 0;

        public void Next()
        {
            State++;
            stateFrame = frame;
        }

        public void Claim()
        {
            Button claim = Dialog!.Transform.Find("Panel/BtnClose")!.GameObject.GetComponent<Button>()!;
            Assert.True(claim.Click());
            Next();
        }

        public bool Step(Func<Game, bool> stop)
        {
            frame++;
            if (State == 0)
            {
                GameObject? stage = GameObject.Find("GameStage");
                if (stage != null)
                {
                    Dialog = stage.GetComponentInChildren<GameOfflineReward>();
                    Props = stage.GetComponentInChildren<GamePropCtl>();
                    Gameplay = stage.GetComponentInChildren<GameplayCtl>();
                    Next();
                }
            }

            Stopped = State > 0 && stop(this);
            return Stopped || GameBoot.StartupError != null;
        }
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
