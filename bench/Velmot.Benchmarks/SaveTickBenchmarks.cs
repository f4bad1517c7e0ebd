using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;
using Velmot.Engine;
using Velmot.Game.App;
using Velmot.Game.Data;

namespace Velmot.Benchmarks;

/// <summary>
/// The tail of the one-second tick's save over a long run: every measurement is one single save of a mid-game
/// progress to the local disk (encode, temporary file, rename), 3,000 of them, so that P99 is the 99th
/// percentile of single saves; slow outliers are kept, since the tail is the point. The gold changes before each save, as the idle income changes it in the game.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(TailConfig))]
public class SaveTickBenchmarks
{
    private string folder = string.Empty;

    /// <summary>A mid-game progress in all five cities; the data folder is a fresh folder in the temporary folder.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        folder = Path.Combine(Path.GetTempPath(), "velmot-bench-tick-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Runtime.DataFolder = folder;
        DataCtl.Instance.GameData = SaveBenchmarks.MidGame(5);
    }

    /// <summary>Removes the folder.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover folder in the temporary folder is harmless.
        }
    }

    /// <summary>One tick's save: the idle income is added, the stamp moves on, the file is rewritten.</summary>
    [Benchmark]
    public bool TickSave()
    {
        GameDataModel m = DataCtl.Instance.GameData;
        m.Gold += 573_230;
        m.LastIdleIncomeTime++;
        return DataCtl.Instance.SaveGameData();
    }

    private sealed class TailConfig : ManualConfig
    {
        public TailConfig()
        {
            AddJob(Job.Default
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithWarmupCount(50)
                .WithIterationCount(3000)
                .WithOutlierMode(OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, new PercentileColumn(99), StatisticColumn.Max);
        }
    }
}
