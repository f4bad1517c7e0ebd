using Velmot.Game.Data;

namespace Velmot.Reliability.Tests;

/// <summary>
/// How far a saved game is, in an order that play only ever moves forward: cities opened, then levels
/// passed, then upgrades bought, then gold. Gold alone falls with every purchase, so a later save can hold
/// less gold than an earlier one; it then holds one more upgrade, which this order ranks first.
/// </summary>
internal readonly record struct Progress(int Cities, int Levels, int Upgrades, BigInt Gold) : IComparable<Progress>
{
    /// <summary>The progress of a save.</summary>
    public static Progress Of(GameDataModel m)
    {
        int levels = 0;
        int upgrades = 0;
        foreach (KeyValuePair<int, GameLevelDataModel> city in m.mapProgress)
        {
            levels += city.Value.index;
            foreach (KeyValuePair<int, int> attr in city.Value.attrLevels)
            {
                upgrades += attr.Value;
            }
        }

        return new Progress(m.LatestMapId, levels, upgrades, m.Gold);
    }

    /// <inheritdoc />
    public int CompareTo(Progress other)
    {
        int c = Cities.CompareTo(other.Cities);
        if (c == 0)
        {
            c = Levels.CompareTo(other.Levels);
        }

        if (c == 0)
        {
            c = Upgrades.CompareTo(other.Upgrades);
        }

        return c != 0 ? c : Gold.CompareTo(other.Gold);
    }

    /// <summary>True when this progress is behind <paramref name="other"/>.</summary>
    public bool IsBehind(Progress other) => CompareTo(other) < 0;

    /// <inheritdoc />
    public override string ToString() => $"cities {Cities}, levels passed {Levels}, upgrades {Upgrades}, gold {Gold}";
}
