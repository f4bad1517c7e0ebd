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
/// The tail of the one-second tick's save over a long run, as the frame that runs it pays it: every
/// measurement is one single save of a mid-game progress (five cities) to the local disk, 3,000 of them, so
/// that P99 is the 99th percentile of single saves; slow outliers are kept, since the tail is the point. The
/// gold changes before each save, as the idle income changes it in the game, outside the measurement (the
/// sum allocates; the save itself must not).
/// <list type="bullet">
/// <item><see cref="QueuedSave"/>: the tick's save as the game makes it: encode, hand the bytes to the
/// background writer, return. The writer is idle when it starts (in the game a second lies between ticks).</item>
/// <item><see cref="QueuedSaveWhileWriting"/>: the same while the writer is still writing the save handed to
/// it just before, so the frame meets the writer's lock and replaces a waiting save.</item>
/// <item><see cref="SaveAtOnce"/>: the synchronous save (encode, temporary file, rename), which is what the
/// tick paid before the writer.</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
[Config(typeof(TailConfig))]
public class SaveTickBenchmarks
{
    private string folder = string.Empty;
    private int busyAtStart;
    private int measured;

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
        busyAtStart = 0;
        measured = 0;
    }

    /// <summary>Waits for the writer, says how often the contended case really met a busy writer, removes the folder.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        DataCtl.Instance.FlushSaves();
        if (measured > 0)
        {
            Console.WriteLine($"// writer busy when the measured save was handed over: {busyAtStart} of {measured}; saves replaced while waiting: {DataCtl.Instance.SavesReplacedWhileWaiting}");
        }

        Runtime.Reset();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover folder in the temporary folder is harmless.
        }
    }

    /// <summary>Before each queued save: the last one is on the disk, as it is a second after a tick.</summary>
    [IterationSetup(Target = nameof(QueuedSave))]
    public void WriterIdle()
    {
        DataCtl.Instance.FlushSaves();
        NextIncome();
    }

    /// <summary>Before each synchronous save: the income of the second.</summary>
    [IterationSetup(Target = nameof(SaveAtOnce))]
    public void Income() => NextIncome();

    /// <summary>Before each contended save: the writer has just been handed a save and is writing it.</summary>
    [IterationSetup(Target = nameof(QueuedSaveWhileWriting))]
    public void WriterBusy()
    {
        DataCtl.Instance.FlushSaves();
        NextIncome();
        DataCtl.Instance.QueueSaveGameData();
        NextIncome();
        measured++;
        if (DataCtl.Instance.BackgroundSavePending)
        {
            busyAtStart++;
        }
    }

    /// <summary>The tick's save in the game: the frame encodes and hands over; the writer writes.</summary>
    [Benchmark]
    public void QueuedSave() => DataCtl.Instance.QueueSaveGameData();

    /// <summary>The tick's save handed over while the writer is busy with the one before.</summary>
    [Benchmark]
    public void QueuedSaveWhileWriting() => DataCtl.Instance.QueueSaveGameData();

    /// <summary>The synchronous save: encode, temporary file, rename, all on the frame.</summary>
    [Benchmark(Baseline = true)]
    public bool SaveAtOnce() => DataCtl.Instance.SaveGameData();

    private static void NextIncome()
    {
        GameDataModel m = DataCtl.Instance.GameData;
        m.Gold += 573_230;
        m.LastIdleIncomeTime++;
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
