using Velmot.Cli;
using Velmot.Running;

namespace Velmot;

/// <summary>The program: reads the command line, picks the window or the headless host and runs the game.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the program with the given arguments and output streams; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        ParsedCommandLine parsed;
        try
        {
            parsed = CommandLineParser.Parse(args, Commands.All);
        }
        catch (CommandLineException e)
        {
            return BadCommandLine(stderr, e.Message);
        }

        if (parsed.Has(CommandLineParser.HelpOption))
        {
            stdout.Write(CommandLineParser.Usage(Commands.All));
            return ExitCodes.Done;
        }

        try
        {
            return PlayCommand.Run(parsed, stdout, stderr);
        }
        catch (CommandLineException e)
        {
            return BadCommandLine(stderr, e.Message);
        }
    }

    private static int BadCommandLine(TextWriter stderr, string message)
    {
        stderr.WriteLine($"velmot: {message}");
        stderr.WriteLine();
        stderr.Write(CommandLineParser.Usage(Commands.All));
        return ExitCodes.BadCommandLine;
    }
}
