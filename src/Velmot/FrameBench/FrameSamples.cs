namespace Velmot.FrameBench;

/// <summary>
/// The measurements of one kind of frame: the thread's CPU time and the wall time from the start of the update to
/// the last draw call, the bytes allocated in between and, when the memory probe runs, its time a read just
/// before the frame. Room for every frame is made up front, so recording allocates nothing.
/// </summary>
internal sealed class FrameSamples
{
    private readonly long[] cpu;
    private readonly long[] wall;
    private readonly long[] bytes;
    private readonly double[] probe;

    /// <summary>Room for <paramref name="capacity"/> frames.</summary>
    public FrameSamples(int capacity)
    {
        cpu = new long[capacity];
        wall = new long[capacity];
        bytes = new long[capacity];
        probe = new double[capacity];
    }

    /// <summary>Frames recorded.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Records one frame (nanoseconds of CPU and of wall time, bytes, and the memory probe's nanoseconds a read
    /// before it: NaN without the probe); frames beyond the capacity are dropped.
    /// </summary>
    public void Add(long cpuNs, long wallNs, long allocatedBytes, double probeNs = double.NaN)
    {
        if (Count >= cpu.Length)
        {
            return;
        }

        cpu[Count] = cpuNs;
        wall[Count] = wallNs;
        bytes[Count] = allocatedBytes;
        probe[Count] = probeNs;
        Count++;
    }

    /// <summary>The CPU time of the <paramref name="i"/>th frame recorded, in nanoseconds.</summary>
    public long CpuNs(int i) => cpu[i];

    /// <summary>The memory probe's nanoseconds a read before the <paramref name="i"/>th frame (NaN without the probe).</summary>
    public double ProbeNs(int i) => probe[i];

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
