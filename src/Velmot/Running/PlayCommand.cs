using System.Globalization;
using System.Runtime.CompilerServices;
using Velmot.Cli;
using Velmot.Engine;
using Velmot.Engine.Hosting;
using Velmot.Game.App;

namespace Velmot.Running;

/// <summary>The default command: sets up the runtime's services and runs the game in the chosen host.</summary>
public static class PlayCommand
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "velmot.log";

    /// <summary>Runs the command; throws <see cref="CommandLineException"/> for a bad combination of options.</summary>
    public static int Run(ParsedCommandLine cmd, TextWriter stdout, TextWriter stderr) => Run(cmd, stdout, stderr, null);

    /// <summary>
    /// Runs the command; with <paramref name="firstFrameDrawn"/> a window run stops after its first frame is on
    /// the screen and calls it (the start-up benchmark times a real launch this way).
    /// </summary>
    internal static int Run(ParsedCommandLine cmd, TextWriter stdout, TextWriter stderr, Action? firstFrameDrawn)
    {
        bool headless = cmd.Has(Commands.Headless);
        double? seconds = cmd.Seconds(Commands.Seconds);
        string? screenshot = cmd.Text(Commands.Screenshot);
        if (headless && seconds == null)
        {
            throw new CommandLineException("--headless needs --seconds S (how much game time to simulate)");
        }

        if (headless && screenshot != null)
        {
            throw new CommandLineException("--screenshot needs the window; it cannot be used with --headless");
        }

        if (screenshot != null)
        {
            screenshot = CheckScreenshotPath(screenshot);
        }

        string dataDir = PrepareDataFolder(cmd.Text(Commands.DataDir) ?? GameOptions.DefaultDataFolder());
        int seed = cmd.Integer(Commands.Seed) ?? Environment.TickCount;

        Runtime.Reset();
        ConsoleLog log = OpenLog(dataDir, out string? logProblem);
        try
        {
            if (logProblem != null)
            {
                log.Error(logProblem);
            }

            return RunWithLog(cmd, headless, seconds, screenshot, dataDir, seed, log, stdout, stderr, firstFrameDrawn);
        }
        finally
        {
            // Nothing may write to the closed file after the run.
            Runtime.Log = new ConsoleLog();
            log.Dispose();
        }
    }

    /// <summary>
    /// Configures the game and opens its first scene. A scene or asset registration that throws is a start-up
    /// failure like any other: it lands in <see cref="GameBoot.StartupError"/>. Never throws.
    /// </summary>
    internal static void Boot(GameOptions options)
    {
        try
        {
            GameBoot.Configure(options);
            GameBoot.Start();
        }
        catch (Exception e)
        {
            GameBoot.StartupError ??= e.Message;
        }
    }

    private static int RunWithLog(ParsedCommandLine cmd, bool headless, double? seconds, string? screenshot, string dataDir, int seed, ConsoleLog log, TextWriter stdout, TextWriter stderr, Action? firstFrameDrawn)
    {
        Runtime.Log = log;
        Runtime.Random = new SeededRandom(seed);
        Runtime.Clock = headless ? new ManualClock(DateTime.Now) : new SystemClock();
        log.Info($"Velmot starting: {(headless ? "headless" : "window")}, seed {seed.ToString(CultureInfo.InvariantCulture)}, data folder {dataDir}");

        GameOptions options = new() { DataFolder = dataDir, Headless = headless, Seed = seed };
        int code;
        try
        {
            if (headless)
            {
                Boot(options);
                code = RunHeadless(cmd, seconds!.Value, seed, stdout);
            }
            else
            {
                // The window boots the game itself, while the window opens.
                code = RunWindow(options, seconds, (float?)cmd.Seconds(Commands.Step), screenshot, log, firstFrameDrawn);
            }
        }
        finally
        {
            // However the run ends, a thrown one too: the save hangs on this and leaves the newest progress on disk.
            Runtime.Quit();
        }

        if (GameBoot.StartupError != null)
        {
            // The game has logged the cause where it found it; this is the line for whoever started the program.
            stderr.WriteLine($"velmot: start-up could not finish: {GameBoot.StartupError}");
            return ExitCodes.StartupFailed;
        }

        return code;
    }

    private static int RunHeadless(ParsedCommandLine cmd, double seconds, int seed, TextWriter stdout)
    {
        float step = (float)(cmd.Seconds(Commands.Step) ?? (1.0 / 60.0));
        HeadlessHost host = new(step);
        if (GameBoot.StartupError == null)
        {
            host.Run(seconds, static () => GameBoot.StartupError != null);
        }

        if (GameBoot.StartupError == null)
        {
            stdout.WriteLine(HeadlessSummary.Format(host, seed));
        }

        return ExitCodes.Done;
    }

    // Kept apart so that a headless run never loads the window host or its native library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(GameOptions options, double? seconds, float? step, string? screenshot, ILog log, Action? firstFrameDrawn) =>
        WindowRunner.Run(options, seconds, step, screenshot, log, firstFrameDrawn);

    private static string CheckScreenshotPath(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"option '--screenshot': '{path}' is not a usable file path ({e.Message})");
        }

        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new CommandLineException($"option '--screenshot': '{path}' must end in .png");
        }

        string? dir = Path.GetDirectoryName(full);
        if (dir != null && !Directory.Exists(dir))
        {
            throw new CommandLineException($"option '--screenshot': the folder '{dir}' does not exist");
        }

        return full;
    }

    private static string PrepareDataFolder(string dir)
    {
        try
        {
            string full = Path.GetFullPath(dir);
            if (File.Exists(full))
            {
                throw new CommandLineException($"option '--data-dir': '{dir}' is a file, not a folder");
            }

            Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"option '--data-dir': cannot use '{dir}' as the data folder ({e.Message})");
        }
    }

    // A data folder that takes no file (read-only, a full disk) must not keep the player from the progress
    // already in it: the log then goes to the console only, and the game says why.
    private static ConsoleLog OpenLog(string dataDir, out string? problem)
    {
        string path = Path.Combine(dataDir, LogFileName);
        try
        {
            problem = null;
            return new ConsoleLog(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{LogFileName}: the log file '{path}' cannot be written ({e.Message}); the log goes to the console only";
            return new ConsoleLog();
        }
    }
}
