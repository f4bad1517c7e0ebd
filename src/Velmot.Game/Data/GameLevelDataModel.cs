namespace Velmot.Game.Data;

/// <summary>The saved progress of one opened city.</summary>
[Serializable]
public sealed class GameLevelDataModel
{
    /// <summary>Position of the current level in the city's level list.</summary>
    public int index;

    /// <summary>Piece position to true while the piece still holds income.</summary>
    public Dictionary<int, bool> pieces = new();

    /// <summary>Attribute type to attribute level (row position).</summary>
    public Dictionary<int, int> attrLevels = new();

    /// <summary>The level of an attribute, 0 when none is stored.</summary>
    public int GetAttrLevel(int type) => attrLevels.TryGetValue(type, out int v) ? v : 0;

    /// <summary>The level of an attribute, 0 when none is stored.</summary>
    public int GetAttrLevel(GameAttrType type) => GetAttrLevel((int)type);

    /// <summary>Stores the level of an attribute.</summary>
    public void UpdateAttrLevel(int type, int newLevel) => attrLevels[type] = newLevel;

    /// <summary>Stores the level of an attribute.</summary>
    public void UpdateAttrLevel(GameAttrType type, int newLevel) => UpdateAttrLevel((int)type, newLevel);

    /// <summary>Records which pieces still hold income (pool above zero).</summary>
    public void UpdatePieces(IReadOnlyList<float> piecePools)
    {
        for (int i = 0; i < piecePools.Count; i++)
        {
            pieces[i] = piecePools[i] > 0f;
        }
    }

    /// <summary>Per-piece income of the row selected by this city's Quantity level.</summary>
    public BigInt GetPerPieceIncome() => Row().perPieceIncome;

    /// <summary>Pass reward of the row selected by this city's Quantity level.</summary>
    public BigInt GetPassReward() => Row().passReward;

    /// <summary>Advances to the next level (capped at the last) and returns the old index plus one.</summary>
    public int OpenNext()
    {
        int count = LevelCount();
        pieces.Clear();
        int old = index;
        index = Math.Min(index + 1, count - 1);
        return old + 1;
    }

    /// <summary>Whether the current level is the city's last; corrects an index beyond the list.</summary>
    public bool IsLastLevel()
    {
        int count = LevelCount();
        index = Math.Min(index, count - 1);
        return index >= count - 1;
    }

    private static int LevelCount()
    {
        int map = DataCtl.Instance.GameData.LocationMapId;
        City city = ConfigCtl.Instance.GetCity(map) ?? throw new InvalidOperationException($"the current city {map} is not in the configuration");
        return city.levels.Count;
    }

    private AttrLevel Row()
    {
        // A save can outlive a table that lost rows (a retuned configuration): like every other attribute
        // lookup, a level past the end reads the last row instead of stopping the round.
        int level = GetAttrLevel(GameAttrType.Quantity);
        return ConfigCtl.Instance.GetAttrLevel(level)
            ?? ConfigCtl.Instance.GetLastAttrLevel()
            ?? throw new InvalidOperationException($"the current city has no attribute rows (level {level})");
    }
}
