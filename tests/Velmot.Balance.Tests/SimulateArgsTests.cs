/*
 * Pins down the command line of the simulate command: defaults, accepted spellings, seed ranges,
 * and the message for each kind of bad input. Most tests call the parser directly, which returns
 * null options and an error text on failure. The rest go through SimulateCommand.Run to check exit
 * codes and which stream gets the text: 2 with a message on stderr for bad input, 0 with the usage
 * on stdout for help.
 */
using Velmot.Game.Autoplay;

namespace Velmot.Balance.Tests;

/// <summary>
/// Not in the runtime collection: the command lines passed to SimulateCommand here are refused or
/// answered with help before a simulation starts, so these tests leave the static game state alone.
/// </summary>
public sealed class SimulateArgsTests
{
    [Fact]
    public void Defaults_fill_everything_but_the_hours()
    {
        SimulateOptions? o = SimulateArgs.Parse(new[] { "--hours", "5" }, out string? error, out bool help);
        Assert.Null(error);
        Assert.False(help);
        Assert.NotNull(o);
        Assert.Equal(5, o!.Hours);
        Assert.Equal(AutoplayPolicy.Cheapest, o.Policy);
        Assert.Equal(AutoplayAds.Never, o.Ads);
        Assert.Equal(1, o.Seed);
        Assert.False(o.IsBatch);
        // Exact float equality works because both sides are the same single-precision division.
        Assert.Equal(1f / 60f, o.Step);
        Assert.Null(o.DataDir);
    }

    [Fact]
    public void Every_option_is_read()
    {
        using TempDir temp = new("velmot-args");
        // The data folder has to exist or parsing fails, so a real one is used; the output path
        // x/y need not exist.
        string dir = temp.Path;
        SimulateOptions? o = SimulateArgs.Parse(
            new[] { "--hours", "0.5", "--policy", "Balanced", "--ads", "always", "--seeds", "3-10", "--out", "x/y", "--data-dir", dir, "--step", "1/30" },
            out string? error,
            out _);
        Assert.Null(error);
        Assert.Equal(0.5, o!.Hours);
        // The argument was written with a capital B while the usage names are lower case, so
        // policy names are matched without regard to case.
        Assert.Equal(AutoplayPolicy.Balanced, o.Policy);
        Assert.Equal(AutoplayAds.Always, o.Ads);
        Assert.True(o.IsBatch);
        Assert.Equal(3, o.SeedsFrom);
        Assert.Equal(10, o.SeedsTo);
        Assert.Equal("x/y", o.OutDir);
        Assert.Equal(dir, o.DataDir);
        // The step was given as the fraction 1/30, not as a decimal.
        Assert.Equal(1f / 30f, o.Step);
    }

    /// <summary>
    /// The dash is both sign and separator. In -3--1 the first dash belongs to -3, the second
    /// separates and the third belongs to -1; -2-2 runs from -2 to 2. Equal ends are a valid range
    /// of one seed.
    /// </summary>
    [Theory]
    [InlineData("1-8", 1, 8)]
    [InlineData("5-5", 5, 5)]
    [InlineData("-3--1", -3, -1)]
    [InlineData("-2-2", -2, 2)]
    public void Seed_ranges_are_read(string text, int from, int to)
    {
        Assert.True(SimulateArgs.TryParseRange(text, out int a, out int b));
        Assert.Equal((from, to), (a, b));
    }

