namespace Velmot.FrameBench;

/// <summary>
/// The measurements of one kind of frame: CPU time from the start of the update to the last draw call, and the
/// bytes allocated in between. Room for every frame is made up front, so recording allocates nothing.
/// </summary>
internal sealed class FrameSamples
{
    private readonly long[] ticks;
    private readonly long[] bytes;

    /// <summary>Room for <paramref name="capacity"/> frames.</summary>
    public FrameSamples(int capacity)
    {
        ticks = new long[capacity];
        bytes = new long[capacity];
    }

    /// <summary>Frames recorded.</summary>
    public int Count { get; private set; }

    /// <summary>Records one frame (stopwatch ticks and bytes); frames beyond the capacity are dropped.</summary>
    public void Add(long elapsedTicks, long allocatedBytes)
    {
        if (Count >= ticks.Length)
        {
            return;
        }

        ticks[Count] = elapsedTicks;
        bytes[Count] = allocatedBytes;
        Count++;
    }

    /// <summary>The <paramref name="p"/>th percentile of the frame time in milliseconds (nearest rank).</summary>
    public double PercentileMs(double p)
    {
        if (Count == 0)
        {
            return double.NaN;
        }

        long[] sorted = new long[Count];
        Array.Copy(ticks, sorted, Count);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * Count);
        int index = Math.Clamp(rank - 1, 0, Count - 1);
        return sorted[index] * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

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
