namespace Velmot.Engine;

/// <summary>
/// Frame time as the host advanced it. Nothing reads the wall clock for game time:
/// the headless host steps it by a fixed amount, the window host by the measured frame.
/// </summary>
public static class Time
{
    /// <summary>Length of the current frame in game seconds (scaled by <see cref="TimeScale"/>).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Length of the current frame in real seconds, unaffected by <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Multiplier of game time; 1 is normal speed.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Game seconds since the runtime was reset.</summary>
    public static double GameTime { get; internal set; }

    /// <summary>Unscaled seconds since the runtime was reset.</summary>
    public static double UnscaledTime { get; internal set; }

    /// <summary>Number of frames run since the runtime was reset.</summary>
    public static long FrameCount { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeScale = 1f;
        GameTime = 0;
        UnscaledTime = 0;
        FrameCount = 0;
    }

    internal static void Advance(float frameSeconds)
    {
        if (frameSeconds < 0f || float.IsNaN(frameSeconds))
        {
            frameSeconds = 0f;
        }

        UnscaledDeltaTime = frameSeconds;
        DeltaTime = frameSeconds * TimeScale;
        GameTime += DeltaTime;
        UnscaledTime += frameSeconds;
        FrameCount++;
    }
}
