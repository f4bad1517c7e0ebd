using Velmot.Engine;
using Velmot.Game.Data;

namespace Velmot.Balance.Tests;

/// <summary>Reads a save file back through the game's own loader.</summary>
internal static class SaveFile
{
    /// <summary>The gold stored in the save at <paramref name="path"/>.</summary>
    public static BigInt ReadGold(string path)
    {
        Assert.True(File.Exists(path), $"no save at {path}");
        Runtime.Reset();
        Runtime.DataFolder = Path.GetDirectoryName(path)!;
        ConfigCtl.Instance.LoadFromText(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "c_base.json")));
        DataCtl.Instance.LoadGameData();
        return DataCtl.Instance.GameData.Gold;
    }
}
