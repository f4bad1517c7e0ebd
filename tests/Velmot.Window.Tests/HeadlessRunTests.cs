/*
 * Starts the program as a separate process through ProgramRunner and judges it by exit code,
 * output and the files it leaves. Each test works in its own temporary folder, so runs share no
 * log or save. The two native library tests belong together: one expects no trace of the window
 * library, the other proves that the same trace does show it when a window opens.
 */
using System.Globalization;

namespace Velmot.Window.Tests;

/// <summary>
/// The headless host through the real program: fixed-step frames, one summary line at the end, the log
/// in the data folder, the same run for the same seed, and no native window library loaded at all.
/// </summary>
public sealed class HeadlessRunTests
{
    /// <summary>
    /// The frame count is seconds divided by step: 5 / 0.1 = 50 and 1 / 0.25 = 4. Without a step, 5
    /// seconds give 300 frames, which is 60 a second.
    /// </summary>
    [Theory]
    [InlineData("5", null, 300)]
    [InlineData("5", "0.1", 50)]
    [InlineData("1", "0.25", 4)]
    public void A_headless_run_ends_with_one_summary_line(string seconds, string? step, int frames)
    {
        using TempDir temp = new("velmot-headless-");
        string data = temp.Path;
        List<string> args = new() { "--headless", "--seconds", seconds, "--data-dir", data, "--seed", "42" };
        if (step != null)
        {
            args.Add("--step");
            args.Add(step);
        }

        ProgramResult r = ProgramRunner.Run(args, TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, r.ToString());
        string[] lines = r.StdoutLines;
        Assert.Single(lines, l => l.StartsWith("summary ", StringComparison.Ordinal));
        // Parses the last line of output, so the summary must be the only one of its kind and also
        // come last.
        Dictionary<string, string> summary = Parse(lines[^1]);
        Assert.Equal(frames.ToString(CultureInfo.InvariantCulture), summary["frames"]);
        Assert.Equal(double.Parse(seconds, CultureInfo.InvariantCulture), double.Parse(summary["simulated_s"], CultureInfo.InvariantCulture), 3);
        Assert.Equal("42", summary["seed"]);
        foreach (string key in new[] { "wall_s", "frames_per_wall_s", "gold", "city", "level" })
        {
            Assert.True(summary.ContainsKey(key), $"the summary lacks {key}: {lines[^1]}");
        }

        Assert.True(File.Exists(Path.Combine(data, "velmot.log")), "no log file in the data folder");
        Assert.Contains("seed 42", File.ReadAllText(Path.Combine(data, "velmot.log")));
    }

    /// <summary>
    /// Null deletes the file; the other case leaves JSON that breaks off in the middle of an
    /// object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"ditu\": [ { \"id\": ")]
    public void A_missing_or_broken_configuration_exits_3_naming_the_file(string? content)
    {
        using TempDir temp = new("velmot-headless-");
        string copy = temp.Path;
        // The damage is done to a copy, because the other tests run from the program folder
        // itself.
        WindowSmokeTests.CopyFolder(ProgramRunner.ProgramFolder, Path.Combine(copy, "app"));
        string config = Path.Combine(copy, "app", "Assets", "c_base.json");
        if (content == null)
        {
            File.Delete(config);
        }
        else
        {
            File.WriteAllText(config, content);
        }

        // The last argument points the run at the copied folder, where the damaged configuration
        // lies.
        ProgramResult r = ProgramRunner.Run(
            new[] { "--headless", "--seconds", "5", "--data-dir", Path.Combine(copy, "data") },
            TimeSpan.FromSeconds(60),
            Path.Combine(copy, "app"));
        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.Contains("c_base.json", r.Stderr);
        Assert.DoesNotContain(r.StdoutLines, l => l.StartsWith("summary ", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(copy, "data", "velmot_gamedata")), "a failed start-up must not write the save");
    }

    [Fact]
    public void A_headless_run_loads_no_native_library()
    {
        // The dynamic loader reports every library it opens; the window's library must not be among them.
        using TempDir temp = new("velmot-headless-");
        string data = temp.Path;
        // LD_DEBUG=files makes the Linux loader write each library it opens to standard error,
        // which is searched below.
        ProgramResult r = ProgramRunner.Run(
            new[] { "--headless", "--seconds", "3", "--data-dir", data },
            TimeSpan.FromSeconds(60),
            environment: new Dictionary<string, string?> { ["LD_DEBUG"] = "files" });
        Assert.True(r.ExitCode == 0, r.ToString());
        // Shows that the trace was on; with empty output the two absence checks below would pass
        // without testing anything.
        Assert.Contains("file=", r.Stderr);
        Assert.DoesNotContain("raylib", r.Stderr, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("libGL", r.Stderr, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void The_native_library_check_sees_the_window_library_when_it_is_loaded()
    {
        // The counterpart of the headless check: the same probe on a window run does find it.
        using TempDir temp = new("velmot-headless-");
        string data = temp.Path;
        // Without --headless the program opens its window, so a short run is enough to load the
        // library.
        ProgramResult r = ProgramRunner.Run(
            new[] { "--seconds", "0.2", "--data-dir", data },
            TimeSpan.FromSeconds(60),
            environment: new Dictionary<string, string?> { ["LD_DEBUG"] = "files" });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("raylib", r.Stderr, StringComparison.OrdinalIgnoreCase);
    }

    private static Dictionary<string, string> Parse(string line)
    {
        Dictionary<string, string> d = new();
        foreach (string part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A word without an equals sign, such as the leading "summary", is skipped, and so is
            // one that starts with it. "seed=42" becomes the key "seed" with the value "42"; a
            // repeated key keeps its last value.
            int eq = part.IndexOf('=');
            if (eq > 0)
            {
                d[part.Substring(0, eq)] = part.Substring(eq + 1);
            }
        }

        return d;
    }
}
