using Velmot.Balance;
using Velmot.Cli;
using Velmot.Game.Autoplay;
using Velmot.Game.Data;
using Velmot.Running;

namespace Velmot;

/// <summary>The program: reads the command line, picks the window or the headless host and runs the game.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        // The first reads of JSON and of the save are compiled on another thread while this one starts the game.
        StartupWarmUp.Begin();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Runs the program with the given arguments and output streams; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // The balance tool has a command line of its own.
        if (args.Count > 0 && args[0] == "simulate")
        {
            string[] rest = new string[args.Count - 1];
            for (int i = 1; i < args.Count; i++)
            {
                rest[i - 1] = args[i];
            }

            return SimulateCommand.Run(rest, stdout, stderr);
        }

        if (args.Count > 0 && args[0] == "bench-frame")
        {
            return FrameBench.FrameBenchCommand.Run(args, stdout, stderr);
        }

        // The built-in player's options go to its installer; it joins the game at the start-up reset.
        if (!AutoplayArgs.TryExtract(args, out List<string> remaining, out AutoplaySettings? autoplay, out string? autoplayError))
        {
            return BadCommandLine(stderr, autoplayError!);
        }

        args = remaining;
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
            foreach (string line in AutoplayArgs.Help.Split('\n'))
            {
                // The player's options line up with the table above.
                stdout.WriteLine(line);
            }

            stdout.WriteLine();
            stdout.WriteLine("usage: velmot simulate --hours H [options]");
            stdout.WriteLine("  The balance report: plays headless with the built-in player; 'velmot simulate --help' lists its options.");
            return ExitCodes.Done;
        }

        if (autoplay != null)
        {
            AutoplayInstaller.InstallAfterNextReset(autoplay, pointer: parsed.Has(Commands.Headless));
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
