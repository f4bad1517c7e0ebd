/*
 * Splits a batch command into single-seed commands of the same program and merges their results
 * after they have all ended. Run queues a task per seed, and a semaphore decides how many may be
 * inside RunChild, which builds the command line from SelfCommand and ChildArguments and gathers
 * the child's output. Progress callbacks share one array and one bar under a lock, while exit
 * codes and error texts go to a slot per seed. Results are read from the seed folders only when
 * every exit code is zero.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Velmot.Balance;

/// <summary>
/// <c>--seeds A-B</c>: one child process per seed (the runtime is static, so one game per process),
/// as many at once as the machine has cores. Each child writes its own folder "seed-N" under the output
/// folder and reports its progress on its standard error; the parent draws one bar for all, then reads
/// the folders back and prints the spread.
/// </summary>
public static class SeedBatch
{
    /// <summary>
    /// Numbers in arguments and folder names must not follow the machine's locale, because the
    /// child parses its arguments with the invariant culture too.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The program and leading arguments that start this same program (the app host, or "dotnet" and the
    /// entry assembly). Tests point it at the built program.
    /// </summary>
    public static Func<(string FileName, string[] Prefix)> SelfCommand { get; set; } = DefaultSelfCommand;

    /// <summary>How many children run at once (the machine's cores by default).</summary>
    public static int Parallelism { get; set; } = Environment.ProcessorCount;

    /// <summary>The folder of one seed inside the output folder.</summary>
    public static string SeedFolder(string outDir, int seed) => Path.Combine(outDir, "seed-" + seed.ToString(Inv));

    /// <summary>Runs the batch; returns the command's exit code.</summary>
    public static int Run(SimulateOptions o, TextWriter stdout, TextWriter stderr)
    {
        int from = o.SeedsFrom;
        int to = o.SeedsTo!.Value;
        // Both ends count: seeds 3 to 5 give 5 - 3 + 1 = 3 children.
        int count = to - from + 1;
        double[] done = new double[count];
        string[] errors = new string[count];
        int[] codes = new int[count];
        // Guards the done array and the bar, since callbacks of different children can arrive at
        // the same moment.
        object gate = new();
        // The bar's total covers the whole batch: 2 hours over 3 seeds is 2 * 3600 * 3 = 21600
        // simulated seconds.
        ProgressBar bar = new(stderr, o.Hours * 3600 * count, machine: false, label: $"over {count} seeds");
        Stopwatch wall = Stopwatch.StartNew();

        using SemaphoreSlim slots = new(Math.Max(1, Parallelism));
        Task[] tasks = new Task[count];
        for (int k = 0; k < count; k++)
        {
            // The lambda runs later and would otherwise capture the loop's single k, which has
            // moved on by then; a copy per pass keeps each task on its own slot.
            int index = k;
            int seed = from + k;
            tasks[k] = Task.Run(async () =>
            {
                // Waits outside the try, so that the finally block gives back only a slot that was
                // really taken.
                await slots.WaitAsync().ConfigureAwait(false);
                try
                {
                    (int code, string err) = await RunChild(o, seed, seconds =>
                    {
                        lock (gate)
                        {
                            // A child reports its running total, not an increase, so the value
                            // replaces the previous one and the bar gets the sum over all
                            // children.
                            done[index] = seconds;
                            bar.Report(Sum(done));
                        }
                    }).ConfigureAwait(false);
                    codes[index] = code;
                    errors[index] = err;
                }
                finally
                {
                    slots.Release();
                }
            });
        }

        // From here on no task writes to codes or errors, so both can be read without a lock.
        Task.WaitAll(tasks);
        wall.Stop();
        lock (gate)
        {
            bar.Finish(o.Hours * 3600 * count);
        }

        int worst = SimulateCommand.Ok;
        // Goes through all seeds before giving up, so one run shows every failure, in seed order.
        // Any nonzero child code, 2 for example, becomes Failed for the batch.
        for (int k = 0; k < count; k++)
        {
            if (codes[k] != 0)
            {
                stderr.WriteLine($"velmot simulate: seed {from + k} failed (exit {codes[k]}):");
                stderr.WriteLine(errors[k].TrimEnd());
                worst = SimulateCommand.Failed;
            }
        }

        // After a failure no summary or plot is made for the batch; the folders the children wrote
        // stay where they are.
        if (worst != SimulateCommand.Ok)
        {
            return worst;
        }

        // Filled in ascending seed order, which makes runs[0] the first seed that the summary
        // speaks of.
        List<RunResult> runs = new();
        for (int s = from; s <= to; s++)
        {
            try
            {
                runs.Add(ResultFiles.Read(SeedFolder(o.OutDir, s)));
            }
            catch (InvalidDataException e)
            {
                // Rethrown as the exception type that SimulateCommand.Run catches and turns into a
                // message and the Failed exit code.
                throw new SimulationException($"seed {s} left unreadable results: {e.Message}");
            }
        }

        StringBuilder sb = new();
        sb.Append(SummaryTable.Format(runs[0]).Replace("Simulated ", "First seed: simulated ", StringComparison.Ordinal));
        sb.Append('\n').Append(SpreadTable.Format(runs));
        // Adds what the runs really simulated. With 8 seeds of 7200 s finished in 60 s of wall
        // time, the speed shown is 57600 / 60 = 960x.
        double simulated = 0;
        foreach (RunResult r in runs)
        {
            simulated += r.SimulatedSeconds;
        }

        sb.Append(string.Create(Inv, $"\nBatch wall time {wall.Elapsed.TotalSeconds:0.00} s for {count} seeds of {SummaryTable.Duration(o.Hours * 3600)}: {simulated / wall.Elapsed.TotalSeconds:0}x real time over all, {Math.Min(Parallelism, count)} at once\n"));
        string summary = sb.ToString();
        File.WriteAllText(Path.Combine(o.OutDir, SimulateCommand.SummaryFile), summary, new UTF8Encoding(false));
        ProgressionPlot.Save(runs, Path.Combine(o.OutDir, SimulateCommand.PlotFile));
        stdout.Write(summary);
        stdout.WriteLine($"Wrote one folder per seed under {o.OutDir}, with {SimulateCommand.PlotFile} and {SimulateCommand.SummaryFile} of all seeds beside them");
        return SimulateCommand.Ok;
    }

    /// <summary>The arguments a child gets for one seed.</summary>
    public static List<string> ChildArguments(SimulateOptions o, int seed)
    {
        // Without --seeds the child takes the single-run path and cannot start a batch itself. "R"
        // writes a double so that it parses back to the same value, and the float step is widened
        // first, so the child's cast to float returns the parent's exact step.
        List<string> a = new()
        {
            "simulate", "--child",
            "--hours", o.Hours.ToString("R", Inv),
            "--policy", o.Autoplay.PolicyName,
            "--ads", o.Autoplay.AdsName,
            "--seed", seed.ToString(Inv),
            "--out", SeedFolder(o.OutDir, seed),
            "--step", ((double)o.Step).ToString("R", Inv),
        };
        if (o.DataDir != null)
        {
            a.Add("--data-dir");
            a.Add(o.DataDir);
        }

        return a;
    }

    /// <summary>
    /// Starts one child and completes when it has exited, returning its exit code and all the text
    /// it wrote that was not progress. A program that cannot be started is returned as a failed
    /// seed instead of thrown, so the other seeds carry on.
    /// </summary>
    private static async Task<(int Code, string Errors)> RunChild(SimulateOptions o, int seed, Action<double> progress)
    {
        (string file, string[] prefix) = SelfCommand();
        ProcessStartInfo psi = new(file)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string p in prefix)
        {
            // ArgumentList does the quoting, so a path with spaces reaches the child as one
            // argument.
            psi.ArgumentList.Add(p);
        }

        foreach (string a in ChildArguments(o, seed))
        {
            psi.ArgumentList.Add(a);
        }

        // The handlers of the two streams both append here and may run at the same time, hence the
        // lock around each use.
        StringBuilder err = new();
        using Process child = new() { StartInfo = psi };
        child.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data == null)
            {
                return;
            }

            // Only a line with the prefix and a readable number counts as progress; anything else
            // is kept as error text.
            if (e.Data.StartsWith(ProgressBar.MachinePrefix, StringComparison.Ordinal) &&
                double.TryParse(e.Data.AsSpan(ProgressBar.MachinePrefix.Length), NumberStyles.Float, Inv, out double s))
            {
                progress(s);
            }
            else
            {
                lock (err)
                {
                    err.AppendLine(e.Data);
                }
            }
        };
        // Standard output is collected with the errors, so a message the child prints there also
        // shows up when its seed fails.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (err)
                {
                    err.AppendLine(e.Data);
                }
            }
        };

        try
        {
            child.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (SimulateCommand.Failed, $"could not start '{file}': {e.Message}");
        }

        // Reading can begin only after Start. Both pipes have to be drained, as a child blocks
        // once a redirected pipe is full.
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        // Also waits until both redirected streams have reached their end, so the text returned
        // below is complete.
        await child.WaitForExitAsync().ConfigureAwait(false);
        lock (err)
        {
            return (child.ExitCode, err.ToString());
        }
    }

    /// <summary>
    /// Called with the gate held, as callbacks change the array; seeds not yet started count as 0.
    /// </summary>
    private static double Sum(double[] values)
    {
        double s = 0;
        foreach (double v in values)
        {
            s += v;
        }

        return s;
    }

    private static (string, string[]) DefaultSelfCommand()
    {
        string process = Environment.ProcessPath ?? "dotnet";
        // Dropping the extension lets "dotnet.exe" and "dotnet" match alike, and so does the
        // fallback name used when the process path is unknown.
        string name = Path.GetFileNameWithoutExtension(process);
        if (string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Started as "dotnet Velmot.dll": the children need the assembly named again.
            string? entry = Assembly.GetEntryAssembly()?.Location;
            return (process, string.IsNullOrEmpty(entry) ? Array.Empty<string>() : new[] { entry });
        }

        // The process is the program's own executable, so it needs no leading arguments.
        return (process, Array.Empty<string>());
    }
}
