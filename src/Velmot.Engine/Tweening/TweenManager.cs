using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmot.Engine.Tweening;

/// <summary>
/// Runs every live tween once per frame. Its capacity is set once at start; going beyond it grows the
/// tables with one logged warning instead of failing. Tweens are indexed by target and by scene object,
/// so a query, a kill by target and the destruction of an object touch only their own tweens.
/// </summary>
/// <remarks>
/// Beside the list of running tweens lies an array of lanes, one per entry (<see cref="TweenLane"/>). Once a
/// plain move (in the world or under the parent) has begun it is stepped from its lane, without its object
/// being read, until it ends or is changed; the lane's arithmetic is the tween's own, step for step, so a
/// move ends in the same frame at the same position either way. A tween that stops leaves a gap in the list
/// (its lane marked as over), and a recyclable one goes to the pool at the end of the frame's step as before;
/// the gaps are closed only once a quarter of the list is gaps. Each running tween holds a ticket that leads to its entry, so closing them
/// moves entries, lanes and tickets' places in arrays and reads no tween object.
/// </remarks>
public static class TweenManager
{
    private const int DefaultTweens = 500;
    private const int DefaultSequences = 50;
    private static readonly List<Tween> Active = new(DefaultTweens + DefaultSequences);
    private static readonly Stack<Tween> Pool = new();
    private static TweenLane[] lanes = new TweenLane[DefaultTweens + DefaultSequences];
    private static int[] ticketAt = new int[DefaultTweens + DefaultSequences];
    private static int[] slotOfTicket = new int[DefaultTweens + DefaultSequences];
    private static int[] freeTickets = new int[DefaultTweens + DefaultSequences];
    private static readonly List<Tween> EndedRecyclable = new();
    private static int ticketsUsed;
    private static int freeTicketCount;
    private static readonly Dictionary<object, Tween> ByTarget = new(DefaultTweens, ReferenceEqualityComparer.Instance);
    private static List<Tween> killScratch = new();
    private static bool killScratchBusy;
    private static int tweenCapacity = DefaultTweens;
    private static int sequenceCapacity = DefaultSequences;
    private static int liveTweens;
    private static int liveSequences;
    private static int dead;
    private static bool warnedTweens;
    private static bool warnedSequences;
    private static bool updating;

    /// <summary>The easing used when none is set: out-quad.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are recyclable unless told otherwise (see <see cref="Tween.SetRecyclable"/>). Off by default.</summary>
    public static bool RecycleByDefault { get; set; }

