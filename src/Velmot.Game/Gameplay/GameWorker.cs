using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;

namespace Velmot.Game.Gameplay;

/// <summary>
/// One worker of the crew: walks where the controller sends it, digs a piece, piles up income and a chunk
/// of every piece it worked on, and tells the controller through <see cref="State"/> when it is full or has
/// nothing left to dig. It never chooses where to go itself.
/// </summary>
public sealed class GameWorker : Component
{
    private Dictionary<int, RectTransform> holdUpPieces = new();
    private GameWorderState state;
    private float speed = 1f;
    private int power;
    private GameBuildingPiece? targetPiece;
    private RectTransform? rectTransform;
    private RectTransform? own;
    private Action? digStroke;
    private Action? walkArrival;
    private Action? walkArrivalFor;
    private Action<object?>? onSpeedUpgrade;
    private Action<object?>? onPowerUpgrade;

    /// <summary>
    /// The worker's own transform, held directly: the controller reads it for the whole crew every frame. Typed
    /// as the sealed rectangle transform, so storing it in the controller's arrays needs no type check.
    /// </summary>
    internal RectTransform Own => own ??= RectTransform;

    /// <summary>True for a temporary worker of the boost.</summary>
    public bool IsTemp { get; set; }

    /// <summary>The anchor over the head where carried chunks sit (set in the template).</summary>
    public Transform? HoldUpPoint;

    /// <summary>The arrow of the upgrade effect (set in the template).</summary>
    public Image? imgArrow;

    /// <summary>The circle of the upgrade effect (set in the template).</summary>
    public Image? imgCircle;

    /// <summary>Effect pictures: speed arrow, speed circle, power arrow, power circle.</summary>
    public Sprite[] imgEffects = Array.Empty<Sprite>();

    /// <summary>The display component of this worker (set in the template).</summary>
    public GameWorkerDisplay? display;

    /// <summary>Walking speed factor (expected above zero).</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>Carrying capacity in pieces' worth of income.</summary>
    public int Power
    {
        get => power;
        set => power = value;
    }

    /// <summary>The income dug out and carried.</summary>
    public BigInt Income { get; private set; }

    /// <summary>What the worker is doing.</summary>
    public GameWorderState State
    {
        get => state;
        private set
        {
            state = value;
            if (value is GameWorderState.Idle or GameWorderState.Overload)
            {
                OrderStamp++;
                if (!AwaitingOrders && Crew != null)
                {
                    AwaitingOrders = true;
                    Crew.NoteAwaiting(this);
                }
            }
        }
    }

    /// <summary>
    /// Changes whenever any worker becomes idle or full, the two states the controller gives orders in: while
    /// it stays put the controller need not look at its crew one by one. Only ever compared for a change, so
    /// nothing resets it.
    /// </summary>
    internal static int OrderStamp { get; private set; }

    /// <summary>The controller whose crew lists this worker; it hears when the worker becomes full or idle.</summary>
    internal GameplayCtl? Crew { get; set; }

    /// <summary>Whether the worker is on its crew's list of those waiting for orders.</summary>
    internal bool AwaitingOrders { get; set; }

    /// <summary>The callbacks its controller hands this worker's walks, made once (see <see cref="GameplayCtl.CrewCalls"/>).</summary>
    internal GameplayCtl.CrewCalls? Calls { get; set; }

    /// <summary>The piece being dug, or null (a destroyed piece counts as none).</summary>
    public GameBuildingPiece? TargetPiece => targetPiece;

    /// <summary>The carried chunks by the identity of the piece they were copied from.</summary>
    public Dictionary<int, RectTransform> HoldUpPieces => holdUpPieces;

    /// <summary>Walks empty-handed to <paramref name="destPos"/>; the walk pose stops on arrival, before the callback.</summary>
    public void MoveTo(Vector3 destPos, Action? onCompleted, float delayTime)
    {
        State = GameWorderState.Moving;
        DoMove(destPos, ArrivalOf(onCompleted), delayTime);
        display?.PlayMove();
    }

