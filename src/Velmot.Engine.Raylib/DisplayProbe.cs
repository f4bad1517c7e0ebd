using System.Runtime.InteropServices;

namespace Velmot.Engine.Raylib;

/// <summary>
/// Checks, before the window is opened, that there is a display to open it on. raylib 5.5 crashes the
/// process inside InitWindow when its windowing layer cannot start, so on Linux the X display is tried
/// first and a missing one becomes a plain message instead of a segmentation fault.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display: DISPLAY is not set (the window needs an X11 or XWayland display; --headless runs without one)";
        }

        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                return $"no display: the X display '{display}' cannot be opened (--headless runs without one)";
            }

            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display: the X11 library libX11.so.6 is missing ({e.Message})";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
