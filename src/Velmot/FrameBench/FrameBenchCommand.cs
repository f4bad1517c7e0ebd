using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Game.App;
using Velmot.Game.Gameplay;
using Velmot.Running;

namespace Velmot.FrameBench;

/// <summary>
/// <c>bench-frame</c>: in one process and one window, blocks of frames of a playing round with a crew of N
/// workers alternate with blocks of the bare sprite loop drawing N sprites of a worker's size. Both are timed
/// from the start of the update to the last draw call, before the buffer swap, and their allocations counted.
/// With <c>--startup</c> it compares the launch of the game to its first splash frame with that of an empty
/// window instead.
/// </summary>
internal sealed class FrameBenchCommand
{
    // The building must outlast the run, so that every block measures the same steady round.
    private const float EndlessPool = 1e9f;

    // Reads of the memory-after-a-pause walk when none are asked for: 4 MB, as the frames' probe usually has.
    private const int DefaultPauseReads = 1024;

    // Frames the start-up of the game may take before the benchmark gives up on it.
    private const int StartupFrameLimit = 20_000;

    private readonly FrameBenchOptions options;
    private readonly TextWriter stdout;
    private FrameSamples? recording;
    private long frameStart;
    private long frameStartWall;
    private long gameBlocksNs;
    private long bareBlocksNs;
    private long allocStart;
    private int framesLeft;
    private long mainSeenAt;
    private long playingAt;
    private GameplayCtl? gameplay;
    private MemoryProbe? probe;
    private double probed = double.NaN;

    private FrameBenchCommand(FrameBenchOptions options, TextWriter stdout)
    {
        this.options = options;
        this.stdout = stdout;
    }

    /// <summary>Runs the benchmark with the whole command line (the first word is the sub-command's name); returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        string[] rest = new string[Math.Max(0, args.Count - 1)];
        for (int i = 1; i < args.Count; i++)
        {
            rest[i - 1] = args[i];
        }

        if (Array.IndexOf(rest, "--help") >= 0 || Array.IndexOf(rest, "-h") >= 0)
        {
            stdout.Write(FrameBenchOptions.Usage);
            return ExitCodes.Done;
        }

