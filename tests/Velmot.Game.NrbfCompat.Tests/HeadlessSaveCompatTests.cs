/*
 * Boots the game headless into a temporary folder, runs it, and checks the save file it leaves
 * with both the formatter and our reader. The order matters: reset the runtime, configure, start,
 * run, then flush the saves before reading the file.
 */
using Velmot.Engine;
using Velmot.Engine.Hosting;
using Velmot.Game.App;
using Velmot.Game.Data;

namespace Velmot.Game.NrbfCompat.Tests;

/// <summary>
/// The run works on static state such as Runtime and GameBoot, so it must not overlap with other
/// tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRunCollection
{
    public const string Name = "Headless game run (compat)";
}

/// <summary>The file a real headless run leaves behind is one the platform's formatter reads.</summary>
[Collection(GameRunCollection.Name)]
public sealed class HeadlessSaveCompatTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so no earlier save can be picked up.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmot-compat-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_save_of_a_headless_run_reads_with_the_formatter()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        GameBoot.Configure(new GameOptions { Headless = true, DataFolder = folder });
        Velmot.Game.Ads.AdManager.UseSettings(Velmot.Game.Ads.AdSettings.LoadForGame());
        GameBoot.Start();
        HeadlessHost host = new();
        host.Run(20);
        Assert.Null(GameBoot.StartupError);
        Assert.True(DataCtl.Instance.FlushSaves()); // the tick's save is written off the frame

        byte[] file = File.ReadAllBytes(Path.Combine(folder, "velmot_gamedata"));
        GameDataModel viaFormatter = BinaryFormatterCompatTests.ThroughFormatter(file);
        Models.AssertEqual(SaveFileReader.Read(file), viaFormatter);
        // Serialising the loaded model again must give the same file, a stricter check than equal
        // values.
        Assert.Equal(file, BinaryFormatterCompatTests.FormatterBytes(viaFormatter));
        Assert.Equal(1, viaFormatter.LocationMapId);
        Assert.True(viaFormatter.LastIdleIncomeTime > 0);
    }

    public void Dispose()
    {
        Runtime.Reset();
        try
        {
            // A folder that is missing or still in use must not fail the test during cleanup.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
