using Velmot.Engine;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>The offline reward dialog, hidden at first.</summary>
public static class OfflineRewardTemplate
{
    /// <summary>Builds the subtree under <paramref name="parent"/> and returns its component.</summary>
    public static GameOfflineReward Build(Transform parent)
    {
        GameObject go = new("OfflineReward", parent);
        go.RectTransform.Stretch();
        return go.AddComponent<GameOfflineReward>();
    }
}
