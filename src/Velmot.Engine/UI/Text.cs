namespace Velmot.Engine.UI;

/// <summary>A text in the object's rectangle; "\n" breaks lines.</summary>
public sealed class Text : Graphic
{
    /// <summary>Creates a text that does not catch the pointer (texts sit on buttons).</summary>
    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The shown text.</summary>
    public string Value { get; set; } = string.Empty;

    /// <summary>The font size in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>An outline colour drawn around the glyphs, or null for none.</summary>
    public Color? Outline { get; set; }

    /// <summary>Spacing between lines, as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>What the renderer kept of the last layout; none of the game's business.</summary>
    internal object? DrawState { get; set; }

    /// <inheritdoc />
    protected internal override Component CloneFor(GameObject newOwner)
    {
        Text copy = (Text)base.CloneFor(newOwner);
        copy.DrawState = null;
        return copy;
    }
}
