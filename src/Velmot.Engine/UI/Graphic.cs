namespace Velmot.Engine.UI;

/// <summary>Base of the drawn widgets: a colour, a material and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;
    private Material? material;

    /// <summary>The colour (multiplies the picture); its alpha fades the widget.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color.Equals(value))
            {
                return;
            }

            color = value;
            LookChanged();
        }
    }

    /// <summary>The material, or null for the default look.</summary>
    public Material? Material
    {
        get => material;
        set
        {
            if (ReferenceEquals(material, value))
            {
                return;
            }

            material = value;
            LookChanged();
        }
    }

    /// <summary>Whether the widget blocks and receives the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;
}
