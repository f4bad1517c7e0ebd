using Velmot.Engine;
using Velmot.Game.Gameplay;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>The boosts panel at the screen's edge.</summary>
public static class PropTemplate
{
    /// <summary>Builds the subtree under <paramref name="parent"/> and returns its component.</summary>
    public static GamePropCtl Build(Transform parent)
    {
        GameObject go = new("Props", parent);
        go.RectTransform.Stretch();
        return go.AddComponent<GamePropCtl>();
    }

    /// <summary>Hands the built screen the references it holds to the other screens of the stage.</summary>
    public static void Wire(GamePropCtl props, GameplayCtl gameplay, GameUICtl hud)
    {
        _ = props;
        _ = gameplay;
        _ = hud;
    }
}
