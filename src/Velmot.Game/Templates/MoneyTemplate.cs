using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.Templates;

/// <summary>The money sign that rises over a worker who brought income home: a gold coin with a dollar mark, one picture.</summary>
public static class MoneyTemplate
{
    /// <summary>The template itself.</summary>
    public static readonly Template Template = new("p_money", Build);

    private static GameObject Build(Transform? parent)
    {
        GameObject root = new("Money", parent);
        root.RectTransform.SizeDelta = new Vector2(44f, 44f);
        root.RectTransform.Pivot = new Vector2(0.5f, 0f);
        Image coin = root.AddComponent<Image>();
        coin.Sprite = GameplayArt.MoneySign;
        coin.RaycastTarget = false;
        return root;
    }
}
