using Velmot.Engine;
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
}
