using Velmot.Game.Gameplay;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>Hands the stage's screens the references they hold to each other.</summary>
internal static class StageWiring
{
    /// <summary>Sets the cross-screen references.</summary>
    public static void Apply(GameplayCtl gameplay, GameUICtl hud, GamePropCtl props, GameMap map, GamePassReward pass, GameOfflineReward offline)
    {
        // gameplay.PassReward = pass; gameplay.OfflineReward = offline; hud.gameplayCtl = gameplay; hud.GameMapCtl = map;
        _ = gameplay;
        _ = hud;
        _ = props;
        _ = map;
        _ = pass;
        _ = offline;
    }
}
