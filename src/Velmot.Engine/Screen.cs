using System.Numerics;

namespace Velmot.Engine;

/// <summary>The design screen: the canvas size the game lays itself out in, and its safe area.</summary>
public static class Screen
{
    /// <summary>Design width in canvas units (portrait phone).</summary>
    public const float DesignWidth = 720f;

    /// <summary>Design height in canvas units.</summary>
    public const float DesignHeight = 1280f;

    /// <summary>Current screen width in canvas units.</summary>
    public static float Width { get; internal set; } = DesignWidth;

    /// <summary>Current screen height in canvas units.</summary>
    public static float Height { get; internal set; } = DesignHeight;

    /// <summary>The area free of notches and system bars, as (x, y, width, height); on the desktop the whole screen.</summary>
    public static (Vector2 Min, Vector2 Size) SafeArea => (Vector2.Zero, new Vector2(Width, Height));

    internal static void Reset()
    {
        Width = DesignWidth;
        Height = DesignHeight;
    }
}
