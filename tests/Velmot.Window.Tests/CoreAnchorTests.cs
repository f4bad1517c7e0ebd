/*
 * Tests when CoreAnchor pins a thread to one core and whether it restores the cores exactly. The
 * decision is checked from a mode and a renderer name, the pinning on a thread of its own through
 * Hold and Release, and the whole in a real window through WindowHost's callbacks. The kernel is
 * the judge in the last two: AllowedList reads the calling thread's cores from /proc, so it must
 * be called on the thread under test. Off Linux it returns an empty string, and no anchor is
 * expected.
 */
using System.Runtime.InteropServices;
using Velmot.Engine;
using Velmot.Engine.Raylib;

namespace Velmot.Window.Tests;

/// <summary>
/// The game's thread is narrowed to its core only while it waits for the driver, and gets back exactly the cores
/// it had: a thread it starts in the update must not inherit a single core.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class CoreAnchorTests
{
    /// <summary>
    /// Auto goes by the renderer's name, and a null name means no anchor. The Radeon row also
    /// contains 'LLVM 15.0.6', so matching on 'LLVM' alone would wrongly take that hardware driver
    /// for llvmpipe.
    /// </summary>
    [Theory]
    [InlineData(CoreAnchorMode.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(CoreAnchorMode.Auto, "softpipe", true)]
    [InlineData(CoreAnchorMode.Auto, "Software Rasterizer (swrast)", true)]
    [InlineData(CoreAnchorMode.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData(CoreAnchorMode.Auto, null, false)]
    [InlineData(CoreAnchorMode.Always, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(CoreAnchorMode.Never, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    public void The_mode_and_the_renderer_decide_whether_to_anchor(CoreAnchorMode mode, string? renderer, bool wanted)
    {
        Assert.Equal(wanted, CoreAnchor.Wanted(mode, renderer));
    }

    [Fact]
    public void Hold_narrows_to_the_current_core_and_release_gives_back_the_cores_the_thread_had()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(CoreAnchor.For(CoreAnchorMode.Always, null));
            return;
        }

        int cpus = Environment.ProcessorCount;
        List<int> usable = Parse(AllowedList());
        Assert.True(usable.Count >= 1, "no usable core listed");
        string? failure = null;
        // Affinity belongs to a thread, so the narrowing is done on one that ends with the test
        // and the runner's thread keeps its cores. The outcome comes back as a string because a
        // failed assertion thrown on this thread would go unhandled and end the process; Join
        // makes it ready to read.
        Thread t = new(() => failure = OnTwoCores(usable, cpus));
        t.Start();
        t.Join();
        Assert.Null(failure);
    }

    [DisplayFact]
    public void A_window_on_a_software_gl_anchors_only_between_the_last_draw_and_the_swap()
    {
        Runtime.Reset();
        MemoryLog log = new();
        string before = AllowedList();
        List<string> atStart = new();
        List<string> atDrawEnd = new();
        WindowHostOptions options = SceneCapture.Options(450, 800);
        try
        {
            using WindowHost host = new(options, log);
            host.Open();
            host.FrameStarting = () => atStart.Add(AllowedList());
            host.DrawFinished = () => atDrawEnd.Add(AllowedList());
            int frames = 0;
            // The counter is raised before the comparison, so the run ends when the condition is
            // asked for the tenth time, which matches the ten samples expected below.
            host.Run(() => ++frames >= 10);
            string? renderer = CoreAnchor.GlRenderer();
            bool software = CoreAnchor.IsSoftwareRenderer(renderer);
            // Anchoring needs a software renderer and more than one core to choose from. With a
            // single core there is nothing to narrow, so the host must report that it is not
            // anchored.
            Assert.Equal(software && Parse(before).Count > 1 && OperatingSystem.IsLinux(), host.CoreAnchored);
            Assert.Equal(10, atStart.Count);
            Assert.All(atStart, l => Assert.Equal(before, l));
            Assert.All(atDrawEnd, l => Assert.Equal(before, l));
            Assert.Equal(before, AllowedList());
            Assert.Empty(log.Errors);
        }
        finally
        {
            Runtime.Reset();
        }
    }

    /// <summary>
    /// Returns null when all went well, otherwise a sentence saying which step failed. It changes
    /// the affinity of the thread it runs on.
    /// </summary>
    private static string? OnTwoCores(List<int> usable, int cpus)
    {
        // A thread allowed two cores (or the one there is) gets exactly those back, not every core.
        List<int> two = usable.Take(2).ToList();
        // One bit per core: 16 words of 64 bits cover cores 0 to 1023. Core 70, for example, is
        // word 70 / 64 = 1, bit 70 % 64 = 6.
        ulong[] mask = new ulong[16];
        foreach (int c in two)
        {
            mask[c / 64] |= 1UL << (c % 64);
        }

        // Pid 0 means the calling thread, the size is in bytes (16 * 8 = 128), and a result other
        // than 0 means the call failed.
        if (sched_setaffinity(0, mask.Length * sizeof(ulong), mask) != 0)
        {
            return "could not narrow the test thread";
        }

        string own = AllowedList();
        CoreAnchor? anchor = CoreAnchor.For(CoreAnchorMode.Always, null);
        if (two.Count == 1)
        {
            return anchor == null ? null : "an anchor for a thread that has one core anyway";
        }

        if (anchor == null)
        {
            return "no anchor for a thread on two cores";
        }

        anchor.Hold();
        List<int> held = Parse(AllowedList());
        if (!anchor.Held || held.Count != 1 || !two.Contains(held[0]))
        {
            return $"held on [{string.Join(",", held)}] instead of one of [{string.Join(",", two)}] ({cpus} cores here)";
        }

        // A second Hold while already held must not take the single core for the thread's own set;
        // the one Release after it still has to give back both cores.
        anchor.Hold();
        anchor.Release();
        string after = AllowedList();
        if (after != own || anchor.Held || anchor.Failed)
        {
            return $"released to '{after}' instead of '{own}'";
        }

        // With nothing held, Release must leave the cores alone.
        anchor.Release();
        if (AllowedList() != own)
        {
            return "a second release changed the cores";
        }

        // Cores changed from outside between two frames: the next release gives back the new ones.
        if (usable.Count >= 3)
        {
            // The mask still has the first two bits set, so adding the third widens the thread
            // from two cores to three.
            mask[usable[2] / 64] |= 1UL << (usable[2] % 64);
            if (sched_setaffinity(0, mask.Length * sizeof(ulong), mask) != 0)
            {
                return "could not widen the test thread";
            }

            string wider = AllowedList();
            anchor.Hold();
            anchor.Release();
            if (AllowedList() != wider)
            {
                return $"released to '{AllowedList()}' instead of the widened '{wider}'";
            }
        }

        return null;
    }

    private static string AllowedList()
    {
        if (!OperatingSystem.IsLinux())
        {
            return string.Empty;
        }

        // The thread-self entry describes the calling thread; /proc/self would describe the
        // process's main thread and miss the changes made here.
        foreach (string line in File.ReadLines("/proc/thread-self/status"))
        {
            if (line.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))
            {
                return line["Cpus_allowed_list:".Length..].Trim();
            }
        }

        return string.Empty;
    }

    // "0-3,6" as 0, 1, 2, 3, 6.
    private static List<int> Parse(string list)
    {
        List<int> cpus = new();
        // Dropping empty entries makes an empty list, as AllowedList returns off Linux, parse to
        // no cores instead of failing in int.Parse.
        foreach (string part in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] ends = part.Split('-');
            int from = int.Parse(ends[0]);
            int to = ends.Length > 1 ? int.Parse(ends[1]) : from;
            for (int c = from; c <= to; c++)
            {
                cpus.Add(c);
            }
        }

        return cpus;
    }

    [DllImport("libc")]
    private static extern int sched_setaffinity(int pid, nint size, ulong[] mask);
}
