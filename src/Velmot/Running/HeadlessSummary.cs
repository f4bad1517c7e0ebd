using System.Globalization;
using Velmot.Engine.Hosting;
using Velmot.Game.Data;

namespace Velmot.Running;

/// <summary>
/// The one line a headless run ends with, as key=value pairs so that scripts can read it:
/// frames, simulated and wall seconds, frames per wall second, the seed, the exact gold, the city and
/// the level (from 1). Fields the game has not reached yet (no progress loaded) are "-".
/// </summary>
public static class HeadlessSummary
{
    /// <summary>Formats the summary of a finished headless run.</summary>
    public static string Format(HeadlessHost host, int seed)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        double fps = host.WallSeconds > 0 ? host.Frames / host.WallSeconds : 0;
        string gold = "-";
        string city = "-";
        string level = "-";
        if (DataCtl.HasInstance)
        {
            GameDataModel data = DataCtl.Instance.GameData;
            gold = data.Gold.ToString(inv);
            city = data.LocationMapId.ToString(inv);
        }

        if (Context.HasInstance && Context.Instance.CurrentLevelData is GameLevelDataModel current)
        {
            level = (current.index + 1).ToString(inv);
        }

        return string.Create(
            inv,
            $"summary frames={host.Frames} simulated_s={host.SimulatedSeconds:0.###} wall_s={host.WallSeconds:0.####} frames_per_wall_s={fps:0} seed={seed} gold={gold} city={city} level={level}");
    }
}
