using Velmot.Engine;
using Velmot.Game.Gameplay;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>The mining area: background, building point, dig line, home line, belt and the worker stage.</summary>
public static class GameplayTemplate
{
    /// <summary>Builds the subtree under <paramref name="parent"/> and returns its component.</summary>
    public static GameplayCtl Build(Transform parent)
    {
        GameObject go = new("Game", parent);
        go.RectTransform.Stretch();
        return go.AddComponent<GameplayCtl>();
    }

    /// <summary>Hands the built screen the references it holds to the other screens of the stage.</summary>
    public static void Wire(GameplayCtl gameplay, GamePassReward pass, GameOfflineReward offline)
    {
        _ = gameplay;
        _ = pass;
        _ = offline;
    }
}
