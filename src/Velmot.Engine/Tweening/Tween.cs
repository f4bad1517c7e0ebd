using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Velmot.Engine.UI;

namespace Velmot.Engine.Tweening;

/// <summary>
/// One tween: a value driven from its start to its end over a duration, after an optional delay, with an
/// easing, loops and a completion callback. Start values are taken when the delay is over.
/// Settings are chained (<c>t.SetDelay(1).SetEase(Ease.Linear).OnComplete(...)</c>) right after creation.
/// The built-in kinds keep their values in fields rather than in closures, so starting one allocates the
/// tween object alone (and nothing at all when it is recyclable and the pool has one).
/// </summary>
public class Tween : IWait
{
    // How many unturned, unscaled parents a world move takes off in place; deeper chains are not a crew's.
    private const int MaxPlainParents = 8;

    private double elapsed;
    private bool begun;
    private TweenKind kind;
    private Action? onBegin;
    private Action<float>? apply;
    private Func<float>? getter;
    private Transform? transform;
    private Graphic? graphic;
    private Vector3 from;
    private Vector3 to;
    private RotateMode rotateMode;
    private int vibrato;
    private float strength;
    private float randomness;
    private bool fadeOut;
    private Vector3[]? shakePoints;
    private int shakeCount;

    internal Tween(object? target, GameObject? owner, float duration, Action? onBegin, Action<float>? apply)
    {
        Init(TweenKind.Custom, target, owner, duration);
        this.onBegin = onBegin;
        this.apply = apply;
    }

    private Tween()
    {
    }

    /// <summary>The object the tween acts on (a transform, a graphic, or what the caller named).</summary>
    public object? Target { get; private set; }

    /// <summary>The transform a built-in kind moves, turns or scales (null for the others).</summary>
    internal Transform? Moved => transform;

    /// <summary>The scene object whose destruction kills the tween.</summary>
    public GameObject? Owner { get; internal set; }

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

    /// <summary>Whether the tween only feeds the drawing (see <see cref="SetVisualOnly"/>).</summary>
    public bool IsVisualOnly { get; private set; }

    /// <summary>Whether the tween goes back to the pool once it is over (see <see cref="SetRecyclable"/>).</summary>
    public bool IsRecyclable { get; private set; }

    /// <summary>Seconds since the tween was started, delay included.</summary>
    public float Elapsed => (float)TweenManager.ElapsedOf(this, elapsed);

    /// <summary>
    /// The manager's number for the tween while it is on its list of running tweens (-1 when it is not): it
    /// leads to the tween's entry and lane there (see <see cref="TweenManager"/>) and stays the same while the
    /// list is compacted, so compacting never writes to the tweens it keeps.
    /// </summary>
    internal int Ticket { get; set; } = -1;

    /// <summary>A step sequence that yields the tween waits until it is over (completed or killed).</summary>
    public bool KeepWaiting => IsActive;

    internal Action? CompleteCallback { get; private set; }

    /// <summary>Seconds of the whole tween including its delay (endless loops: infinity).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    // Links of the manager's indexes: the tweens of one target, and the tweens of one scene object.
    internal Tween? PrevByTarget { get; set; }

    internal Tween? NextByTarget { get; set; }

    internal Tween? PrevByOwner { get; set; }

    internal Tween? NextByOwner { get; set; }

    internal Sequence? Parent { get; set; }

    internal bool Linked { get; set; }

    /// <summary>Sets the start delay.</summary>
    public Tween SetDelay(float seconds)
    {
        TweenManager.Detach(this);
        Delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Sets the easing.</summary>
    public Tween SetEase(Ease ease)
    {
        TweenManager.Detach(this);
        Ease = ease == Ease.Unset ? TweenManager.DefaultEase : ease;
        return this;
    }

    /// <summary>Sets the loops (-1, or any negative count, for endless; 0 counts as 1) and how they repeat.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        TweenManager.Detach(this);
        Loops = loops == 0 ? 1 : (loops < 0 ? -1 : loops);
        LoopType = type;
        return this;
    }

