/*
 * Checks that a run's result files can be trusted as a record: what is written reads back equal,
 * the CSV text has a fixed layout, and damaged or missing files are reported by name. Runs come
 * from fixtures instead of the game, so no test here needs the runtime. Each test that touches
 * disk writes to its own temporary folder, then reads back through ResultFiles or as plain lines.
 */
using Velmot.Game.Autoplay;
using Velmot.Game.Data;

namespace Velmot.Balance.Tests;

public sealed class ResultFilesTests
{
    [Fact]
    public void A_run_folder_reads_back_as_it_was_written()
    {
        // A negative seed and fractional times are deliberate: each must come back equal, so a
        // loss of sign or of decimals shows up below.
        RunResult run = Fixtures.Run(-7, 0.5, 50, 130.25, 900).Buy(12.5, GameAttrType.Power, 3, 1500, 4.75);
        run.Milestones.Add(new Milestone(MilestoneKind.CityOpened, 2, 0, 901));
        run.GameErrors = 2;
        run.Videos = 5;
        run.CityMoves = 1;

        // Gold far beyond 64 bits must survive exactly.
        run.Rows[^1] = run.Rows[^1] with { Gold = BigInt.Parse("123456789012345678901234567890123456789") };
        using TempDir temp = new("velmot-files");
        string dir = temp.Path;
        ResultFiles.Write(run, dir);
        RunResult back = ResultFiles.Read(dir);

        Assert.Equal(run.Seed, back.Seed);
        Assert.Equal(run.Settings, back.Settings);
        Assert.Equal(run.Hours, back.Hours);
        Assert.Equal(run.Step, back.Step);
        Assert.Equal(run.Frames, back.Frames);
        Assert.Equal(run.SimulatedSeconds, back.SimulatedSeconds);
        Assert.Equal(run.WallSeconds, back.WallSeconds);
        Assert.Equal(run.GameErrors, back.GameErrors);
        Assert.Equal((5, 1), (back.Videos, back.CityMoves));
        Assert.Equal(run.Rows, back.Rows);
        Assert.Equal(run.Milestones, back.Milestones);
        Assert.Equal(run.Purchases, back.Purchases);
    }

    [Fact]
    public void The_csv_has_one_row_a_minute_with_the_exact_gold_and_a_clock()
    {
        // 1/20 hour is 180 seconds, which gives rows at 60, 120 and 180; with the header that
        // makes the 4 lines expected below.
        RunResult run = Fixtures.Run(1, 1.0 / 20, 100);
        using TempDir temp = new("velmot-csv");
        string dir = temp.Path;
        ResultFiles.Write(run, dir);
        string[] lines = File.ReadAllLines(Path.Combine(dir, ResultFiles.ProgressionFile));
        Assert.Equal(ResultFiles.ProgressionHeader, lines[0]);
        Assert.Equal(4, lines.Length);
        Assert.Equal("60,0:01:00,17,60,0,1,0,0,0,1,2,none", lines[1]);
        // The fixture's 100 falls between the rows for 60 and 120, so the seventh and eighth
        // fields step from 0 to 1 here.
        Assert.Equal("120,0:02:00,107,120,0,1,1,1,1,1,2,income+speed", lines[2]);
    }

    [Theory]
    [InlineData("time_s,gold\n", "the first line is not the header")]
    [InlineData(ResultFiles.ProgressionHeader + "\n60,0:01:00,12,0,0,1,0,0,0,0,0\n", "line 2: expected 12 fields, found 11")]
    [InlineData(ResultFiles.ProgressionHeader + "\n60,0:01:00,1x2,0,0,1,0,0,0,0,0,none\n", "line 2: '1x2' is not a number")]
    public void A_damaged_csv_is_named_with_the_line_and_the_problem(string text, string expected)
    {
        using TempDir temp = new("velmot-bad");
        string path = Path.Combine(temp.Path, ResultFiles.ProgressionFile);
        File.WriteAllText(path, text);
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => ResultFiles.ReadProgression(path));
        Assert.StartsWith(path, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        using TempDir temp = new("velmot-missing");
        // The folder exists but is empty, so the read fails on the run file.
        string dir = temp.Path;
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => ResultFiles.Read(dir));
        Assert.Contains(ResultFiles.RunFile, e.Message);
        Assert.Contains("missing", e.Message);
    }

    /// <summary>
    /// Part seconds are cut, not rounded: 59.9 stays 0:00:59. Hours have no leading zero and may
    /// take two digits; 3661 is 3600 + 60 + 1.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00:00")]
    [InlineData(59.9, "0:00:59")]
    [InlineData(3661, "1:01:01")]
    [InlineData(36000, "10:00:00")]
    public void Clock_reads_hours_minutes_seconds(double seconds, string expected)
    {
        Assert.Equal(expected, ResultFiles.Clock(seconds));
    }

    [Fact]
    public void Settings_names_round_trip()
    {
        // Goes through the enums themselves, so a newly added policy or ads value fails here until
        // its name can be parsed back.
        foreach (AutoplayPolicy p in Enum.GetValues<AutoplayPolicy>())
        {
            foreach (AutoplayAds a in Enum.GetValues<AutoplayAds>())
            {
                AutoplaySettings s = new(p, a);
                Assert.True(AutoplaySettings.TryParsePolicy(s.PolicyName, out AutoplayPolicy p2));
                Assert.True(AutoplaySettings.TryParseAds(s.AdsName, out AutoplayAds a2));
                Assert.Equal(s, new AutoplaySettings(p2, a2));
            }
        }
    }
}
