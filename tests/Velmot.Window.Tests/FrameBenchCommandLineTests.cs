/*
 * Runs the frame benchmark's entry point inside the test process, with string writers in place of
 * the console, and checks exit codes and text. Program.Run takes the whole command line, command
 * name first, while FrameBenchOptions.Parse takes only what follows that name. The tests go from
 * rejected input and help, through parsed values and defaults, to a real run of the memory mode.
 * These are plain facts and theories rather than display ones, so they also run on a machine
 * without a display, and the paths they take must not need one.
 */
using Velmot.FrameBench;

namespace Velmot.Window.Tests;

/// <summary>
/// The frame benchmark's command line: a bad option or value exits 2 with a message naming it, and the usage,
/// before any window opens; good values land where they belong.
/// </summary>
public sealed class FrameBenchCommandLineTests
{
    /// <summary>
    /// Pairs a command line with the start of the message it must give. Several rows sit just past
    /// a limit: 16385 where 16384 is the highest, 1000.5 where 1000 is, and 0 where counting starts
    /// at 1. NaN has a row because it is neither below 0 nor above 1000, so a check that only looks
    /// for those two would let it in. In a list the message names the bad item alone: "1,x" reports
    /// 'x', and "1,,2" reports the empty item.
    /// </summary>
    [Theory]
    [InlineData(new[] { "bench-frame", "--workers", "x" }, "option '--workers': 'x' is not a whole number from 0 to 1000000")]
    [InlineData(new[] { "bench-frame", "--workers", "-1" }, "option '--workers': '-1' is not a whole number from 0 to 1000000")]
    [InlineData(new[] { "bench-frame", "--frames", "0" }, "option '--frames': '0' is not a whole number from 1 to 1000000")]
    [InlineData(new[] { "bench-frame", "--rounds" }, "option '--rounds' needs a value")]
    [InlineData(new[] { "bench-frame", "--seed", "1.5" }, "option '--seed': '1.5' is not a whole number")]
    [InlineData(new[] { "bench-frame", "--first-frame", "menu" }, "option '--first-frame': 'menu' is neither 'game' nor 'empty'")]
    [InlineData(new[] { "bench-frame", "--fast", "1" }, "unknown option '--fast'")]
    [InlineData(new[] { "bench-frame", "--hire-over", "-2" }, "option '--hire-over': '-2' is not a number of seconds from 0 to 3600")]
    [InlineData(new[] { "bench-frame", "--memory-probe", "16385" }, "option '--memory-probe': '16385' is not a whole number from 0 to 16384")]
    [InlineData(new[] { "bench-frame", "--memory-probe", "-1" }, "option '--memory-probe': '-1' is not a whole number from 0 to 16384")]
    [InlineData(new[] { "bench-frame", "--hire-over", "soon" }, "option '--hire-over': 'soon' is not a number of seconds from 0 to 3600")]
    [InlineData(new[] { "bench-frame", "--memory-pauses", "1,x" }, "option '--memory-pauses': 'x' is not a number of milliseconds from 0 to 1000")]
    [InlineData(new[] { "bench-frame", "--memory-pauses", "1,,2" }, "option '--memory-pauses': '' is not a number of milliseconds from 0 to 1000")]
    [InlineData(new[] { "bench-frame", "--memory-pauses", "-1" }, "option '--memory-pauses': '-1' is not a number of milliseconds from 0 to 1000")]
    [InlineData(new[] { "bench-frame", "--memory-pauses", "1000.5" }, "option '--memory-pauses': '1000.5' is not a number of milliseconds from 0 to 1000")]
    [InlineData(new[] { "bench-frame", "--memory-pauses", "NaN" }, "option '--memory-pauses': 'NaN' is not a number of milliseconds from 0 to 1000")]
    [InlineData(new[] { "bench-frame", "--memory-pauses", "1", "--walks", "0" }, "option '--walks': '0' is not a whole number from 1 to 1000000")]
    [InlineData(new[] { "bench-frame", "--memory-pauses", "1", "--pause-wait", "nap" }, "option '--pause-wait': 'nap' is neither 'sleep' nor 'spin'")]
    public void A_bad_option_exits_2_naming_it_before_any_window_opens(string[] args, string message)
    {
        StringWriter stdout = new();
        StringWriter stderr = new();
        int code = Program.Run(args, stdout, stderr);
        Assert.Equal(2, code);
        // Only the start is compared, since the usage follows the message in the same stream.
        Assert.StartsWith($"velmot bench-frame: {message}", stderr.ToString());
        Assert.Contains("usage: velmot bench-frame", stderr.ToString());
        // Errors must leave standard output empty, so that a caller reading results from it gets
        // none.
        Assert.Equal(string.Empty, stdout.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0_without_opening_a_window()
    {
        StringWriter stdout = new();
        StringWriter stderr = new();
        int code = Program.Run(new[] { "bench-frame", "--help" }, stdout, stderr);
        Assert.Equal(0, code);
        // Help that was asked for is a result, so it goes to standard output, whereas the usage
        // after an error goes to the error stream.
        Assert.StartsWith("usage: velmot bench-frame", stdout.ToString());
        Assert.Equal(string.Empty, stderr.ToString());
    }

    [Fact]
    public void Values_in_both_spellings_land_in_their_options_and_the_rest_keep_their_defaults()
    {
        // Mixes "--name=value" with "--name value". The -7 checks that a value beginning with a
        // dash is read as the seed and not taken for another option.
        FrameBenchOptions o = FrameBenchOptions.Parse(new[] { "--workers=250", "--frames", "90", "--seed", "-7", "--data-dir", "/tmp/x" });
        Assert.Equal(250, o.Workers);
        // Not given above, so this is a default, as are the checks from Rounds down to StartupRuns
        // and the later ones on o itself.
        Assert.Equal(16f, o.HireOver);
        Assert.Equal(90, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(5, o.Rounds);
        Assert.Equal(120, o.Warmup);
        Assert.Equal(0, o.StartupRuns);
        Assert.Null(o.FirstFrame);
        Assert.Equal(0, o.MemoryProbeReads);
        Assert.Equal(512, FrameBenchOptions.Parse(new[] { "--memory-probe", "512" }).MemoryProbeReads);
        // Zero is the lowest value allowed and differs from the default of 16, so it must not be
        // treated as if nothing had been given.
        Assert.Equal(0f, FrameBenchOptions.Parse(new[] { "--hire-over=0" }).HireOver);
        Assert.Equal(2.5f, FrameBenchOptions.Parse(new[] { "--hire-over", "2.5" }).HireOver);
        Assert.Null(o.MemoryPausesMs);
        Assert.Equal(200, o.Walks);
        Assert.False(o.PauseSpins);

        // The space after the first comma is deliberate: items may have blanks around them, though
        // an empty item is an error.
        FrameBenchOptions pauses = FrameBenchOptions.Parse(new[] { "--memory-pauses", "0, 2.8,11.5", "--walks=50", "--pause-wait", "spin" });
        Assert.Equal(new[] { 0.0, 2.8, 11.5 }, pauses.MemoryPausesMs);
        Assert.Equal(50, pauses.Walks);
        Assert.True(pauses.PauseSpins);
        // Sleeping is also the default, so this shows that the word itself is accepted and does
        // not turn spinning on.
        Assert.False(FrameBenchOptions.Parse(new[] { "--memory-pauses", "1", "--pause-wait", "sleep" }).PauseSpins);
    }

    [Fact]
    public void The_memory_after_a_pause_mode_waits_out_every_pause_and_prints_a_row_for_each_in_the_order_asked()
    {
        StringWriter stdout = new();
        StringWriter stderr = new();
        System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        // The longer pause comes first, so rows sorted by length would fail the order check below.
        // Few walks and 64 reads keep the run short.
        int code = Program.Run(new[] { "bench-frame", "--memory-pauses", "4,0", "--walks", "10", "--memory-probe", "64", "--pause-wait", "spin" }, stdout, stderr);
        clock.Stop();

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, stderr.ToString());

        // Ten walks after each 4 ms pause: at least 40 ms, whatever the machine.
        Assert.True(clock.ElapsedMilliseconds >= 40, $"the run took {clock.ElapsedMilliseconds} ms");
        // Dropping empty entries removes the one after the last line break, which would otherwise
        // count as a fifth line.
        string[] lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // 64 reads with one on each 4 KB page cover 64 × 4 = 256 KB.
        Assert.StartsWith("memory after a pause: 64 dependent reads, one a 4 KB page of 256 KB, 10 walks after each pause", lines[0]);
        Assert.Contains("kept busy", lines[0]);
        // The heading, one more line that is not checked further, then a row for each of the two
        // pauses.
        Assert.Equal(4, lines.Length);
        string[] first = lines[2].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string[] second = lines[3].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Rows keep the order of the option, 4 before 0, and print the pause with one decimal.
        Assert.Equal("4.0", first[0]);
        Assert.Equal("0.0", second[0]);
        foreach (string[] row in new[] { first, second })
        {
            // The columns after the pause are the median, the 10th and the 90th percentile. They
            // are parsed with the invariant culture so that a machine set to decimal commas reads
            // them the same way.
            double median = double.Parse(row[1], System.Globalization.CultureInfo.InvariantCulture);
            double p10 = double.Parse(row[2], System.Globalization.CultureInfo.InvariantCulture);
            double p90 = double.Parse(row[3], System.Globalization.CultureInfo.InvariantCulture);
            // Timings vary from machine to machine, so only what must hold anywhere is checked: a
            // positive median that lies between the two percentiles. The row is printed on
            // failure.
            Assert.True(median > 0 && p10 <= median && median <= p90, string.Join(' ', row));
        }
    }
}