    /// <summary>Runs the tween on unscaled time.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        TweenManager.Detach(this);
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Rounds moved values to whole units.</summary>
    public Tween SetSnapping(bool snapping)
    {
        TweenManager.Detach(this);
        Snapping = snapping;
        return this;
    }

    /// <summary>
    /// Lets the facility reuse this tween object for a later tween once this one is over. Only for callers
    /// that drop the handle right away: a kept handle would then point at somebody else's tween.
    /// </summary>
    public Tween SetRecyclable(bool recyclable = true)
    {
        IsRecyclable = recyclable;
        return this;
    }

    /// <summary>
    /// Marks a tween whose values only the drawing reads (a belt's slats, a wobbling hint): where frames are not
    /// drawn (<see cref="Runtime.FramesDrawn"/>), it keeps its time, takes its start values and ends with its
    /// end values and callback in the same frames as ever, but sets nothing in between. Only for plain tweens
    /// whose target nothing else reads; a sequence ignores it.
    /// </summary>
    public Tween SetVisualOnly(bool visualOnly = true)
    {
        TweenManager.Detach(this);
        IsVisualOnly = visualOnly && GetType() == typeof(Tween);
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
            Deactivate();
        }
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; true when the tween is finished.</summary>
    internal virtual bool Advance(float dt)
    {
        if (!IsActive)
        {
            return true;
        }

        // Time is summed in double so that many short frames land exactly on the end. A sequence has its own
        // Advance, so here the plain tween's Goto is the one meant: called directly, not through the table.
        elapsed += dt;
        return GotoPlain(elapsed);
    }

    /// <summary>
    /// <see cref="Advance"/> for a frame nobody draws: the time moves on, the start values are taken when the delay
    /// is over and the end comes in the same frame, but no value in between is set.
    /// </summary>
    internal bool AdvanceUndrawn(float dt)
    {
        if (!IsActive)
        {
            return true;
        }

        elapsed += dt;
        double t = elapsed - Delay;
        if (t < 0)
        {
            return false;
        }

        if (Loops >= 0 && t >= (double)Duration * Loops)
        {
            return GotoPlain(elapsed);
        }

        EnsureBegun();
        return false;
    }

    /// <summary>Moves to an absolute time since the start (delay included); true when finished.</summary>
    internal virtual bool Goto(double time)
    {
        TweenManager.Detach(this);
        return GotoPlain(time);
    }

    /// <summary>
    /// Whether the manager may step this tween from a lane of its own (see <see cref="TweenManager"/>): a plain
    /// move (in the world or under the parent) of one loop, unsnapped, begun, with a length, that the drawing
    /// is not alone in reading.
    /// </summary>
    internal bool CanRunInLane =>
        kind is TweenKind.Move or TweenKind.LocalMove && !OwnStepsOnly && Loops == 1 && !Snapping && begun && IsActive && !InSequence && !IsVisualOnly
        && Duration > 0f && transform != null && GetType() == typeof(Tween);

    /// <summary>
    /// Kept out of the manager's lanes: the tween always steps itself (a twin that the lanes' steps are
    /// checked against).
    /// </summary>
    internal bool OwnStepsOnly { get; set; }

    /// <summary>What a lane needs of the tween, taken when it moves there.</summary>
    internal TweenLane ToLane() => new()
    {
        Elapsed = elapsed,
        Delay = Delay,
        Duration = Duration,
        From = from,
        To = to,
        Moved = transform!,
        Places = kind == TweenKind.Move ? transform!.Places : null,
        Seat = kind == TweenKind.Move ? transform!.SeatIndex : 0,
        Local = kind == TweenKind.LocalMove,
        Ease = Ease,
        Unscaled = IsUnscaled,
        State = TweenLane.Stepped,
    };

    /// <summary>Takes back the time its lane ran it to.</summary>
    internal void TakeBackElapsed(double time) => elapsed = time;

