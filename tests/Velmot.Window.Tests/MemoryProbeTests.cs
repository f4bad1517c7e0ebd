/*
 * Tests the probe at three levels: the real benchmark run in a window, the walk of MemoryProbe by
 * itself, and the text that ProbeSummary makes of invented frames. The invented frames have round
 * numbers, so each figure in the expected lines can be worked out by hand. Frames are grouped into
 * windows of up to 50 within a round, and both summary lines build on the read times stored with
 * the samples.
 */
using Velmot.FrameBench;

namespace Velmot.Window.Tests;

/// <summary>
/// The frame benchmark's memory probe: its walk is one cycle through every page (several short cycles would
/// stay in the caches and read as quick memory), and the summary sets the game's span against what it saw.
/// </summary>
public sealed class MemoryProbeTests
{
    [DisplayFact]
    public void A_short_probed_run_in_the_window_prints_the_probe_for_both_kinds_of_frame()
    {
        string dir = Path.Combine(Path.GetTempPath(), "velmot-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            ProgramResult result = ProgramRunner.Run(
                new[] { "bench-frame", "--workers", "20", "--hire-over", "0", "--frames", "60", "--rounds", "2", "--warmup", "10", "--memory-probe", "64", "--data-dir", dir },
                TimeSpan.FromSeconds(120));
            Assert.True(result.ExitCode == 0, result.ToString());
            string probe = Assert.Single(result.StdoutLines, l => l.StartsWith("memory probe: 64 dependent reads", StringComparison.Ordinal));

            // Two rounds of each kind, every one with a time a read: the bare loop's frames are probed too.
            string[] kinds = probe.Split("; ");
            // The end anchor allows exactly two medians, one for each round; other text comes
            // before "game frames" in this part.
            Assert.Matches(@"game frames \d+\.\d \d+\.\d$", kinds[1]);
            Assert.Matches(@"^bare frames \d+\.\d \d+\.\d$", kinds[2]);
            // A round of 60 game frames splits into windows of 50 and 10, so two rounds make four.
            Assert.Contains(result.StdoutLines, l => l.StartsWith("game span against the probe, 4 windows of up to 50 frames: correlation", StringComparison.Ordinal));
        }
        finally
        {
            // A run that fails early may not have made the folder, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>
    /// With a single read the only page has to lead back to itself.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 5)]
    [InlineData(7, 3)]
    [InlineData(1024, 1)]
    [InlineData(1024, 42)]
    public void The_walk_visits_every_page_once_before_it_comes_back(int reads, int seed)
    {
        MemoryProbe probe = new(reads, seed);
        bool[] seen = new bool[reads];
        int page = 0;
        for (int i = 0; i < reads; i++)
        {
            Assert.False(seen[page], $"page {page} came again after {i} reads of {reads}");
            seen[page] = true;
            page = probe.NextPage(page);
        }

        // As many steps as pages without a repeat have visited every page; ending at page 0 closes
        // them into one cycle.
        Assert.Equal(0, page);
        Assert.Equal(reads * 4096L, probe.Bytes);
        double ns = probe.Walk();
        Assert.True(ns > 0 && double.IsFinite(ns), $"a walk took {ns} ns a read");
    }

    /// <summary>
    /// The nearest refused values on either side of the allowed range, 1 to MaxReads.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(MemoryProbe.MaxReads + 1)]
    public void A_walk_of_no_reads_or_too_many_is_refused(int reads)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new MemoryProbe(reads, 1));
    }

    [Fact]
    public void The_summary_sorts_the_windows_by_the_probe_and_gives_the_span_at_both_ends()
    {
        // Two rounds of 100 game frames, two windows each; the probe's read (ns) of each window, out of order,
        // and a span of 100 us plus half of it. Bare frames take 0.05 ms.
        double[] windowProbes = { 100, 20, 60, 140 };
        FrameSamples game = new(200);
        foreach (double p in windowProbes)
        {
            for (int i = 0; i < 50; i++)
            {
                // Microseconds turned into nanoseconds: a probe of 20 gives a span of 110,000 ns
                // and one of 140 gives 170,000.
                long span = (long)((100 + (p / 2)) * 1000);
                game.Add(span, span, 0, p);
            }
        }

        FrameSamples bare = new(200);
        for (int i = 0; i < 200; i++)
        {
            bare.Add(50_000, 50_000, 0, 33);
        }

        MemoryProbe probe = new(16, 1);
        IReadOnlyList<string> lines = ProbeSummary.Lines(game, bare, new[] { 0, 100 }, new[] { 0, 100 }, 100, probe);
        Assert.Equal(2, lines.Count);
        // Round one holds fifty reads of 100 and fifty of 20, so the nearest-rank median is the
        // 50th value, 20.0; round two gives 60.0 likewise. Sixteen pages of 4096 bytes are 65,536
        // bytes, printed as 0.1 MB.
        Assert.Equal("memory probe: 16 dependent reads before each frame, one a page of 0.1 MB; ns a read, median of each round: game frames 20.0 60.0; bare frames 33.0 33.0", lines[0]);
        // With four windows each fifth comes down to one window. The quickest is 0.110 / 0.05 =
        // 2.20 and the slowest 0.170 / 0.05 = 3.40; the span is linear in the probe, hence the
        // correlation of 1.00.
        Assert.Equal(
            "game span against the probe, 4 windows of up to 50 frames: correlation 1.00; median 0.110 ms in the fifth taken while memory was quickest (20.0 ns a read; ratio 2.20 to the bare loop's median), 0.170 ms in the slowest fifth (140.0 ns; ratio 3.40)",
            lines[1]);
    }

    [Fact]
    public void Without_probed_frames_the_summary_says_nothing_and_with_one_window_it_says_so()
    {
        FrameSamples game = new(10);
        FrameSamples bare = new(10);
        for (int i = 0; i < 10; i++)
        {
            // No read time is passed, so these frames count as not probed and the summary stays
            // empty.
            game.Add(100_000, 100_000, 0);
            bare.Add(50_000, 50_000, 0);
        }

        MemoryProbe probe = new(4, 1);
        Assert.Empty(ProbeSummary.Lines(game, bare, new[] { 0 }, new[] { 0 }, 10, probe));

        FrameSamples probedGame = new(10);
        for (int i = 0; i < 10; i++)
        {
            // Ten frames fill only one window, which leaves nothing to compare it with; the bare
            // frames remain unprobed and show NaN.
            probedGame.Add(100_000, 100_000, 0, 80);
        }

        IReadOnlyList<string> lines = ProbeSummary.Lines(probedGame, bare, new[] { 0 }, new[] { 0 }, 10, probe);
        Assert.Equal(2, lines.Count);
        Assert.EndsWith("game frames 80.0; bare frames NaN", lines[0]);
        Assert.Equal("game span against the probe: too few windows of probed game frames to compare", lines[1]);
    }
}
