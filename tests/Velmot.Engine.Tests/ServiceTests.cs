/*
 * Checks the engine's services one by one: seeded random numbers, the file log, work posted to the
 * main thread, the headless host, time scaling and the runtime reset. Some tests build the object
 * they check, while others step the static Runtime with Frame and then read what Time,
 * TweenManager or SceneManager show. That state is static, so expected counts such as two frames
 * hold only when a test begins with a fresh runtime.
 */
using Velmot.Engine.Hosting;

namespace Velmot.Engine.Tests;

public sealed class ServiceTests : RuntimeTest
{
    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        SeededRandom a = new(42);
        SeededRandom b = new(42);
        SeededRandom c = new(43);
        bool differs = false;
        for (int i = 0; i < 100; i++)
        {
            float x = a.Range(0f, 1f);
            Assert.Equal(x, b.Range(0f, 1f));
            // Two seeds may agree on a single draw, so one difference anywhere in the 100 draws is
            // enough.
            differs |= x != c.Range(0f, 1f);
        }

        Assert.True(differs);
    }

    [Theory]
    [InlineData(-30, 30)]
    [InlineData(0, 2)]
    [InlineData(5, 6)]
    public void Integer_ranges_leave_out_the_upper_end_and_reach_every_other_value(int min, int max)
    {
        SeededRandom r = new(7);
        HashSet<int> seen = new();
        // The widest case has 60 values (-30 to 29), so 5000 draws leave practically no chance of
        // missing one, and the fixed seed repeats the same outcome on every run.
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        Assert.Equal(max - min, seen.Count);
        // A range with equal ends holds no value below its upper end; it returns that end instead
        // of throwing.
        Assert.Equal(3, r.Range(3, 3));
    }

    [Fact]
    public void Float_ranges_stay_inside_both_ends()
    {
        SeededRandom r = new(9);
        float lo = float.MaxValue;
        float hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = r.Range(-2f, 3f);
            Assert.InRange(v, -2f, 3f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }

        // Each margin of 0.01 is 1/500 of the range of 5, so about 40 of the 20000 draws should
        // land in it.
        Assert.True(lo < -1.99f && hi > 2.99f, $"{lo} .. {hi}");
    }

    [Fact]
    public void The_file_log_keeps_information_and_error_lines()
    {
        string dir = Path.Combine(Path.GetTempPath(), "velmot-log-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "velmot.log");
        try
        {
            // The log is disposed before the file is read. Although quietInfo is on, the
            // information line must still reach the file.
            using (ConsoleLog log = new(file, quietInfo: true))
            {
                log.Info("hello");
                log.Error("broken");
                Assert.Equal(1, log.ErrorCount);
            }

            string[] lines = File.ReadAllLines(file);
            Assert.Equal(2, lines.Length);
            Assert.Contains("INFO  hello", lines[0], StringComparison.Ordinal);
            Assert.Contains("ERROR broken", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame_in_order()
    {
        List<int> ran = new();
        Thread t = new(() =>
        {
            Runtime.MainThread.Post(() => ran.Add(1));
            Runtime.MainThread.Post(() => ran.Add(2));
        });
        t.Start();
        // After the join both posts have been made, so an empty list proves that posting alone
        // runs nothing.
        t.Join();
        Assert.Empty(ran);
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { 1, 2 }, ran);
    }

    [Fact]
    public void The_headless_host_steps_game_time_and_the_manual_clock_together()
    {
        HeadlessHost host = new(0.25f);
        DateTime start = Runtime.Clock.Now;
        host.Run(2.0);
        Assert.Equal(8, host.Frames);
        Assert.Equal(2.0, Time.GameTime, 6);
        Assert.Equal(TimeSpan.FromSeconds(2), Runtime.Clock.Now - start);
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(0f));
    }

    [Fact]
    public void Time_scale_scales_the_delta_but_not_the_unscaled_one()
    {
        Time.TimeScale = 2f;
        Runtime.Frame(0.25f);
        Assert.Equal(0.5f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        // A negative frame time gives a delta of zero, yet the frame still counts.
        Runtime.Frame(-1f);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(2, Time.FrameCount);
    }

    [Fact]
    public void Reset_clears_objects_tweens_and_hooks_of_higher_layers()
    {
        int hooks = 0;
        Runtime.OnReset(() => hooks++);
        Root("x").Transform.DoLocalMove(Vector3.One, 1f);
        Runtime.Reset();
        Assert.Equal(1, hooks);
        Assert.Empty(SceneManager.ActiveScene.Roots);
        Assert.Equal(0, TweenManager.ActiveCount);
        Assert.Equal(0, Time.FrameCount);
    }
}
