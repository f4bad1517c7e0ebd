namespace Velmot.Engine.UI;

/// <summary>
/// A picture: either a texture file (a PNG under the assets folder) or a list of vector shapes drawn into
/// the image's rectangle, or both (shapes over the texture), or layers: other sprites, each placed, turned and
/// tinted in the rectangle (a figure's parts in one pose). Sprites are matched by <see cref="Name"/>.
/// </summary>
public sealed class Sprite
{
    private static readonly SpriteLayer[] NoLayers = Array.Empty<SpriteLayer>();

    /// <summary>Creates a sprite from shapes.</summary>
    public Sprite(string name, IReadOnlyList<Shape> shapes, string? texturePath = null)
    {
        Name = name;
        Shapes = shapes;
        TexturePath = texturePath;
        Layers = NoLayers;
    }

    /// <summary>Creates a layered sprite: the layers are drawn in order, each over the ones before it.</summary>
    public Sprite(string name, IReadOnlyList<SpriteLayer> layers)
    {
        Name = name;
        Shapes = Array.Empty<Shape>();
        Layers = layers;
        IsLayered = layers.Count > 0;
    }

    /// <summary>The sprite's name.</summary>
    public string Name { get; }

    /// <summary>The shapes, drawn in order.</summary>
    public IReadOnlyList<Shape> Shapes { get; }

    /// <summary>The layers, drawn in order (none for a sprite of shapes or a texture).</summary>
    public IReadOnlyList<SpriteLayer> Layers { get; }

    /// <summary>Whether the sprite has layers (read by the drawing of every image, without a call through the list).</summary>
    public bool IsLayered { get; }

    /// <summary>A texture file to draw first, or null.</summary>
    public string? TexturePath { get; }

    /// <summary>
    /// What the renderer worked out about this sprite's drawing, kept here so the per-frame draw of thousands
    /// of images finds it without a table look-up. The renderer checks it is its own before trusting it.
    /// </summary>
    internal object? RendererTag { get; set; }

    /// <inheritdoc />
    public override string ToString() => $"Sprite({Name})";
}
