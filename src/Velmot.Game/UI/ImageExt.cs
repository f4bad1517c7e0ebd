using Velmot.Engine.UI;
using Velmot.Game.Data;

namespace Velmot.Game.UI;

/// <summary>Greys out a plain image; only the look changes.</summary>
public static class ImageExt
{
    /// <summary>The image gets the shared grey material.</summary>
    public static void SetGrayMaterial(Image image) => image.Material = Context.Instance.UIGrayMaterial;

    /// <summary>The image gets its default material back.</summary>
    public static void SetDefaultMaterial(Image image) => image.Material = null;
}
