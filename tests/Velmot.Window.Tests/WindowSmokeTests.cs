namespace Velmot.Window.Tests;

/// <summary>
/// The built program in a real window: the splash shows the logo and the title, then the scene "Main"
/// shows its loading screen with the smaller logo, and after the loading steps the stage replaces it. Each
/// run steps fixed 1/60 s frames (so the same frame is captured every time) and writes a screenshot that
/// is checked pixel by pixel against the layout of the screens in the default 450 x 800 window.
/// </summary>
public sealed class WindowSmokeTests
{
    // The logo sits 90 design units above the centre of the 720 x 1280 design; the window scale is 450/720.
    private const double Scale = 450.0 / 720.0;
    private const double LogoX = 360 * Scale;
    private const double LogoY = (1280 - 730) * Scale;

    // The gold ring spans 0.05..0.95 of the logo with a thickness of 0.04 of it: its middle is at 0.43.
    private const double SplashRing = 360 * 0.43 * Scale;
    private const double LoadingRing = 260 * 0.43 * Scale;
    private static readonly (int R, int G, int B) Gold = (0xF5, 0xC5, 0x42);

    [DisplayFact]
    public void Splash_shows_the_logo_and_the_title_before_the_loading_screen()
    {
        PngImage png = RunAndCapture(1.8, out ProgramResult result);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal((450, 800), (png.Width, png.Height));
        Assert.True(png.DistinctColors() > 20, "the screenshot is (nearly) blank");
        Assert.True(png.ShareOnCircle(LogoX, LogoY, SplashRing, Gold.R, Gold.G, Gold.B, 45) > 0.6, "no gold ring of the splash logo");
        Assert.True(png.ShareOnCircle(LogoX, LogoY, LoadingRing, Gold.R, Gold.G, Gold.B, 45) < 0.2, "the ring is at the loading screen's size already");

        // The title "VELMOT" in gold, 170 design units under the centre.
        int titleY = (int)((1280 - 470) * Scale);
        Assert.True(png.CountNear(100, titleY - 30, 350, titleY + 30, Gold.R, Gold.G, Gold.B, 45) > 300, "the gold title is missing");
    }

    [DisplayFact]
    public void After_the_fade_the_loading_screen_shows_the_smaller_logo()
    {
        // The fade ends with frame 120; the loading screen stays until its 0.1 s wait is over.
        PngImage png = RunAndCapture(2.05, out ProgramResult result);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("the last draw allocated 0 bytes", result.Stdout);
        Assert.True(png.DistinctColors() > 20, "the screenshot is (nearly) blank");
        Assert.True(png.ShareOnCircle(LogoX, LogoY, LoadingRing, Gold.R, Gold.G, Gold.B, 45) > 0.6, "no gold ring of the loading logo");
        Assert.True(png.ShareOnCircle(LogoX, LogoY, SplashRing, Gold.R, Gold.G, Gold.B, 45) < 0.1, "the splash logo is still there");
        int titleY = (int)((1280 - 470) * Scale);
        Assert.True(png.CountNear(100, titleY - 30, 350, titleY + 30, Gold.R, Gold.G, Gold.B, 45) < 20, "the splash title is still there");

        // "Loading…" in light grey, 120 design units under the centre.
        int loadingY = (int)((1280 - 520) * Scale);
        Assert.True(png.CountNear(120, loadingY - 20, 330, loadingY + 20, 0xE8, 0xED, 0xF5, 40) > 100, "the loading text is missing");
    }

    [DisplayFact]
    public void When_loading_is_done_the_stage_replaces_the_loading_screen()
    {
        PngImage png = RunAndCapture(4, out ProgramResult result);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(png.DistinctColors() > 100, "the stage should be a full picture");
        Assert.True(png.ShareOnCircle(LogoX, LogoY, LoadingRing, Gold.R, Gold.G, Gold.B, 45) < 0.1, "the loading logo is still there");
        int loadingY = (int)((1280 - 520) * Scale);
        Assert.True(png.CountNear(120, loadingY - 20, 330, loadingY + 20, 0xE8, 0xED, 0xF5, 10) < 30, "the loading text is still there");
    }

    [DisplayFact]
    public void A_missing_font_stops_the_start_up_with_exit_code_3_naming_the_file()
    {
        string copy = Path.Combine(Path.GetTempPath(), "velmot-nofont-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(ProgramRunner.ProgramFolder, copy);
            File.Delete(Path.Combine(copy, "Assets", "fonts", "game-font.otf"));
            ProgramResult result = ProgramRunner.Run(
                new[] { "--seconds", "1", "--data-dir", Path.Combine(copy, "data") },
                TimeSpan.FromSeconds(60),
                copy);
            Assert.True(result.ExitCode == 3, result.ToString());
            Assert.Contains("game-font.otf", result.Stderr);
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    private static PngImage RunAndCapture(double seconds, out ProgramResult result)
    {
        string dir = Path.Combine(Path.GetTempPath(), "velmot-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "shot.png");
            result = ProgramRunner.Run(
                new[] { "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--step", "0.0166666675", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--seed", "7" },
                TimeSpan.FromSeconds(90));
            Assert.True(File.Exists(shot), "no screenshot was written\n" + result);
            Assert.True(File.Exists(Path.Combine(dir, "data", "velmot.log")), "no log file in the data folder");
            return PngImage.Load(shot);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Copies a folder with everything in it (a private copy of the program to break on purpose).</summary>
    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string dir in Directory.GetDirectories(from))
        {
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
