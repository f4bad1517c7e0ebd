namespace Velmot.Game.Data;

/// <summary>Everything about the player that survives a restart.</summary>
[Serializable]
public sealed class GameDataModel
{
    /// <summary>The player's gold.</summary>
    public BigInt Gold { get; set; }

    /// <summary>The city the player is in.</summary>
    public int LocationMapId { get; set; }

    /// <summary>The highest city opened so far.</summary>
    public int LatestMapId { get; set; }

    /// <summary>Seconds since 1970-01-01 on the local clock at the last idle-income tick.</summary>
    public long LastIdleIncomeTime;

    /// <summary>Progress of every opened city by city id.</summary>
    public Dictionary<int, GameLevelDataModel> mapProgress = new();

    /// <summary>The progress of city <paramref name="id"/>, or null.</summary>
    public GameLevelDataModel? GetMapProgress(int id) => mapProgress.TryGetValue(id, out GameLevelDataModel? p) ? p : null;

    /// <summary>Stores the progress of a city.</summary>
    public void UpdateProgress(int id, GameLevelDataModel levelData) => mapProgress[id] = levelData;

    /// <summary>Opens the city after the current one, unless it is already open.</summary>
    public void OpenNewCity()
    {
        if (LatestMapId >= LocationMapId + 1)
        {
            return;
        }

        LatestMapId = LocationMapId + 1;
        if (ConfigCtl.Instance.GetCity(LatestMapId) != null)
        {
            UpdateProgress(LatestMapId, new GameLevelDataModel());
        }
    }
}
