namespace Velmot.Engine.Tweening;

/// <summary>A timeline of tweens and callbacks that runs as one tween.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween? Tween, Action? Callback)> items = new();
    private float lastEnd;
    private float lastStart;
    private float played = -1f;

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
        lastEnd = Duration;
        return this;
    }

    /// <summary>Adds a callback after everything so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        items.Add((Duration, null, callback));
        return this;
    }

    /// <summary>Adds a tween at a time of the timeline.</summary>
    public Sequence Insert(float at, Tween t)
    {
        TweenManager.Remove(t);
        t.InSequence = true;
        items.Add((at, t, null));
        lastStart = at;
        lastEnd = at + t.FullDuration;
        if (lastEnd > Duration)
        {
            Duration = lastEnd;
        }

        return this;
    }

    internal override bool Goto(float time)
    {
        float t = time - Delay;
        if (t < 0f)
        {
            return false;
        }

        float local = Duration <= 0f ? 0f : t % Duration;
        int loop = Duration <= 0f ? 0 : (int)(t / Duration);
        bool done = Loops >= 0 && (Duration <= 0f || loop >= Loops);
        if (done)
        {
            local = Duration;
        }

        Play(local);
        if (done)
        {
            Finish(true);
            return true;
        }

        return false;
    }

    internal override void GotoEnd() => Play(Duration);

    private void Play(float local)
    {
        for (int i = 0; i < items.Count; i++)
        {
            (float at, Tween? tween, Action? callback) = items[i];
            if (callback != null)
            {
                if (at > played && at <= local)
                {
                    callback();
                }

                continue;
            }

            if (tween == null || local < at || !tween.IsActive)
            {
                continue;
            }

            tween.Goto(local - at);
        }

        played = local;
    }
}