    /// <summary>
    /// An option followed by another option counts as having no value, yet -1 after --hours is read
    /// as a value and refused for not being positive. Well-formed input can still be out of range:
    /// 5000 hours, a step of 2, or the seeds 1-1000. A reversed range such as 8-1 is refused, not
    /// swapped.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "--hours is required")]
    [InlineData(new[] { "--policy", "cheapest" }, "--hours is required")]
    [InlineData(new[] { "--hours" }, "--hours needs a value")]
    [InlineData(new[] { "--hours", "--seed", "2" }, "--hours needs a value")]
    [InlineData(new[] { "--hours", "abc" }, "--hours needs a positive number")]
    [InlineData(new[] { "--hours", "0" }, "--hours needs a positive number")]
    [InlineData(new[] { "--hours", "-1" }, "--hours needs a positive number")]
    [InlineData(new[] { "--hours", "NaN" }, "--hours needs a positive number")]
    [InlineData(new[] { "--hours", "5000" }, "--hours needs a positive number")]
    [InlineData(new[] { "--hours", "1", "--policy", "greedy" }, "--policy must be one of cheapest, balanced, idle, got 'greedy'")]
    [InlineData(new[] { "--hours", "1", "--ads", "sometimes" }, "--ads must be always or never, got 'sometimes'")]
    [InlineData(new[] { "--hours", "1", "--seed", "1.5" }, "--seed needs a whole number, got '1.5'")]
    [InlineData(new[] { "--hours", "1", "--seeds", "8-1" }, "--seeds needs a range A-B")]
    [InlineData(new[] { "--hours", "1", "--seeds", "1-" }, "--seeds needs a range A-B")]
    [InlineData(new[] { "--hours", "1", "--seeds", "4" }, "--seeds needs a range A-B")]
    [InlineData(new[] { "--hours", "1", "--seeds", "1-1000" }, "--seeds needs a range A-B")]
    [InlineData(new[] { "--hours", "1", "--seed", "2", "--seeds", "1-2" }, "--seed and --seeds cannot be used together")]
    [InlineData(new[] { "--hours", "1", "--step", "0" }, "--step needs a frame length")]
    [InlineData(new[] { "--hours", "1", "--step", "1/0" }, "--step needs a frame length")]
    [InlineData(new[] { "--hours", "1", "--step", "2" }, "--step needs a frame length")]
    [InlineData(new[] { "--hours", "1", "--data-dir", "/no/such/velmot/folder" }, "--data-dir: the folder '/no/such/velmot/folder' does not exist")]
    [InlineData(new[] { "--hours", "1", "--speed", "2" }, "unknown option '--speed'")]
    [InlineData(new[] { "--hours", "1", "extra" }, "unexpected argument 'extra'")]
    [InlineData(new[] { "--child", "--hours", "1", "--seeds", "1-2" }, "--child runs one seed")]
    public void Bad_arguments_are_named(string[] args, string expected)
    {
        SimulateOptions? o = SimulateArgs.Parse(args, out string? error, out bool help);
        // A failure has one shape: no options, no help request, and an error text.
        Assert.Null(o);
        Assert.False(help);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData(new[] { "--hours", "x" }, "--hours")]
    [InlineData(new[] { "--hours", "1", "--ads", "maybe" }, "--ads")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    public void A_bad_command_line_exits_2_with_the_message_and_the_usage(string[] args, string named)
    {
        StringWriter stdout = new();
        StringWriter stderr = new();
        int code = SimulateCommand.Run(args, stdout, stderr);
        Assert.Equal(2, code);
        string err = stderr.ToString();
        Assert.StartsWith("velmot simulate: ", err);
        Assert.Contains(named, err);
        Assert.Contains("usage: velmot simulate", err);
        // Nothing may reach stdout on failure, so a redirected table is never mixed with error
        // text.
        Assert.Equal(string.Empty, stdout.ToString());
    }

    [Fact]
    public void An_output_path_that_is_a_file_exits_2()
    {
        // GetTempFileName creates the file, so the path is already taken by a file when the
        // command checks it.
        string file = Path.GetTempFileName();
        try
        {
            StringWriter stderr = new();
            int code = SimulateCommand.Run(new[] { "--hours", "1", "--out", file }, new StringWriter(), stderr);
            // The hours are valid, which leaves the output path as the only reason to refuse.
            Assert.Equal(2, code);
            Assert.Contains($"--out: '{file}' is a file", stderr.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        StringWriter stdout = new();
        int code = SimulateCommand.Run(new[] { "--help" }, stdout, new StringWriter());
        // Help succeeds even though the required --hours is absent.
        Assert.Equal(0, code);
        Assert.Contains("--seeds A-B", stdout.ToString());
    }
}