    /// <summary>The end of a tween stepped in a lane, reached at <paramref name="time"/>: the tween's own way from there on.</summary>
    internal bool GotoFromLane(double time) => GotoPlain(time);

    private bool GotoPlain(double time)
    {
        elapsed = time;
        double t = time - Delay;
        if (t < 0)
        {
            return false;
        }

        EnsureBegun();
        if (Loops >= 0 && t >= (double)Duration * Loops)
        {
            GotoEnd();
            Finish(true);
            return true;
        }

        ApplyLoopTime(t);
        return false;
    }

    /// <summary>
    /// Shows the tween at <paramref name="t"/> seconds after its start inside a sequence (delay included),
    /// clamped to its span; nothing is finished and no callback runs here.
    /// </summary>
    internal virtual void EvaluateNested(double t)
    {
        double local = t - Delay;
        if (local < 0)
        {
            if (begun)
            {
                ApplyRaw(Easing.Evaluate(Ease, 0f));
            }

            return;
        }

        EnsureBegun();
        int loops = Loops < 0 ? 1 : Loops;
        if (local >= (double)Duration * loops)
        {
            ApplyRaw(EndFraction(loops));
            return;
        }

        ApplyLoopTime(local);
    }

    /// <summary>Length inside a sequence: endless loops count as one.</summary>
    internal float NestedSpan => Delay + (Duration * (Loops < 0 ? 1 : Loops));

    internal void EnsureBegun()
    {
        if (begun)
        {
            return;
        }

        begun = true;
        Begin();
    }

    /// <summary>Applies the value at the end of the last loop.</summary>
    internal virtual void GotoEnd()
    {
        EnsureBegun();
        ApplyRaw(EndFraction(Loops));
    }

    internal void Finish(bool runCallback)
    {
        if (!IsActive)
        {
            return;
        }

        IsComplete = true;
        Deactivate();
        if (runCallback)
        {
            RunCompleteCallback();
        }
    }

    internal void RunCompleteCallback()
    {
        if (CompleteCallback == null)
        {
            return;
        }

        try
        {
            CompleteCallback();
        }
        catch (Exception e)
        {
            Runtime.ReportFailure(Target, "tween completion", e);
        }
    }

