namespace Velmot.Engine.Tweening;

/// <summary>
/// Runs every live tween once per frame. Its capacity is set once at start; going beyond it grows the
/// tables with a logged warning instead of failing.
/// </summary>
public static class TweenManager
{
    private static readonly List<Tween> Active = new(500);
    private static int tweenCapacity = 500;
    private static int sequenceCapacity = 50;
    private static bool warnedTweens;
    private static bool warnedSequences;
    private static bool updating;

    /// <summary>The easing used when none is set: out-quad.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of tweens and sequences running (or waiting for their delay).</summary>
    public static int ActiveCount => Active.Count;

    /// <summary>The tween capacity.</summary>
    public static int TweenCapacity => tweenCapacity;

    /// <summary>The sequence capacity.</summary>
    public static int SequenceCapacity => sequenceCapacity;

    /// <summary>Sizes the facility once, before any tween runs.</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        tweenCapacity = Math.Max(1, tweens);
        sequenceCapacity = Math.Max(1, sequences);
        if (Active.Capacity < tweenCapacity + sequenceCapacity)
        {
            Active.Capacity = tweenCapacity + sequenceCapacity;
        }
    }

    /// <summary>Kills every tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to their end and run their callbacks. Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            Tween t = Active[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Whether a tween runs on <paramref name="target"/>.</summary>
    public static bool IsTweening(object target)
    {
        for (int i = 0; i < Active.Count; i++)
        {
            if (Active[i].IsActive && ReferenceEquals(Active[i].Target, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Kills every tween without completing it.</summary>
    public static void KillAll()
    {
        for (int i = 0; i < Active.Count; i++)
        {
            Active[i].IsActive = false;
        }
    }

    internal static void Add(Tween t)
    {
        Active.Add(t);
        int sequences = 0;
        if (t is Sequence)
        {
            for (int i = 0; i < Active.Count; i++)
            {
                if (Active[i] is Sequence)
                {
                    sequences++;
                }
            }

            if (sequences > sequenceCapacity)
            {
                sequenceCapacity *= 2;
                if (!warnedSequences)
                {
                    warnedSequences = true;
                    Runtime.Log.Info($"Tweening: more than the planned sequences are running; capacity raised to {sequenceCapacity}.");
                }
            }
        }
        else if (Active.Count > tweenCapacity)
        {
            tweenCapacity *= 2;
            if (!warnedTweens)
            {
                warnedTweens = true;
                Runtime.Log.Info($"Tweening: more than the planned tweens are running; capacity raised to {tweenCapacity}.");
            }
        }
    }

    internal static void Remove(Tween t) => Active.Remove(t);

    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (updating)
        {
            return;
        }

        updating = true;
        try
        {
            // Tweens created by callbacks during this walk start moving next frame.
            int count = Active.Count;
            for (int i = 0; i < count; i++)
            {
                Tween t = Active[i];
                if (t.IsActive)
                {
                    t.Advance(t.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
            }

            int write = 0;
            for (int i = 0; i < Active.Count; i++)
            {
                if (Active[i].IsActive)
                {
                    Active[write++] = Active[i];
                }
            }

            Active.RemoveRange(write, Active.Count - write);
        }
        finally
        {
            updating = false;
        }
    }

    internal static void KillTargetsOf(GameObject go)
    {
        for (int i = 0; i < Active.Count; i++)
        {
            Tween t = Active[i];
            if (t.IsActive && ReferenceEquals(t.Owner, go))
            {
                t.IsActive = false;
            }
        }
    }

    internal static void Reset()
    {
        Active.Clear();
        tweenCapacity = 500;
        sequenceCapacity = 50;
        warnedTweens = false;
        warnedSequences = false;
        updating = false;
        DefaultEase = Ease.OutQuad;
    }
}
