using Velmot.Engine;
using Velmot.Game.Data;

namespace Velmot.Reliability.Tests;

/// <summary>Loads a data folder exactly as the game's start-up does, on a copy so the folder itself is untouched.</summary>
internal static class GameLoader
{
    /// <summary>The shipped configuration beside the tests.</summary>
    public static string ConfigPath => Path.Combine(AppContext.BaseDirectory, "Assets", "c_base.json");

    /// <summary>What the game's loader made of the folder: the progress and its notice (null when the file loaded).</summary>
    public static (GameDataModel Data, string? Notice, MemoryLog Log) Load(string dataFolder)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "velmot-rel-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            foreach (string f in Directory.GetFiles(dataFolder, DataCtl.FileName + "*"))
            {
                File.Copy(f, Path.Combine(scratch, Path.GetFileName(f)));
            }

            Runtime.Reset();
            MemoryLog log = new();
            Runtime.Log = log;
            Runtime.DataFolder = scratch;
            ConfigCtl.Instance.LoadFromText(File.ReadAllText(ConfigPath));
            DataCtl.Instance.LoadGameData();
            return (DataCtl.Instance.GameData, DataCtl.Instance.LoadNotice, log);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
