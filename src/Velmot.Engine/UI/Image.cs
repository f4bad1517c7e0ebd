namespace Velmot.Engine.UI;

/// <summary>A picture in the object's rectangle: a sprite, a colour, a material and a fill amount.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;
    private bool drawWhenEmpty = true;
    private FillMethod fillMethod = FillMethod.None;
    private float fillAmount = 1f;
    private bool flipX;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>, unless <see cref="DrawWhenEmpty"/> is false.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            LookChanged();
        }
    }

    /// <summary>Whether an image without a sprite draws a plain rectangle.</summary>
    public bool DrawWhenEmpty
    {
        get => drawWhenEmpty;
        set
        {
            drawWhenEmpty = value;
            LookChanged();
        }
    }

    /// <summary>How the fill amount cuts the image.</summary>
    public FillMethod FillMethod
    {
        get => fillMethod;
        set
        {
            fillMethod = value;
            LookChanged();
        }
    }

    /// <summary>The shown fraction, 0..1 (with a fill method).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = value;
            LookChanged();
        }
    }

    /// <summary>
    /// Whether the picture is drawn mirrored left to right across the vertical line through the object's
    /// position (its pivot), as a scale of -1 across would draw it, without mirroring the object's children.
    /// A figure turns to face where it goes this way. The pointer test keeps to the unmirrored rectangle.
    /// </summary>
    public bool FlipX
    {
        get => flipX;
        set
        {
            flipX = value;
            LookChanged();
        }
    }
}
