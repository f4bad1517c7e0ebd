using System.Diagnostics;
using System.Globalization;

namespace Velmot.FrameBench;

/// <summary>
/// How much of a working set the machine's caches still hold after a pause, with no game and no window: the
/// memory probe's walk, each one after a pause of one of the given lengths, the lengths taken in turn so that
/// the machine's wander from minute to minute falls on all of them alike. Walked back to back, the region
/// answers from the caches. A thread that slept through a pause finds its core's own cache gone at once and,
/// the longer the pause, more of the shared one taken by the machine's other work (its other tenants, on a
/// shared host), so that each read waits on memory; one kept busy keeps far more. The game's thread sleeps
/// through most of each frame, waiting for the driver, and then reads the crew's data.
/// </summary>
internal static class MemoryPauses
{
    /// <summary>The longest pause that may be asked for, in milliseconds.</summary>
    public const double MaxPauseMs = 1000;

    /// <summary>
    /// Walks <paramref name="probe"/> <paramref name="walks"/> times after each pause of
    /// <paramref name="pausesMs"/>, in turn, and writes the time a read took after each pause (median and the
    /// 10th and 90th percentile). A pause sleeps, or with <paramref name="spin"/> keeps the thread busy on the
    /// clock, so that its core is not given to anyone else meanwhile.
    /// </summary>
    public static void Run(MemoryProbe probe, IReadOnlyList<double> pausesMs, int walks, bool spin, TextWriter stdout)
    {
        double[][] ns = new double[pausesMs.Count][];
        for (int p = 0; p < pausesMs.Count; p++)
        {
            ns[p] = new double[walks];
        }

        // One walk first, unmeasured: the region's pages are mapped and the code compiled.
        probe.Walk();
        for (int w = 0; w < walks; w++)
        {
            for (int p = 0; p < pausesMs.Count; p++)
            {
                Pause(pausesMs[p], spin);
                ns[p][w] = probe.Walk();
            }
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Format(
            c,
            "memory after a pause: {0} dependent reads, one a 4 KB page of {1}, {2} walks after each pause, the pauses taken in turn, {3}",
            probe.Reads,
            probe.Bytes >= 1024 * 1024 ? string.Format(c, "{0:0.#} MB", probe.Bytes / (1024.0 * 1024.0)) : string.Format(c, "{0} KB", probe.Bytes / 1024),
            walks,
            spin ? "the thread kept busy through each pause" : "the thread asleep through each pause"));
        stdout.WriteLine("pause_ms   median_ns_a_read   p10_ns   p90_ns");
        for (int p = 0; p < pausesMs.Count; p++)
        {
            double[] sorted = ns[p];
            Array.Sort(sorted);
            stdout.WriteLine(string.Format(
                c,
                "{0,8:0.0##}   {1,16:0.0}   {2,6:0.0}   {3,6:0.0}",
                pausesMs[p],
                Percentile(sorted, 0.5),
                Percentile(sorted, 0.1),
                Percentile(sorted, 0.9)));
        }
    }

    /// <summary>
    /// Reads a list of pauses in milliseconds ("0,2.8,11.5"); throws <see cref="FormatException"/> naming the
    /// entry that is not a number from 0 to <see cref="MaxPauseMs"/>.
    /// </summary>
    public static double[] ParsePauses(string value)
    {
        string[] parts = value.Split(',');
        double[] pauses = new double[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i].Trim();
            if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms) || !(ms >= 0) || ms > MaxPauseMs)
            {
                throw new FormatException($"option '--memory-pauses': '{part}' is not a number of milliseconds from 0 to {MaxPauseMs.ToString(CultureInfo.InvariantCulture)}");
            }

            pauses[i] = ms;
        }

        return pauses;
    }

    private static void Pause(double ms, bool spin)
    {
        if (ms <= 0)
        {
            return;
        }

        long until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000.0);
        if (!spin)
        {
            Thread.Sleep((int)ms);
        }

        // A sleep lasts whole milliseconds (less than one is none), and may wake a little early: the rest is
        // waited out on the clock either way.
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(20);
        }
    }

    // The nearest-rank percentile of a sorted array, as the frame figures take theirs.
    private static double Percentile(double[] sorted, double q)
    {
        int rank = (int)Math.Ceiling(q * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
