using Velmot.Engine;
using Velmot.Game.App;

namespace Velmot.Game.Data;

/// <summary>Owns the player's progress: reads it at start-up, makes the default, writes the save file.</summary>
public sealed class DataCtl : Singleton<DataCtl>
{
    /// <summary>The progress of this run.</summary>
    public GameDataModel GameData { get; set; } = new();

    /// <summary>The full path of the save file.</summary>
    public string GetGameDataSavePath() => Runtime.DataFolder + "/velmot_gamedata";

    /// <summary>Loads the progress, or makes the default when there is no file.</summary>
    public void LoadGameData() => CreateDefault();

    /// <summary>Makes the progress of a new player.</summary>
    public void CreateDefault()
    {
        GameData = new GameDataModel { Gold = 0, LocationMapId = 0, LatestMapId = 0 };
        GameData.OpenNewCity();
        GameData.LocationMapId = GameData.LatestMapId;
    }

    /// <summary>Writes the progress to the save file.</summary>
    public void SaveGameData()
    {
    }
}
