using System.Collections.Concurrent;
using Velmot.Engine;

namespace Velmot.Game.Ads;

/// <summary>
/// The local service's "network" thread: reports are delivered from here, as a real provider calls back
/// from its own threads. One background thread serves every service of the process.
/// </summary>
internal static class AdReportThread
{
    // A report that does not get through in this time is left to arrive later; nothing is lost either way.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);
    private static readonly BlockingCollection<Batch> Work = new();
    private static readonly object StartGate = new();
    private static Thread? thread;

    /// <summary>
    /// Runs <paramref name="deliver"/> on the background thread and waits for it. Waiting keeps the reports
    /// in step with the frames: whatever the thread scheduling, a report made in one frame is in the
    /// main-thread queue before the next frame drains it, so a headless run replays frame for frame.
    /// </summary>
    public static void Deliver(Action deliver)
    {
        EnsureStarted();
        Batch b = new(deliver);
        Work.Add(b);
        if (b.Done.Wait(Patience))
        {
            b.Done.Dispose();
        }
    }

    private static void EnsureStarted()
    {
        lock (StartGate)
        {
            if (thread != null)
            {
                return;
            }

            thread = new Thread(Run) { IsBackground = true, Name = "ad service" };
            thread.Start();
        }
    }

    private static void Run()
    {
        foreach (Batch b in Work.GetConsumingEnumerable())
        {
            try
            {
                b.Deliver();
            }
            catch (Exception e)
            {
                // A broken listener must not end the thread (that would end the process); tell the main thread.
                Runtime.MainThread.Post(() => Runtime.Log.Error("Ad report delivery failed: " + e));
            }
            finally
            {
                b.Done.Set();
            }
        }
    }

    private sealed class Batch
    {
        public Batch(Action deliver)
        {
            Deliver = deliver;
        }

        public Action Deliver { get; }

        public ManualResetEventSlim Done { get; } = new(false);
    }
}
