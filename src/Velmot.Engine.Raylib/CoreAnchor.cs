using System.Runtime.InteropServices;

namespace Velmot.Engine.Raylib;

/// <summary>When the window keeps the game's thread on its core across the frame's waits for the driver.</summary>
public enum CoreAnchorMode
{
    /// <summary>Only where the GL driver rasterises on the processor's own cores (a software GL).</summary>
    Auto,

    /// <summary>On every driver that allows it.</summary>
    Always,

    /// <summary>Never: the system places the thread as it likes.</summary>
    Never,
}

/// <summary>
/// Keeps the calling thread on the core it runs on while it waits for the driver at the end of a frame.
/// </summary>
/// <remarks>
/// A software GL rasterises each frame on a thread per core while the game's thread sleeps in the resolve and the
/// swap. When it wakes, its own core is often still busy with a rasteriser, and the system wakes it on another
/// one, whose caches hold nothing of the game: the next update and drawing then read every worker's objects
/// afresh. Narrowing the thread to its core for the wait makes it wake where its data is. It is narrowed only
/// around the wait, so every thread it starts elsewhere in the frame is as free as it is.
/// Linux only; elsewhere, or when a call fails, it does nothing.
/// </remarks>
internal sealed partial class CoreAnchor
{
    // Room for 1,024 processors, as the C library's own set.
    private const int MaskWords = 16;
    private const int MaskBytes = MaskWords * sizeof(ulong);
    private const uint GlRendererName = 0x1F01;

    private readonly ulong[] allowed = new ulong[MaskWords];
    private bool held;
    private bool failed;

    private CoreAnchor()
    {
    }

    /// <summary>Whether the thread is narrowed to one core now.</summary>
    public bool Held => held;

    /// <summary>Whether a call to the system failed, which turned the anchor off for good.</summary>
    public bool Failed => failed;

    /// <summary>
    /// The anchor for the calling thread (the one that will hold it), or null when <paramref name="mode"/> and the
    /// driver's name say not to anchor, the system has no way to, or the thread may run on one core only anyway.
    /// </summary>
    public static CoreAnchor? For(CoreAnchorMode mode, string? glRenderer)
    {
        if (!Wanted(mode, glRenderer) || !OperatingSystem.IsLinux())
        {
            return null;
        }

        CoreAnchor anchor = new();
        return anchor.ReadAllowed() && anchor.AllowedCount() > 1 ? anchor : null;
    }

    /// <summary>Whether <paramref name="mode"/> asks for an anchor with the driver named <paramref name="glRenderer"/>.</summary>
    public static bool Wanted(CoreAnchorMode mode, string? glRenderer) => mode switch
    {
        CoreAnchorMode.Always => true,
        CoreAnchorMode.Never => false,
        _ => IsSoftwareRenderer(glRenderer),
    };

    /// <summary>Whether the GL renderer's name is one of Mesa's rasterisers on the processor.</summary>
    public static bool IsSoftwareRenderer(string? glRenderer) =>
        glRenderer != null
        && (glRenderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || glRenderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || glRenderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>Narrows the calling thread to the core it is on; nothing when already held or turned off.</summary>
    public unsafe void Hold()
    {
        if (held || failed)
        {
            return;
        }

        // Read afresh each time, so that what the thread is given back is what it has now, even if its cores
        // were changed from outside since the window opened.
        if (!ReadAllowed())
        {
            failed = true;
            return;
        }

        if (AllowedCount() <= 1)
        {
            return;
        }

        int cpu = sched_getcpu();
        if (cpu < 0 || cpu >= MaskWords * 64)
        {
            failed = true;
            return;
        }

        ulong* one = stackalloc ulong[MaskWords];
        new Span<ulong>(one, MaskWords).Clear();
        one[cpu / 64] = 1UL << (cpu % 64);
        if (sched_setaffinity(0, MaskBytes, one) != 0)
        {
            failed = true;
            return;
        }

        held = true;
    }

    /// <summary>Gives the calling thread back the cores it had just before <see cref="Hold"/>.</summary>
    public unsafe void Release()
    {
        if (!held)
        {
            return;
        }

        held = false;
        fixed (ulong* mask = allowed)
        {
            if (sched_setaffinity(0, MaskBytes, mask) != 0)
            {
                failed = true;
            }
        }
    }

    /// <summary>The current GL context's renderer name, or null where it cannot be read.</summary>
    public static unsafe string? GlRenderer()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(glGetString(GlRendererName));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private unsafe bool ReadAllowed()
    {
        fixed (ulong* mask = allowed)
        {
            return sched_getaffinity(0, MaskBytes, mask) == 0;
        }
    }

    private int AllowedCount()
    {
        int n = 0;
        for (int i = 0; i < allowed.Length; i++)
        {
            n += System.Numerics.BitOperations.PopCount(allowed[i]);
        }

        return n;
    }

    [LibraryImport("libc")]
    private static unsafe partial int sched_setaffinity(int pid, nint size, ulong* mask);

    [LibraryImport("libc")]
    private static unsafe partial int sched_getaffinity(int pid, nint size, ulong* mask);

    [LibraryImport("libc")]
    private static partial int sched_getcpu();

    [LibraryImport(MultisampleTarget.GlLibrary)]
    private static partial nint glGetString(uint name);
}
