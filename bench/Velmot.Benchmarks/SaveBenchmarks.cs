using BenchmarkDotNet.Attributes;
using Velmot.Engine;
using Velmot.Game.App;
using Velmot.Game.Data;

namespace Velmot.Benchmarks;

/// <summary>
/// Writing and reading the save: encoding the progress of a player in the middle of the game (cities with
/// every piece and upgrade recorded, gold in the trillions), decoding those bytes back, and the whole save of
/// the one-second tick (encode, temporary file, rename over the old one) into a folder on the local disk.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly SaveFileWriter writer = new();
    private byte[] bytes = Array.Empty<byte>();
    private string folder = string.Empty;

    /// <summary>Cities the player has progress in (5 is every city of the shipped table).</summary>
    [Params(1, 5)]
    public int Cities { get; set; }

    /// <summary>Builds the progress, encodes it once for the read benchmark and points the data folder at a fresh folder.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        folder = Path.Combine(Path.GetTempPath(), "velmot-bench-save-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Runtime.DataFolder = folder;
        DataCtl.Instance.GameData = MidGame(Cities);
        bytes = writer.Write(DataCtl.Instance.GameData).ToArray();
    }

    /// <summary>Removes the folder of the file benchmark.</summary>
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

    /// <summary>Encodes the progress into the writer's own buffer.</summary>
    [Benchmark]
    public int Encode() => writer.Write(DataCtl.Instance.GameData).Length;

    /// <summary>Decodes the bytes of a save into a new progress record.</summary>
    [Benchmark]
    public GameDataModel Decode() => SaveFileReader.Read(bytes);

    /// <summary>The save of the one-second tick: encode, write a temporary file, rename it over the save.</summary>
    [Benchmark]
    public bool SaveToDisk() => DataCtl.Instance.SaveGameData();

    /// <summary>Progress in the given number of cities, each well into its levels with every upgrade bought a few times.</summary>
    internal static GameDataModel MidGame(int cities)
    {
        GameDataModel m = new()
        {
            Gold = BigInt.Parse("12049656509284"),
            LocationMapId = cities,
            LatestMapId = cities,
            LastIdleIncomeTime = 1_800_000_000,
        };
        for (int c = 1; c <= cities; c++)
        {
            GameLevelDataModel p = new() { index = 5 + c };
            for (int i = 0; i < 40; i++)
            {
                p.pieces[i] = (i * 7 + c) % 3 != 0;
            }

            p.UpdateAttrLevel(GameAttrType.Speed, 10 + c);
            p.UpdateAttrLevel(GameAttrType.Quantity, 20 + c);
            p.UpdateAttrLevel(GameAttrType.Power, 5 + c);
            m.UpdateProgress(c, p);
        }

        return m;
    }
}
