using Velmot.Engine;
using Velmot.Game.App;
using Velmot.Game.Gameplay;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>
/// Builds the asset "p_game_stage": the mining stage with the HUD, the boosts panel, the world map and the
/// two reward dialogs, in drawing order (later siblings draw on top). Each screen builds its own subtree;
/// this class only stacks them and hands the screens the references they share.
/// </summary>
public static class StageTemplate
{
    /// <summary>The asset key of the stage.</summary>
    public const string Key = "p_game_stage";

    /// <summary>The template itself.</summary>
    public static readonly Template Template = new(Key, Build);

    /// <summary>Builds a fresh stage under <paramref name="parent"/>.</summary>
    public static GameObject Build(Transform? parent)
    {
        GameObject root = new("GameStage", parent);
        root.RectTransform.Stretch();

        GameplayCtl gameplay = GameplayTemplate.Build(root.Transform);
        GameUICtl hud = HudTemplate.Build(root, gameplay);
        GamePropCtl props = PropTemplate.Build(root.Transform);
        GameMap map = MapTemplate.Build(root.Transform);
        GamePassReward pass = PassRewardTemplate.Build(root.Transform);
        GameOfflineReward offline = OfflineRewardTemplate.Build(root.Transform);
        GameplayTemplate.Wire(gameplay, pass, offline);
        HudTemplate.Wire(hud, gameplay, map);
        PropTemplate.Wire(props, gameplay, hud);
        return root;
    }
}
