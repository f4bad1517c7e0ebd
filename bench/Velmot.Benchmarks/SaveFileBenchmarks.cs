using BenchmarkDotNet.Attributes;
using Velmot.Engine;
using Velmot.Game.Data;

namespace Velmot.Benchmarks;

/// <summary>
/// The once-a-second save of a typical progress (five cities, sixty piece flags) against the plain write of
/// the same bytes to a temporary file and a rename: the encoding must add next to nothing to the file work.
/// </summary>
[MemoryDiagnoser]
public class SaveFileBenchmarks
{
    private readonly SaveFileWriter writer = new();
    private byte[] bytes = [];
    private string folder = string.Empty;
    private GameDataModel model = new();

    /// <summary>A data folder of its own and the typical progress.</summary>
    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmot-bench-save-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Runtime.DataFolder = folder;
        model = new GameDataModel { Gold = BigInt.Parse("123456789012345678901234567890", System.Globalization.CultureInfo.InvariantCulture), LocationMapId = 5, LatestMapId = 5, LastIdleIncomeTime = 1_767_268_800 };
        for (int c = 1; c <= 5; c++)
        {
            GameLevelDataModel p = new() { index = c };
            for (int t = 1; t <= 3; t++)
            {
                p.UpdateAttrLevel(t, (c * 3) + t);
            }

            for (int i = 0; i < 12; i++)
            {
                p.pieces[i] = (i + c) % 3 != 0;
            }

            model.UpdateProgress(c, p);
        }

        DataCtl.Instance.GameData = model;
        bytes = writer.Write(model).ToArray();
    }

    /// <summary>Removes the folder.</summary>
    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>The same bytes, written the plain way.</summary>
    [Benchmark(Baseline = true)]
    public void WriteAllBytesAndRename()
    {
        string tmp = Path.Combine(folder, "plain.tmp");
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, Path.Combine(folder, "plain"), overwrite: true);
    }

    /// <summary>The game's save: encode, temporary file, rename.</summary>
    [Benchmark]
    public bool SaveGameData() => DataCtl.Instance.SaveGameData();

    /// <summary>The encoding alone.</summary>
    [Benchmark]
    public int Encode() => writer.Write(model).Length;
}
