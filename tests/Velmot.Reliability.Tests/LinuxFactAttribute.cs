namespace Velmot.Reliability.Tests;

/// <summary>
/// A test that makes its faults with Linux's own means (SIGKILL through /bin/sh, /dev/full, symbolic
/// links); elsewhere it is reported as skipped rather than failed.
/// </summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs Linux (/bin/sh, SIGKILL, /dev/full)";
        }
    }
}
