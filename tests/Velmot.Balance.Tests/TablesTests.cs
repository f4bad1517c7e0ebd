/*
 * Feeds hand-made runs to the reporting code and checks the figures and text it derives, without
 * playing the game. Fixtures.Run takes a seed, a length in hours and the times in seconds at which
 * successive levels were passed; tests add milestones, purchases or changed rows where they need
 * them. PaceReport.Of turns a run into times per level and per city, SummaryTable judges and
 * prints one run, and SpreadTable compares several seeds. The last two tests cover the progress
 * bar in its human and machine forms.
 */
using Velmot.Game.Data;

namespace Velmot.Balance.Tests;

public sealed class TablesTests
{
    [Fact]
    public void Level_times_are_measured_from_the_previous_pass_and_a_replay_is_counted_once()
    {
        RunResult run = Fixtures.Run(1, 0.5, 60, 150, 450);

        // The last level passed again (the city's last level replayed before moving on) is not a new level.
        run.Milestones.Add(new Milestone(MilestoneKind.LevelPassed, 1, 2, 700));
        PaceReport pace = PaceReport.Of(run);
        Assert.Equal(3, pace.Levels.Count);
        // Differences between successive passes: 60 - 0, 150 - 60 and 450 - 150.
        Assert.Equal(new[] { 60.0, 90.0, 300.0 }, pace.Levels.Select(l => l.Took));
        // The first level has none before it to be compared with, so its ratio is null, not 0 or
        // 1.
        Assert.Null(pace.Levels[0].Ratio);
        Assert.Equal(1.5, pace.Levels[1].Ratio);
        // 300 / 90 has no exact double value, hence the comparison to nine decimals.
        Assert.Equal(300.0 / 90.0, pace.Levels[2].Ratio!.Value, 9);
    }

    [Fact]
    public void Replays_of_passed_levels_are_counted_apart_in_the_summary()
    {
        RunResult run = Fixtures.Run(1, 0.5, 60, 150);
        run.Milestones.Add(new Milestone(MilestoneKind.LevelPassed, 1, 1, 400));
        run.Milestones.Add(new Milestone(MilestoneKind.LevelPassed, 1, 1, 600));
        string text = SummaryTable.Format(run);
        Assert.Contains("(and 2 more pass(es) of levels already passed)", text);
        // 400 s would print as 0:06:40, so its absence shows that the replay did not get a line of
        // its own.
        Assert.DoesNotContain("0:06:40", text);
    }

    /// <summary>
    /// Both limits belong to the accepted range: 45 and 90 pass, 44 and 91 do not. The text also
    /// changes form, from seconds with one decimal to minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(44.0, "OFF  first level in 44.0 s")]
    [InlineData(45.0, "ok   first level in 45.0 s")]
    [InlineData(90.0, "ok   first level in 1m 30s")]
    [InlineData(91.0, "OFF  first level in 1m 31s")]
    public void The_first_level_check_takes_45_to_90_seconds(double first, string expected)
    {
        List<string> checks = SummaryTable.Checks(PaceReport.Of(Fixtures.Run(1, 0.1, first)));
        Assert.StartsWith(expected, checks[0]);
    }

    /// <summary>
    /// Exactly three times is still allowed. Passes at 60 and 240 took 60 and 180 s, a ratio of 3;
    /// at 240.1 the ratio is just above it. In the last case the levels took 60, 40, 200 and 700 s,
    /// and the ratios 5 and 3.5 make two offenders.
    /// </summary>
    [Theory]
    [InlineData(new[] { 60.0, 240.0 }, "ok   0 level(s)")]
    [InlineData(new[] { 60.0, 240.1 }, "OFF  1 level(s)")]
    [InlineData(new[] { 60.0, 100.0, 300.0, 1000.0 }, "OFF  2 level(s)")]
    public void No_level_may_take_more_than_three_times_the_one_before(double[] times, string expected)
    {
        List<string> checks = SummaryTable.Checks(PaceReport.Of(Fixtures.Run(1, 0.5, times)));
        // The checks are found by position, the first level at 0 and this one at 1, so a check
        // inserted before them would break these tests.
        Assert.StartsWith(expected, checks[1]);
    }

