using System.Globalization;

namespace Velmot.Window.Tests;

/// <summary>
/// The start-up of the window: the font is read while the window opens and the game boots beside it, yet a
/// broken font still stops the start with exit code 3 and the file's name; the first frame already shows the
/// splash with its text; from the second frame on the shapes' edges are multisampled; and the start-up
/// benchmark's child reaches the first frame through the play command.
/// </summary>
public sealed class StartupWindowTests
{
    private const double Scale = 450.0 / 720.0;
    private const string FontFile = "game-font.otf";
    private const string ListFile = "game-font.codepoints.txt";

    public static TheoryData<string, string, string> BrokenFonts() => new()
    {
        // file in Assets/fonts, what it is replaced with, the name the message must hold. The damaged font is
        // zeros: a file without a single font table, which the font reader turns down without reading past it.
        { FontFile, "<zeros>", FontFile },
        { ListFile, "<deleted>", ListFile },
        { ListFile, "41\nnot-a-codepoint\n", ListFile },
    };

    [DisplayTheory]
    [MemberData(nameof(BrokenFonts))]
    public void A_broken_font_or_character_list_stops_the_start_up_with_exit_code_3_naming_the_file(string file, string content, string named)
    {
        string copy = Path.Combine(Path.GetTempPath(), "velmot-badfont-" + Guid.NewGuid().ToString("N"));
        try
        {
            WindowSmokeTests.CopyFolder(ProgramRunner.ProgramFolder, copy);
            string path = Path.Combine(copy, "Assets", "fonts", file);
            if (content == "<deleted>")
            {
                File.Delete(path);
            }
            else if (content == "<zeros>")
            {
                File.WriteAllBytes(path, new byte[256]);
            }
            else
            {
                File.WriteAllText(path, content);
            }

            ProgramResult result = ProgramRunner.Run(
                new[] { "--seconds", "1", "--data-dir", Path.Combine(copy, "data") },
                TimeSpan.FromSeconds(60),
                copy);
            Assert.True(result.ExitCode == 3, result.ToString());
            Assert.Contains(named, result.Stderr);
            Assert.Contains("start-up could not finish", result.Stderr);
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    [DisplayFact]
    public void The_first_frame_already_shows_the_splash_background_and_its_tagline()
    {
        PngImage png = Capture(1.0 / 60.0, out ProgramResult result);
        Assert.Contains("after 1 frames", result.Stdout);

        // The splash's background fills the design; the logo and the title start their fade transparent.
        Assert.True(png.CountNear(0, 0, png.Width, png.Height, 0x1B, 0x22, 0x33, 6) > png.Width * png.Height * 9 / 10, "the splash background is missing");

        // "dig the city down" at 0.8 of its light blue-grey, 250 design units under the centre: the font is there.
        int taglineY = (int)((640 + 250) * Scale);
        Assert.True(png.CountNear(100, taglineY - 20, 350, taglineY + 20, 153, 164, 184, 30) > 40, "the tagline is missing on the first frame");
    }

    [DisplayFact]
    public void From_the_second_frame_on_the_edges_of_the_logo_are_smoothed()
    {
        // Drawn without multisampling the logo has only its dozen flat colours; smoothed, its round edges blend.
        PngImage png = Capture(1.8, out ProgramResult result);
        Assert.DoesNotContain("framebuffer", result.Stderr);
        int logoX = (int)(360 * Scale);
        int logoY = (int)((640 - 90) * Scale);
        int half = (int)(180 * Scale);
        HashSet<int> colours = new();
        for (int y = logoY - half; y < logoY + half; y++)
        {
            for (int x = logoX - half; x < logoX + half; x++)
            {
                (byte r, byte g, byte b, _) = png.Pixel(x, y);
                colours.Add(r | (g << 8) | (b << 16));
            }
        }

        Assert.True(colours.Count > 30, $"the logo has {colours.Count} colours: its edges are not multisampled");
    }

    [DisplayTheory]
    [InlineData("game")]
    [InlineData("empty")]
    public void The_start_up_benchmark_child_draws_its_first_frame_and_says_so(string what)
    {
        ProgramResult result = ProgramRunner.Run(new[] { "bench-frame", "--first-frame", what }, TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("first-frame", result.StdoutLines);
    }

    private static PngImage Capture(double seconds, out ProgramResult result)
    {
        string dir = Path.Combine(Path.GetTempPath(), "velmot-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "shot.png");
            result = ProgramRunner.Run(
                new[] { "--seconds", seconds.ToString("R", CultureInfo.InvariantCulture), "--step", "0.0166666675", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--seed", "7" },
                TimeSpan.FromSeconds(90));
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.True(File.Exists(shot), "no screenshot was written\n" + result);
            return PngImage.Load(shot);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
