namespace Velmot.Engine.UI;

/// <summary>The vector shapes a sprite can be drawn from.</summary>
public enum ShapeKind
{
    /// <summary>An axis-aligned rectangle (X, Y, W, H).</summary>
    Rect,

    /// <summary>A rectangle with rounded corners (X, Y, W, H, Roundness in 0..1).</summary>
    RoundedRect,

    /// <summary>An ellipse inside (X, Y, W, H).</summary>
    Ellipse,

    /// <summary>A triangle through (X, Y), (W, H), (X2, Y2).</summary>
    Triangle,

    /// <summary>A line from (X, Y) to (W, H) of thickness Thickness (a fraction of the sprite's height).</summary>
    Line,

    /// <summary>A rectangle outline (X, Y, W, H) of thickness Thickness.</summary>
    RectOutline,

    /// <summary>A ring inside (X, Y, W, H) of thickness Thickness.</summary>
    Ring,
}