    [Fact]
    public void Cities_are_checked_for_their_time_and_for_a_growing_idle_income()
    {
        RunResult run = Fixtures.Run(1, 2, 60);
        // Opening a city ends the one before it. City 1 lasts 1500 s (25m 00s), city 2 lasts 4000
        // - 1500 = 2500 s (41m 40s).
        run.Milestones.Add(new Milestone(MilestoneKind.CityOpened, 2, 0, 1500));
        run.Milestones.Add(new Milestone(MilestoneKind.CityOpened, 3, 0, 4000));
        run.Milestones.Add(new Milestone(MilestoneKind.CityOpened, 4, 0, 7000));
        for (int i = 0; i < run.Rows.Count; i++)
        {
            long s = run.Rows[i].Seconds;
            // Total idle income after each opening. The gains are the steps between the totals: 10
            // - 0, 30 - 10 and 35 - 30.
            int idle = s >= 7000 ? 35 : s >= 4000 ? 30 : s >= 1500 ? 10 : 0;
            // The row is replaced by a changed copy, which is why the loop goes by index: a
            // foreach would not allow assigning to the list's elements.
            run.Rows[i] = run.Rows[i] with { IdleIncomePerSecond = idle };
        }

        PaceReport pace = PaceReport.Of(run);
        Assert.Equal(new BigInt[] { 10, 20, 5 }, pace.Cities.Select(c => c.IdleGain));
        List<string> checks = SummaryTable.Checks(pace);
        Assert.Contains(checks, l => l.StartsWith("OFF  city 1 took 25m 00s", StringComparison.Ordinal));
        Assert.Contains(checks, l => l.StartsWith("ok   city 2 took 41m 40s", StringComparison.Ordinal));
        Assert.Contains(checks, l => l.StartsWith("ok   city 2 left behind adds 20/s", StringComparison.Ordinal));
        // 5/s is less than the 20/s gained from the city before, so the income gain has stopped
        // growing.
        Assert.Contains(checks, l => l.StartsWith("OFF  city 3 left behind adds 5/s", StringComparison.Ordinal));
    }

    [Fact]
    public void The_idle_income_of_an_opening_is_read_once_the_player_plays_the_new_city()
    {
        // City 2 opens at 1500 s but the player is still in city 1 at the 1560 s row (the pass dialog is
        // open): that row reads the old city's table. The gain must come from the first row in city 2.
        RunResult run = Fixtures.Run(1, 1, 60);
        run.Milestones.Add(new Milestone(MilestoneKind.CityOpened, 2, 0, 1500));
        for (int i = 0; i < run.Rows.Count; i++)
        {
            long s = run.Rows[i].Seconds;
            // The 7 is there to be caught: taking the first row after the opening would give a
            // gain of 7, while the first row in city 2 gives 400.
            run.Rows[i] = run.Rows[i] with
            {
                City = s >= 1620 ? 2 : 1,
                IdleIncomePerSecond = s >= 1620 ? 400 : s >= 1500 ? 7 : 0,
            };
        }

        CityPace city = Assert.Single(PaceReport.Of(run).Cities);
        Assert.Equal(new BigInt(400), city.IdleAfter);
        Assert.Equal(new BigInt(400), city.IdleGain);
    }

    [Fact]
    public void The_summary_names_the_most_expensive_upgrade_and_its_wait()
    {
        // Buy takes the time, the attribute, the level before the purchase, the price and the
        // seconds waited. The dearest purchase and the longest wait are different ones, so the
        // summary cannot mix them up unnoticed; the waits add up to 0 + 120 + 200 = 320 s, or 5m
        // 20s.
        RunResult run = Fixtures.Run(1, 0.2, 60)
            .Buy(10, GameAttrType.Speed, 0, 50, 0)
            .Buy(300, GameAttrType.Power, 4, 9000, 120)
            .Buy(400, GameAttrType.Quantity, 2, 800, 200);
        string text = SummaryTable.Format(run);
        Assert.Contains("3 bought; 5m 20s spent in all waiting for gold", text);
        Assert.Contains("most expensive: Power level 4 to 5 in city 1", text);
        Assert.Contains("waited 2m 00s for it", text);
        Assert.Contains("longest wait:   Quantity level 2 to 3", text);
        Assert.Contains("0:01:00", text);
    }

