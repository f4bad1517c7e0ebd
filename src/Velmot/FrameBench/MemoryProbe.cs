using System.Diagnostics;

namespace Velmot.FrameBench;

/// <summary>
/// How quickly the machine's memory answers at this moment: a chain of dependent reads, one in each 4 KB page
/// of a region far larger than a core's own caches, in a random order that visits every page once a walk.
/// No read can start before the one before it has answered, so the walk's time per read is the latency of the
/// shared cache or of memory, whichever holds the pages by then.
/// <para>
/// The game's frame reads the crew's data afresh after a whole frame's pause, through which the software GL's
/// rasterisers and the machine's other work have been through the caches, so its span follows that latency,
/// which the machine's other tenants move from minute to minute; the bare loop reads almost nothing and does
/// not. Timed before each frame of either kind, outside its span, the probe shows which of the two a run's
/// figures were taken in (and <see cref="MemoryPauses"/> how much a pause alone costs).
/// </para>
/// </summary>
internal sealed class MemoryProbe
{
    /// <summary>The ints of one page: each read lands in a page of its own.</summary>
    public const int PageInts = 1024;

    /// <summary>The most reads a walk may have (a region of 64 MB).</summary>
    public const int MaxReads = 16384;

    private readonly int[] region;
    // The page the next walk starts from (a page's first int: every value in the region is one).
    private int start;

    /// <summary>A walk of <paramref name="reads"/> pages in an order drawn from <paramref name="seed"/>.</summary>
    public MemoryProbe(int reads, int seed)
    {
        if (reads < 1 || reads > MaxReads)
        {
            throw new ArgumentOutOfRangeException(nameof(reads), reads, $"a walk has from 1 to {MaxReads} reads");
        }

        Reads = reads;
        region = new int[reads * PageInts];

        // Sattolo's shuffle gives a single cycle through all the pages (a plain shuffle may give several short
        // ones, which the caches would keep).
        int[] order = new int[reads];
        for (int i = 0; i < reads; i++)
        {
            order[i] = i;
        }

        Random random = new(seed);
        for (int i = reads - 1; i > 0; i--)
        {
            int j = random.Next(i);
            (order[i], order[j]) = (order[j], order[i]);
        }

        for (int i = 0; i < reads; i++)
        {
            region[order[i] * PageInts] = order[(i + 1) % reads] * PageInts;
        }
    }

    /// <summary>Reads a walk makes.</summary>
    public int Reads { get; }

    /// <summary>The region's size in bytes.</summary>
    public long Bytes => (long)region.Length * sizeof(int);

    /// <summary>The page read after <paramref name="page"/>.</summary>
    internal int NextPage(int page) => region[page * PageInts] / PageInts;

    /// <summary>Walks the whole cycle once; returns the mean nanoseconds a read took.</summary>
    public double Walk()
    {
        int[] r = region;
        int at = start;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Reads; i++)
        {
            at = r[at];
        }

        long t1 = Stopwatch.GetTimestamp();

        // Where the walk ended is where the next one starts: the result is used, so the reads stay.
        start = at;
        return (t1 - t0) * (1e9 / Stopwatch.Frequency) / Reads;
    }
}
