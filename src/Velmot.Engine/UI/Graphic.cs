namespace Velmot.Engine.UI;

/// <summary>Base of the drawn widgets: a colour, a material and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    /// <summary>The colour (multiplies the picture); its alpha fades the widget.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The material, or null for the default look.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the widget blocks and receives the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;
}