        FrameBenchOptions o;
        try
        {
            o = FrameBenchOptions.Parse(rest);
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"velmot bench-frame: {e.Message}");
            stderr.WriteLine();
            stderr.Write(FrameBenchOptions.Usage);
            return ExitCodes.BadCommandLine;
        }

        if (o.FirstFrame != null)
        {
            return StartupBench.Child(o.FirstFrame, o.Seed, stdout);
        }

        if (o.MemoryPausesMs != null)
        {
            MemoryProbe pauseProbe = new(o.MemoryProbeReads > 0 ? o.MemoryProbeReads : DefaultPauseReads, o.Seed);
            MemoryPauses.Run(pauseProbe, o.MemoryPausesMs, o.Walks, o.PauseSpins, stdout);
            return ExitCodes.Done;
        }

        if (o.StartupRuns > 0)
        {
            return StartupBench.Compare(o.StartupRuns, stdout, stderr);
        }

        string dataDir = o.DataDir ?? Path.Combine(Path.GetTempPath(), $"velmot-bench-frame-{Environment.ProcessId}");
        try
        {
            return new FrameBenchCommand(o, stdout).RunFrames(dataDir, stderr);
        }
        finally
        {
            if (o.DataDir == null)
            {
                TryDelete(dataDir);
            }
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover folder in the temporary folder is harmless.
        }
        catch (UnauthorizedAccessException)
        {
            // Likewise.
        }
    }

    private int RunFrames(string dataDir, TextWriter stderr)
    {
        Directory.CreateDirectory(dataDir);
        Runtime.Reset();
        using ConsoleLog log = new(Path.Combine(dataDir, PlayCommand.LogFileName), quietInfo: true);
        Runtime.Log = log;
        Runtime.Random = new SeededRandom(options.Seed);
        Runtime.Clock = new SystemClock();
        GameOptions game = new() { DataFolder = dataDir, Headless = false, Seed = options.Seed };
        GameBoot.Configure(game);
        GameBoot.Start();

        WindowHostOptions hostOptions = new()
        {
            FontFile = Path.Combine(game.AssetsFolder, WindowRunner.FontFile),
            CodepointFile = Path.Combine(game.AssetsFolder, WindowRunner.CodepointFile),
            AssetsFolder = game.AssetsFolder,
            TargetFps = 0,
        };
        using WindowHost host = new(hostOptions, log);
        try
        {
            host.Open();
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException or InvalidOperationException)
        {
            stderr.WriteLine($"velmot bench-frame: the window could not be opened: {e.Message}");
            return ExitCodes.StartupFailed;
        }

        Runtime.Vibrator = host.Vibrator;
        SceneManager.SceneLoaded += OnSceneLoaded;
        host.FrameStarting = OnFrameStarting;
        host.DrawFinished = OnDrawFinished;

        // 1. Start-up up to a playing round, timed from the frame that has the scene "Main".
        framesLeft = StartupFrameLimit;
        host.Run(() => GameBoot.StartupError != null || playingAt != 0 || --framesLeft <= 0);
        if (GameBoot.StartupError != null || gameplay == null || playingAt == 0)
        {
            stderr.WriteLine($"velmot bench-frame: the round did not start: {GameBoot.StartupError ?? "no worker on the stage in time"}");
            return ExitCodes.StartupFailed;
        }

        SceneManager.SceneLoaded -= OnSceneLoaded;
        double mainToPlayingMs = (playingAt - mainSeenAt) * 1000.0 / Stopwatch.Frequency;

        // 2. The crew, through the game's own spawn path; the pieces never run dry. Hired one after another,
        // as a played game hires them, the workers are spread over their trips: some walking out, some
        // digging, some carrying a load home or paid at the shed, every frame. Hired all at once, the crew
        // walks in step, and a frame draws all or none of the loads.
        GameplayCtl ctl = gameplay;
        int hires = options.Workers - ctl.workers.Count;
        for (int i = 0; i < hires; i++)
        {
            ctl.AddWorker(hires > 1 ? options.HireOver * i / (hires - 1) : 0f, false);
        }

        Bottomless(ctl);
        framesLeft = StartupFrameLimit + (int)(options.HireOver * 1000f);
        host.Run(() => ctl.workers.Count >= options.Workers || --framesLeft <= 0);
        Bottomless(ctl);
        int crew = ctl.workers.Count;

        // 3. Warm-up of both, then the measured blocks, alternating.
        Letterbox box = new(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), Screen.DesignWidth, Screen.DesignHeight);
        float spriteW = Velmot.Game.Templates.WorkerTemplate.Width * box.Scale;
        float spriteH = Velmot.Game.Templates.WorkerTemplate.Height * box.Scale;
        using BareSpriteLoop bare = new(crew, spriteW, spriteH, options.Seed);
        probe = options.MemoryProbeReads > 0 ? new MemoryProbe(options.MemoryProbeReads, options.Seed) : null;
        int capacity = options.Frames * options.Rounds;
        FrameSamples gameSamples = new(capacity);
        FrameSamples bareSamples = new(capacity);
        RunGame(host, options.Warmup, null);
        bare.Run(options.Warmup, null);
        int[] gameStarts = new int[options.Rounds];
        int[] bareStarts = new int[options.Rounds];
        int rounds = 0;
        for (int r = 0; r < options.Rounds; r++)
        {
            gameStarts[r] = gameSamples.Count;
            bareStarts[r] = bareSamples.Count;
            rounds++;
            long t0 = ThreadClock.WallNs();
            RunGame(host, options.Frames, gameSamples);
            long t1 = ThreadClock.WallNs();
            bool open = bare.Run(options.Frames, bareSamples, probe);
            gameBlocksNs += t1 - t0;
            bareBlocksNs += ThreadClock.WallNs() - t1;
            if (!open)
            {
                break;
            }
        }

        Report(crew, spriteW, spriteH, mainToPlayingMs, gameSamples, bareSamples);
        stdout.WriteLine(RoundsLine(gameSamples, bareSamples, gameStarts.AsSpan(0, rounds), bareStarts.AsSpan(0, rounds), options.Frames));
        if (probe != null)
        {
            foreach (string line in ProbeSummary.Lines(gameSamples, bareSamples, gameStarts.AsSpan(0, rounds), bareStarts.AsSpan(0, rounds), options.Frames, probe))
            {
                stdout.WriteLine(line);
            }
        }
        host.FrameStarting = null;
        host.DrawFinished = null;
        Runtime.Quit();
        return ExitCodes.Done;
    }

    private static void Bottomless(GameplayCtl ctl)
    {
        GameBuilding? b = ctl.building;
        if (b == null)
        {
            return;
        }

        for (int i = 0; i < b.Pieces.Count; i++)
        {
            if (b.Pieces[i].Pool > 0f)
            {
                b.Pieces[i].Pool = EndlessPool;
            }
        }
    }

    private void RunGame(WindowHost host, int frames, FrameSamples? samples)
    {
        if (frames == 0)
        {
            return;
        }

        framesLeft = frames;
        recording = samples;
        host.Run(() => --framesLeft <= 0);
        recording = null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == GameBoot.MainScene && mainSeenAt == 0)
        {
            mainSeenAt = Stopwatch.GetTimestamp();
        }
    }

    private void OnFrameStarting()
    {
        // The probe's reads go before the span, on measured frames only.
        probed = recording != null && probe != null ? probe.Walk() : double.NaN;
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        frameStartWall = ThreadClock.WallNs();
        frameStart = ThreadClock.NowNs();
    }

    private void OnDrawFinished()
    {
        long cpu = ThreadClock.NowNs() - frameStart;
        long wall = ThreadClock.WallNs() - frameStartWall;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        if (recording != null)
        {
            recording.Add(cpu, wall, allocated, probed);
            return;
        }

        long now = Stopwatch.GetTimestamp();
        if (playingAt == 0 && mainSeenAt != 0)
        {
            gameplay ??= GameObject.Find("Game")?.GetComponent<GameplayCtl>();
            if (gameplay != null && gameplay.building != null && gameplay.workers.Count > 0)
            {
                playingAt = now;
            }
        }
    }

    private void Report(int crew, float spriteW, float spriteH, double mainToPlayingMs, FrameSamples game, FrameSamples bare)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Format(c, "bench-frame: {0} workers ({1} asked, {9}), {2} rounds of {3} frames of each kind after {4} warm-up frames; window {5}x{6}, sprites {7:0.#}x{8:0.#} px",
            crew, options.Workers, options.Rounds, options.Frames, options.Warmup, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), spriteW, spriteH,
            options.HireOver > 0f ? string.Format(c, "hired over {0:0.#} s", options.HireOver) : "hired at once, in step"));
        stdout.WriteLine(ThreadClock.PerThread
            ? "CPU time of the main thread per frame, from the start of the update to the last draw call (before the swap):"
            : "Wall time per frame (this system has no per-thread CPU clock), from the start of the update to the last draw call (before the swap):");
        stdout.WriteLine("kind   frames   median_ms   p95_ms    p99_ms    bytes_per_frame   max_bytes   frames_allocating");
        Line(c, "game", game);
        Line(c, "bare", bare);
        stdout.WriteLine(string.Format(c, "ratio game/bare: median {0:0.00}  p95 {1:0.00}  p99 {2:0.00}",
            game.PercentileMs(50) / bare.PercentileMs(50), game.PercentileMs(95) / bare.PercentileMs(95), game.PercentileMs(99) / bare.PercentileMs(99)));
        if (ThreadClock.PerThread)
        {
            // The wall clock also counts the turns other threads took on the core, the rasteriser's among them.
            stdout.WriteLine(string.Format(c, "wall time, same span: game median {0:0.000} p95 {1:0.000} p99 {2:0.000} ms; bare median {3:0.000} p95 {4:0.000} p99 {5:0.000} ms; ratio median {6:0.00}",
                game.WallPercentileMs(50), game.WallPercentileMs(95), game.WallPercentileMs(99),
                bare.WallPercentileMs(50), bare.WallPercentileMs(95), bare.WallPercentileMs(99),
                game.WallPercentileMs(50) / bare.WallPercentileMs(50)));
        }

        // The whole frame as the player gets it: besides the span above, the quads sent to the driver and the
        // swap, where a software GL rasterises.
        if (game.Count > 0 && bare.Count > 0)
        {
            double gameMs = gameBlocksNs / 1e6 / game.Count;
            double bareMs = bareBlocksNs / 1e6 / bare.Count;
            stdout.WriteLine(string.Format(c, "whole frames, swap included, mean: game {0:0.00} ms ({1:0} frames a second), bare {2:0.00} ms ({3:0} frames a second)",
                gameMs, 1000.0 / gameMs, bareMs, 1000.0 / bareMs));
        }

        stdout.WriteLine(string.Format(c, "start-up: scene \"Main\" to the first frame of a playing round {0:0.0} ms", mainToPlayingMs));
    }

    /// <summary>
    /// The medians of each round's block of game frames and of the bare block after it, and their ratio. The
    /// figures above pool all rounds; on a machine whose memory other tenants share, the game's blocks wander
    /// much more than the bare loop's (its data fits in the core's own cache), and this line shows by how much.
    /// </summary>
    internal static string RoundsLine(FrameSamples game, FrameSamples bare, ReadOnlySpan<int> gameStarts, ReadOnlySpan<int> bareStarts, int frames)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        StringBuilder g = new();
        StringBuilder b = new();
        StringBuilder q = new();
        double best = double.PositiveInfinity;
        double worst = double.NegativeInfinity;
        for (int r = 0; r < gameStarts.Length; r++)
        {
            double gm = game.PercentileMs(50, gameStarts[r], frames);
            double bm = bare.PercentileMs(50, bareStarts[r], frames);
            double ratio = gm / bm;
            g.Append(c, $" {gm:0.000}");
            b.Append(c, $" {bm:0.000}");
            q.Append(c, $" {ratio:0.00}");
            if (!double.IsNaN(ratio))
            {
                best = Math.Min(best, ratio);
                worst = Math.Max(worst, ratio);
            }
        }

        string range = double.IsInfinity(best) ? "none measured" : string.Format(c, "from {0:0.00} to {1:0.00}", best, worst);
        return $"each round, median ms: game{g}; bare{b}; ratio{q} ({range})";
    }

    private void Line(CultureInfo c, string kind, FrameSamples s) =>
        stdout.WriteLine(string.Format(c, "{0,-6} {1,6}   {2,9:0.000}   {3,7:0.000}   {4,7:0.000}   {5,15:0.0}   {6,9}   {7,17}",
            kind, s.Count, s.PercentileMs(50), s.PercentileMs(95), s.PercentileMs(99), s.MeanBytes(), s.MaxBytes(), s.AllocatingFrames()));
}
