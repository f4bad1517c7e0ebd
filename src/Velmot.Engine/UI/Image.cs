namespace Velmot.Engine.UI;

/// <summary>A picture in the object's rectangle: a sprite, a colour, a material and a fill amount.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>, unless <see cref="DrawWhenEmpty"/> is false.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Whether an image without a sprite draws a plain rectangle.</summary>
    public bool DrawWhenEmpty { get; set; } = true;

    /// <summary>How the fill amount cuts the image.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>The shown fraction, 0..1 (with a fill method).</summary>
    public float FillAmount { get; set; } = 1f;
}
