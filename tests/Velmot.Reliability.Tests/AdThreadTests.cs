using System.Collections.Concurrent;
using System.Globalization;
using Velmot.Engine;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Autoplay;
using Xunit.Abstractions;

namespace Velmot.Reliability.Tests;

/// <summary>
/// A provider may call back from any thread, from many at once. While the whole game plays (the built-in
/// player watching every video of the local service), several threads fire thousands of reports into the
/// very listener the game gave its ad service. Each must reach the game once, on the main thread, in the
/// order its thread sent it, and nothing may fail.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class AdThreadTests : IDisposable
{
    private const int Threads = 8;
    private const int PerThread = 600;
    private readonly TempFolder data = new("ads");
    private readonly ITestOutputHelper output;

    public AdThreadTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => data.Dispose();

    [Fact]
    public void Reports_from_many_threads_reach_the_main_thread_once_each_in_their_order()
    {
        Capture capture = new();
        GameWorld w = GameWorld.Boot(
            data.Path,
            new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Local),
            new AutoplaySettings(AutoplayPolicy.Cheapest, AutoplayAds.Always),
            afterReset: () => AdManager.ServiceFactory = s => capture.Wrap(new LocalAdService(s)));
        IAdListener listener = Assert.IsType<MainThreadAdListener>(capture.Listener);
        int mainThread = Environment.CurrentManagedThreadId;

        // What arrives, as the game's own events: placement, result, and the thread it ran on.
        List<(string Id, string Kind, int Thread)> seen = new();
        object owner = new();
        EventManager.AddListener(GameEvent.AdSomeoneReady, owner, p => Note((string)p!, "ready"), 0);
        EventManager.AddListener(GameEvent.AdSomeoneClose, owner, p =>
        {
            AdResult r = (AdResult)p!;
            Note(r.plancementId, r.resultCode.ToString());
        }, 0);

        void Note(string id, string kind)
        {
            if (id.StartsWith("stress-", StringComparison.Ordinal))
            {
                seen.Add((id, kind, Environment.CurrentManagedThreadId));
            }
        }

        // Each thread sends ready, start, finish (finished / skipped / failed in turn) and now and then an error.
        int errorsSent = 0;
        int frameNo = 0;
        int startsSent = 0;
        ConcurrentQueue<Exception> thrown = new();
        using Barrier go = new(Threads);
        Thread[] threads = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            int me = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    go.SignalAndWait();
                    for (int i = 0; i < PerThread; i++)
                    {
                        string id = Id(me, i);
                        listener.OnAdsReady(id);
                        listener.OnAdsDidStart(id);
                        Interlocked.Increment(ref startsSent);
                        listener.OnAdsDidFinish(id, (AdShowResult)(i % 3));
                        if (i % 50 == 0)
                        {
                            listener.OnAdsDidError(id + " no fill");
                            Interlocked.Increment(ref errorsSent);
                        }

                        // A few rounds per frame, so the reports spread over hundreds of frames of play.
                        if (i % 4 == 3)
                        {
                            int seenFrame = Volatile.Read(ref frameNo);
                            while (Volatile.Read(ref frameNo) == seenFrame)
                            {
                                Thread.Yield();
                            }
                        }
                    }
                }
                catch (Exception e)
                {
                    thrown.Enqueue(e);
                }
            })
            { IsBackground = true, Name = "provider " + t };
            threads[t].Start();
        }

        // The game keeps playing on this thread the whole time.
        long frames = 0;
        while (Array.Exists(threads, th => th.IsAlive))
        {
            w.Host.RunFrame();
            frames++;
            Interlocked.Increment(ref frameNo);
            Assert.True(frames < 100_000, "the provider threads did not finish");
        }

        w.Host.Run(1);
        Assert.Empty(thrown);
        Assert.Equal(0, Runtime.MainThread.Count);

        int reports = Threads * PerThread * 3 + errorsSent;
        Assert.Equal(Threads * PerThread * 2, seen.Count);
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));

        // Once each, and in each thread's order: ready before its finish, and the ids of a thread ascending.
        int[] next = new int[Threads];
        bool[] readyOpen = new bool[Threads];
        foreach ((string id, string kind, _) in seen)
        {
            (int t, int i) = Parse(id);
            if (kind == "ready")
            {
                Assert.False(readyOpen[t], $"{id}: a second ready before its finish");
                Assert.Equal(next[t], i);
                readyOpen[t] = true;
            }
            else
            {
                Assert.True(readyOpen[t], $"{id}: a finish without its ready");
                Assert.Equal(next[t], i);
                Assert.Equal(((AdShowResult)(i % 3)).ToString(), kind);
                readyOpen[t] = false;
                next[t]++;
            }
        }

        Assert.All(next, n => Assert.Equal(PerThread, n));
        Assert.Equal(startsSent, CountContaining(w.Log.Infos, "stress-"));
        Assert.Equal(errorsSent, CountContaining(w.Log.Errors, "stress-"));
        Assert.Equal(errorsSent, w.Log.Errors.Count);
        Assert.Equal(0, Runtime.FailureCount);
        LongMode.Record(output, string.Create(CultureInfo.InvariantCulture, $"ad threads: {Threads} threads, {reports} reports while {frames} frames ran, {seen.Count} events on the main thread, each once and in order; errors logged {errorsSent}, failures {Runtime.FailureCount}"));
    }

    private static string Id(int thread, int i) => string.Create(CultureInfo.InvariantCulture, $"stress-{thread}-{i}");

    private static (int Thread, int Index) Parse(string id)
    {
        string[] parts = id.Split('-');
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    private static int CountContaining(IReadOnlyList<string> lines, string part)
    {
        int n = 0;
        foreach (string l in lines)
        {
            if (l.Contains(part, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }

    // Keeps the listener the game hands its service, so the threads can call it as a provider would.
    private sealed class Capture
    {
        public IAdListener? Listener { get; private set; }

        public IAdService Wrap(LocalAdService inner) => new Spy(this, inner);

        private sealed class Spy : IAdService
        {
            private readonly Capture owner;
            private readonly LocalAdService inner;

            public Spy(Capture owner, LocalAdService inner)
            {
                this.owner = owner;
                this.inner = inner;
            }

            public void SetListener(IAdListener listener)
            {
                owner.Listener = listener;
                inner.SetListener(listener);
            }

            public void Initialize(string gameId, bool testMode) => inner.Initialize(gameId, testMode);

            public void Load(string placementId) => inner.Load(placementId);

            public bool IsReady(string placementId) => inner.IsReady(placementId);

            public void Show(string placementId) => inner.Show(placementId);
        }
    }
}
