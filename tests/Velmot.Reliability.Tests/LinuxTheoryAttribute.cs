/*
 * Marks a data-driven test as skipped off Linux by setting Skip during construction, so its body
 * never runs there.
 */
namespace Velmot.Reliability.Tests;

/// <summary>The table form of <see cref="LinuxFactAttribute"/>.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs Linux (/dev/full, symbolic links)";
        }
    }
}
