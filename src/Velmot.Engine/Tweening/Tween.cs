namespace Velmot.Engine.Tweening;

/// <summary>
/// One tween: a value driven from its start to its end over a duration, after an optional delay, with an
/// easing, loops and a completion callback. Start values are taken when the delay is over.
/// Settings are chained (<c>t.SetDelay(1).SetEase(Ease.Linear).OnComplete(...)</c>) right after creation.
/// </summary>
public class Tween
{
    private float position;
    private bool begun;
    private Action? onBegin;
    private Action<float>? apply;

    internal Tween(object? target, GameObject? owner, float duration, Action? onBegin, Action<float>? apply)
    {
        Target = target;
        Owner = owner;
        Duration = duration;
        this.onBegin = onBegin;
        this.apply = apply;
        Ease = TweenManager.DefaultEase;
    }

    /// <summary>The object the tween acts on (a transform, a graphic, or what the caller named).</summary>
    public object? Target { get; }

    /// <summary>The scene object whose destruction kills the tween.</summary>
    public GameObject? Owner { get; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>The easing.</summary>
    public Ease Ease { get; private set; }

    /// <summary>Number of loops, -1 for endless.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How loops repeat.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>Whether it runs on unscaled time.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Whether moved values are rounded to whole units.</summary>
    public bool Snapping { get; private set; }

    /// <summary>True while the tween runs (or waits for its delay).</summary>
    public bool IsActive { get; internal set; } = true;

    /// <summary>True once it ran to its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Part of a sequence (driven by it, not by the manager).</summary>
    public bool InSequence { get; internal set; }

    internal Action? CompleteCallback { get; private set; }

    /// <summary>Seconds of the whole tween including its delay (endless loops: infinity).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    /// <summary>Sets the start delay.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Sets the easing.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease == Ease.Unset ? TweenManager.DefaultEase : ease;
        return this;
    }

    /// <summary>Sets the loops (-1 for endless) and how they repeat.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Runs the tween on unscaled time.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Rounds moved values to whole units.</summary>
    public Tween SetSnapping(bool snapping)
    {
        Snapping = snapping;
        return this;
    }

    /// <summary>Sets the callback run when the tween completes.</summary>
    public Tween OnComplete(Action? callback)
    {
        CompleteCallback = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            GotoEnd();
            Finish(true);
        }
        else
        {
            IsActive = false;
        }
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; true when the tween is finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
        {
            return true;
        }

        // The clock is kept here, not only in Goto: a sequence overrides Goto and would otherwise replay its
        // first frame forever.
        position += dt;
        return Goto(position);
    }

    /// <summary>Moves to an absolute time since the start (delay included); true when finished.</summary>
    internal virtual bool Goto(float time)
    {
        position = time;
        float t = time - Delay;
        if (t < 0f)
        {
            return false;
        }

        EnsureBegun();
        if (Loops >= 0 && t >= Duration * Loops)
        {
            GotoEnd();
            Finish(true);
            return true;
        }

        if (Duration <= 0f)
        {
            ApplyEased(1f);
            return false;
        }

        int loop = (int)(t / Duration);
        float local = (t - (loop * Duration)) / Duration;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            local = 1f - local;
        }

        ApplyEased(local);
        return false;
    }

    internal void EnsureBegun()
    {
        if (!begun)
        {
            begun = true;
            onBegin?.Invoke();
        }
    }

    /// <summary>Applies the value at the end of the last loop.</summary>
    internal virtual void GotoEnd()
    {
        EnsureBegun();
        bool backAtStart = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
        ApplyRaw(backAtStart ? 0f : 1f);
    }

    internal void Finish(bool runCallback)
    {
        IsActive = false;
        IsComplete = true;
        if (runCallback && CompleteCallback != null)
        {
            try
            {
                CompleteCallback();
            }
            catch (Exception e)
            {
                Runtime.ReportFailure(Target, "tween completion", e);
            }
        }
    }

    private void ApplyEased(float local) => ApplyRaw(Easing.Evaluate(Ease, local));

    private void ApplyRaw(float value) => apply?.Invoke(value);
}
