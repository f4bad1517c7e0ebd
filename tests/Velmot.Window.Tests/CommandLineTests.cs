/*
 * Checks how the program answers its command line, at three depths. Most cases call Program.Run
 * in-process with two StringWriters, so the exit code and what went to each stream can be checked
 * separately. One theory calls CommandLineParser directly to look at the typed values it returns.
 * The last two theories start the program through ProgramRunner and judge its exit code and
 * captured output. The tests share no state: each builds its own writers, parser result or child
 * process.
 */
using Velmot.Cli;

namespace Velmot.Window.Tests;

/// <summary>
/// The command line: every bad option or value exits 2 with a message naming it and the usage, before
/// anything runs; --help prints the usage and exits 0. Parsing happens before the runtime is touched, so
/// these run in this process; two cases run the real program to see the real exit codes.
/// </summary>
public sealed class CommandLineTests
{
    public static TheoryData<string[], string> BadCommandLines()
    {
        // GetTempFileName also creates the file, so the last row's --data-dir names something that
        // exists and is not a folder.
        string aFile = Path.GetTempFileName();
        // The second item is only a fragment of the message. Rows carry whatever other options
        // they need to leave one mistake: the bad --step value comes with --headless and --seconds
        // 1. 99999999999 is all digits but above 2,147,483,647, the largest 32-bit integer, and
        // must be refused rather than wrapped.
        return new TheoryData<string[], string>
        {
            { new[] { "--bogus" }, "unknown option '--bogus'" },
            { new[] { "-x" }, "unexpected argument '-x'" },
            { new[] { "frobnicate" }, "unknown command 'frobnicate'" },
            { new[] { "--seconds" }, "option '--seconds' needs a value (S)" },
            { new[] { "--seconds", "abc" }, "'abc' is not a number of seconds" },
            { new[] { "--seconds", "0" }, "must be more than 0 seconds" },
            { new[] { "--seconds", "-2" }, "must be more than 0 seconds" },
            { new[] { "--seconds", "NaN" }, "'NaN' is not a number of seconds" },
            { new[] { "--seconds=Infinity" }, "'Infinity' is not a number of seconds" },
            { new[] { "--step", "x", "--headless", "--seconds", "1" }, "'x' is not a number of seconds" },
            { new[] { "--seed", "1.5" }, "'1.5' is not a whole number" },
            { new[] { "--seed", "99999999999" }, "is not a whole number" },
            { new[] { "--data-dir", "" }, "needs a non-empty DIR" },
            { new[] { "--headless=yes" }, "option '--headless' takes no value" },
            { new[] { "--headless" }, "--headless needs --seconds" },
            { new[] { "--headless", "--seconds", "1", "--screenshot", "/tmp/x.png" }, "cannot be used with --headless" },
            { new[] { "--seconds", "1", "--seconds", "2" }, "option '--seconds' is given more than once" },
            { new[] { "--screenshot", "/tmp/shot.jpg" }, "must end in .png" },
            { new[] { "--screenshot", "/no/such/folder/shot.png" }, "the folder '/no/such/folder' does not exist" },
            { new[] { "--headless", "--seconds", "1", "--data-dir", aFile }, "is a file, not a folder" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_exits_2_with_the_problem_and_the_usage(string[] args, string message)
    {
        StringWriter stdout = new();
        StringWriter stderr = new();
        int code = Program.Run(args, stdout, stderr);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr.ToString());
        Assert.Contains("usage: velmot", stderr.ToString());
        // Nothing may reach standard output on failure, or a caller piping it would take the error
        // text for a result.
        Assert.Equal(string.Empty, stdout.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        StringWriter stdout = new();
        StringWriter stderr = new();
        Assert.Equal(0, Program.Run(new[] { "--help" }, stdout, stderr));
        // The names come from the Play command's own option list, so an option added there must
        // also show up in the help.
        foreach (OptionDefinition o in Commands.Play.Options)
        {
            Assert.Contains(o.Name, stdout.ToString());
        }

        Assert.Equal(string.Empty, stderr.ToString());
    }

    [Theory]
    [InlineData("--seconds=2.5", "--seed=-3")]
    [InlineData("--seconds", "2.5", "--seed", "-3")]
    public void Values_are_read_with_either_spelling(params string[] args)
    {
        // In the second row -3 stands alone and starts with a dash, yet must be read as the value
        // of --seed, not as another argument.
        ParsedCommandLine p = CommandLineParser.Parse(args, Commands.All);
        Assert.Equal(2.5, p.Seconds(Commands.Seconds));
        Assert.Equal(-3, p.Integer(Commands.Seed));
        Assert.False(p.Has(Commands.Headless));
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97", "the X display ':97' cannot be opened")]
    public void Without_a_display_the_window_run_says_so_and_exits_1(string? display, string message)
    {
        // The windowing layer would crash the process; the program checks the display first. The data folder
        // is one the program has not seen yet, inside a folder removed once it has exited.
        using TempDir temp = new("velmot-nodisplay-");
        ProgramResult r = ProgramRunner.Run(
            new[] { "--seconds", "1", "--data-dir", Path.Combine(temp.Path, "data") },
            TimeSpan.FromSeconds(60),
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display });
        // Assert.True with the result's text, so that a failure shows more than two differing
        // numbers.
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains(message, r.Stderr);
        Assert.Contains("--headless", r.Stderr);
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void The_real_program_exits_with_the_same_codes(string[] args, int expected)
    {
        ProgramResult r = ProgramRunner.Run(args, TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == expected, r.ToString());
        // Usage that was asked for goes to standard output; usage printed because of a mistake
        // goes to standard error.
        Assert.Contains("usage: velmot", expected == 0 ? r.Stdout : r.Stderr);
    }
}
