using Velmot.Engine;

namespace Velmot.Game.App;

/// <summary>Runs timeouts and intervals in frame time; a scene singleton of the scene "Main".</summary>
public sealed class Scheduler : SceneSingleton<Scheduler>
{
    private readonly Dictionary<int, Timer> timers = new();

    // Reused key snapshot: timers added by callbacks wait for the next frame, and the walk allocates nothing.
    private readonly List<int> snapshot = new();

    /// <summary>Number of timers in the table.</summary>
    public int Count => timers.Count;

    /// <summary>Adds a timer that fires once after <paramref name="timeout"/> seconds.</summary>
    public Timer AddTimeout(float timeout, Action? callback)
    {
        Timer t = new(timeout, callback, 1);
        timers[t.Key] = t;
        return t;
    }

    /// <summary>Adds a timer that fires every <paramref name="interval"/> seconds, first after one period.</summary>
    public Timer AddInterval(float interval, Action? callback)
    {
        Timer t = new(interval, callback, Timer.REPEAT_FOREVER);
        timers[t.Key] = t;
        return t;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        snapshot.Clear();
        foreach (int key in timers.Keys)
        {
            snapshot.Add(key);
        }

        // A failing callback ends this frame's walk: the failure propagates to the runtime, which logs it.
        for (int i = 0; i < snapshot.Count; i++)
        {
            if (timers.TryGetValue(snapshot[i], out Timer? t) && t.Tick())
            {
                timers.Remove(snapshot[i]);
            }
        }
    }

    /// <summary>Runs the per-frame update (for tests and for a scheduler not attached to a scene).</summary>
    public void Step() => Update();
}
