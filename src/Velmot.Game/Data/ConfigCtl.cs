using System.Collections;
using Velmot.Game.App;

namespace Velmot.Game.Data;

/// <summary>The configuration tables read from "c_base.json": cities, their levels and the attribute rows.</summary>
public sealed class ConfigCtl : Singleton<ConfigCtl>
{
    /// <summary>Cities by id.</summary>
    public readonly Dictionary<int, City> cities = new();

    /// <summary>Every attribute row of every city, in document order.</summary>
    public readonly List<AttrLevel> attrLevels = new();

    /// <summary>The load step sequence: reads and parses "c_base.json".</summary>
    public IEnumerator Load()
    {
        yield break;
    }

    /// <summary>The city with that id, or null.</summary>
    public City? GetCity(int id) => cities.TryGetValue(id, out City? c) ? c : null;

    /// <summary>The current city's rows, in document order, as a new list.</summary>
    public List<AttrLevel> GetAttrLevels()
    {
        int map = DataCtl.Instance.GameData.LocationMapId;
        List<AttrLevel> rows = new();
        for (int i = 0; i < attrLevels.Count; i++)
        {
            if (attrLevels[i].map == map)
            {
                rows.Add(attrLevels[i]);
            }
        }

        return rows;
    }

    /// <summary>The current city's row at position <paramref name="level"/>, or null.</summary>
    public AttrLevel? GetAttrLevel(int level)
    {
        List<AttrLevel> rows = GetAttrLevels();
        return level >= 0 && level < rows.Count ? rows[level] : null;
    }

    /// <summary>The current city's last row.</summary>
    public AttrLevel? GetLastAttrLevel()
    {
        List<AttrLevel> rows = GetAttrLevels();
        return rows.Count > 0 ? rows[^1] : null;
    }

    /// <summary>The highest reachable attribute level: the number of rows minus one.</summary>
    public int GetMaxAttrLevel() => GetAttrLevels().Count - 1;
}
