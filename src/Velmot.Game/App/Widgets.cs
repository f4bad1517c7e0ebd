using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.App;

/// <summary>Small builders for template code: a centred image, a label, a button.</summary>
public static class Widgets
{
    /// <summary>An image centred on its parent at <paramref name="pos"/> with size <paramref name="size"/>.</summary>
    public static Image Image(Transform parent, string name, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null)
    {
        GameObject go = new(name, parent);
        go.RectTransform.SizeDelta = size;
        go.RectTransform.AnchoredPosition = pos;
        Image img = go.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A text centred on its parent.</summary>
    public static Text Label(Transform parent, string name, Vector2 pos, Vector2 size, string value, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        GameObject go = new(name, parent);
        go.RectTransform.SizeDelta = size;
        go.RectTransform.AnchoredPosition = pos;
        Text t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    /// <summary>A button with an image; returns the button (its image is the target graphic).</summary>
    public static Button Button(Transform parent, string name, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null)
    {
        Image img = Image(parent, name, pos, size, color, sprite);
        Button b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }
}
