using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Velmot.Balance;

/// <summary>
/// <c>Velmot simulate</c>: plays the game headless with the built-in player and writes the balance
/// report (progression.csv, progression.png, the summary table). Exit codes: 0 done, 2 bad command
/// line, 3 the game could not start or run.
/// </summary>
public static class SimulateCommand
{
    /// <summary>Exit code of a finished run.</summary>
    public const int Ok = 0;

    /// <summary>Exit code of a bad command line.</summary>
    public const int BadCommandLine = 2;

    /// <summary>Exit code of a game that could not start or run.</summary>
    public const int Failed = 3;

    /// <summary>The name of the summary file written beside the CSV.</summary>
    public const string SummaryFile = "summary.txt";

    /// <summary>The name of the plot.</summary>
    public const string PlotFile = "progression.png";

    /// <summary>Runs the command with the process's standard output and error.</summary>
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the command writing to the given output and error.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        SimulateOptions? o = SimulateArgs.Parse(args, out string? error, out bool help);
        if (help)
        {
            stdout.WriteLine(SimulateArgs.Usage);
            return Ok;
        }

        if (o == null)
        {
            stderr.WriteLine($"velmot simulate: {error}");
            stderr.WriteLine(SimulateArgs.Usage);
            return BadCommandLine;
        }

        if (File.Exists(o.OutDir))
        {
            stderr.WriteLine($"velmot simulate: --out: '{o.OutDir}' is a file, not a folder");
            return BadCommandLine;
        }

        try
        {
            Directory.CreateDirectory(o.OutDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"velmot simulate: --out: cannot create the folder '{o.OutDir}': {e.Message}");
            return BadCommandLine;
        }

        if (!o.Child && UnoptimisedBuild())
        {
            stderr.WriteLine("velmot simulate: this is a Debug build of the game; a Release build (dotnet run -c Release ...) runs about five times faster");
        }

        try
        {
            return o.IsBatch ? SeedBatch.Run(o, stdout, stderr) : RunOne(o, stdout, stderr);
        }
        catch (SimulationException e)
        {
            stderr.WriteLine();
            stderr.WriteLine($"velmot simulate: {e.Message}");
            return Failed;
        }
    }

    /// <summary>Whether the game's code was built without the JIT's optimisations (a Debug build).</summary>
    public static bool UnoptimisedBuild()
    {
        DebuggableAttribute? d = typeof(Velmot.Engine.Runtime).Assembly.GetCustomAttribute<DebuggableAttribute>();
        return d != null && d.IsJITOptimizerDisabled;
    }

    private static int RunOne(SimulateOptions o, TextWriter stdout, TextWriter stderr)
    {
        ProgressBar bar = new(stderr, o.Hours * 3600, machine: o.Child);
        RunResult run = SimulationRunner.Run(o, o.Seed, o.OutDir, bar);
        ResultFiles.Write(run, o.OutDir);
        string summary = SummaryTable.Format(run);
        File.WriteAllText(Path.Combine(o.OutDir, SummaryFile), summary, new UTF8Encoding(false));
        ProgressionPlot.Save(new[] { run }, Path.Combine(o.OutDir, PlotFile));
        if (!o.Child)
        {
            stdout.Write(summary);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Wrote {Path.Combine(o.OutDir, ResultFiles.ProgressionFile)}, {Path.Combine(o.OutDir, PlotFile)} and {Path.Combine(o.OutDir, SummaryFile)}"));
        }

        return Ok;
    }
}
