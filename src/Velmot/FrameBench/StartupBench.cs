using System.Diagnostics;
using System.Globalization;
using Velmot.Cli;
using Velmot.Running;
using Rl = Raylib_cs.Raylib;

namespace Velmot.FrameBench;

/// <summary>
/// Launch to first frame, side by side: this program is started again as a child, alternately for the game
/// (the play command itself, stopped once its first splash frame is on the screen) and for an empty Raylib-cs window
/// that draws one frame. The time runs from the start of the child process to the line it prints once the
/// frame is on the screen.
/// </summary>
internal static class StartupBench
{
    private const string Marker = "first-frame";

    /// <summary>Runs <paramref name="runs"/> launches of each and prints the medians and their ratio.</summary>
    public static int Compare(int runs, TextWriter stdout, TextWriter stderr)
    {
        double[] game = new double[runs];
        double[] empty = new double[runs];

        // One launch of each first, unmeasured: the files come into the disk cache.
        if (Launch("game", stderr) < 0 || Launch("empty", stderr) < 0)
        {
            return ExitCodes.StartupFailed;
        }

        for (int i = 0; i < runs; i++)
        {
            game[i] = Launch("game", stderr);
            empty[i] = Launch("empty", stderr);
            if (game[i] < 0 || empty[i] < 0)
            {
                return ExitCodes.StartupFailed;
            }
        }

        Array.Sort(game);
        Array.Sort(empty);
        CultureInfo c = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Format(c, "start-up, launch to the first drawn frame, {0} launches of each, alternating:", runs));
        stdout.WriteLine(string.Format(c, "game splash   median {0,7:0.0} ms   min {1,7:0.0} ms   max {2,7:0.0} ms", Median(game), game[0], game[^1]));
        stdout.WriteLine(string.Format(c, "empty window  median {0,7:0.0} ms   min {1,7:0.0} ms   max {2,7:0.0} ms", Median(empty), empty[0], empty[^1]));
        stdout.WriteLine(string.Format(c, "ratio game/empty: median {0:0.00}", Median(game) / Median(empty)));
        return ExitCodes.Done;
    }

    /// <summary>The child: opens the game's window (or an empty one), draws one frame, prints the marker and exits.</summary>
    public static int Child(string what, int seed, TextWriter stdout)
    {
        if (what == "empty")
        {
            Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Rl.InitWindow(450, 800, "empty");
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Rl.EndDrawing();
            stdout.WriteLine(Marker);
            stdout.Flush();
            Rl.CloseWindow();
            return ExitCodes.Done;
        }

        string dataDir = Path.Combine(Path.GetTempPath(), $"velmot-bench-startup-{Environment.ProcessId}");
        try
        {
            // The play command itself, as 'velmot --data-dir D --seed S' runs it, told to stop once the splash's
            // first frame is on the screen.
            ParsedCommandLine play = CommandLineParser.Parse(
                new[] { "--data-dir", dataDir, "--seed", seed.ToString(CultureInfo.InvariantCulture) },
                Commands.All);
            bool drawn = false;
            int code = PlayCommand.Run(play, stdout, Console.Error, () =>
            {
                drawn = true;
                stdout.WriteLine(Marker);
                stdout.Flush();
            });
            return drawn ? code : ExitCodes.StartupFailed;
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover folder in the temporary folder is harmless.
            }
        }
    }

    // Milliseconds from the start of the child to its marker line, or -1 when it failed.
    private static double Launch(string what, TextWriter stderr)
    {
        ProcessStartInfo info = new() { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = Environment.ProcessPath ?? "dotnet";
        info.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            // Started as 'dotnet Velmot.dll': the child is started the same way.
            info.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        }

        info.ArgumentList.Add("bench-frame");
        info.ArgumentList.Add("--first-frame");
        info.ArgumentList.Add(what);
        long started = Stopwatch.GetTimestamp();
        using Process? p = Process.Start(info);
        if (p == null)
        {
            stderr.WriteLine($"velmot bench-frame: could not start '{self}'");
            return -1;
        }

        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        double ms = -1;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line == Marker)
            {
                ms = (Stopwatch.GetTimestamp() - started) * 1000.0 / Stopwatch.Frequency;
                break;
            }
        }

        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (ms < 0)
        {
            stderr.WriteLine($"velmot bench-frame: the {what} launch ended (exit code {p.ExitCode}) without drawing a frame");
        }

        return ms;
    }

    private static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
}
