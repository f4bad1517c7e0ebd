using Velmot.Engine.UI;
using Velmot.Game.Data;

namespace Velmot.Game.UI;

/// <summary>Greys out a button whose action is not available, and brings it back.</summary>
public static class UIButtonEx
{
    /// <summary>The button's own image turns grey and the button stops answering clicks.</summary>
    public static void SetGrayMaterial(Button button)
    {
        Image? img = button.GameObject.GetComponent<Image>();
        if (img != null)
        {
            img.Material = Context.Instance.UIGrayMaterial;
        }

        button.Interactable = false;
    }

    /// <summary>The button's own image gets its default look back and the button answers clicks again.</summary>
    public static void SetDefaultMaterial(Button button)
    {
        Image? img = button.GameObject.GetComponent<Image>();
        if (img != null)
        {
            img.Material = null;
        }

        button.Interactable = true;
    }
}
