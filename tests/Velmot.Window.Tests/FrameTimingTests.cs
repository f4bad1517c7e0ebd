/*
 * Tests the frame benchmark's clock and statistics against known input. The clock test takes
 * readings before and after a sleep and a busy loop and compares the differences. The other two
 * fill FrameSamples with made-up nanosecond durations, then expect exact percentiles and the exact
 * text of RoundsLine.
 */
using System.Diagnostics;
using Velmot.FrameBench;

namespace Velmot.Window.Tests;

/// <summary>
/// What the frame benchmark's figures are made of: the thread's own CPU clock, which stands still while the
/// thread waits for a core or sleeps, and the percentiles of the frames, in milliseconds.
/// </summary>
public sealed class FrameTimingTests
{
    [Fact]
    public void The_thread_clock_counts_work_but_not_sleep()
    {
        // Linux without a per-thread clock fails here; another system without one returns below
        // and passes unmeasured.
        Assert.True(ThreadClock.PerThread || !OperatingSystem.IsLinux(), "Linux has a per-thread clock");
        if (!ThreadClock.PerThread)
        {
            return;
        }

        long cpu0 = ThreadClock.NowNs();
        long wall0 = ThreadClock.WallNs();
        Thread.Sleep(300);
        long sleptCpu = ThreadClock.NowNs() - cpu0;
        long sleptWall = ThreadClock.WallNs() - wall0;
        Assert.True(sleptWall >= 290_000_000, $"the wall clock saw {sleptWall} ns of a 300 ms sleep");
        Assert.True(sleptCpu < 100_000_000, $"the thread clock counted {sleptCpu} ns of a 300 ms sleep");

        long busy0 = ThreadClock.NowNs();
        Stopwatch spin = Stopwatch.StartNew();
        // The sum goes into the message below, so the square roots are not dead code that could be
        // dropped.
        double sink = 0;
        while (spin.ElapsedMilliseconds < 100)
        {
            sink += Math.Sqrt(sink + 1);
        }

        // The loop lasts 100 ms of wall time, but a busy machine may take the core away, so 20 ms
        // of CPU is enough.
        long busyCpu = ThreadClock.NowNs() - busy0;
        Assert.True(busyCpu > 20_000_000, $"the thread clock counted only {busyCpu} ns of 100 ms of work (sum {sink})");
    }

    [Fact]
    public void Percentiles_are_nearest_rank_in_milliseconds_for_the_cpu_and_the_wall_time_apart()
    {
        FrameSamples s = new(100);
        // Added from slowest to fastest, so a percentile read in insertion order would come out
        // wrong.
        for (int i = 100; i >= 1; i--)
        {
            s.Add(i * 1_000_000L, i * 2_000_000L, i == 7 ? 64 : 0);
        }

        // One sample beyond the capacity of 100 is dropped: the count stays and the 0th percentile
        // is still 1.0 ms.
        s.Add(1, 1, 1);
        Assert.Equal(100, s.Count);
        Assert.Equal((50.0, 95.0, 99.0, 1.0), (s.PercentileMs(50), s.PercentileMs(95), s.PercentileMs(99), s.PercentileMs(0)));
        Assert.Equal((100.0, 190.0, 200.0), (s.WallPercentileMs(50), s.WallPercentileMs(95), s.WallPercentileMs(100)));
        Assert.Equal((1, 64L, 0.64), (s.AllocatingFrames(), s.MaxBytes(), s.MeanBytes()));
    }

    [Fact]
    public void Each_round_has_its_own_medians_and_ratio_and_a_round_cut_short_is_left_out_of_the_range()
    {
        // Two whole rounds of three frames each, then a game block whose bare block never ran (the window closed).
        FrameSamples game = Samples(1, 2, 3, 30, 10, 20, 5, 5, 5);
        FrameSamples bare = Samples(1, 1, 1, 2, 2, 2);

        Assert.Equal(20.0, game.PercentileMs(50, 3, 3));
        // Asks for ten samples where three are left, so the range is cut to 5, 5, 5.
        Assert.Equal(5.0, game.PercentileMs(50, 6, 10));
        Assert.True(double.IsNaN(bare.PercentileMs(50, 6, 3)));
        // Round two is 20 / 2 = 10.00; the NaN of round three stays out of the closing range.
        Assert.Equal(
            "each round, median ms: game 2.000 20.000 5.000; bare 1.000 2.000 NaN; ratio 2.00 10.00 NaN (from 2.00 to 10.00)",
            FrameBenchCommand.RoundsLine(game, bare, new[] { 0, 3, 6 }, new[] { 0, 3, 6 }, 3));
    }

    private static FrameSamples Samples(params int[] ms)
    {
        FrameSamples s = new(ms.Length);
        foreach (int m in ms)
        {
            s.Add(m * 1_000_000L, m * 1_000_000L, 0);
        }

        return s;
    }
}
