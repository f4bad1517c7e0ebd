using Velmot.Engine;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>The level-pass reward dialog, hidden at first.</summary>
public static class PassRewardTemplate
{
    /// <summary>Builds the subtree under <paramref name="parent"/> and returns its component.</summary>
    public static GamePassReward Build(Transform parent)
    {
        GameObject go = new("PassReward", parent);
        go.RectTransform.Stretch();
        return go.AddComponent<GamePassReward>();
    }
}
