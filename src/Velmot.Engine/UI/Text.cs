namespace Velmot.Engine.UI;

/// <summary>A text in the object's rectangle; "\n" breaks lines.</summary>
public sealed class Text : Graphic
{
    /// <summary>Creates a text that does not catch the pointer (texts sit on buttons).</summary>
    public Text()
    {
        RaycastTarget = false;
    }

    private string value = string.Empty;
    private float fontSize = 32f;
    private TextAnchor alignment = TextAnchor.MiddleCenter;
    private Color? outline;
    private float lineSpacing = 1.15f;

    /// <summary>The shown text. Setting the same characters again (a counter written every frame) changes nothing.</summary>
    public string Value
    {
        get => value;
        set
        {
            if (string.Equals(this.value, value, StringComparison.Ordinal))
            {
                return;
            }

            this.value = value;
            LookChanged();
        }
    }

    /// <summary>The font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize.Equals(value))
            {
                return;
            }

            fontSize = value;
            LookChanged();
        }
    }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment
    {
        get => alignment;
        set
        {
            if (alignment == value)
            {
                return;
            }

            alignment = value;
            LookChanged();
        }
    }

    /// <summary>An outline colour drawn around the glyphs, or null for none.</summary>
    public Color? Outline
    {
        get => outline;
        set
        {
            if (Nullable.Equals(outline, value))
            {
                return;
            }

            outline = value;
            LookChanged();
        }
    }

    /// <summary>Spacing between lines, as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            if (lineSpacing.Equals(value))
            {
                return;
            }

            lineSpacing = value;
            LookChanged();
        }
    }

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