    internal void Deactivate()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        ReturnShakePoints();
        TweenManager.OnDeactivated(this);
        OnDeactivated();
    }

    /// <summary>Hook for sequences: their nested tweens stop with them.</summary>
    private protected virtual void OnDeactivated()
    {
    }

    internal static Tween Rent(TweenKind kind, object? target, GameObject? owner, float duration)
    {
        Tween t = TweenManager.TakePooled() ?? new Tween();
        t.Init(kind, target, owner, duration);
        return t;
    }

    /// <summary>Clears every setting so the object can serve as a fresh tween.</summary>
    internal void Recycle()
    {
        onBegin = null;
        apply = null;
        getter = null;
        transform = null;
        graphic = null;
        CompleteCallback = null;
        Target = null;
        Owner = null;
        Parent = null;
        ReturnShakePoints();
    }

    internal void SetVectors(Transform? tf, Graphic? g, Vector3 start, Vector3 end)
    {
        transform = tf;
        graphic = g;
        from = start;
        to = end;
    }

    internal void SetRotateMode(RotateMode mode) => rotateMode = mode;

    internal void SetShake(float shakeStrength, int shakeVibrato, float shakeRandomness, bool shakeFadeOut)
    {
        strength = shakeStrength;
        vibrato = shakeVibrato;
        randomness = shakeRandomness;
        fadeOut = shakeFadeOut;
    }

    internal void SetSetter(Action<float> setter, Func<float>? startGetter)
    {
        apply = setter;
        getter = startGetter;
    }

    private void Init(TweenKind k, object? target, GameObject? owner, float duration)
    {
        kind = k;
        Target = target;
        Owner = owner;
        Duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
        Delay = 0f;
        Ease = TweenManager.DefaultEase;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsUnscaled = false;
        Snapping = false;
        IsActive = true;
        IsComplete = false;
        InSequence = false;
        IsRecyclable = TweenManager.RecycleByDefault;
        IsVisualOnly = false;
        elapsed = 0;
        begun = false;
        Ticket = -1;
        Parent = null;
        Linked = false;
        PrevByTarget = NextByTarget = PrevByOwner = NextByOwner = null;
    }

    private float EndFraction(int loops)
    {
        // A yoyo with an even number of loops ends where it began.
        bool backAtStart = LoopType == LoopType.Yoyo && loops > 0 && (loops & 1) == 0;
        return backAtStart ? Easing.Evaluate(Ease, 0f) : 1f;
    }

    private void ApplyLoopTime(double t)
    {
        if (Duration <= 0f)
        {
            ApplyRaw(1f);
            return;
        }

        if (Loops == 1)
        {
            // One loop: the time is inside it (the end was handled before), so the loop number is 0 and the
            // fraction is the plain quotient, bit for bit what the general form gives, for one division less.
            ApplyRaw(kind == TweenKind.Shake ? (float)(t / Duration) : Easing.Evaluate(Ease, (float)(t / Duration)));
            return;
        }

        long loop = (long)(t / Duration);
        float local = (float)((t - (loop * (double)Duration)) / Duration);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            local = 1f - local;
        }

        ApplyRaw(kind == TweenKind.Shake ? local : Easing.Evaluate(Ease, local));
    }

    private void Begin()
    {
        switch (kind)
        {
            case TweenKind.Custom:
                onBegin?.Invoke();
                break;
            case TweenKind.Move:
                from = transform!.Position;
                break;
            case TweenKind.LocalMove:
                from = transform!.LocalPosition;
                break;
            case TweenKind.AnchorPos:
            case TweenKind.AnchorPosX:
            case TweenKind.AnchorPosY:
                Vector2 a = ((RectTransform)transform!).AnchoredPosition;
                from = new Vector3(a, 0f);
                break;
            case TweenKind.LocalRotate:
                from.X = transform!.LocalRotation;
                if (rotateMode == RotateMode.Fast)
                {
                    // The shortest way: never more than half a turn, whatever the two angles are.
                    float diff = ((((to.Y - from.X) % 360f) + 540f) % 360f) - 180f;
                    to.X = from.X + diff;
                }
                else
                {
                    to.X = to.Y;
                }

                break;
            case TweenKind.Scale:
                from = transform!.LocalScale;
                break;
            case TweenKind.Fade:
                from.X = graphic!.Color.A;
                break;
            case TweenKind.Fill:
                from.X = ((Image)graphic!).FillAmount;
                break;
            case TweenKind.Value:
                if (getter != null)
                {
                    from.X = getter();
                }

                break;
            case TweenKind.Shake:
                from = transform!.LocalPosition;
                BuildShake();
                break;
        }
    }

    private void ApplyRaw(float v)
    {
        switch (kind)
        {
            case TweenKind.Custom:
                apply?.Invoke(v);
                break;
            case TweenKind.Move:
                SetPosition(transform!, Snap(Vector3.Lerp(from, to, v)));
                break;
            case TweenKind.LocalMove:
                transform!.LocalPosition = Snap(Vector3.Lerp(from, to, v));
                break;
            case TweenKind.AnchorPos:
                {
                    Vector3 p = Snap(Vector3.Lerp(from, to, v));
                    ((RectTransform)transform!).AnchoredPosition = new Vector2(p.X, p.Y);
                    break;
                }

            case TweenKind.AnchorPosX:
                {
                    RectTransform rt = (RectTransform)transform!;
                    rt.AnchoredPosition = new Vector2(SnapOne(from.X + ((to.X - from.X) * v)), rt.AnchoredPosition.Y);
                    break;
                }

            case TweenKind.AnchorPosY:
                {
                    RectTransform rt = (RectTransform)transform!;
                    rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, SnapOne(from.Y + ((to.Y - from.Y) * v)));
                    break;
                }

            case TweenKind.LocalRotate:
                transform!.LocalRotation = from.X + ((to.X - from.X) * v);
                break;
            case TweenKind.Scale:
                transform!.LocalScale = Vector3.Lerp(from, to, v);
                break;
            case TweenKind.Fade:
                graphic!.Color = graphic.Color.WithAlpha(from.X + ((to.X - from.X) * v));
                break;
            case TweenKind.Fill:
                ((Image)graphic!).FillAmount = from.X + ((to.X - from.X) * v);
                break;
            case TweenKind.Value:
                apply!(from.X + ((to.X - from.X) * v));
                break;
            case TweenKind.Shake:
                transform!.LocalPosition = ShakeAt(v);
                break;
        }
    }

    private void BuildShake()
    {
        // One jolt per 1/vibrato seconds; each turns roughly half a circle from the last one, spread by the
        // randomness, and shrinks towards the end when fading out. The last point is the origin itself.
        int n = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Duration));
        shakePoints = ArrayPool<Vector3>.Shared.Rent(n);
        shakeCount = n;
        float spread = Math.Clamp(randomness, 0f, 180f);
        float angle = Runtime.Random.Range(0f, 360f);
        for (int i = 0; i < n - 1; i++)
        {
            float k = fadeOut ? 1f - ((float)i / (n - 1)) : 1f;
            angle += 180f + Runtime.Random.Range(-spread, spread);
            float rad = angle * (MathF.PI / 180f);
            shakePoints[i] = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * (strength * k);
        }

        shakePoints[n - 1] = Vector3.Zero;
    }

    private Vector3 ShakeAt(float v)
    {
        if (shakePoints == null || v >= 1f)
        {
            // The end (and a shake with nothing to play) is exactly the origin, snapped or not.
            return from;
        }

        float f = v * shakeCount;
        int i = Math.Min((int)f, shakeCount - 1);
        Vector3 prev = i == 0 ? Vector3.Zero : shakePoints[i - 1];
        Vector3 p = Vector3.Lerp(prev, shakePoints[i], Math.Clamp(f - i, 0f, 1f));
        return Snap(from + p);
    }

    private void ReturnShakePoints()
    {
        if (shakePoints != null)
        {
            ArrayPool<Vector3>.Shared.Return(shakePoints);
            shakePoints = null;
        }
    }

    /// <summary>
    /// Sets a world position. Every walker of a crew comes here each frame, under a chain of parents that are
    /// neither turned nor scaled (the crew's stage, the round, the game's screen, the canvas): the offsets are
    /// taken off in place, the outermost first, exactly the steps (and so the bits) of the transform's own
    /// world-to-local turn, without its call per parent. A longer chain, or one with a parent that turns or
    /// scales, goes the transform's own way.
    /// </summary>
    internal static void SetPosition(Transform t, Vector3 world)
    {
        if (Transform.TryLocalUnderPlain(t.Parent, world, out Vector3 local))
        {
            t.LocalPosition = local;
            return;
        }

        SetPositionDeep(t, world);
    }

    // SetPosition for no parent, more than four, or one that turns or scales.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SetPositionDeep(Transform t, Vector3 world)
    {
        Transform? first = t.Parent;
        int depth = 0;
        for (Transform? p = first; p != null; p = p.Parent)
        {
            if (depth == MaxPlainParents || !IsPlain(p))
            {
                t.Position = world;
                return;
            }

            depth++;
        }

        // Outermost first.
        for (int level = depth; level >= 1; level--)
        {
            Transform p = first!;
            for (int up = 1; up < level; up++)
            {
                p = p.Parent!;
            }

            world -= p.LocalPosition;
        }

        t.LocalPosition = world;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsPlain(Transform p) => p.LocalRotation == 0f && p.LocalScale == Vector3.One;

    private Vector3 Snap(Vector3 v) =>
        Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    private float SnapOne(float v) => Snapping ? MathF.Round(v) : v;
}
