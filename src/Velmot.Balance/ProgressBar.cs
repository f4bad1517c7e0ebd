using System.Diagnostics;
using System.Globalization;

namespace Velmot.Balance;

/// <summary>
/// The progress bar on the standard error: simulated hours done out of the hours asked for. It redraws
/// at most a few times a second of wall time, so it costs nothing next to the frames. In machine mode
/// (the children of a batch) it writes "@progress SECONDS" lines for the parent instead.
/// </summary>
public sealed class ProgressBar
{
    /// <summary>The prefix of a machine progress line.</summary>
    public const string MachinePrefix = "@progress ";

    private const int BarWidth = 30;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly TextWriter err;
    private readonly double total;
    private readonly bool machine;
    private readonly string label;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private double lastDraw = double.NegativeInfinity;
    private int lastWidth;

    /// <summary>Creates the bar for <paramref name="totalSeconds"/> of simulated time.</summary>
    public ProgressBar(TextWriter err, double totalSeconds, bool machine, string label = "simulated")
    {
        this.err = err;
        total = totalSeconds;
        this.machine = machine;
        this.label = label;
    }

    /// <summary>Redraws the bar if enough wall time has passed since the last time.</summary>
    public void Report(double doneSeconds)
    {
        double now = wall.Elapsed.TotalSeconds;
        if (now - lastDraw < (machine ? 0.25 : 0.1))
        {
            return;
        }

        lastDraw = now;
        Draw(doneSeconds);
    }

    /// <summary>Draws the full bar and ends its line.</summary>
    public void Finish(double doneSeconds)
    {
        Draw(doneSeconds);
        if (!machine)
        {
            err.WriteLine();
        }

        err.Flush();
    }

    /// <summary>The text of the bar for a fraction done (without the carriage return).</summary>
    public static string Render(double done, double total, string label)
    {
        double f = total > 0 ? Math.Clamp(done / total, 0, 1) : 1;
        int filled = (int)Math.Round(f * BarWidth);
        return string.Create(Inv, $"[{new string('#', filled)}{new string('.', BarWidth - filled)}] {done / 3600:0.00}/{total / 3600:0.00} h {label} ({f * 100:0}%)");
    }

    private void Draw(double doneSeconds)
    {
        if (machine)
        {
            err.WriteLine(MachinePrefix + doneSeconds.ToString("0.###", Inv));
            err.Flush();
            return;
        }

        string text = Render(doneSeconds, total, label);
        int pad = Math.Max(0, lastWidth - text.Length);
        lastWidth = text.Length;
        err.Write("\r" + text + new string(' ', pad));
        err.Flush();
    }
}
