using System.Numerics;

namespace Velmot.Engine.Raylib;

/// <summary>
/// Fits the portrait design screen into a window of any size: the largest uniform scale that shows all of
/// it, centred, with bars on the two sides that are left over. Converts between window pixels (y down,
/// origin top-left) and design units (y up, origin bottom-left).
/// </summary>
public readonly struct Letterbox
{
    /// <summary>Computes the fit of a design of <paramref name="designWidth"/> x <paramref name="designHeight"/> into the window.</summary>
    public Letterbox(float windowWidth, float windowHeight, float designWidth, float designHeight)
    {
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        float w = MathF.Max(1f, windowWidth);
        float h = MathF.Max(1f, windowHeight);
        Scale = MathF.Min(w / designWidth, h / designHeight);
        OffsetX = (w - (designWidth * Scale)) / 2f;
        OffsetY = (h - (designHeight * Scale)) / 2f;
    }

    /// <summary>Window pixels per design unit.</summary>
    public float Scale { get; }

    /// <summary>Width of the left bar in window pixels.</summary>
    public float OffsetX { get; }

    /// <summary>Height of the top bar in window pixels.</summary>
    public float OffsetY { get; }

    /// <summary>The design width.</summary>
    public float DesignWidth { get; }

    /// <summary>The design height.</summary>
    public float DesignHeight { get; }

    /// <summary>A window pixel position in design units.</summary>
    public Vector2 WindowToDesign(Vector2 window) =>
        new((window.X - OffsetX) / Scale, DesignHeight - ((window.Y - OffsetY) / Scale));

    /// <summary>A design position in window pixels.</summary>
    public Vector2 DesignToWindow(Vector2 design) =>
        new(OffsetX + (design.X * Scale), OffsetY + ((DesignHeight - design.Y) * Scale));

    /// <summary>The map from design units to window pixels, moved by a shake offset in pixels.</summary>
    public Affine2 View(Vector2 shake) =>
        new(Scale, 0f, 0f, -Scale, OffsetX + shake.X, OffsetY + (DesignHeight * Scale) + shake.Y);
}
