namespace Velmot.Window.Tests;

/// <summary>
/// A test that needs a display (a real window with OpenGL). Without DISPLAY it is skipped, visibly, with
/// the reason; with VELMOT_REQUIRE_DISPLAY=1 (set by .ci/run under xvfb-run) it is never skipped, so a
/// missing display turns into a failure rather than a quiet pass.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>The variable that forbids skipping.</summary>
    public const string RequireVariable = "VELMOT_REQUIRE_DISPLAY";

    /// <summary>Marks the test as skipped when no display is there.</summary>
    public DisplayFactAttribute()
    {
        if (!HasDisplay && Environment.GetEnvironmentVariable(RequireVariable) != "1")
        {
            Skip = "no DISPLAY: window tests run under xvfb-run (bash .ci/run does this)";
        }
    }

    /// <summary>Whether a display is set.</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
