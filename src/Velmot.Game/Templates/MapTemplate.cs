using Velmot.Engine;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>The world map screen, parked one screen width off to the side.</summary>
public static class MapTemplate
{
    /// <summary>Builds the subtree under <paramref name="parent"/> and returns its component.</summary>
    public static GameMap Build(Transform parent)
    {
        GameObject go = new("Map", parent);
        go.RectTransform.Stretch();
        return go.AddComponent<GameMap>();
    }
}
