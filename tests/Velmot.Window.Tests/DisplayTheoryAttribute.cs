namespace Velmot.Window.Tests;

/// <summary>A table of cases that needs a display; skipped and required like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    /// <summary>Marks the cases as skipped when no display is there.</summary>
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay && Environment.GetEnvironmentVariable(DisplayFactAttribute.RequireVariable) != "1")
        {
            Skip = "no DISPLAY: window tests run under xvfb-run (bash .ci/run does this)";
        }
    }
}
