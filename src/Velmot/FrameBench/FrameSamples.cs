namespace Velmot.FrameBench;

/// <summary>
/// The measurements of one kind of frame: the thread's CPU time and the wall time from the start of the update to
/// the last draw call, and the bytes allocated in between. Room for every frame is made up front, so recording
/// allocates nothing.
/// </summary>
internal sealed class FrameSamples
{
    private readonly long[] cpu;
    private readonly long[] wall;
    private readonly long[] bytes;

    /// <summary>Room for <paramref name="capacity"/> frames.</summary>
    public FrameSamples(int capacity)
    {
        cpu = new long[capacity];
        wall = new long[capacity];
        bytes = new long[capacity];
    }

    /// <summary>Frames recorded.</summary>
    public int Count { get; private set; }

    /// <summary>Records one frame (nanoseconds of CPU and of wall time, and bytes); frames beyond the capacity are dropped.</summary>
    public void Add(long cpuNs, long wallNs, long allocatedBytes)
    {
        if (Count >= cpu.Length)
        {
            return;
        }

        cpu[Count] = cpuNs;
        wall[Count] = wallNs;
        bytes[Count] = allocatedBytes;
        Count++;
    }

    /// <summary>The <paramref name="p"/>th percentile of the frame's CPU time in milliseconds (nearest rank).</summary>
    public double PercentileMs(double p) => Percentile(cpu, p, 0, Count);

    /// <summary>
    /// As <see cref="PercentileMs(double)"/>, over the <paramref name="count"/> frames recorded from the
    /// <paramref name="first"/>th on (one block of them); the part beyond what was recorded is left out.
    /// </summary>
    public double PercentileMs(double p, int first, int count) => Percentile(cpu, p, first, count);

    /// <summary>The <paramref name="p"/>th percentile of the frame's wall time in milliseconds (nearest rank).</summary>
    public double WallPercentileMs(double p) => Percentile(wall, p, 0, Count);

    /// <summary>Mean bytes allocated per frame.</summary>
    public double MeanBytes()
    {
        if (Count == 0)
        {
            return double.NaN;
        }

        double sum = 0;
        for (int i = 0; i < Count; i++)
        {
            sum += bytes[i];
        }

        return sum / Count;
    }

    /// <summary>Most bytes one frame allocated.</summary>
    public long MaxBytes()
    {
        long max = 0;
        for (int i = 0; i < Count; i++)
        {
            max = Math.Max(max, bytes[i]);
        }

        return max;
    }

    private double Percentile(long[] ns, double p, int first, int count)
    {
        first = Math.Clamp(first, 0, Count);
        int n = Math.Clamp(count, 0, Count - first);
        if (n == 0)
        {
            return double.NaN;
        }

        long[] sorted = new long[n];
        Array.Copy(ns, first, sorted, 0, n);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * n);
        int index = Math.Clamp(rank - 1, 0, n - 1);
        return sorted[index] / 1e6;
    }

    /// <summary>Frames that allocated anything at all.</summary>
    public int AllocatingFrames()
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            if (bytes[i] != 0)
            {
                n++;
            }
        }

        return n;
    }
}
