/*
 * Plays short simulated runs of the game and checks the results against each other: repeatability
 * by seed, the summary against the CSV, the last CSV row against the save, and each policy against
 * what it promises. Most tests go through Simulate, which runs the game, writes the result files
 * and the summary into a folder, and returns its path; the assertions then read those files back.
 * Two tests call the whole command instead, for its output and exit codes, and one continues from
 * an earlier run's save. The game state is static, so runs follow one another and never overlap.
 */
using System.Globalization;
using Velmot.Game.Autoplay;

namespace Velmot.Balance.Tests;

/// <summary>The real game, headless, played by the built-in player for a few simulated minutes.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class SimulationTests
{
    [Fact]
    public void The_same_seed_gives_the_same_files()
    {
        using TempDir runA = new("velmot-sim");
        using TempDir runB = new("velmot-sim");
        string a = Simulate(runA, 0.08, seed: 7);
        string b = Simulate(runB, 0.08, seed: 7);
        // These files hold simulated results only. Wall time is also recorded for a run, but it
        // differs from one run to the next and cannot be compared.
        foreach (string file in new[] { ResultFiles.ProgressionFile, ResultFiles.MilestonesFile, ResultFiles.UpgradesFile })
        {
            Assert.Equal(File.ReadAllText(Path.Combine(a, file)), File.ReadAllText(Path.Combine(b, file)));
        }

        // Not two empty runs: something was bought and a level was passed.
        RunResult run = ResultFiles.Read(a);
        Assert.NotEmpty(run.Purchases);
        Assert.Contains(run.Milestones, m => m.Kind == MilestoneKind.LevelPassed);
        // 0.08 hours is 288 seconds: rows at 60, 120, 180 and 240, then a closing row for the last
        // part of a minute.
        Assert.Equal(5, run.Rows.Count);
    }

    [Fact]
    public void The_summarys_level_times_agree_with_the_csv()
    {
        using TempDir temp = new("velmot-sim");
        string dir = Simulate(temp, 0.1, seed: 3);
        List<ProgressionRow> rows = ResultFiles.ReadProgression(Path.Combine(dir, ResultFiles.ProgressionFile));
        string summary = File.ReadAllText(Path.Combine(dir, SimulateCommand.SummaryFile));

        // " city  level   passed at ..." lines: city, level number, h:mm:ss.
        List<(int City, int Level, double At)> passes = new();
        // Set at the heading and ended by the first blank line, so numbers in other sections of
        // the summary are not mistaken for passes.
        bool inLevels = false;
        foreach (string line in summary.Split('\n'))
        {
            if (line.StartsWith("Levels passed", StringComparison.Ordinal))
            {
                inLevels = true;
                continue;
            }

            if (inLevels && line.Length == 0)
            {
                break;
            }

            string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The column titles under the heading are skipped because their first word is not a
            // number.
            if (inLevels && f.Length >= 3 && int.TryParse(f[0], out int city))
            {
                passes.Add((city, int.Parse(f[1], CultureInfo.InvariantCulture), TimeSpan.Parse(f[2], CultureInfo.InvariantCulture).TotalSeconds));
            }
        }

        // Guards the loop below, which would check nothing if the summary's layout changed and no
        // line were read.
        Assert.True(passes.Count >= 2, "the run should pass a couple of levels");
        for (int k = 0; k < passes.Count; k++)
        {
            (int city, int level, double at) = passes[k];

            // The first whole minute after the pass counts it, the minute before does not.
            ProgressionRow after = rows.First(r => r.Seconds >= at);
            // With a first pass at 100 seconds, the row at 120 must show 1 level passed and the
            // row at 60 must show 0. The count rises by one per list entry, so this needs passes
            // that fall in different minutes.
            Assert.Equal(k + 1, after.LevelsPassed);
            Assert.Equal(city, after.City);
            Assert.Equal(level, after.LevelIndex);
            ProgressionRow? before = rows.LastOrDefault(r => r.Seconds < Math.Floor(at));
            // A pass within the first minute has no earlier row to compare with.
            if (before != null)
            {
                Assert.Equal(k, before.LevelsPassed);
            }
        }
    }

    [Fact]
    public void The_last_rows_gold_is_the_gold_in_the_final_save()
    {
        using TempDir temp = new("velmot-sim");
        string dir = Simulate(temp, 0.05, seed: 11);
        List<ProgressionRow> rows = ResultFiles.ReadProgression(Path.Combine(dir, ResultFiles.ProgressionFile));
        // ReadGold resets the runtime and loads the save through the game's own singletons, so it
        // can only come after the run is finished.
        BigInt saved = SaveFile.ReadGold(Path.Combine(dir, SimulationRunner.SaveFileName));
        Assert.True(rows[^1].Gold > 0);
        // Equality holds only if the last row and the final save are taken at the same moment,
        // with no income in between.
        Assert.Equal(rows[^1].Gold, saved);
    }

    [Theory]
    [InlineData(AutoplayPolicy.Cheapest, AutoplayAds.Never)]
    [InlineData(AutoplayPolicy.Balanced, AutoplayAds.Never)]
    [InlineData(AutoplayPolicy.Idle, AutoplayAds.Never)]
    [InlineData(AutoplayPolicy.Cheapest, AutoplayAds.Always)]
    public void Every_policy_plays_without_errors_and_buys_as_it_says(AutoplayPolicy policy, AutoplayAds ads)
    {
        using TempDir temp = new("velmot-sim");
        string dir = Simulate(temp, 0.1, seed: 2, policy, ads);
        RunResult run = ResultFiles.Read(dir);
        Assert.Equal(0, run.GameErrors);
        ProgressionRow last = run.Rows[^1];
        switch (policy)
        {
            case AutoplayPolicy.Idle:
                Assert.Empty(run.Purchases);
                Assert.Equal((0, 0, 0), (last.SpeedLevel, last.QuantityLevel, last.PowerLevel));
                break;
            case AutoplayPolicy.Balanced:
                Assert.NotEmpty(run.Purchases);
                int[] levels = { last.SpeedLevel, last.QuantityLevel, last.PowerLevel };
                // Levels of 3/3/2 pass and 4/3/2 fail: the policy may be one step ahead while it
                // works through a round, but no more.
                Assert.True(levels.Max() - levels.Min() <= 1, $"levels {string.Join("/", levels)} are not kept level");
                break;
            default:
                Assert.NotEmpty(run.Purchases);
                break;
        }

        // Ads are checked apart from the policy, since the two settings are independent.
        if (ads == AutoplayAds.Always)
        {
            // Pass rewards and boosts were watched, and a boost ran in at least one minute.
            Assert.True(run.Videos > 0, "no video was watched");
            Assert.Contains(run.Rows, r => r.Boosts != "none");
        }
        else
        {
            Assert.Equal(0, run.Videos);
            // Only the income boost is ruled out without videos; other boosts may still be listed.
            Assert.All(run.Rows, r => Assert.DoesNotContain("income", r.Boosts));
        }
    }

    [Fact]
    public void The_command_writes_the_csv_the_plot_and_the_table()
    {
        using TempDir temp = new("velmot-cmd");
        // The folder does not exist yet; the command has to create it.
        string dir = Path.Combine(temp.Path, "out");
        StringWriter stdout = new();
        StringWriter stderr = new();
        int code = SimulateCommand.Run(new[] { "--hours", "0.03", "--seed", "4", "--out", dir }, stdout, stderr);
        // Shows the command's own error text if the exit code is wrong.
        Assert.True(code == 0, stderr.ToString());
        foreach (string f in new[] { ResultFiles.ProgressionFile, SimulateCommand.PlotFile, SimulateCommand.SummaryFile, SimulationRunner.SaveFileName })
        {
            Assert.True(File.Exists(Path.Combine(dir, f)), f + " is missing");
        }

        string table = stdout.ToString();
        Assert.Contains("Levels passed", table);
        Assert.Contains("Wall time", table);
        Assert.Contains("x real time", table);
        Assert.Contains("h simulated (100%)", stderr.ToString());
    }

    [Fact]
    public void A_run_from_a_save_goes_on_from_it_and_leaves_the_save_untouched()
    {
        using TempDir firstRun = new("velmot-sim");
        string first = Simulate(firstRun, 0.08, seed: 5);
        ProgressionRow end = ResultFiles.ReadProgression(Path.Combine(first, ResultFiles.ProgressionFile))[^1];
        string save = Path.Combine(first, SimulationRunner.SaveFileName);
        // Taken before the second run, so that any write to the source save, even one of equal
        // length, is noticed.
        byte[] before = File.ReadAllBytes(save);

        using TempDir temp = new("velmot-cont");
        string dir = temp.Path;
        // The save is read from the first run's folder and the new results go to another. 0.02
        // hours is 72 seconds, so the first row is the one at 60 seconds.
        SimulateOptions o = new() { Hours = 0.02, Seed = 5, Policy = AutoplayPolicy.Idle, OutDir = dir, DataDir = first };
        RunResult run = SimulationRunner.Run(o, 5, dir, null);
        ProgressionRow start = run.Rows[0];

        // Idle buys nothing, so the attribute levels are the saved ones and the gold has only grown.
        Assert.Equal((end.City, end.SpeedLevel, end.QuantityLevel, end.PowerLevel), (start.City, start.SpeedLevel, start.QuantityLevel, start.PowerLevel));
        // The first row already includes a minute of play, so the gold may have grown past the
        // saved amount but cannot be below it.
        Assert.True(start.Gold >= end.Gold, $"gold {start.Gold} after a minute from a save holding {end.Gold}");
        Assert.Equal(before, File.ReadAllBytes(save));
    }

    [Fact]
    public void A_data_dir_without_a_save_is_named_and_exits_3()
    {
        using TempDir temp = new("velmot-nosave");
        string empty = temp.Path;
        StringWriter stderr = new();
        int code = SimulateCommand.Run(new[] { "--hours", "0.01", "--data-dir", empty, "--out", Path.Combine(empty, "out") }, new StringWriter(), stderr);
        // The folder exists, so the arguments are valid and the exit code is 3 for a failed run,
        // not 2 for a bad command line.
        Assert.Equal(3, code);
        Assert.Contains($"there is no save file '{Path.Combine(empty, SimulationRunner.SaveFileName)}'", stderr.ToString());
    }

    // Plays into the caller's folder, which the caller removes once it has read what it needs; gives back its path.
    private static string Simulate(TempDir into, double hours, int seed, AutoplayPolicy policy = AutoplayPolicy.Cheapest, AutoplayAds ads = AutoplayAds.Never)
    {
        string dir = into.Path;
        SimulateOptions o = new() { Hours = hours, Seed = seed, Policy = policy, Ads = ads, OutDir = dir };
        RunResult run = SimulationRunner.Run(o, seed, dir, null);
        ResultFiles.Write(run, dir);
        // Calling the runner directly bypasses SimulateCommand, so the summary is formatted and
        // saved here for the test that compares it with the CSV.
        File.WriteAllText(Path.Combine(dir, SimulateCommand.SummaryFile), SummaryTable.Format(run));
        return dir;
    }
}
