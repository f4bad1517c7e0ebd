using System.Diagnostics;

namespace Velmot.Engine.Hosting;

/// <summary>
/// Runs the game without a window or GPU: fixed-step frames as fast as the machine allows.
/// When the runtime's clock is a <see cref="ManualClock"/> it moves with the simulated time,
/// so the local clock and game time agree in a headless run.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Creates the host with a frame length in seconds.</summary>
    public HeadlessHost(float step = 1f / 60f)
    {
        if (!(step > 0f) || float.IsInfinity(step))
        {
            throw new ArgumentOutOfRangeException(nameof(step), "the frame step must be a positive number of seconds");
        }

        Step = step;

        // Nothing is drawn here: tweens that only feed the drawing keep their time but set no in-between values.
        Runtime.FramesDrawn = false;
    }

    /// <summary>The fixed frame length.</summary>
    public float Step { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Simulated seconds so far.</summary>
    public double SimulatedSeconds { get; private set; }

    /// <summary>Wall-clock seconds spent in <see cref="Run"/>.</summary>
    public double WallSeconds { get; private set; }

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        if (Runtime.Clock is ManualClock clock)
        {
            clock.Advance(TimeSpan.FromSeconds(Step));
        }

        Runtime.Frame(Step);
        Frames++;
        SimulatedSeconds += Step;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed or <paramref name="stop"/> says so.</summary>
    public void Run(double seconds, Func<bool>? stop = null)
    {
        Stopwatch sw = Stopwatch.StartNew();
        double end = SimulatedSeconds + seconds;
        while (SimulatedSeconds + (Step * 0.5) < end)
        {
            if (stop != null && stop())
            {
                break;
            }

            RunFrame();
        }

        WallSeconds += sw.Elapsed.TotalSeconds;
    }
}