    [Fact]
    public void The_speed_line_gives_wall_time_speed_up_and_seconds_per_hour()
    {
        // 2 h are 7200 s; 7200 / 1.5 gives 4800x, and 1.5 / 2 gives 0.75 s per hour.
        RunResult run = Fixtures.Run(1, 2);
        run.WallSeconds = 1.5;
        string line = SummaryTable.SpeedLine(run);
        Assert.Contains("Wall time 1.50 s", line);
        Assert.Contains("4800x real time", line);
        Assert.Contains("0.75 s per simulated hour", line);
    }

    /// <summary>
    /// The input must already be sorted. An even count takes the mean of the two middle values, so
    /// 1, 2, 4, 10 gives (2 + 4) / 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3.0 }, 3.0)]
    [InlineData(new[] { 1.0, 4.0 }, 2.5)]
    [InlineData(new[] { 1.0, 2.0, 10.0 }, 2.0)]
    [InlineData(new[] { 1.0, 2.0, 4.0, 10.0 }, 3.0)]
    public void Median_of_sorted_values(double[] values, double expected)
    {
        Assert.Equal(expected, SpreadTable.Median(values.ToList()));
    }

    [Fact]
    public void The_spread_gives_fastest_median_slowest_and_how_many_seeds_got_there()
    {
        // The seeds are given out of order, yet the heading lists them sorted. The times need
        // sorting as well: level 2 was passed at 600, 700 and 660 s, with a median of 660 s
        // (0:11:00).
        RunResult a = Fixtures.Run(3, 0.5, 60, 600);
        RunResult b = Fixtures.Run(1, 0.5, 70, 700, 1500);
        RunResult c = Fixtures.Run(2, 0.5, 90, 660);
        string text = SpreadTable.Format(new[] { a, b, c });
        Assert.Contains("Spread over 3 seeds (1, 2, 3)", text);
        // Runs of spaces are collapsed, so the expected rows do not depend on column widths.
        string[] rows = text.Split('\n').Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries))).ToArray();
        Assert.Contains("city 1 level 1 0:01:00 0:01:10 0:01:30 3/3", rows);
        Assert.Contains("city 1 level 2 0:10:00 0:11:00 0:11:40 3/3", rows);
        // Only one seed got this far. Its time is fastest, median and slowest at once, and the 1/3
        // tells the reader so.
        Assert.Contains("city 1 level 3 0:25:00 0:25:00 0:25:00 1/3", rows);
    }

    /// <summary>
    /// The bar has 30 cells, so half way fills 15. Past the end, the bar and the percentage stop at
    /// full while the hours go on to 2.00.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "[..............................] 0.00/1.00 h simulated (0%)")]
    [InlineData(1800, 3600, "[###############...............] 0.50/1.00 h simulated (50%)")]
    [InlineData(7200, 3600, "[##############################] 2.00/1.00 h simulated (100%)")]
    public void Progress_bar_text(double done, double total, string expected)
    {
        // A total of 0 in the test data stands for one hour, so Render gets 3600 in that case too.
        if (total == 0)
        {
            total = 3600;
        }

        Assert.Equal(expected, ProgressBar.Render(done, total, "simulated"));
    }

    [Fact]
    public void Machine_progress_lines_carry_the_simulated_seconds()
    {
        StringWriter err = new();
        ProgressBar bar = new(err, 3600, machine: true);
        bar.Report(12.5);
        bar.Finish(3600);
        // The writer ends lines with the platform's newline, so a carriage return left by the
        // split is trimmed.
        Assert.Equal(new[] { "@progress 12.5", "@progress 3600" }, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }
}
