using System.Collections.Concurrent;

namespace Velmot.Engine;

/// <summary>
/// Work handed to the main thread from any thread. The runtime drains it once per frame, before the
/// components update; each item runs exactly once, in the order it was posted by its thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Number of items waiting.</summary>
    public int Count => queue.Count;

    /// <summary>Posts work to run on the main thread at the next frame. Safe from any thread.</summary>
    public void Post(Action work) => queue.Enqueue(work);

    /// <summary>Runs what is queued now; items posted while draining run at the next frame.</summary>
    internal void Drain()
    {
        // Nearly every frame has nothing posted; the emptiness check is far cheaper than the count.
        if (queue.IsEmpty)
        {
            return;
        }

        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out Action? work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"Work posted to the main thread failed: {e}");
            }
        }
    }

    internal void Clear() => queue.Clear();
}
