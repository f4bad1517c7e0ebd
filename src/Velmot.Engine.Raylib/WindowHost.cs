using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Velmot.Engine.Raylib;

/// <summary>
/// Runs the game in a native window: opens it, feeds the mouse to the runtime as the pointer, runs a
/// frame of the runtime with the measured frame time, then draws the scene letterboxed into the window.
/// Vibration shakes the view. On the way out it can write a PNG of the last frame.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>
    /// The longest frame the game is told about. A window that was dragged, a machine that slept or a
    /// debugger stop would otherwise hand the game minutes in one frame; like common engines the window
    /// caps the measured frame at a third of a second, so such a pause is a pause and not a jump.
    /// </summary>
    public const float MaxFrameSeconds = 1f / 3f;

    private static readonly Color Bars = Color.FromHex(0x000000);
    private readonly WindowHostOptions options;
    private readonly ILog log;
    private FontAtlas? font;
    private UiShaders? shaders;
    private TextureCache? textures;
    private SceneRenderer? renderer;
    private MultisampleTarget? multisample;
    private CoreAnchor? anchor;
    private readonly List<int> heldKeys = new();
    private bool open;

    /// <summary>Creates the host; nothing native is touched before <see cref="Open"/>.</summary>
    public WindowHost(WindowHostOptions options, ILog log)
    {
        this.options = options;
        this.log = log;
    }

    /// <summary>The vibrator that shakes this window's view; the program hands it to the runtime.</summary>
    public ShakeVibrator Vibrator { get; } = new();

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Game seconds run so far (the sum of the frame times).</summary>
    public double Seconds { get; private set; }

    /// <summary>Called at the start of each frame, just before the runtime's update (a frame benchmark starts its clock here).</summary>
    public Action? FrameStarting { get; set; }

    /// <summary>Called after the last draw call of each frame, before the buffer swap (a frame benchmark stops its clock here).</summary>
    public Action? DrawFinished { get; set; }

    /// <summary>Whether the game's thread is kept on its core across each frame's waits for the driver.</summary>
    public bool CoreAnchored => anchor is { Failed: false };

    /// <summary>Bytes the last scene draw allocated on the managed heap (0 in a steady frame).</summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>
    /// Opens the window and loads the font (the UI shaders follow after the first frame). Throws <see cref="FileNotFoundException"/> or
    /// <see cref="InvalidDataException"/>, naming the file, when the font or its character list is unusable,
    /// and <see cref="InvalidOperationException"/> when there is no display to open a window on.
    /// </summary>
    public void Open()
    {
        // The glyphs are rendered on another thread while the window opens: the two take about as long, and
        // only the atlas's upload needs the window.
        FontAtlas.Pending? glyphs = null;
        Task.Run(CompileAhead);
        Task<FontAtlas.Pending> rasterizing = Task.Run(() => FontAtlas.Rasterize(options.FontFile, options.CodepointFile, options.FontBaseSize));
        try
        {
            OpenWindow();
            glyphs = rasterizing.GetAwaiter().GetResult();
            font = FontAtlas.Upload(glyphs);
        }
        catch
        {
            // The window's own problem comes first; the glyphs of a failed start are freed either way.
            (glyphs ?? TryResult(rasterizing))?.Dispose();
            throw;
        }

        shaders = new UiShaders(log);
        multisample = MultisampleTarget.Supported ? new MultisampleTarget(log) : null;
        string? glRenderer = CoreAnchor.GlRenderer();
        anchor = CoreAnchor.For(options.CoreAnchor, glRenderer);
        if (anchor != null)
        {
            log.Info($"The game's thread keeps its core while it waits for the driver ({glRenderer ?? "unknown renderer"}).");
        }

        textures = new TextureCache(options.AssetsFolder, log);
        renderer = new SceneRenderer(font, shaders, textures);
    }

    /// <summary>
    /// Runs frames until the window is closed, the game time of the options has passed, or
    /// <paramref name="stop"/> says so after a frame. Returns false when the screenshot could not be written.
    /// </summary>
    public bool Run(Func<bool> stop)
    {
        if (!open || renderer == null)
        {
            throw new InvalidOperationException("Open the window first.");
        }

        bool screenshotOk = true;
        while (true)
        {
            if (Rl.WindowShouldClose())
            {
                // The window is going: draw the last frame once more so the screenshot shows it.
                screenshotOk = DrawFrame(options.ScreenshotFile);
                break;
            }

            Letterbox box = CurrentLetterbox();
            Vector2 mouse = box.WindowToDesign(Rl.GetMousePosition());
            Input.SetPointer(mouse, Rl.IsMouseButtonDown(MouseButton.Left));
            float wheel = Rl.GetMouseWheelMove();
            if (wheel != 0f)
            {
                Input.AddWheel(wheel);
            }

            ForwardKeys();

            float dt = options.FixedStep ?? MathF.Min(Rl.GetFrameTime(), MaxFrameSeconds);
            FrameStarting?.Invoke();
            Runtime.Frame(dt);
            Seconds += dt;
            bool last = stop() || (options.Seconds is double limit && Seconds >= limit);
            bool ok = DrawFrame(last ? options.ScreenshotFile : null);
            if (last)
            {
                screenshotOk = ok;
                break;
            }
        }

        return screenshotOk;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        renderer?.Dispose();
        renderer = null;
        multisample?.Dispose();
        multisample = null;
        textures?.Dispose();
        shaders?.Dispose();
        font?.Dispose();
        textures = null;
        shaders = null;
        font = null;
        if (open)
        {
            Rl.CloseWindow();
            open = false;
        }
    }

    private void OpenWindow()
    {
        using DisplayProbe probe = DisplayProbe.Open(out string? problem);
        if (problem != null)
        {
            throw new InvalidOperationException(problem);
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling smooths the edges of the vector shapes; where a driver has none the game draws without it.
        // The game multisamples into a picture of its own where it can, so the window itself needs none.
        Rl.SetConfigFlags(MultisampleTarget.Supported ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (is there a display with OpenGL 3.3?)");
        }

        open = true;
        Rl.SetWindowMinSize(180, 320);
        Rl.SetTargetFPS(options.TargetFps);
        Rl.SetExitKey(KeyboardKey.Null);
    }

    // While the GL driver opens the window on this thread, another compiles the code of the first frames (the
    // runtime's frame and the drawing), which this thread would otherwise compile one method after the other
    // on the way to the first picture. A method that cannot be compiled ahead is compiled at its first call,
    // as any other.
    private static void CompileAhead()
    {
        CompileAhead(typeof(WindowHost).Assembly);
        CompileAhead(typeof(Runtime).Assembly);
    }

    private static void CompileAhead(Assembly assembly)
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (Type type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            foreach (MethodBase method in Code(type, All))
            {
                if (method.IsAbstract || method.ContainsGenericParameters)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception)
                {
                    // Compiled at its first call instead.
                }
            }
        }
    }

    private static IEnumerable<MethodBase> Code(Type type, BindingFlags flags)
    {
        foreach (ConstructorInfo c in type.GetConstructors(flags))
        {
            yield return c;
        }

        foreach (MethodInfo m in type.GetMethods(flags))
        {
            yield return m;
        }
    }

    private static FontAtlas.Pending? TryResult(Task<FontAtlas.Pending> rasterizing)
    {
        try
        {
            return rasterizing.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            return null;
        }
    }

    // Keys go to the runtime by raylib's key numbers: every key pressed since the last frame, and the release
    // of every key the runtime still holds down.
    private void ForwardKeys()
    {
        for (int i = heldKeys.Count - 1; i >= 0; i--)
        {
            if (!Rl.IsKeyDown((KeyboardKey)heldKeys[i]))
            {
                Input.ReleaseKey(heldKeys[i]);
                heldKeys.RemoveAt(i);
            }
        }

        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            Input.PressKey(key);
            if (!heldKeys.Contains(key))
            {
                heldKeys.Add(key);
            }
        }
    }

    private static Letterbox CurrentLetterbox() =>
        new(Rl.GetScreenWidth(), Rl.GetScreenHeight(), Screen.DesignWidth, Screen.DesignHeight);

    private bool DrawFrame(string? screenshot)
    {
        Letterbox box = CurrentLetterbox();
        Vector2 shake = Vibrator.Advance(Rl.GetFrameTime()) * box.Scale;
        Rl.BeginDrawing();

        // The first frame goes straight to the window; see MultisampleTarget for why.
        bool multisampled = Frames > 0 && multisample != null && multisample.Begin(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        Rl.ClearBackground(new Raylib_cs.Color((byte)(Bars.R * 255), (byte)(Bars.G * 255), (byte)(Bars.B * 255), (byte)255));

        // 2D only, and mirrored or clipped polygons may come in either winding.
        Rlgl.DisableBackfaceCulling();
        long before = GC.GetAllocatedBytesForCurrentThread();
        renderer!.Draw(box.View(shake), firstFrame: Frames == 0);
        DrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The renderer closes every mask it opens. Ending a scissor that is not on would send the whole
        // frame's batch to the driver here, before the last draw call is counted, instead of at the swap.
        if (renderer.ScissorOpen)
        {
            renderer.Flush();
            Rl.EndScissorMode();
        }

        DrawFinished?.Invoke();

        // From here the thread mostly waits: for the driver to draw the frame, and for the swap.
        anchor?.Hold();
        bool ok = true;
        try
        {
            // The frame's quads go to the driver here, as raylib's own batch goes at the swap.
            renderer.Flush();

            // Outside the timed span, like the resolve of a multisampled window at its buffer swap.
            if (multisampled)
            {
                multisample!.Resolve();
            }

            if (screenshot != null)
            {
                ok = Capture(screenshot);
            }

            Rl.EndDrawing();
        }
        finally
        {
            anchor?.Release();
        }

        Frames++;
        if (Frames == 1)
        {
            // What the first frame did not need, now that it is on the screen.
            shaders!.Compile();
        }

        return ok;
    }

    private bool Capture(string path)
    {
        // Read the back buffer before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image img = Rl.LoadImageFromScreen();
        try
        {
            if (!Rl.ExportImage(img, path))
            {
                log.Error($"could not write the screenshot '{path}'");
                return false;
            }

            log.Info($"screenshot written to {path}");
            return true;
        }
        finally
        {
            Rl.UnloadImage(img);
        }
    }
}
