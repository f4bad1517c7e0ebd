namespace Velmot.Game.Data;

/// <summary>A level of a city.</summary>
public sealed class Level
{
    /// <summary>The level's id.</summary>
    public int id;

    /// <summary>The city it belongs to.</summary>
    public int mapId;

    /// <summary>The level's number.</summary>
    public int index;

    /// <summary>The building: its template key is "p_" + image.</summary>
    public string image = string.Empty;

    /// <summary>Number of pieces.</summary>
    public int pieceNum;

    /// <summary>Ad multiplier of the level.</summary>
    public int adReward;
}