    // The end of an empty-handed walk: the walk pose stops, then the caller's callback. Kept while the caller
    // passes the same callback again, as its controller does trip after trip; each walk's tween holds the one
    // it was given, so a later walk with another callback leaves an earlier one's alone.
    private Action ArrivalOf(Action? onCompleted)
    {
        if (walkArrival == null || !ReferenceEquals(walkArrivalFor, onCompleted))
        {
            walkArrivalFor = onCompleted;
            walkArrival = StopThen(onCompleted);
        }

        return walkArrival;
    }

    private Action StopThen(Action? onCompleted) => () =>
    {
        display?.StopAllAnimation();
        onCompleted?.Invoke();
    };

    /// <summary>Walks carrying its load to <paramref name="destPos"/>; the carrying pose stays on after arrival.</summary>
    public void HoldUpMove(Vector3 destPos, Action? onCompleted, float delayTime)
    {
        State = GameWorderState.HoldUpMoving;
        DoMove(destPos, onCompleted, delayTime);
        display?.PlayHoldUp();
    }

    /// <summary>Starts digging <paramref name="piece"/>; false, with nothing changed, when there is none.</summary>
    public bool Dig(GameBuildingPiece? piece)
    {
        if (piece == null || piece.IsDestroyed)
        {
            return false;
        }

        targetPiece = piece;
        State = GameWorderState.Diging;
        piece.AddWorker(this);
        if (display != null)
        {
            // Upgrades and the speed boost shorten walks only: the stroke pace is the dig clip's own.
            display.Speed = 1f;
            display.Face(piece.Transform.Position.X - Transform.Position.X);
            display.PlayDig();
            display.OnDig = digStroke ??= RetrieveIncome;
        }

        return true;
    }

    /// <summary>Marks the worker as arrived home.</summary>
    public void MarkAtHome() => State = GameWorderState.ToHome;

    /// <summary>Plays the idle pose; the state stays as it is.</summary>
    public void Idle() => display?.PlayIdle();

    /// <summary>Detaches from the target piece, keeping one chunk of it (at most one per piece).</summary>
    public void ClearTargetPiece()
    {
        GameBuildingPiece? piece = targetPiece;
        if (piece == null)
        {
            return;
        }

        if (!piece.IsDestroyed && HoldUpPoint != null)
        {
            int key = piece.GameObject.InstanceId;
            if (!holdUpPieces.ContainsKey(key))
            {
                // Taken before detaching, so the chunk shows the piece as it looked even if detaching hides it.
                // A crew's controller dresses one of the chunks whose ride along the belt is over.
                holdUpPieces[key] = Crew != null ? Crew.TakeChunk(piece.GameObject, HoldUpPoint) : CopyOfPiece(piece.GameObject, HoldUpPoint).RectTransform;
            }
        }

        piece.RemoveWorker(this);
        targetPiece = null;
    }

    /// <summary>
    /// A new chunk of <paramref name="piece"/> under <paramref name="holder"/>: a copy of the piece's object
    /// without its logic. What hangs under a piece is its dust, which stays with the piece: the chunk is its
    /// picture alone. Copying the dust only to throw it away was nine tenths of a load's cost, paid by a whole
    /// crew in one frame when it digs in step.
    /// </summary>
    internal static GameObject CopyOfPiece(GameObject piece, Transform holder)
    {
        GameObject chunk = GameObject.InstantiateAlone(piece, holder);
        GameBuildingPiece? logic = chunk.GetComponent<GameBuildingPiece>();
        if (logic != null)
        {
            Runtime.DestroyImmediate(logic);
        }

        return chunk;
    }

    /// <summary>Adds to the carried income.</summary>
    public void AddIncome(BigInt income) => Income += income;

    /// <summary>Carried income back to zero; the chunks are forgotten (the belt owns them by now).</summary>
    public void ClearIncome()
    {
        Income = BigInt.Zero;
        holdUpPieces.Clear();
    }

