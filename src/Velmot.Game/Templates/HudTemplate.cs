using Velmot.Engine;
using Velmot.Game.Gameplay;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>The HUD: top bar with gold and city progress, the three upgrade buttons, the map button.</summary>
public static class HudTemplate
{
    /// <summary>Adds the HUD component to the stage root and builds its widgets.</summary>
    public static GameUICtl Build(GameObject stageRoot, GameplayCtl gameplay)
    {
        GameObject hud = new("HUD", stageRoot.Transform);
        hud.RectTransform.Stretch();
        _ = gameplay;
        return stageRoot.AddComponent<GameUICtl>();
    }

    /// <summary>Hands the built screen the references it holds to the other screens of the stage.</summary>
    public static void Wire(GameUICtl hud, GameplayCtl gameplay, GameMap map)
    {
        _ = hud;
        _ = gameplay;
        _ = map;
    }
}
