namespace Velmot.Cli;

/// <summary>
/// The table of the program's commands. Playing is the default; other commands (a simulation, a frame
/// benchmark) join the table under their own name with their own options.
/// </summary>
public static class Commands
{
    /// <summary>"--data-dir DIR".</summary>
    public const string DataDir = "--data-dir";

    /// <summary>"--headless".</summary>
    public const string Headless = "--headless";

    /// <summary>"--seconds S".</summary>
    public const string Seconds = "--seconds";

    /// <summary>"--step S".</summary>
    public const string Step = "--step";

    /// <summary>"--seed N".</summary>
    public const string Seed = "--seed";

    /// <summary>"--screenshot FILE".</summary>
    public const string Screenshot = "--screenshot";

    /// <summary>The default command: play in a window, or run the same game without one.</summary>
    public static readonly CommandDefinition Play = new(
        string.Empty,
        "Plays the game in a window; with --headless runs it without a window as fast as the machine allows.",
        new[]
        {
            new OptionDefinition(DataDir, OptionKind.Text, "DIR", "folder of the save file and the log (default: " + DefaultDataDirHint() + ")"),
            new OptionDefinition(Headless, OptionKind.Flag, string.Empty, "no window and no GPU: fixed-step frames, then one summary line (needs --seconds)"),
            new OptionDefinition(Seconds, OptionKind.Seconds, "S", "stop after S seconds of game time (headless: simulated) and exit 0"),
            new OptionDefinition(Step, OptionKind.Seconds, "S", "frame length in seconds: headless 1/60 by default; in the window it replaces the measured frame time"),
            new OptionDefinition(Seed, OptionKind.Integer, "N", "seed of the shared random generator (default: taken from the clock and logged)"),
            new OptionDefinition(Screenshot, OptionKind.Text, "FILE", "window: write a PNG of the last frame to FILE before exit"),
            new OptionDefinition(CommandLineParser.HelpOption, OptionKind.Flag, string.Empty, "print this help and exit 0"),
        });

    /// <summary>Every command, the default first.</summary>
    public static readonly IReadOnlyList<CommandDefinition> All = new[] { Play };

    private static string DefaultDataDirHint() => "the user's application data folder + Velmot";
}