    /// <summary>How many tweens are stepped in their lanes now (see <see cref="TweenLane"/>).</summary>
    internal static int SteppedInLanes
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Active.Count; i++)
            {
                n += lanes[i].State == TweenLane.Stepped ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Number of tweens and sequences running (or waiting for their delay).</summary>
    public static int ActiveCount => liveTweens + liveSequences;

    /// <summary>Number of plain tweens running, those inside sequences included.</summary>
    public static int TweenCount => liveTweens;

    /// <summary>Number of sequences running.</summary>
    public static int SequenceCount => liveSequences;

    /// <summary>Number of finished tween objects waiting to be reused.</summary>
    public static int PooledCount => Pool.Count;

    /// <summary>The tween capacity.</summary>
    public static int TweenCapacity => tweenCapacity;

    /// <summary>The sequence capacity.</summary>
    public static int SequenceCapacity => sequenceCapacity;

    /// <summary>Sizes the facility once, before any tween runs: the tables are made that large up front.</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        tweenCapacity = Math.Max(1, tweens);
        sequenceCapacity = Math.Max(1, sequences);
        Reserve();
    }

    /// <summary>Kills every tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to their end and run their callbacks. Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null || !ByTarget.TryGetValue(target, out Tween? head))
        {
            return 0;
        }

        // Collected first: a completion callback may start new tweens on the same target, which live on.
        List<Tween> list = killScratchBusy ? new List<Tween>() : killScratch;
        bool owned = !killScratchBusy;
        killScratchBusy = true;
        try
        {
            list.Clear();
            for (Tween? t = head; t != null; t = t.NextByTarget)
            {
                list.Add(t);
            }

            // The chain holds the newest first; kill in the order they were started.
            int n = 0;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                Tween t = list[i];
                if (t.IsActive)
                {
                    t.Kill(complete);
                    n++;
                }
            }

            list.Clear();
            return n;
        }
        finally
        {
            if (owned)
            {
                killScratchBusy = false;
            }
        }
    }

    /// <summary>Whether a tween runs (or waits for its delay) on <paramref name="target"/>, inside a sequence too.</summary>
    public static bool IsTweening(object target) => target != null && ByTarget.ContainsKey(target);

    /// <summary>Number of tweens running on <paramref name="target"/>.</summary>
    public static int CountOf(object target)
    {
        int n = 0;
        if (target != null && ByTarget.TryGetValue(target, out Tween? head))
        {
            for (Tween? t = head; t != null; t = t.NextByTarget)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills every tween without completing it.</summary>
    public static void KillAll()
    {
        for (int i = 0; i < Active.Count; i++)
        {
            Active[i]?.Deactivate();
        }
    }

    internal static Tween? TakePooled() => Pool.Count > 0 ? Pool.Pop() : null;

    internal static void Add(Tween t)
    {
        GameObject? owner = t.Owner;
        if (owner != null && owner.IsDestroyed)
        {
            // Nothing to move any more: the tween is over before it starts and never calls back.
            t.IsActive = false;
            return;
        }

        int slot = Active.Count;
        if (slot == lanes.Length)
        {
            Array.Resize(ref lanes, lanes.Length * 2);
            Array.Resize(ref ticketAt, lanes.Length);
        }

        int ticket;
        if (freeTicketCount > 0)
        {
            ticket = freeTickets[--freeTicketCount];
        }
        else
        {
            if (ticketsUsed == slotOfTicket.Length)
            {
                Array.Resize(ref slotOfTicket, slotOfTicket.Length * 2);
                Array.Resize(ref freeTickets, slotOfTicket.Length);
            }

            ticket = ticketsUsed++;
        }

        Active.Add(t);
        lanes[slot] = default;
        ticketAt[slot] = ticket;
        slotOfTicket[ticket] = slot;
        t.Ticket = ticket;
        t.Linked = true;
        if (t is Sequence)
        {
            liveSequences++;
            if (liveSequences > sequenceCapacity)
            {
                int old = sequenceCapacity;
                sequenceCapacity = old * 2;
                Reserve();
                if (!warnedSequences)
                {
                    warnedSequences = true;
                    Runtime.Log.Info($"Warning: more than {old} tween sequences are running at once; the capacity grows to {sequenceCapacity}. Raise it at start-up.");
                }
            }
        }
        else
        {
            liveTweens++;
            if (liveTweens > tweenCapacity)
            {
                int old = tweenCapacity;
                tweenCapacity = old * 2;
                Reserve();
                if (!warnedTweens)
                {
                    warnedTweens = true;
                    Runtime.Log.Info($"Warning: more than {old} tweens are running at once; the capacity grows to {tweenCapacity}. Raise it at start-up.");
                }
            }
        }

        object? target = t.Target;
        if (target != null)
        {
            if (ByTarget.TryGetValue(target, out Tween? head))
            {
                t.NextByTarget = head;
                head.PrevByTarget = t;
            }

            ByTarget[target] = t;
        }

        if (owner != null)
        {
            LinkOwner(t, owner);
        }
    }

    /// <summary>Called once when a tween stops: it leaves the indexes and the counts.</summary>
    internal static void OnDeactivated(Tween t)
    {
        if (!t.Linked)
        {
            return;
        }

        t.Linked = false;
        dead++;
        int slot = SlotOf(t);
        if (slot >= 0)
        {
            ref TweenLane lane = ref lanes[slot];
            if (lane.State == TweenLane.Stepped)
            {
                t.TakeBackElapsed(lane.Elapsed);
            }

            lane = default;
            lane.State = TweenLane.Over;
            CollectionsMarshal.AsSpan(Active)[slot] = null!;
            freeTickets[freeTicketCount++] = t.Ticket;
            t.Ticket = -1;
        }

        if (t.IsRecyclable && t.GetType() == typeof(Tween))
        {
            EndedRecyclable.Add(t);
        }

        if (t is Sequence)
        {
            liveSequences--;
        }
        else
        {
            liveTweens--;
        }

        object? target = t.Target;
        if (target != null)
        {
            if (t.PrevByTarget != null)
            {
                t.PrevByTarget.NextByTarget = t.NextByTarget;
            }
            else if (t.NextByTarget != null)
            {
                ByTarget[target] = t.NextByTarget;
            }
            else
            {
                ByTarget.Remove(target);
            }

            if (t.NextByTarget != null)
            {
                t.NextByTarget.PrevByTarget = t.PrevByTarget;
            }
        }

        UnlinkOwner(t);
        t.PrevByTarget = t.NextByTarget = null;
    }

    private static void LinkOwner(Tween t, GameObject owner)
    {
        Tween? head = owner.TweenHead;
        if (head != null)
        {
            t.NextByOwner = head;
            head.PrevByOwner = t;
        }

        owner.TweenHead = t;
    }

    private static void UnlinkOwner(Tween t)
    {
        GameObject? owner = t.Owner;
        if (owner != null)
        {
            if (t.PrevByOwner != null)
            {
                t.PrevByOwner.NextByOwner = t.NextByOwner;
            }
            else if (ReferenceEquals(owner.TweenHead, t))
            {
                owner.TweenHead = t.NextByOwner;
            }

            if (t.NextByOwner != null)
            {
                t.NextByOwner.PrevByOwner = t.PrevByOwner;
            }
        }

        t.PrevByOwner = t.NextByOwner = null;
    }

    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (updating)
        {
            return;
        }

        updating = true;
        try
        {
            // Tweens created by callbacks during this walk start moving next frame; tweens inside a
            // sequence are moved by it.
            int count = Active.Count;
            bool drawn = Runtime.FramesDrawn;
            for (int i = 0; i < count; i++)
            {
                // Far enough ahead for a tween and the transform it moves to come from memory while the
                // tweens between are worked on. A laned move's tween object is not read at all. The lanes are
                // read afresh at every entry: a callback that starts tweens may have grown them.
                TweenLane[] ls = lanes;
                if (i + 10 < count)
                {
                    if (ls[i + 10].State == TweenLane.Own)
                    {
                        CacheHint.Fetch(Active[i + 10]);
                    }

                    ref TweenLane ahead = ref ls[i + 5];
                    if (ahead.State == TweenLane.Stepped && ahead.Places != null)
                    {
                        ahead.Places.Prefetch(ahead.Seat);
                    }
                    else
                    {
                        CacheHint.Fetch(ahead.State == TweenLane.Stepped ? ahead.Moved : ahead.State == TweenLane.Own ? Active[i + 5].Moved : null);
                    }
                }

                byte state = ls[i].State;
                if (state == TweenLane.Stepped)
                {
                    StepLane(i, deltaTime, unscaledDeltaTime);
                    continue;
                }

                if (state == TweenLane.Over)
                {
                    continue;
                }

                Tween t = Active[i];
                if (t.IsActive && !t.InSequence)
                {
                    float dt = t.IsUnscaled ? unscaledDeltaTime : deltaTime;
                    if (drawn || !t.IsVisualOnly)
                    {
                        t.Advance(dt);
                    }
                    else
                    {
                        t.AdvanceUndrawn(dt);
                    }

                    // Begun and still running: a plain move goes on in its lane from the next frame.
                    if (t.CanRunInLane && SlotOf(t) == i)
                    {
                        lanes[i] = t.ToLane();
                    }
                }
            }

            if (EndedRecyclable.Count > 0)
            {
                Recycle();
            }

            if (dead > 0 && (dead * 4 >= Active.Count || Active.Count < 64))
            {
                Compact();
            }
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>
    /// One frame of the laned move at <paramref name="i"/>: the same sums, in the same order and types, as the
    /// tween's own advance of a single unsnapped loop. At its end (or at a time before its start, which a
    /// negative step could give) the tween takes over again and ends itself, callback and all.
    /// </summary>
    private static void StepLane(int i, float deltaTime, float unscaledDeltaTime)
    {
        ref TweenLane lane = ref lanes[i];
        double time = lane.Elapsed + (lane.Unscaled ? unscaledDeltaTime : deltaTime);
        double t = time - lane.Delay;
        if (t < 0 || t >= lane.Duration)
        {
            Tween tween = Active[i];
            lane.State = TweenLane.Own;
            tween.TakeBackElapsed(time);
            tween.GotoFromLane(time);
            return;
        }

        lane.Elapsed = time;
        float v = Easing.Evaluate(lane.Ease, (float)(t / lane.Duration));
        Vector3 to = Vector3.Lerp(lane.From, lane.To, v);

        // A seated walker is moved in its seat, its transform left unread; the same sums either way.
        if (lane.Local)
        {
            lane.Moved.LocalPosition = to;
        }
        else if (lane.Places == null || !lane.Places.TryMoveTo(lane.Seat, lane.Moved, to))
        {
            Tween.SetPosition(lane.Moved, to);
        }
    }

    /// <summary>Takes a tween out of its lane (it is about to be changed or read): it steps itself again.</summary>
    internal static void Detach(Tween t)
    {
        int slot = SlotOf(t);
        if (slot >= 0 && lanes[slot].State == TweenLane.Stepped)
        {
            t.TakeBackElapsed(lanes[slot].Elapsed);
            lanes[slot] = default;
        }
    }

    /// <summary>The tween's time: its lane's while it is stepped there, else <paramref name="own"/>.</summary>
    internal static double ElapsedOf(Tween t, double own)
    {
        int slot = SlotOf(t);
        return slot >= 0 && lanes[slot].State == TweenLane.Stepped ? lanes[slot].Elapsed : own;
    }

    // The tween's place on the list, or -1 when it is not on it.
    private static int SlotOf(Tween t)
    {
        int ticket = t.Ticket;
        if ((uint)ticket >= (uint)ticketsUsed)
        {
            return -1;
        }

        int slot = slotOfTicket[ticket];
        return (uint)slot < (uint)Active.Count && ReferenceEquals(Active[slot], t) ? slot : -1;
    }

    /// <summary>Ties a running tween to another scene object (or to none).</summary>
    internal static void SetOwner(Tween t, GameObject? owner)
    {
        if (ReferenceEquals(t.Owner, owner))
        {
            return;
        }

        if (t.Linked)
        {
            UnlinkOwner(t);
        }

        t.Owner = owner;
        if (t.Linked && owner != null)
        {
            LinkOwner(t, owner);
        }
    }

    internal static void KillTargetsOf(GameObject go)
    {
        // Always take the head afresh: killing a sequence also unlinks its nested tweens from this chain.
        Tween? t;
        while ((t = go.TweenHead) != null)
        {
            t.Deactivate();
            if (ReferenceEquals(go.TweenHead, t))
            {
                UnlinkOwner(t);
            }
        }
    }

    internal static void Reset()
    {
        for (int i = 0; i < Active.Count; i++)
        {
            Active[i]?.Owner?.ClearTweenHead();
        }

        Active.Clear();
        EndedRecyclable.Clear();
        Array.Clear(lanes);
        ticketsUsed = 0;
        freeTicketCount = 0;
        Pool.Clear();
        ByTarget.Clear();
        killScratch = new List<Tween>();
        killScratchBusy = false;
        tweenCapacity = DefaultTweens;
        sequenceCapacity = DefaultSequences;
        liveTweens = 0;
        liveSequences = 0;
        dead = 0;
        warnedTweens = false;
        warnedSequences = false;
        updating = false;
        DefaultEase = Ease.OutQuad;
        RecycleByDefault = false;
    }

    // The recyclable tweens that ended since the last step go back to the pool (those taken into a sequence since stay out).
    private static void Recycle()
    {
        for (int i = 0; i < EndedRecyclable.Count; i++)
        {
            Tween t = EndedRecyclable[i];
            if (!t.InSequence)
            {
                t.Recycle();
                Pool.Push(t);
            }
        }

        EndedRecyclable.Clear();
    }

    // Closes the gaps the ended tweens left, keeping the order of the others.
    private static void Compact()
    {
        // Through a span: a store into the list's array of a type that can have subclasses checks the stored
        // object's type, which would read every kept tween object.
        Span<Tween> active = CollectionsMarshal.AsSpan(Active);
        int write = 0;
        for (int i = 0; i < active.Length; i++)
        {
            if (lanes[i].State == TweenLane.Over)
            {
                continue;
            }

            if (write != i)
            {
                int ticket = ticketAt[i];
                active[write] = active[i];
                lanes[write] = lanes[i];
                ticketAt[write] = ticket;
                slotOfTicket[ticket] = write;
            }

            write++;
        }

        Array.Clear(lanes, write, Active.Count - write);
        Active.RemoveRange(write, Active.Count - write);
        dead = 0;
    }

    private static void Reserve()
    {
        // The list also holds the gaps of ended tweens until a quarter of it is gaps: room for them too, so
        // that it grows when the capacity does and not in some later frame.
        int total = tweenCapacity + sequenceCapacity;
        int room = total + (total / 3) + 16;
        if (Active.Capacity < room)
        {
            Active.Capacity = room;
        }

        if (lanes.Length < Active.Capacity)
        {
            Array.Resize(ref lanes, Active.Capacity);
            Array.Resize(ref ticketAt, Active.Capacity);
        }

        if (slotOfTicket.Length < Active.Capacity)
        {
            Array.Resize(ref slotOfTicket, Active.Capacity);
            Array.Resize(ref freeTickets, Active.Capacity);
        }

        ByTarget.EnsureCapacity(total);
    }
}
