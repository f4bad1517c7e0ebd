using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.Templates;

/// <summary>The money sign that rises over a worker who brought income home: a gold coin with a dollar mark.</summary>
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
        coin.Sprite = GameplayArt.Coin;
        coin.RaycastTarget = false;

        GameObject mark = new("Mark", root.Transform);
        mark.RectTransform.SizeDelta = new Vector2(44f, 44f);
        mark.Transform.LocalPosition = new Vector3(0f, 22f, 0f);
        Text text = mark.AddComponent<Text>();
        text.Value = "$";
        text.FontSize = 30f;
        text.Color = Color.FromHex(0x8A5A12);
        return root;
    }
}
