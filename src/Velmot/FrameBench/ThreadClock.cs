using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmot.FrameBench;

/// <summary>
/// The processor time the calling thread has used, in nanoseconds: what the frame itself cost, without the
/// time the thread stood waiting for a core. A software GL rasterises the last frame on every core while the
/// next one is built, so a wall clock around the frame also counts the turns the system gave those threads.
/// Where the system has no per-thread clock (Windows counts it in 15 ms steps), it is the wall clock.
/// </summary>
internal static class ThreadClock
{
    private const int LinuxThreadCpuTime = 3;
    private const int MacThreadCpuTime = 16;

    private static readonly int ClockId = OperatingSystem.IsLinux() ? LinuxThreadCpuTime
        : OperatingSystem.IsMacOS() ? MacThreadCpuTime : -1;

    private static readonly bool works = ClockId >= 0 && Probe();

    /// <summary>Whether <see cref="NowNs"/> counts the thread's own time (false: the wall clock).</summary>
    public static bool PerThread => works;

    /// <summary>Nanoseconds: the thread's processor time, or the wall clock where there is none.</summary>
    public static long NowNs()
    {
        if (works && ClockGetTime(ClockId, out TimeSpec t) == 0)
        {
            return (t.Seconds * 1_000_000_000L) + t.Nanoseconds;
        }

        return WallNs();
    }

    /// <summary>Nanoseconds of the wall clock.</summary>
    public static long WallNs() => (long)(Stopwatch.GetTimestamp() * (1_000_000_000.0 / Stopwatch.Frequency));

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ClockId, out _) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
