using Velmot.Engine;
using Velmot.Engine.Hosting;
using Velmot.Game.App;
using Velmot.Game.Autoplay;
using Velmot.Game.Data;
using Velmot.Game.UI;

namespace Velmot.Reliability.Tests;

/// <summary>The whole game in this process, headless, on a data folder: a fresh runtime, the boot, the frames.</summary>
internal sealed class GameWorld
{
    private GameWorld(MemoryLog log, HeadlessHost host)
    {
        Log = log;
        Host = host;
    }

    /// <summary>The run's log.</summary>
    public MemoryLog Log { get; }

    /// <summary>The host stepping the frames.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The runtime's clock (headless: moved with the frames, and by the tests).</summary>
    public static ManualClock Clock => (ManualClock)Runtime.Clock;

    /// <summary>The game's main component, once its scene is up.</summary>
    public static Main? Main => GameObject.Find("Main")?.GetComponent<Main>();

    /// <summary>The welcome-back dialog, once the stage is up.</summary>
    public static GameOfflineReward? OfflineDialog => GameObject.Find("GameStage")?.GetComponentInChildren<GameOfflineReward>();

    /// <summary>
    /// Starts the game as the program does: fresh runtime, clock at <paramref name="now"/>, the built-in
    /// player when <paramref name="autoplay"/> is given, <paramref name="afterReset"/> (services swapped in before
    /// the game makes them), then runs frames until start-up has finished.
    /// </summary>
    public static GameWorld Boot(string dataFolder, DateTime now, AutoplaySettings? autoplay = null, float step = 1f / 60f, Action? afterReset = null)
    {
        Runtime.Reset();
        MemoryLog log = new();
        Runtime.Log = log;
        Runtime.Clock = new ManualClock(now);
        afterReset?.Invoke();
        if (autoplay != null)
        {
            AutoplayInstaller.Install(autoplay, pointer: true);
        }

        GameBoot.Configure(new GameOptions { Headless = true, DataFolder = dataFolder });
        HeadlessHost host = new(step);
        GameBoot.Start();
        // Start-up ends with the income tick, or earlier with the welcome-back dialog holding the first round.
        host.Run(20, () => Main?.IncomeTimer != null || OfflineDialog?.IsShown == true || GameBoot.StartupError != null);
        Assert.Null(GameBoot.StartupError);
        Assert.True(Main?.IncomeTimer != null || OfflineDialog?.IsShown == true, "start-up did not finish:\n" + string.Join("\n", log.Errors));
        return new GameWorld(log, host);
    }

    /// <summary>Writes a save to <paramref name="dataFolder"/> through the game's own writer.</summary>
    public static void WriteSave(string dataFolder, GameDataModel model) =>
        File.WriteAllBytes(Path.Combine(dataFolder, DataCtl.FileName), new SaveFileWriter().Write(model).ToArray());

    /// <summary>
    /// Reads the save in <paramref name="dataFolder"/> through the game's own reader, once the background
    /// writer has put down every save handed to it (the game writes the tick's save off the frame).
    /// </summary>
    public static GameDataModel ReadSave(string dataFolder)
    {
        FlushSaves();
        return SaveFileReader.Read(File.ReadAllBytes(Path.Combine(dataFolder, DataCtl.FileName)));
    }

    /// <summary>Waits for the background writer and lets the game report what its writes came to.</summary>
    public static void FlushSaves()
    {
        if (DataCtl.HasInstance)
        {
            DataCtl.Instance.FlushSaves();
        }
    }

    /// <summary>The error lines of the run, one per line, for failure messages.</summary>
    public string Errors => string.Join("\n", Log.Errors);
}
