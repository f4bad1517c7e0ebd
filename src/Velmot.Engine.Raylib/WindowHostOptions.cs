namespace Velmot.Engine.Raylib;

/// <summary>How the window host opens its window and what it loads.</summary>
public sealed class WindowHostOptions
{
    /// <summary>The window title.</summary>
    public string Title { get; init; } = "Velmot";

    /// <summary>The window's width in pixels when it opens.</summary>
    public int Width { get; init; } = 450;

    /// <summary>The window's height in pixels when it opens.</summary>
    public int Height { get; init; } = 800;

    /// <summary>The font file (.ttf or .otf).</summary>
    public required string FontFile { get; init; }

    /// <summary>The list of codepoints to load from the font.</summary>
    public required string CodepointFile { get; init; }

    /// <summary>The folder sprite texture paths are relative to.</summary>
    public required string AssetsFolder { get; init; }

    /// <summary>Stop after this much game time (seconds), or null to run until the window is closed.</summary>
    public double? Seconds { get; init; }

    /// <summary>
    /// A fixed frame length in seconds that replaces the measured frame time, or null to use the measured one.
    /// With it a window run steps exactly like a headless run, so a screenshot at a given time is reproducible.
    /// </summary>
    public float? FixedStep { get; init; }

    /// <summary>An absolute path to write a PNG of the last frame to, or null.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Pixel size the glyphs are rendered at in the atlas.</summary>
    public int FontBaseSize { get; init; } = 64;

    /// <summary>Frames per second the loop aims at.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>When the game's thread is kept on its core across the frame's waits for the driver (see <see cref="CoreAnchorMode"/>).</summary>
    public CoreAnchorMode CoreAnchor { get; init; } = CoreAnchorMode.Auto;
}
