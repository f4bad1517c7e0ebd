using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmot.Engine.Raylib;

/// <summary>
/// The multisampled picture the game draws into from its second frame on, resolved into the window at the end
/// of each frame. The window itself is opened without multisampling: a multisampled window makes a software GL
/// compile its resolve shaders while the window opens, which delayed the first picture by about as long as
/// opening a plain window takes. The splash's first frame (its background and tagline; the logo and title
/// are still transparent) has no edge that multisampling would change, so it is drawn straight into the
/// window and the resolve is prepared after it is on the screen.
/// </summary>
/// <remarks>
/// Anything that draws into a render texture during the frame must bind <see cref="Bound"/> again afterwards
/// (raylib's end of texture mode goes back to the window, and what is drawn there is overwritten by the resolve).
/// </remarks>
internal sealed partial class MultisampleTarget : IDisposable
{
    private const int Samples = 4;
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlColorAttachment0 = 0x8CE0;
    private const uint GlFramebufferComplete = 0x8CD5;
    private const uint GlRgba8 = 0x8058;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;
    internal const string GlLibrary = "libGL.so.1";

    private readonly ILog log;
    private bool warnedRebound;
    private uint framebuffer;
    private uint renderbuffer;
    private int width;
    private int height;
    private bool failed;

    public MultisampleTarget(ILog log)
    {
        this.log = log;
    }

    /// <summary>
    /// Whether the game can multisample into a framebuffer of its own here: where the GL library's entry points
    /// cannot be named (only Linux and FreeBSD name it), the window is opened multisampled instead.
    /// </summary>
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>The framebuffer the current frame is drawn into: 0 when it goes straight to the window.</summary>
    public static uint Bound { get; private set; }

    /// <summary>
    /// Makes the target the destination of this frame's drawing, (re)made at the window's size. Returns false,
    /// once and for all, when the driver cannot give one: the game then draws straight into the window.
    /// </summary>
    public bool Begin(int w, int h)
    {
        if (failed || w <= 0 || h <= 0)
        {
            return false;
        }

        if (framebuffer == 0 || w != width || h != height)
        {
            Release();
            if (!TryCreate(w, h))
            {
                Release();
                failed = true;
                log.Error("the multisampled frame could not be made; edges are drawn without multisampling");
                return false;
            }
        }

        glBindFramebuffer(GlFramebuffer, framebuffer);
        Bound = framebuffer;
        return true;
    }

    /// <summary>Draws what is still batched and resolves the target into the window's back buffer.</summary>
    public void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        if (!warnedRebound && Rlgl.GetActiveFramebuffer() != framebuffer)
        {
            warnedRebound = true;
            log.Error("a draw switched framebuffers during the frame without binding the frame's target again; what it drew afterwards is lost");
        }

        Bound = 0;
        glBindFramebuffer(GlReadFramebuffer, framebuffer);
        glBindFramebuffer(GlDrawFramebuffer, 0);
        glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        glBindFramebuffer(GlFramebuffer, 0);
    }

    /// <inheritdoc />
    public void Dispose() => Release();

    private bool TryCreate(int w, int h)
    {
        try
        {
            return Create(w, h);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private unsafe bool Create(int w, int h)
    {
        uint rb = 0;
        glGenRenderbuffers(1, &rb);
        renderbuffer = rb;
        glBindRenderbuffer(GlRenderbuffer, rb);
        glRenderbufferStorageMultisample(GlRenderbuffer, Samples, GlRgba8, w, h);
        glBindRenderbuffer(GlRenderbuffer, 0);
        uint fb = 0;
        glGenFramebuffers(1, &fb);
        framebuffer = fb;
        glBindFramebuffer(GlFramebuffer, fb);
        glFramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, rb);
        bool complete = rb != 0 && fb != 0 && glCheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        glBindFramebuffer(GlFramebuffer, 0);
        width = w;
        height = h;
        return complete;
    }

    private unsafe void Release()
    {
        if (failed)
        {
            return;
        }

        if (framebuffer != 0)
        {
            uint fb = framebuffer;
            glDeleteFramebuffers(1, &fb);
            framebuffer = 0;
        }

        if (renderbuffer != 0)
        {
            uint rb = renderbuffer;
            glDeleteRenderbuffers(1, &rb);
            renderbuffer = 0;
        }
    }

    [LibraryImport(GlLibrary)]
    private static unsafe partial void glGenRenderbuffers(int n, uint* ids);

    [LibraryImport(GlLibrary)]
    private static unsafe partial void glDeleteRenderbuffers(int n, uint* ids);

    [LibraryImport(GlLibrary)]
    private static partial void glBindRenderbuffer(uint target, uint id);

    [LibraryImport(GlLibrary)]
    private static partial void glRenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);

    [LibraryImport(GlLibrary)]
    private static unsafe partial void glGenFramebuffers(int n, uint* ids);

    [LibraryImport(GlLibrary)]
    private static unsafe partial void glDeleteFramebuffers(int n, uint* ids);

    [LibraryImport(GlLibrary)]
    private static partial void glBindFramebuffer(uint target, uint id);

    [LibraryImport(GlLibrary)]
    private static partial void glFramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint renderbuffer);

    [LibraryImport(GlLibrary)]
    private static partial uint glCheckFramebufferStatus(uint target);

    [LibraryImport(GlLibrary)]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);
}
