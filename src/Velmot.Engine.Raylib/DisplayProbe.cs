using System.Runtime.InteropServices;

namespace Velmot.Engine.Raylib;

/// <summary>
/// Checks, before the window is opened, that there is a display to open it on. raylib 5.5 crashes the
/// process inside InitWindow when its windowing layer cannot start, so on Linux the X display is tried
/// first and a missing one becomes a plain message instead of a segmentation fault. The probe's
/// connection stays open until the window has its own: an X server with no client left resets itself,
/// and a window opened during that reset would fail.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private IntPtr connection;

    private DisplayProbe(IntPtr connection)
    {
        this.connection = connection;
    }

    /// <summary>Opens the probe; <paramref name="problem"/> says why no window can be opened, or is null.</summary>
    public static DisplayProbe Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new DisplayProbe(IntPtr.Zero);
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display: DISPLAY is not set (the window needs an X11 or XWayland display; --headless runs without one)";
            return new DisplayProbe(IntPtr.Zero);
        }

        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                problem = $"no display: the X display '{display}' cannot be opened (--headless runs without one)";
            }

            return new DisplayProbe(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"no display: the X11 library libX11.so.6 is missing ({e.Message})";
            return new DisplayProbe(IntPtr.Zero);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (connection != IntPtr.Zero)
        {
            XCloseDisplay(connection);
            connection = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
