using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Velmot.FrameBench;

/// <summary>
/// The classic sprite benchmark in raw Raylib-cs, the yardstick of the frame benchmark: a number of sprites of
/// one size, all from one texture, move and bounce off the window's edges, and are drawn one call each.
/// </summary>
internal sealed class BareSpriteLoop : IDisposable
{
    private readonly float[] x;
    private readonly float[] y;
    private readonly float[] vx;
    private readonly float[] vy;
    private readonly float width;
    private readonly float height;
    private Texture2D texture;
    private bool loaded;

    /// <summary>Makes <paramref name="count"/> sprites of <paramref name="width"/> x <paramref name="height"/> window pixels; the texture is made in the open window.</summary>
    public BareSpriteLoop(int count, float width, float height, int seed)
    {
        this.width = width;
        this.height = height;
        x = new float[count];
        y = new float[count];
        vx = new float[count];
        vy = new float[count];
        Random random = new(seed);
        int w = Rl.GetScreenWidth();
        int h = Rl.GetScreenHeight();
        for (int i = 0; i < count; i++)
        {
            x[i] = (float)random.NextDouble() * Math.Max(1f, w - width);
            y[i] = (float)random.NextDouble() * Math.Max(1f, h - height);
            vx[i] = ((float)random.NextDouble() - 0.5f) * 240f;
            vy[i] = ((float)random.NextDouble() - 0.5f) * 240f;
        }

        Image img = Rl.GenImageColor(32, 50, new Color(200, 120, 60, 255));
        texture = Rl.LoadTextureFromImage(img);
        Rl.UnloadImage(img);
        loaded = true;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames, recording each into <paramref name="samples"/> when it is not null,
    /// with <paramref name="probe"/>'s walk before each recorded frame's span when there is one. Returns false
    /// when the window was closed.
    /// </summary>
    public bool Run(int frames, FrameSamples? samples, MemoryProbe? probe = null)
    {
        Rectangle source = new(0, 0, texture.Width, texture.Height);
        Color tint = new(255, 255, 255, 255);
        Color background = new(0, 0, 0, 255);
        for (int f = 0; f < frames; f++)
        {
            if (Rl.WindowShouldClose())
            {
                return false;
            }

            double probed = samples != null && probe != null ? probe.Walk() : double.NaN;
            long t0 = ThreadClock.NowNs();
            long w0 = ThreadClock.WallNs();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            float dt = Rl.GetFrameTime();
            float w = Rl.GetScreenWidth() - width;
            float h = Rl.GetScreenHeight() - height;
            for (int i = 0; i < x.Length; i++)
            {
                x[i] += vx[i] * dt;
                y[i] += vy[i] * dt;
                if (x[i] < 0f || x[i] > w)
                {
                    vx[i] = -vx[i];
                    x[i] = Math.Clamp(x[i], 0f, Math.Max(0f, w));
                }

                if (y[i] < 0f || y[i] > h)
                {
                    vy[i] = -vy[i];
                    y[i] = Math.Clamp(y[i], 0f, Math.Max(0f, h));
                }
            }

            Rl.BeginDrawing();
            Rl.ClearBackground(background);
            for (int i = 0; i < x.Length; i++)
            {
                Rl.DrawTexturePro(texture, source, new Rectangle(x[i], y[i], width, height), Vector2.Zero, 0f, tint);
            }

            long cpu = ThreadClock.NowNs() - t0;
            long wall = ThreadClock.WallNs() - w0;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            samples?.Add(cpu, wall, allocated, probed);
            Rl.EndDrawing();
        }

        return true;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (loaded)
        {
            Rl.UnloadTexture(texture);
            loaded = false;
        }
    }
}
