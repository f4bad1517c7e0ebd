using System.Globalization;
using System.Text;

namespace Velmot.FrameBench;

/// <summary>
/// What the memory probe saw over a run, and how the game's span followed it: each round's median time a read
/// for both kinds of frame; then the game's frames in windows of a few dozen, each window's median span against
/// its median read, their correlation, and the span in the windows taken while memory was quickest and slowest.
/// </summary>
internal static class ProbeSummary
{
    /// <summary>Game frames a window holds (fewer where a round has fewer).</summary>
    public const int WindowFrames = 50;

    /// <summary>
    /// The lines to print, or none when no frame was probed. <paramref name="gameStarts"/> and
    /// <paramref name="bareStarts"/> are where each round's blocks begin, each <paramref name="frames"/> long.
    /// </summary>
    public static IReadOnlyList<string> Lines(FrameSamples game, FrameSamples bare, ReadOnlySpan<int> gameStarts, ReadOnlySpan<int> bareStarts, int frames, MemoryProbe probe)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        StringBuilder g = new();
        StringBuilder b = new();
        bool any = false;
        for (int r = 0; r < gameStarts.Length; r++)
        {
            double gm = MedianProbe(game, gameStarts[r], frames);
            double bm = MedianProbe(bare, bareStarts[r], frames);
            any |= !double.IsNaN(gm) || !double.IsNaN(bm);
            g.Append(c, $" {gm:0.0}");
            b.Append(c, $" {bm:0.0}");
        }

        if (!any)
        {
            return Array.Empty<string>();
        }

        List<string> lines = new()
        {
            string.Format(c, "memory probe: {0} dependent reads before each frame, one a page of {1:0.#} MB; ns a read, median of each round: game frames{2}; bare frames{3}",
                probe.Reads, probe.Bytes / (1024.0 * 1024.0), g, b),
        };

        // Windows of consecutive game frames, none across two rounds.
        List<(double Span, double Probe, int First, int Count)> windows = new();
        for (int r = 0; r < gameStarts.Length; r++)
        {
            int end = Math.Min(game.Count, gameStarts[r] + frames);
            for (int first = gameStarts[r]; first < end; first += WindowFrames)
            {
                int count = Math.Min(WindowFrames, end - first);
                double p = MedianProbe(game, first, count);
                if (!double.IsNaN(p))
                {
                    windows.Add((game.PercentileMs(50, first, count), p, first, count));
                }
            }
        }

        if (windows.Count < 2)
        {
            lines.Add("game span against the probe: too few windows of probed game frames to compare");
            return lines;
        }

        windows.Sort((x, y) => x.Probe.CompareTo(y.Probe));
        int fifth = Math.Max(1, windows.Count / 5);
        double bareMedian = bare.PercentileMs(50);
        (double quickSpan, double quickProbe) = Pooled(game, windows.GetRange(0, fifth));
        (double slowSpan, double slowProbe) = Pooled(game, windows.GetRange(windows.Count - fifth, fifth));
        lines.Add(string.Format(c,
            "game span against the probe, {0} windows of up to {1} frames: correlation {2:0.00}; median {3:0.000} ms in the fifth taken while memory was quickest ({4:0.0} ns a read; ratio {5:0.00} to the bare loop's median), {6:0.000} ms in the slowest fifth ({7:0.0} ns; ratio {8:0.00})",
            windows.Count, WindowFrames, Correlation(windows), quickSpan, quickProbe, quickSpan / bareMedian, slowSpan, slowProbe, slowSpan / bareMedian));
        return lines;
    }

    private static double MedianProbe(FrameSamples s, int first, int count)
    {
        int end = Math.Min(s.Count, first + count);
        List<double> values = new();
        for (int i = Math.Max(0, first); i < end; i++)
        {
            double v = s.ProbeNs(i);
            if (!double.IsNaN(v))
            {
                values.Add(v);
            }
        }

        if (values.Count == 0)
        {
            return double.NaN;
        }

        values.Sort();
        return values[(values.Count - 1) / 2];
    }

    // The median span and median read over all the frames of the given windows together.
    private static (double SpanMs, double ProbeNs) Pooled(FrameSamples game, List<(double Span, double Probe, int First, int Count)> windows)
    {
        List<long> spans = new();
        List<double> probes = new();
        foreach (var w in windows)
        {
            for (int i = w.First; i < w.First + w.Count; i++)
            {
                if (!double.IsNaN(game.ProbeNs(i)))
                {
                    spans.Add(game.CpuNs(i));
                    probes.Add(game.ProbeNs(i));
                }
            }
        }

        spans.Sort();
        probes.Sort();
        return (spans[(spans.Count - 1) / 2] / 1e6, probes[(probes.Count - 1) / 2]);
    }

    // Pearson's correlation of the windows' median spans with their median reads (NaN when either is constant).
    private static double Correlation(List<(double Span, double Probe, int First, int Count)> windows)
    {
        double mx = 0;
        double my = 0;
        foreach (var w in windows)
        {
            mx += w.Probe;
            my += w.Span;
        }

        mx /= windows.Count;
        my /= windows.Count;
        double sxy = 0;
        double sxx = 0;
        double syy = 0;
        foreach (var w in windows)
        {
            sxy += (w.Probe - mx) * (w.Span - my);
            sxx += (w.Probe - mx) * (w.Probe - mx);
            syy += (w.Span - my) * (w.Span - my);
        }

        return sxx == 0 || syy == 0 ? double.NaN : sxy / Math.Sqrt(sxx * syy);
    }
}
