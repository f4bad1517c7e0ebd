namespace Velmot.Engine.UI;

/// <summary>
/// One vector shape of a sprite. Coordinates are fractions of the image's rectangle: (0, 0) the lower-left
/// corner, (1, 1) the upper-right one.
/// </summary>
public readonly record struct Shape(
    ShapeKind Kind,
    float X,
    float Y,
    float W,
    float H,
    Color Color,
    float X2 = 0f,
    float Y2 = 0f,
    float Roundness = 0.3f,
    float Thickness = 0.05f)
{
    /// <summary>A filled rectangle.</summary>
    public static Shape Rect(float x, float y, float w, float h, Color c) => new(ShapeKind.Rect, x, y, w, h, c);

    /// <summary>A filled rounded rectangle.</summary>
    public static Shape Rounded(float x, float y, float w, float h, Color c, float roundness = 0.3f) =>
        new(ShapeKind.RoundedRect, x, y, w, h, c, Roundness: roundness);

    /// <summary>A filled ellipse inside the box.</summary>
    public static Shape Ellipse(float x, float y, float w, float h, Color c) => new(ShapeKind.Ellipse, x, y, w, h, c);

    /// <summary>A filled triangle.</summary>
    public static Shape Triangle(float x1, float y1, float x2, float y2, float x3, float y3, Color c) =>
        new(ShapeKind.Triangle, x1, y1, x2, y2, c, x3, y3);

    /// <summary>A line.</summary>
    public static Shape Line(float x1, float y1, float x2, float y2, float thickness, Color c) =>
        new(ShapeKind.Line, x1, y1, x2, y2, c, Thickness: thickness);

    /// <summary>A rectangle outline.</summary>
    public static Shape Outline(float x, float y, float w, float h, float thickness, Color c) =>
        new(ShapeKind.RectOutline, x, y, w, h, c, Thickness: thickness);

    /// <summary>A ring.</summary>
    public static Shape Ring(float x, float y, float w, float h, float thickness, Color c) =>
        new(ShapeKind.Ring, x, y, w, h, c, Thickness: thickness);
}