    /// <summary>Stops the upgrade effect, hides it, and leaves the event bus.</summary>
    public void Clear()
    {
        if (imgArrow != null)
        {
            TweenManager.Kill(imgArrow.Transform);
        }

        if (imgCircle != null)
        {
            TweenManager.Kill(imgCircle.Transform);
        }

        HideEffect(imgArrow);
        HideEffect(imgCircle);

        EventManager.RemoveListener(GameEvent.GameUpdateWorkerSpeed, this);
        EventManager.RemoveListener(GameEvent.GameUpdateWorkerPower, this);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        rectTransform = RectTransform;
        onSpeedUpgrade ??= _ => ShowEffectUp(true);
        onPowerUpgrade ??= _ => ShowEffectUp(false);
        EventManager.AddListener(GameEvent.GameUpdateWorkerSpeed, this, onSpeedUpgrade, 0);
        EventManager.AddListener(GameEvent.GameUpdateWorkerPower, this, onPowerUpgrade, 0);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Clear();

    /// <inheritdoc />
    protected override Component CloneFor(GameObject newOwner)
    {
        GameWorker copy = (GameWorker)base.CloneFor(newOwner);
        copy.holdUpPieces = new Dictionary<int, RectTransform>();
        copy.own = null;
        copy.targetPiece = null;
        copy.digStroke = null;
        copy.walkArrival = null;
        copy.walkArrivalFor = null;
        copy.Calls = null;
        copy.onSpeedUpgrade = null;
        copy.onPowerUpgrade = null;
        return copy;
    }

    /// <summary>The walk: always 6 / (speed × speed multiple) seconds, whatever its length.</summary>
    private void DoMove(Vector3 destPos, Action? onCompleted, float delayTime)
    {
        display?.Face(destPos.X - Transform.Position.X);
        float multiple = Context.Instance.SpeedMultiple;
        float duration = ((1f / speed) * 3f / multiple) * 2f;
        // Nobody keeps the walk's handle, so its object serves a later tween once the walk is over: a large
        // crew starts walks in nearly every frame.
        Transform.DoMove(destPos, duration, false)
            .SetEase(Ease.Linear)
            .SetDelay(delayTime)
            .OnComplete(onCompleted)
            .SetRecyclable();
        if (display != null)
        {
            display.Speed = speed * multiple;
        }
    }

    /// <summary>One dig stroke: the full/dry test comes before the take, so such a stroke takes nothing.</summary>
    private void RetrieveIncome()
    {
        GameLevelDataModel? progress = Context.Instance.CurrentLevelData;
        BigInt perPiece = progress != null ? progress.GetPerPieceIncome() : BigInt.Zero;
        BigInt cap = new BigInt(power) * perPiece;
        if (Income >= cap || holdUpPieces.Count >= power)
        {
            State = GameWorderState.Overload;
            return;
        }

        GameBuildingPiece? piece = targetPiece;
        if (piece == null || piece.IsDestroyed || piece.Pool <= 0f)
        {
            State = holdUpPieces.Count > 0 ? GameWorderState.Overload : GameWorderState.Idle;
            return;
        }

        AddIncome(piece.RetrieveIncome(0.1f));
    }

    // Back to how it waits between upgrades: at the worker's feet, flattened and switched off.
    private static void HideEffect(Image? effect)
    {
        if (effect == null || effect.GameObject.IsDestroyed)
        {
            return;
        }

        Transform t = effect.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.Zero;
        effect.GameObject.SetActive(false);
    }

    /// <summary>The rising arrow and growing circle shown after a speed or power upgrade.</summary>
    private void ShowEffectUp(bool isSpeed)
    {
        if (imgArrow == null || imgCircle == null)
        {
            return;
        }

        Transform arrow = imgArrow.Transform;
        Transform circle = imgCircle.Transform;
        TweenManager.Kill(arrow);
        TweenManager.Kill(circle);
        imgArrow.GameObject.SetActive(true);
        imgCircle.GameObject.SetActive(true);
        circle.LocalScale = Vector3.Zero;
        arrow.LocalPosition = Vector3.Zero;
        arrow.LocalScale = Vector3.One;
        float h = (rectTransform ?? RectTransform).Size.Y;
        Image shownArrow = imgArrow;
        Image shownCircle = imgCircle;
        arrow.DoLocalMove(new Vector3(0f, h, 0f), 0.5f).OnComplete(() => HideEffect(shownArrow));
        circle.DoScale(Vector3.One, 0.5f).OnComplete(() => HideEffect(shownCircle));
        if (imgEffects.Length >= 4)
        {
            imgArrow.Sprite = isSpeed ? imgEffects[0] : imgEffects[2];
            imgCircle.Sprite = isSpeed ? imgEffects[1] : imgEffects[3];
        }
    }
}
