namespace Velmot.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks that runs as one tween: with its own delay, loops (restart and yoyo)
/// and completion callback. Each nested tween shows its value while the timeline is inside its span and
/// settles on its end (or start) when the timeline passes it; a nested tween's completion callback runs
/// each time the timeline passes its end going forward, and so do the timeline's own callbacks.
/// When all its tweens act on one scene object, destroying that object kills the sequence too.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    private float lastStart;
    private double elapsedTotal;
    private double playhead = -1;
    private long loop;
    private bool hasTween;

    internal Sequence()
        : base(null, null, 0f, null, null)
    {
        SetEase(Ease.Linear);
    }

    /// <summary>Creates and starts an empty sequence; fill it in the same frame.</summary>
    public static Sequence Create()
    {
        Sequence s = new();
        TweenManager.Add(s);
        return s;
    }

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween t) => Insert(Duration, t);

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(Tween t) => Insert(lastStart, t);

    /// <summary>Adds a pause after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        lastStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a callback after everything so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        items.Add(new Item(Duration, null, callback));
        return this;
    }

    /// <summary>Adds a callback at a time of the timeline.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        at = MathF.Max(0f, at);
        items.Add(new Item(at, null, callback));
        if (at > Duration)
        {
            Duration = at;
        }

        return this;
    }

    /// <summary>Adds a tween at a time of the timeline. A tween already in a sequence is refused.</summary>
    public Sequence Insert(float at, Tween t)
    {
        if (t == this || t.InSequence)
        {
            throw new InvalidOperationException("A tween can join one sequence only, once.");
        }

        if (!t.IsActive)
        {
            // A tween that is already over (its object was destroyed) adds nothing.
            return this;
        }

        // A sequence whose tweens all act on one object lives and dies with it, like its tweens do.
        if (!hasTween)
        {
            hasTween = true;
            TweenManager.SetOwner(this, t.Owner);
        }
        else if (!ReferenceEquals(Owner, t.Owner))
        {
            TweenManager.SetOwner(this, null);
        }

        at = MathF.Max(0f, at);
        TweenManager.Detach(t);
        t.InSequence = true;
        t.Parent = this;
        items.Add(new Item(at, t, null));
        lastStart = at;
        float end = at + t.NestedSpan;
        if (end > Duration)
        {
            Duration = end;
        }

        return this;
    }

    internal override bool Advance(float dt)
    {
        if (!IsActive)
        {
            return true;
        }

        elapsedTotal += dt;
        return Goto(elapsedTotal);
    }

    internal override bool Goto(double time)
    {
        elapsedTotal = time;
        double t = time - Delay;
        if (t < 0)
        {
            return false;
        }

        double d = Duration;
        bool done;
        long targetLoop;
        double local;
        if (d <= 0)
        {
            done = Loops >= 0;
            targetLoop = 0;
            local = 0;
        }
        else
        {
            done = Loops >= 0 && t >= d * Loops;
            targetLoop = done ? Loops - 1 : (long)(t / d);
            local = done ? d : t - (targetLoop * d);
        }

        MoveTo(targetLoop, local);
        if (done)
        {
            Finish(true);
            return true;
        }

        return false;
    }

    internal override void EvaluateNested(double t)
    {
        // A sequence inside a sequence plays one pass of its timeline; its loops count as one.
        MoveTo(0, Math.Clamp(t - Delay, 0, Duration));
    }

    internal override void GotoEnd()
    {
        int loops = Loops < 0 ? 1 : Loops;
        MoveTo(loops - 1, Duration);
    }

    private protected override void OnDeactivated()
    {
        // Nested tweens stop with their sequence; their callbacks ran (or not) as the timeline passed them.
        for (int i = 0; i < items.Count; i++)
        {
            items[i].Tween?.Deactivate();
        }
    }

    /// <summary>Brings the timeline to <paramref name="local"/> seconds into loop <paramref name="targetLoop"/>.</summary>
    private void MoveTo(long targetLoop, double local)
    {
        bool yoyo = LoopType == LoopType.Yoyo;
        while (loop < targetLoop)
        {
            // Finish the loop in its direction, then start the next: a restart rewinds to the start,
            // a yoyo turns round where it is.
            PlayTo(yoyo && (loop & 1) == 1 ? 0 : Duration);
            if (!IsActive)
            {
                return;
            }

            loop++;
            if (!yoyo)
            {
                Rewind();
            }
        }

        PlayTo(yoyo && (loop & 1) == 1 ? Duration - local : local);
    }

    private void PlayTo(double to)
    {
        double from = playhead;
        bool forward = to >= from;
        int n = items.Count;
        for (int k = 0; k < n; k++)
        {
            // Forward in insertion order, backward in reverse, so the earliest tween has the last word at the start.
            Item item = items[forward ? k : n - 1 - k];
            if (item.Callback != null)
            {
                if (forward && item.At > from && item.At <= to)
                {
                    RunCallback(item.Callback);
                    if (!IsActive)
                    {
                        return;
                    }
                }

                continue;
            }

            Tween tw = item.Tween!;
            if (!tw.IsActive)
            {
                continue;
            }

            double start = item.At;
            double end = start + tw.NestedSpan;
            double lo = Math.Min(from, to);
            double hi = Math.Max(from, to);
            if (hi < start || lo > end || (lo == hi && (to < start || to > end)))
            {
                continue;
            }

            tw.EvaluateNested(to - start);
            if (forward && from < end && to >= end && tw.CompleteCallback != null)
            {
                tw.RunCompleteCallback();
                if (!IsActive)
                {
                    return;
                }
            }
        }

        playhead = to;
    }

    private void Rewind()
    {
        for (int k = items.Count - 1; k >= 0; k--)
        {
            Tween? tw = items[k].Tween;
            if (tw != null && tw.IsActive)
            {
                tw.EvaluateNested(0);
            }
        }

        // Below zero, so callbacks at the very start run again in the new loop.
        playhead = -1;
    }

    private void RunCallback(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Runtime.ReportFailure(this, "sequence callback", e);
        }
    }

    private readonly record struct Item(float At, Tween? Tween, Action? Callback);
}
