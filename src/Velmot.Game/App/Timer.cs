using Velmot.Engine;

namespace Velmot.Game.App;

/// <summary>
/// A timeout or interval of the <see cref="Scheduler"/>, counted in frame time. A caller may keep it to
/// cancel it; destroying a timer that already fired and was removed does nothing.
/// </summary>
public sealed class Timer
{
    /// <summary>Repeat count of a timer that never ends.</summary>
    public const int REPEAT_FOREVER = -1;

    private static int nextKey;
    private float interval;
    private float currentTime;
    private bool isDestroy;

    internal Timer(float interval, Action? onTime, int repeat)
    {
        this.interval = interval;
        currentTime = interval;
        OnTime = onTime;
        Repeat = repeat;
        Key = Interlocked.Increment(ref nextKey);
    }

    /// <summary>The period (for a timeout, its delay). Writing it restarts the countdown.</summary>
    public float Interval
    {
        get => interval;
        set
        {
            interval = value;
            currentTime = value;
        }
    }

    /// <summary>Firings left; <see cref="REPEAT_FOREVER"/> for endless.</summary>
    public int Repeat { get; set; }

    /// <summary>Whether the countdown runs on unscaled frame time.</summary>
    public bool IsUnscaledTime { get; set; }

    /// <summary>The callback; may be null.</summary>
    public Action? OnTime { get; set; }

    /// <summary>True once destroyed or used up: the timer never fires again.</summary>
    public bool IsDestroyed => isDestroy;

    /// <summary>Seconds left until the next firing.</summary>
    public float CurrentTime => currentTime;

    /// <summary>The timer's identity in the scheduler's table, unique among the timers of this run.</summary>
    public int Key { get; }

    /// <summary>The scheduler's walk during which the timer was added (it is first ticked in the next one).</summary>
    internal int JoinedWalk { get; set; }

    /// <summary>Stops the timer; the callback is not called again.</summary>
    public void Destroy() => isDestroy = true;

    /// <summary>Advances the countdown by one frame; true when the timer is finished and must be removed.</summary>
    public bool Tick()
    {
        if (isDestroy)
        {
            return true;
        }

        currentTime -= IsUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (currentTime > 0f)
        {
            return false;
        }

        bool finished;
        if (Repeat == REPEAT_FOREVER)
        {
            // The overshoot carries into the next period, so the period does not drift.
            currentTime += interval;
            finished = false;
        }
        else
        {
            Repeat--;
            finished = Repeat <= 0;
            if (finished)
            {
                isDestroy = true;
            }
            else
            {
                // A finite count above one re-arms like an interval, so its firings keep their period
                // instead of running on in consecutive frames.
                currentTime += interval;
            }
        }

        OnTime?.Invoke();
        return finished;
    }
}
