using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmot.Engine;
using Velmot.Engine.Hosting;
using Velmot.Game.App;
using Velmot.Game.Autoplay;
using Velmot.Game.Data;

namespace Velmot.Balance;

/// <summary>
/// Runs the real game headless with the built-in player for a number of simulated hours and records
/// what happened: a row every simulated minute, the levels passed, the cities opened, the upgrades
/// bought. The runtime is static, so one process runs one simulation at a time.
/// </summary>
public static class SimulationRunner
{
    /// <summary>The save file's name in a data folder.</summary>
    public const string SaveFileName = "velmot_gamedata";

    /// <summary>The video service's settings file, in the assets folder or overriding it in the data folder.</summary>
    public const string AdsSettingsFile = "ads.json";

    /// <summary>The game's log file in the output folder.</summary>
    public const string LogFileName = "game.log";

    /// <summary>
    /// Plays one seed. The game's data folder is a fresh temporary one (a copy of the save in
    /// <see cref="SimulateOptions.DataDir"/> when given, so the designer's save is never written); at the end
    /// the final save is copied to <paramref name="outDir"/>. Throws <see cref="SimulationException"/> when the
    /// game cannot start.
    /// </summary>
    public static RunResult Run(SimulateOptions o, int seed, string outDir, ProgressBar? bar)
    {
        Directory.CreateDirectory(outDir);
        string work = Path.Combine(WorkRoot(), $"velmot-sim-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            if (o.DataDir != null)
            {
                string save = Path.Combine(o.DataDir, SaveFileName);
                if (!File.Exists(save))
                {
                    throw new SimulationException($"--data-dir: there is no save file '{save}'");
                }

                File.Copy(save, Path.Combine(work, SaveFileName));
            }

            SeedAdService(o, seed, work);
            using RunLog log = new(Path.Combine(outDir, LogFileName));
            RunResult result;
            try
            {
                result = Play(o, seed, work, log, bar);
            }
            finally
            {
                // A run that threw may still have a save on its way into the folder about to go; its news
                // goes to the run's log while that is open.
                if (DataCtl.HasInstance)
                {
                    DataCtl.Instance.FlushSaves();
                }
            }

            string finalSave = Path.Combine(work, SaveFileName);
            if (File.Exists(finalSave))
            {
                File.Copy(finalSave, Path.Combine(outDir, SaveFileName), overwrite: true);
            }

            return result;
        }
        finally
        {
            TryDelete(work);
        }
    }

    private static RunResult Play(SimulateOptions o, int seed, string work, RunLog log, ProgressBar? bar)
    {
        long? savedStamp = o.DataDir != null ? SavedStamp(work) : null;
        Runtime.Reset();
        Runtime.Log = log;
        if (savedStamp is long stamp && stamp > 0)
        {
            // A save continues where it stopped: the clock starts at its last tick, so the welcome-back
            // reward covers only the loading time and the run does not depend on the day it is made.
            Runtime.Clock = new ManualClock(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local).AddSeconds(stamp));
        }

        GameBoot.Configure(new GameOptions { Headless = true, DataFolder = work, Seed = seed });

        // After Configure, so that nothing it sets up replaces the seeded generator.
        Runtime.Random = new SeededRandom(seed);
        AutoPlayer player = AutoplayInstaller.Install(o.Autoplay, pointer: true);

        RunResult result = new() { Seed = seed, Settings = o.Autoplay, Hours = o.Hours, Step = o.Step };
        ProgressionRecorder recorder = new(result, player);
        recorder.Attach();

        HeadlessHost host = new(o.Step);
        long totalFrames = Math.Max(1, (long)Math.Round(o.Hours * 3600 / o.Step));
        long framesPerMinute = Math.Max(1, (long)Math.Round(60 / o.Step));
        Stopwatch wall = Stopwatch.StartNew();
        GameBoot.Start();
        for (long f = 1; f <= totalFrames; f++)
        {
            host.RunFrame();
            if (GameBoot.StartupError != null)
            {
                throw new SimulationException($"the game could not start: {GameBoot.StartupError}");
            }

            recorder.AfterFrame();
            if (f % framesPerMinute == 0)
            {
                recorder.Sample(f / framesPerMinute * 60);
            }

            if (bar != null && (f & 4095) == 0)
            {
                bar.Report(host.SimulatedSeconds);
            }
        }

        wall.Stop();
        if (totalFrames % framesPerMinute != 0)
        {
            recorder.Sample((long)Math.Round(host.SimulatedSeconds));
        }

        if (!recorder.Loaded)
        {
            string why = log.FirstError != null ? $" (first error: {log.FirstError})" : string.Empty;
            throw new SimulationException($"the game did not finish loading within {SummaryTable.Duration(host.SimulatedSeconds)} of simulated time{why}");
        }

        // The app's closing save (after the background writer is done): what the last row shows is what the file holds.
        DataCtl.Instance.SaveOnExit();
        recorder.Detach();

        result.Frames = host.Frames;
        result.SimulatedSeconds = host.SimulatedSeconds;
        result.WallSeconds = wall.Elapsed.TotalSeconds;
        result.GameErrors = log.Errors + Runtime.FailureCount;
        result.Purchases.AddRange(player.Purchases);
        result.Videos = player.VideosStarted;
        result.CityMoves = player.CityMoves;
        bar?.Finish(host.SimulatedSeconds);
        return result;
    }

    // The local video service draws its fills and failures from a seed of its own settings; a run's seed
    // goes there too, so that several seeds differ wherever the ads are set to be unreliable. The settings
    // are the save folder's own when it has them, else the shipped ones.
    private static void SeedAdService(SimulateOptions o, int seed, string work)
    {
        string source = o.DataDir != null && File.Exists(Path.Combine(o.DataDir, AdsSettingsFile))
            ? Path.Combine(o.DataDir, AdsSettingsFile)
            : Path.Combine(new GameOptions().AssetsFolder, AdsSettingsFile);
        if (!File.Exists(source))
        {
            return;
        }

        JsonObject? doc;
        try
        {
            doc = JsonNode.Parse(File.ReadAllText(source)) as JsonObject;
        }
        catch (JsonException)
        {
            // The game names a malformed file itself when it reads it; copy it as it is.
            doc = null;
        }

        string target = Path.Combine(work, AdsSettingsFile);
        if (doc == null)
        {
            File.Copy(source, target, overwrite: true);
            return;
        }

        doc["seed"] = seed;
        File.WriteAllText(target, doc.ToJsonString());
    }

    // Reads the save's last idle-tick stamp through the game's own loader.
    private static long SavedStamp(string work)
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        Runtime.DataFolder = work;
        string config = Path.Combine(new GameOptions().AssetsFolder, ConfigCtl.AssetKey);
        try
        {
            ConfigCtl.Instance.LoadFromText(File.ReadAllText(config));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ConfigException)
        {
            throw new SimulationException($"the configuration could not be read: {e.Message}");
        }

        DataCtl.Instance.LoadGameData();
        return DataCtl.Instance.GameData.LastIdleIncomeTime;
    }

    // The game rewrites its save every simulated second; in a memory-backed folder that costs a third of
    // what it costs on disk, and the save is thrown away (after copying the last one) anyway.
    private static string WorkRoot()
    {
        const string Shm = "/dev/shm";
        if (OperatingSystem.IsLinux() && Directory.Exists(Shm))
        {
            try
            {
                string probe = Path.Combine(Shm, $"velmot-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
                Directory.CreateDirectory(probe);
                Directory.Delete(probe);
                return Shm;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not writable here: the ordinary temporary folder does.
            }
        }

        return Path.GetTempPath();
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless; the run's results are already out.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
