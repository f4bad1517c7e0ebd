using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.UI;
using Timer = Velmot.Game.App.Timer;

namespace Velmot.Game.Gameplay;

/// <summary>
/// Runs the mining round: loads and places the level's building, spawns the crew, gives every worker its
/// next order each frame, brings the loads home and turns them into gold, and ends the round when the
/// building is gone and everybody is home.
/// </summary>
public sealed class GameplayCtl : Component
{
    private static readonly List<string> IndexNames = new();

    // The crew in the order the stage was last arranged in, the stage and its children's version after it.
    private readonly List<Transform> drawOrder = new();
    private Transform? arrangedStage;
    private int arrangedVersion;
    private bool arrangedValid;
    private float[] sortKeys = new float[16];
    private uint[] orderKeys = new uint[16];
    private ulong[] stableKeys = new ulong[16];

    // The crew as the last frame left it, each worker's transform and its seat among the crew's places: while
    // the list holds the same workers, a frame reads the heights straight from the seats and sees without
    // touching a worker whether anything is to be done. The crew's positions are seated side by side, so the
    // walks move them and the sort reads them without a thousand transforms going through the caches.
    private readonly PlaceTable places = new();
    private GameWorker[] known = new GameWorker[16];
    private RectTransform[] knownOwn = new RectTransform[16];
    private int[] knownSeat = new int[16];

    // Where in the crew's order before the last sort the worker now at each place was, while that sort was the
    // insertion sort (the only one that keeps it): the stage's children and the names then follow only the
    // places that changed hands, not the whole stretch between the first and the last of them.
    private int[] knownFrom = new int[16];
    private int[] reorderFrom = new int[16];
    private bool fromKnown;
    private int knownCount;
    private int staleFrom;
    private int staleTo = int.MaxValue;
    private int namedOffset;
    private bool ordersPending;
    private int ordersStamp;

    // More waiting workers than this are given their orders by the walk over the whole crew: finding each one's
    // place would cost more than the walk.
    private const int MaxAwaitingLookedUp = 24;

    // The workers of this crew that became full or idle, the two states orders are given in, and were not
    // found out of them since (a few entries may be out of date; none is missing). While the list holds the
    // same crew, orders go to these alone, in the crew's order, instead of through a look at every worker.
    private readonly List<GameWorker> awaiting = new();
    private int[] awaitingPlaces = new int[16];
    private bool awaitingValid;
    private bool givingOrders;
    private bool awaitedWhileGiving;
    private Action<object?>? onSpeed;
    private Action<object?>? onPower;
    private Action<object?>? onPeople;
    private Action<object?>? onEnterMap;
    private Action<object?>? onAddTmp;
    private Action? spawnRegular;
    private Action? spawnTemp;
    private int roundGeneration;

    /// <summary>Template of a regular worker.</summary>
    public Template? WorkerTemplte;

    /// <summary>Template of a temporary worker.</summary>
    public Template? TmpWorkerTemplate;

    /// <summary>Elements 0 and 1: the two ends of the home line.</summary>
    public Transform[] WorkerPoints = Array.Empty<Transform>();

    /// <summary>Parent of the building.</summary>
    public Transform? BuildingPoint;

    /// <summary>Its children 0 and 1 are the two ends of the dig line.</summary>
    public Transform? Digs;

    /// <summary>The conveyor belt.</summary>
    public GameConveyorBelt? ConveyorBelt;

    /// <summary>The floating money sign.</summary>
    public Template? MoneyTemplate;

    /// <summary>Parent of every worker.</summary>
    public Transform? WorkerStage;

    /// <summary>The level-pass reward dialog.</summary>
    public GamePassReward? PassReward;

    /// <summary>The offline reward dialog.</summary>
    public GameOfflineReward? OfflineReward;

    /// <summary>Where temporary workers walk off.</summary>
    public Transform? TmpWorkerExitPoint;

    /// <summary>The background pictures, matched by name.</summary>
    public Sprite[] sprBgList = Array.Empty<Sprite>();

    /// <summary>The background picture of the mining scene.</summary>
    public Image? ImgBg;

    /// <summary>The building of the running round, or null before the first load and while a round loads.</summary>
    public GameBuilding? building { get; private set; }

    /// <summary>The workers of the round, in the order the last frame sorted them.</summary>
    public List<GameWorker> workers { get; } = new();

    // Money signs whose rise is over, hidden, for the next deliveries, and the hidden object they wait under.
    private readonly Stack<MoneySign> moneySpares = new();
    private Transform? spareSigns;
    private readonly Stack<BeltChunk> chunkSpares = new();
    private Transform? spareChunks;

    /// <summary>Every spawn timer made since the last round start.</summary>
    public List<Timer> spawnTimers { get; } = new();

    /// <summary>The step sequence that starts a round; the caller runs it (nested or with StartSequence).</summary>
    public IEnumerator StartGame()
    {
        // A newer round start supersedes this one at its next wait, so two starts never both place a building
        // and spawn a crew (a map change while the first round is still loading).
        int generation = ++roundGeneration;

        ChangeBG();

        Context ctx = Context.Instance;
        if (ctx.CalcPerSecIncome() > BigInt.Zero)
        {
            if (ctx.IsOffline)
            {
                OfflineReward?.Show();
            }

            while (ctx.IsOffline)
            {
                yield return null;
                if (generation != roundGeneration)
                {
                    yield break;
                }
            }
        }
        else
        {
            ctx.IsOffline = false;
        }

        if (building != null)
        {
            GameObject.Destroy(building.GameObject);
            building = null;
        }

        for (int i = 0; i < spawnTimers.Count; i++)
        {
            spawnTimers[i].Destroy();
        }

        spawnTimers.Clear();

        string key = BuildingKey();
        AssetRequest request = Runtime.Assets.LoadAsync<Template>(key);
        yield return request;
        if (generation != roundGeneration)
        {
            yield break;
        }

        Template? template = request.As<Template>();
        if (template == null)
        {
            FailLoad($"the building \"{key}\" could not be loaded: {request.Error ?? "the load gave nothing"}");
            yield break;
        }

        GameObject go = template.Instantiate(BuildingPoint);
        GameBuilding? b = go.GetComponent<GameBuilding>();
        if (b == null)
        {
            GameObject.Destroy(go);
            FailLoad($"the building \"{key}\" has no building component on its root");
            yield break;
        }

        building = b;
        b.Init();

        if (b.IsDestroy)
        {
            StartNextRoundGame();
            yield break;
        }

        AttrLevel? quantity = GetAttrLevelConfig(GameAttrType.Quantity);
        if (quantity != null)
        {
            AddWorkers(quantity.people, false);
        }
    }

    /// <summary>Schedules the spawn of one worker after <paramref name="delayTime"/> seconds.</summary>
    public void AddWorker(float delayTime, bool isTemp)
    {
        Action spawn = isTemp ? (spawnTemp ??= () => Spawn(true)) : (spawnRegular ??= () => Spawn(false));
        spawnTimers.Add(Scheduler.Instance.AddTimeout(delayTime, spawn));
    }

    /// <summary>Ends the round: removes the crew, advances the level and opens the pass reward.</summary>
    public void StartNextRoundGame()
    {
        ClearAllWorkers();
        GameLevelDataModel? progress = Context.Instance.CurrentLevelData;
        if (progress == null)
        {
            return;
        }

        BigInt reward = progress.GetPassReward();
        if (progress.IsLastLevel())
        {
            DataCtl.Instance.GameData.OpenNewCity();
        }

        int next = progress.OpenNext();
        EventManager.Notify(GameEvent.GameUpdateLevelProgress, next);
        if (PassReward != null)
        {
            PassReward.Show(reward, OnPassRewardClosed);
        }
        else
        {
            OnPassRewardClosed();
        }
    }

    /// <summary>Destroys every listed worker; their walks are killed first so no callback of theirs runs.</summary>
    public void ClearAllWorkers()
    {
        for (int i = 0; i < workers.Count; i++)
        {
            GameWorker w = workers[i];
            TweenManager.Kill(w.Transform);
            w.Clear();
            GameObject.Destroy(w.GameObject);
        }

        workers.Clear();
        ForgetAwaiting();
        awaitingValid = false;
    }

    /// <summary>Shows the current city's background: none for an empty name, unchanged when no picture matches.</summary>
    public void ChangeBG()
    {
        City? city = ConfigCtl.Instance.GetCity(DataCtl.Instance.GameData.LocationMapId);
        if (city == null || ImgBg == null)
        {
            return;
        }

        if (city.bgImage.Length == 0)
        {
            ImgBg.Sprite = null;
            return;
        }

        for (int i = 0; i < sprBgList.Length; i++)
        {
            if (sprBgList[i] != null && sprBgList[i].Name == city.bgImage)
            {
                ImgBg.Sprite = sprBgList[i];
                return;
            }
        }
    }

    /// <summary>The configuration row of the current city's level of <paramref name="type"/>; the last row beyond the table.</summary>
    public AttrLevel? GetAttrLevelConfig(GameAttrType type)
    {
        GameLevelDataModel? progress = Context.Instance.CurrentLevelData;
        int level = progress?.GetAttrLevel(type) ?? 0;
        return ConfigCtl.Instance.GetAttrLevel(level) ?? ConfigCtl.Instance.GetLastAttrLevel();
    }

    /// <summary>A uniformly random point of the home line.</summary>
    public Vector3 RandomWorkerPoint()
    {
        if (WorkerPoints.Length < 2)
        {
            return WorkerPoints.Length == 1 ? WorkerPoints[0].Position : Transform.Position;
        }

        return RandomOnSegment(WorkerPoints[0].Position, WorkerPoints[1].Position);
    }

    /// <summary>A uniformly random point of the dig line.</summary>
    public Vector3 RandomDigPoint()
    {
        if (Digs == null || Digs.ChildCount < 2)
        {
            return Digs?.Position ?? Transform.Position;
        }

        return RandomOnSegment(Digs.GetChild(0).Position, Digs.GetChild(1).Position);
    }

    /// <summary>Speed upgrade: every worker gets the new speed; walks under way keep their duration.</summary>
    public void OnUpdateWorkerSpeed(object? payload)
    {
        float speed = GetAttrLevelConfig(GameAttrType.Speed)?.speed ?? 1f;
        for (int i = 0; i < workers.Count; i++)
        {
            workers[i].Speed = speed;
        }
    }

    /// <summary>Power upgrade: every worker gets the new power.</summary>
    public void OnUpdateWorkerPower(object? payload)
    {
        int power = GetAttrLevelConfig(GameAttrType.Power)?.power ?? 0;
        for (int i = 0; i < workers.Count; i++)
        {
            workers[i].Power = power;
        }
    }

    /// <summary>Quantity upgrade: one more worker joins at once.</summary>
    public void OnUpdateWorkerPeople(object? payload) => AddWorker(0f, false);

    /// <summary>Map change: the crew goes at once and a round starts in the chosen city.</summary>
    public void OnEnterMap(object? payload)
    {
        ClearAllWorkers();
        StartSequence(StartGame());
    }

    /// <summary>The temporary-workers boost: <paramref name="payload"/> workers join at 0.1 s intervals.</summary>
    public void OnAddTmpWorkers(object? payload) => AddWorkers((int)payload!, true);

    /// <summary>Starts the return trip at the scheduler's next update.</summary>
    public void BackToHome(GameWorker w)
    {
        w.ClearTargetPiece();
        Scheduler.Instance.AddTimeout(0f, CallsFor(w).GoHome);
    }

    /// <summary>
    /// What the controller calls back at each step of one worker's trips, made once for the worker: a crew of
    /// a thousand made two to four new callbacks at every arrival, most of what its trips allocated after the
    /// walks' tweens.
    /// </summary>
    internal sealed class CrewCalls
    {
        public CrewCalls(GameplayCtl ctl, GameWorker w)
        {
            Ctl = ctl;
            AtDigLine = () => ctl.OnArrivedAtDigLine(w);
            CameBackEmpty = () => ctl.OnCameBackEmpty(w);
            ArrivedHome = () => ctl.OnArrivedHome(w);
            BackAtDigLine = () => ctl.OnBackAtDigLine(w);
            ReachedExit = () => OnReachedExit(w);
            GoHome = () =>
            {
                // The round may have ended (or the map changed) in between: a removed worker stays removed.
                if (w.IsDestroyed || w.IsDestroying)
                {
                    return;
                }

                w.HoldUpMove(ctl.RandomWorkerPoint(), ArrivedHome, 0f);
            };
        }

        /// <summary>The controller they call.</summary>
        public GameplayCtl Ctl { get; }

        /// <summary>The walk to the dig line from the shed ended.</summary>
        public Action AtDigLine { get; }

        /// <summary>The walk home with nothing to dig ended.</summary>
        public Action CameBackEmpty { get; }

        /// <summary>The walk home with a load ended.</summary>
        public Action ArrivedHome { get; }

        /// <summary>The walk back to the dig line after a delivery ended.</summary>
        public Action BackAtDigLine { get; }

        /// <summary>A temporary worker's walk off the stage ended.</summary>
        public Action ReachedExit { get; }

        /// <summary>The start of the walk home, at the scheduler's next update.</summary>
        public Action GoHome { get; }
    }

    private CrewCalls CallsFor(GameWorker w)
    {
        CrewCalls? calls = w.Calls;
        if (calls == null || calls.Ctl != this)
        {
            calls = new CrewCalls(this, w);
            w.Calls = calls;
        }

        return calls;
    }

    /// <summary>True when every listed worker is home (and when nobody is listed).</summary>
    public bool IsAllWorkerAtHome()
    {
        for (int i = 0; i < workers.Count; i++)
        {
            if (workers[i].State != GameWorderState.ToHome)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Turns the worker's load into gold, puts its chunks on the belt and raises a money sign.</summary>
    public void CollectIncome(GameWorker w)
    {
        BigInt gold = w.Income * IncomeMultiplier(Context.Instance.IncomeMultiple);
        EventManager.Notify(GameEvent.GameUpdateGold, gold);

        if (ConveyorBelt != null)
        {
            Transform belt = ConveyorBelt.Transform;
            Vector3 d = ConveyorBelt.MovementDir;
            float dd = Vector3.Dot(d, d);
            Vector3 end = ConveyorBelt.EndPoint?.Position ?? belt.Position;
            foreach (KeyValuePair<int, RectTransform> entry in w.HoldUpPieces)
            {
                RectTransform chunk = entry.Value;
                if (chunk.GameObject.IsDestroyed)
                {
                    continue;
                }

                // Keeps its world size too, so the load does not pop to full size as it lands on the belt.
                Vector3 worldScale = chunk.LossyScale;
                chunk.SetParent(belt, true);
                Vector3 beltScale = belt.LossyScale;
                chunk.LocalScale = new Vector3(
                    beltScale.X != 0f ? worldScale.X / beltScale.X : worldScale.X,
                    beltScale.Y != 0f ? worldScale.Y / beltScale.Y : worldScale.Y,
                    beltScale.Z != 0f ? worldScale.Z / beltScale.Z : worldScale.Z);
                Vector3 p = chunk.LocalPosition;
                chunk.LocalPosition = dd > 0f ? d * (Vector3.Dot(p, d) / dd) : Vector3.Zero;
                GameObject chunkObject = chunk.GameObject;
                BeltChunk? spare = chunkObject.GetComponent<BeltChunk>();
                chunk.DoMove(end, 1f, false).SetEase(Ease.Linear).OnComplete(spare != null ? spare.Done : DestroyWhenDone(chunkObject)).SetRecyclable();
            }
        }

        if (w.Income > BigInt.Zero && MoneyTemplate != null)
        {
            MoneySign sign = TakeMoneySign(MoneyTemplate);
            Transform money = sign.Transform;
            money.Position = w.Transform.Position;
            money.LocalRotation = Runtime.Random.Range(-30, 30);
            Vector3 rise = w.Transform.LocalPosition + new Vector3(0f, 100f, 0f);
            money.DoLocalMove(rise, 1f).OnComplete(sign.Done).SetRecyclable();
        }

        w.ClearIncome();
    }

    // A spare sign whose rise is over, shown again in front of the controller's other children as a new one
    // would be; else a new one from the template.
    private MoneySign TakeMoneySign(Template template)
    {
        Transform holder = SpareSigns();
        if (PopSpare(moneySpares, holder) is { } spare)
        {
            spare.Transform.SetParent(Transform);
            spare.GameObject.SetActive(true);
            return spare;
        }

        MoneySign sign = template.Instantiate(Transform).AddComponent<MoneySign>();
        sign.ReturnTo(moneySpares, holder);
        return sign;
    }

    /// <summary>
    /// A chunk of <paramref name="piece"/> under <paramref name="holdUp"/>, for a worker of this crew to carry: a
    /// spare whose ride along the belt is over, dressed as the piece looks now, else a new copy of it that goes
    /// with the spares after its own ride. A piece with more on its object than its picture is copied as it is.
    /// </summary>
    internal RectTransform TakeChunk(GameObject piece, Transform holdUp)
    {
        if (!BeltChunk.CanDress(piece))
        {
            return GameWorker.CopyOfPiece(piece, holdUp).RectTransform;
        }

        Transform holder = SpareChunks();
        if (PopSpare(chunkSpares, holder) is { } spare)
        {
            spare.Transform.SetParent(holdUp);
            spare.Dress(piece);
            return spare.GameObject.RectTransform;
        }

        GameObject chunk = GameWorker.CopyOfPiece(piece, holdUp);
        chunk.AddComponent<BeltChunk>().ReturnTo(chunkSpares, holder);
        return chunk.RectTransform;
    }

    // The next spare still waiting under the holder; one destroyed meanwhile (the stage torn down) is dropped.
    private static T? PopSpare<T>(Stack<T> spares, Transform holder)
        where T : Component
    {
        while (spares.Count > 0)
        {
            T spare = spares.Pop();
            GameObject go = spare.GameObject;
            if (!spare.IsDestroyed && !go.IsDestroyed && go.Transform.Parent == holder)
            {
                return spare;
            }
        }

        return null;
    }

    // The ride's end for a chunk that is no spare: made only for such a chunk, not for every load.
    private static Action DestroyWhenDone(GameObject chunk) => () => GameObject.Destroy(chunk);

    private Transform SpareChunks() => HiddenHolder(ref spareChunks, "SpareChunks");

    private Transform SpareSigns() => HiddenHolder(ref spareSigns, "SpareMoney");

    // A switched-off child of the controller that spares wait under, made again if it went.
    private Transform HiddenHolder(ref Transform? holder, string name)
    {
        if (holder == null || holder.GameObject.IsDestroyed)
        {
            GameObject made = new(name, Transform);
            made.SetActive(false);
            holder = made.Transform;
        }

        return holder;
    }

    private static KnownMultiplier? lastMultiplier;

    /// <summary>
    /// (1 + multiple) × 100 in single precision, through its 7-digit general text, as a whole number.
    /// A value that is not whole at that precision is rounded to the nearest whole multiplier rather than
    /// failing the collection; the configuration is expected to give whole values.
    /// </summary>
    public static BigInt IncomeMultiplier(float incomeMultiple)
    {
        // Every worker's arrival asks, and the multiple changes only with a boost: the text and its parse are
        // made once per value. One reference, so rounds simulated side by side never see half an entry.
        int bits = BitConverter.SingleToInt32Bits(incomeMultiple);
        KnownMultiplier? known = lastMultiplier;
        if (known != null && known.Bits == bits)
        {
            return known.Value;
        }

        BigInt value = WorkOutIncomeMultiplier(incomeMultiple);
        lastMultiplier = new KnownMultiplier(bits, value);
        return value;
    }

    private static BigInt WorkOutIncomeMultiplier(float incomeMultiple)
    {
        float m = (incomeMultiple + 1f) * 100f;
        string text = m.ToString("G7", CultureInfo.InvariantCulture);
        if (BigInt.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out BigInt whole))
        {
            return whole;
        }

        if (decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d))
        {
            return new BigInt(Math.Round(d, MidpointRounding.AwayFromZero));
        }

        // NaN or infinity: nothing sensible to pay out.
        return BigInt.Zero;
    }

    private sealed record KnownMultiplier(int Bits, BigInt Value);

    /// <inheritdoc />
    protected override void Start()
    {
        onSpeed ??= OnUpdateWorkerSpeed;
        onPower ??= OnUpdateWorkerPower;
        onPeople ??= OnUpdateWorkerPeople;
        onEnterMap ??= OnEnterMap;
        onAddTmp ??= OnAddTmpWorkers;
        EventManager.AddListener(GameEvent.GameUpdateWorkerSpeed, this, onSpeed, 0);
        EventManager.AddListener(GameEvent.GameUpdateWorkerPower, this, onPower, 0);
        EventManager.AddListener(GameEvent.GameUpdateWorkerPeople, this, onPeople, 0);
        EventManager.AddListener(GameEvent.GameEnterMap, this, onEnterMap, 0);
        EventManager.AddListener(GameEvent.GameAddTmpWorkers, this, onAddTmp, 0);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        EventManager.RemoveListener(GameEvent.GameUpdateWorkerSpeed, this);
        EventManager.RemoveListener(GameEvent.GameUpdateWorkerPeople, this);
        EventManager.RemoveListener(GameEvent.GameUpdateWorkerPower, this);
        EventManager.RemoveListener(GameEvent.GameEnterMap, this);
        EventManager.RemoveListener(GameEvent.GameAddTmpWorkers, this);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        int count = workers.Count;
        if (count == 0)
        {
            if (places.Count > 0)
            {
                // The crew is gone: nobody's position stays seated, nor is anyone kept alive by a seat.
                places.BeginKeep();
                places.UnseatRest();
            }

            return;
        }

        bool sameList = MatchesKnown();
        if (!sameList)
        {
            TakeKnown();
        }

        // Whether the stage holds this crew as it was last arranged, no child having come, gone or moved since.
        Transform? stage = knownOwn[0].Parent;
        bool arranged = arrangedValid && stage != null && stage == arrangedStage && stage.ChildOrderVersion == arrangedVersion;

        bool sorted = SortByLocalY(out int movedFrom, out int movedTo);
        bool exactNames = false;
        if (sorted)
        {
            // The crew's order changed: the stage's arrangement and the names of the places that changed hands
            // have to follow it. Nothing else pending and the sort's moves known, only the workers who changed
            // place are renamed (below); else the whole stretch between the first and last of them is looked at.
            arrangedValid = false;
            exactNames = fromKnown && staleFrom > staleTo;
            if (!exactNames)
            {
                staleFrom = Math.Min(staleFrom, movedFrom);
                staleTo = Math.Max(staleTo, movedTo);
            }

            Span<GameWorker> list = CollectionsMarshal.AsSpan(workers);
            for (int i = movedFrom; i <= movedTo; i++)
            {
                list[i] = known[i];
            }
        }

        // The worker lowest on the screen is drawn last, on top. One linear reordering of the stage instead
        // of a sibling-index change per worker; children that are not listed (temporary workers on their way
        // out) stay in front of the crew. When neither the crew's order nor the stage's children changed since
        // the last arrangement, the stage is already in that order and is left alone.
        bool sameParent;
        bool unchanged;
        if (arranged)
        {
            // Every worker is still a child of the stage. Unsorted, each is in place; sorted, the arrangement's
            // list differs from the new order only at the places that changed hands.
            // Through a span: the list's own store checks the type of every transform it is given, which reads
            // each one from memory, and nothing before has read them this frame.
            sameParent = true;
            unchanged = !sorted;
            Span<Transform> order = CollectionsMarshal.AsSpan(drawOrder);
            for (int i = movedFrom; sorted && i <= movedTo; i++)
            {
                order[count - 1 - i] = knownOwn[i];
            }
        }
        else
        {
            stage = knownOwn[0].Parent;
            sameParent = stage != null;
            unchanged = stage == arrangedStage && count == drawOrder.Count && stage != null && stage.ChildOrderVersion == arrangedVersion;
            for (int i = count - 1; i >= 0; i--)
            {
                Transform t = knownOwn[i];
                sameParent &= t.Parent == stage;
                unchanged = unchanged && drawOrder[count - 1 - i] == t;
            }
        }

        int offset = 0;
        bool exact = arranged && sorted && fromKnown;
        if (exact)
        {
            // The stage's children are moved as the crew was, place for place, without a worker being read: the
            // crew is drawn in the reverse of its order, so place i of the crew is child offset + count - 1 - i.
            int first = count - 1 - movedTo;
            int length = movedTo - movedFrom + 1;
            for (int k = 0; k < length; k++)
            {
                reorderFrom[k] = movedTo - knownFrom[movedTo - k];
            }

            stage!.ReorderChildren(stage.ChildCount - count + first, reorderFrom.AsSpan(0, length));
            arrangedStage = stage;
            arrangedVersion = stage.ChildOrderVersion;
            arrangedValid = true;
            offset = stage.ChildCount - count;
        }
        else if (sameParent)
        {
            if (!unchanged)
            {
                arrangedValid = false;
                if (!arranged)
                {
                    drawOrder.Clear();
                    for (int i = count - 1; i >= 0; i--)
                    {
                        drawOrder.Add(knownOwn[i]);
                    }
                }

                stage!.ArrangeChildrenLast(drawOrder);
                arrangedStage = stage;
                arrangedVersion = stage.ChildOrderVersion;
            }

            arrangedValid = true;
            offset = stage!.ChildCount - count;
        }
        else
        {
            arrangedStage = null;
            arrangedValid = false;
        }

        // Names follow the place in the drawing order, so they only change with the crew's order or the number
        // of other children in front of it. Orders are only given to workers that are full or have nothing to
        // dig; while no worker of this crew got into either state since the last look, there is nobody to see.
        if (namedOffset != offset)
        {
            staleFrom = 0;
            staleTo = int.MaxValue;
        }
        else if (exactNames)
        {
            for (int i = movedFrom; i <= movedTo; i++)
            {
                if (knownFrom[i] != i)
                {
                    places.Rename(knownSeat[i], knownOwn[i], IndexName(offset + count - 1 - i));
                }
            }
        }

        int renameFrom = Math.Max(0, staleFrom);
        int renameTo = Math.Min(count - 1, staleTo);
        bool orders = !sameList || ordersPending || ordersStamp != GameWorker.OrderStamp;
        if (renameFrom > renameTo && !orders)
        {
            return;
        }

        // The stale range and the pending flag are cleared only after the walk, so a failure halfway leaves
        // the next frame to finish the job.
        int stamp = GameWorker.OrderStamp;
        ordersPending |= orders;

        // Through the seats the sort has just read: a seated worker's name is kept there, so renaming touches
        // no object of the worker.
        for (int i = renameFrom; i <= renameTo; i++)
        {
            string name = IndexName(offset + count - 1 - i);
            if (!ReferenceEquals(places.NameOf(knownSeat[i], knownOwn[i]), name))
            {
                places.Rename(knownSeat[i], knownOwn[i], name);
            }
        }

        bool pending = false;
        if (orders)
        {
            pending = sameList && awaitingValid && !OrdersByWholeWalk ? GiveOrdersToAwaiting(count) : GiveOrdersFrom(0, count, afresh: true);
        }

        staleFrom = int.MaxValue;
        staleTo = -1;
        namedOffset = offset;

        if (orders)
        {
            ordersPending = pending;
            ordersStamp = stamp;
        }
    }

    /// <summary>
    /// Gives orders through a look at every worker of the crew, never from the waiting list alone: the way
    /// the list's orders are checked against.
    /// </summary>
    internal bool OrdersByWholeWalk { get; set; }

    /// <summary>Called by a worker of this crew that became full or idle (once, until it is found out of both).</summary>
    internal void NoteAwaiting(GameWorker w)
    {
        awaiting.Add(w);
        awaitedWhileGiving |= givingOrders;
    }

    // Orders to the full and the idle, one worker after the other in the crew's order from start on; each one
    // left waiting (sent home, it stays full until its trip starts; with no piece left, it stays idle) is
    // looked at again next frame. Afresh, the waiting list is made anew from what the walk finds.
    private bool GiveOrdersFrom(int start, int count, bool afresh)
    {
        if (afresh)
        {
            ForgetAwaiting();
        }

        bool pending = false;
        for (int i = start; i < count; i++)
        {
            if (i + 8 < count)
            {
                CacheHint.Fetch(workers[i + 8]);
            }

            GameWorker w = workers[i];
            GiveOrders(w);
            bool waits = w.State is GameWorderState.Overload or GameWorderState.Idle;
            pending |= waits;
            if (waits && !w.AwaitingOrders)
            {
                w.AwaitingOrders = true;
                awaiting.Add(w);
            }
        }

        awaitingValid |= afresh;
        return pending;
    }

    // The same orders as the walk over the whole crew gives, to the waiting workers alone: each is found in
    // the crew (the list of references, not the workers) and they are taken in the crew's order. Should
    // anyone become full or idle while orders are given, the rest of the crew is walked as the whole walk
    // would, so that those later in the crew still get theirs this frame.
    private bool GiveOrdersToAwaiting(int count)
    {
        int m = awaiting.Count;
        if (m > MaxAwaitingLookedUp)
        {
            return GiveOrdersFrom(0, count, afresh: true);
        }

        if (awaitingPlaces.Length < m)
        {
            awaitingPlaces = new int[Math.Max(m, awaitingPlaces.Length * 2)];
        }

        ReadOnlySpan<GameWorker> crew = CollectionsMarshal.AsSpan(workers);
        Span<GameWorker> list = CollectionsMarshal.AsSpan(awaiting);
        for (int k = 0; k < m; k++)
        {
            int place = PlaceIn(crew, list[k]);

            // By place, ascending (a handful of entries).
            int j = k - 1;
            GameWorker w = list[k];
            while (j >= 0 && awaitingPlaces[j] > place)
            {
                awaitingPlaces[j + 1] = awaitingPlaces[j];
                list[j + 1] = list[j];
                j--;
            }

            awaitingPlaces[j + 1] = place;
            list[j + 1] = w;
        }

        bool pending = false;
        int keep = 0;
        givingOrders = true;
        awaitedWhileGiving = false;
        try
        {
            for (int k = 0; k < m; k++)
            {
                GameWorker w = awaiting[k];
                int place = awaitingPlaces[k];
                if (place < 0)
                {
                    // No longer of this crew.
                    w.AwaitingOrders = false;
                    continue;
                }

                GiveOrders(w);
                if (w.State is GameWorderState.Overload or GameWorderState.Idle)
                {
                    awaiting[keep++] = w;
                    pending = true;
                }
                else
                {
                    w.AwaitingOrders = false;
                }

                if (awaitedWhileGiving)
                {
                    // Keep the entries not reached yet and those just added, then walk on from here.
                    for (int r = k + 1; r < awaiting.Count; r++)
                    {
                        awaiting[keep++] = awaiting[r];
                    }

                    awaiting.RemoveRange(keep, awaiting.Count - keep);
                    givingOrders = false;
                    return GiveOrdersFrom(place + 1, count, afresh: false) | pending;
                }
            }

            awaiting.RemoveRange(keep, awaiting.Count - keep);
        }
        finally
        {
            givingOrders = false;
        }

        return pending;
    }

    // Where the worker stands in the crew, or -1.
    private static int PlaceIn(ReadOnlySpan<GameWorker> crew, GameWorker w)
    {
        for (int i = 0; i < crew.Length; i++)
        {
            if (ReferenceEquals(crew[i], w))
            {
                return i;
            }
        }

        return -1;
    }

    private void GiveOrders(GameWorker w)
    {
        switch (w.State)
        {
            case GameWorderState.Overload:
                BackToHome(w);
                break;
            case GameWorderState.Idle:
                if (building == null || building.IsDestroy)
                {
                    BackToHome(w);
                }
                else
                {
                    w.ClearTargetPiece();
                    w.Dig(building.GetPiece());
                }

                break;
        }
    }

    private void ForgetAwaiting()
    {
        for (int i = 0; i < awaiting.Count; i++)
        {
            awaiting[i].AwaitingOrders = false;
        }

        awaiting.Clear();
    }

    /// <summary>True when the list holds the workers the last frame left in it, in the same order.</summary>
    private bool MatchesKnown()
    {
        ReadOnlySpan<GameWorker> list = CollectionsMarshal.AsSpan(workers);
        if (list.Length != knownCount)
        {
            return false;
        }

        GameWorker[] k = known;
        for (int i = 0; i < list.Length; i++)
        {
            if (!ReferenceEquals(list[i], k[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Copies the list and each worker's transform; the arrangement and the names are looked at afresh.</summary>
    private void TakeKnown()
    {
        int n = workers.Count;
        if (known.Length < n)
        {
            int size = Math.Max(n, known.Length * 2);
            known = new GameWorker[size];
            knownOwn = new RectTransform[size];
            knownSeat = new int[size];
            knownFrom = new int[size];
            reorderFrom = new int[size];
            sortKeys = new float[size];
            orderKeys = new uint[size];
            stableKeys = new ulong[size];
        }

        // Workers who left the crew give their seats up (and their positions back to their transforms).
        places.BeginKeep();
        for (int i = 0; i < n; i++)
        {
            GameWorker w = workers[i];
            known[i] = w;
            knownOwn[i] = w.Own;
            knownSeat[i] = places.Keep(w.Own);
            w.Crew = this;
        }

        places.UnseatRest();

        // Entries beyond the crew would keep removed workers alive.
        Array.Clear(known, n, Math.Max(0, knownCount - n));
        Array.Clear(knownOwn, n, Math.Max(0, knownCount - n));
        knownCount = n;
        arrangedValid = false;
        staleFrom = 0;
        staleTo = int.MaxValue;
    }

    /// <summary>
    /// Sorts the known crew by local y, ascending; workers at the same height keep the order they had. True
    /// when anything moved, with the first and last place that may have changed hands (the caller copies
    /// those back into the list).
    /// </summary>
    private bool SortByLocalY(out int movedFrom, out int movedTo)
    {
        int n = knownCount;
        movedFrom = 0;
        movedTo = n - 1;

        // The crew moves a little each frame, so it is nearly always in order already, and then nothing moves.
        bool ordered = true;
        for (int i = 0; i < n; i++)
        {
            // The loop's own work is a compare: without asking ahead for the seats it only waits on them.
            if (i + 8 < n)
            {
                places.Prefetch(knownSeat[i + 8]);
            }

            float key = places.HeightOf(knownSeat[i], knownOwn[i]);
            sortKeys[i] = key;
            if (i > 0)
            {
                ordered &= sortKeys[i - 1].CompareTo(key) <= 0;
            }
        }

        fromKnown = false;
        if (ordered)
        {
            return false;
        }

        if (n <= 16)
        {
            // A stable insertion sort at this size.
            Array.Sort(sortKeys, known, 0, n);
            RefreshKnownOwn(n);
        }
        else
        {
            // The library sort is not stable beyond 16 items: workers at one height (a row walking home) were
            // swapped every frame, and their names and drawing order with them. A nearly sorted crew (a few
            // walkers passing each other) is put right by a stable insertion sort in one pass; one that is far
            // from it goes to the library sort with the height and the place in the crew in one key.
            for (int i = 0; i < n; i++)
            {
                orderKeys[i] = OrderedBits(sortKeys[i]);
                knownFrom[i] = i;
            }

            fromKnown = InsertionSort(n, out movedFrom, out movedTo);
            if (!fromKnown)
            {
                movedFrom = 0;
                movedTo = n - 1;
                for (int i = 0; i < n; i++)
                {
                    stableKeys[i] = ((ulong)orderKeys[i] << 32) | (uint)i;
                }

                Array.Sort(stableKeys, known, 0, n);
                RefreshKnownOwn(n);
            }
        }

        return true;
    }

    private void RefreshKnownOwn(int n)
    {
        for (int i = 0; i < n; i++)
        {
            knownOwn[i] = known[i].Own;
            knownSeat[i] = places.SeatOf(knownOwn[i]);
        }
    }

    /// <summary>
    /// Stable insertion sort of the known crew by <see cref="orderKeys"/>; gives up (false) once it has shifted
    /// eight entries per worker, leaving a stable partial order that the caller's full sort finishes alike.
    /// </summary>
    private bool InsertionSort(int n, out int movedFrom, out int movedTo)
    {
        movedFrom = n;
        movedTo = -1;
        // Through spans: an array's own store checks the type of every worker and transform it shifts, which
        // reads each of them from memory.
        Span<uint> keys = orderKeys.AsSpan(0, n);
        Span<GameWorker> items = known.AsSpan(0, n);
        Span<RectTransform> owns = knownOwn.AsSpan(0, n);
        Span<int> seats = knownSeat.AsSpan(0, n);
        Span<int> from = knownFrom.AsSpan(0, n);
        long budget = 8L * n;
        for (int i = 1; i < n; i++)
        {
            uint key = keys[i];
            if (keys[i - 1] <= key)
            {
                continue;
            }

            GameWorker item = items[i];
            RectTransform own = owns[i];
            int seat = seats[i];
            int came = from[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                owns[j + 1] = owns[j];
                seats[j + 1] = seats[j];
                from[j + 1] = from[j];
                j--;
            }

            keys[j + 1] = key;
            items[j + 1] = item;
            owns[j + 1] = own;
            seats[j + 1] = seat;
            from[j + 1] = came;
            movedFrom = Math.Min(movedFrom, j + 1);
            movedTo = i;
            budget -= i - 1 - j;
            if (budget < 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The bits of a float as an unsigned number in the float's order (NaN first, minus and plus zero equal).</summary>
    private static uint OrderedBits(float f)
    {
        if (float.IsNaN(f))
        {
            return 0u;
        }

        if (f == 0f)
        {
            f = 0f;
        }

        uint b = BitConverter.SingleToUInt32Bits(f);

        // Negative numbers count down from the middle, positive ones up from it; NaN sits below both.
        return (b & 0x8000_0000u) != 0 ? ~b : b | 0x8000_0000u;
    }

    private static string IndexName(int index)
    {
        // Cached decimal texts: renaming the whole crew every frame must not build strings.
        while (IndexNames.Count <= index)
        {
            IndexNames.Add(IndexNames.Count.ToString(CultureInfo.InvariantCulture));
        }

        return IndexNames[index];
    }

    private Vector3 RandomOnSegment(Vector3 p0, Vector3 p1)
    {
        Vector3 d = p1 - p0;
        float length = d.Length();
        float t = Runtime.Random.Range(0f, length);
        return length > 0f ? p0 + (d / length * t) : p0;
    }

    private string BuildingKey()
    {
        int map = DataCtl.Instance.GameData.LocationMapId;
        City? city = ConfigCtl.Instance.GetCity(map);
        GameLevelDataModel? progress = Context.Instance.CurrentLevelData;
        if (city == null || city.levels.Count == 0 || progress == null)
        {
            return "p_";
        }

        // A stored index beyond the list (the configuration lost levels) plays the last level.
        int index = Math.Clamp(progress.index, 0, city.levels.Count - 1);
        return "p_" + city.levels[index].image;
    }

    private void FailLoad(string message)
    {
        Runtime.Log.Error(message);
        GameBoot.StartupError ??= message;
    }

    private void AddWorkers(int count, bool isTemp)
    {
        float delay = 0f;
        for (int i = 0; i < count; i++)
        {
            AddWorker(delay, isTemp);
            delay += 0.1f;
        }
    }

    private void Spawn(bool isTemp)
    {
        // No worker once the building is empty, nor before a building stands (a Quantity upgrade during
        // the first load, or while the next round's building loads).
        GameBuilding? b = building;
        if (b == null || b.IsDestroyed || b.IsDestroy)
        {
            return;
        }

        Template? template = isTemp ? TmpWorkerTemplate : WorkerTemplte;
        if (template == null)
        {
            return;
        }

        GameObject go = template.Instantiate(WorkerStage);
        GameWorker? w = go.GetComponent<GameWorker>();
        if (w == null)
        {
            GameObject.Destroy(go);
            Runtime.Log.Error($"the worker template \"{template.Name}\" has no worker component on its root");
            return;
        }

        w.IsTemp = isTemp;
        w.Speed = GetAttrLevelConfig(GameAttrType.Speed)?.speed ?? 1f;
        w.Power = GetAttrLevelConfig(GameAttrType.Power)?.power ?? 0;
        w.Transform.Position = RandomWorkerPoint();
        workers.Add(w);
        w.MoveTo(RandomDigPoint(), CallsFor(w).AtDigLine, 0f);
    }

    private void OnArrivedAtDigLine(GameWorker w)
    {
        GameBuildingPiece? piece = building?.GetPiece();
        if (piece != null && w.Dig(piece))
        {
            return;
        }

        w.HoldUpMove(RandomWorkerPoint(), CallsFor(w).CameBackEmpty, 0f);
    }

    private void OnCameBackEmpty(GameWorker w)
    {
        CollectIncome(w);
        w.MarkAtHome();

        // With no building standing (the next round is loading) an arrival cannot end a round.
        if (building != null && building.IsDestroy)
        {
            w.Idle();
            if (IsAllWorkerAtHome())
            {
                StartNextRoundGame();
            }
        }
    }

    private void OnArrivedHome(GameWorker w)
    {
        CollectIncome(w);
        w.Idle();
        w.MarkAtHome();
        if (w.IsTemp)
        {
            workers.Remove(w);
            w.Crew = null;
            Vector3 exit = TmpWorkerExitPoint?.Position ?? w.Transform.Position;
            w.MoveTo(exit, CallsFor(w).ReachedExit, 0f);
        }

        if (building != null && !building.IsDestroy)
        {
            if (w.IsTemp)
            {
                return;
            }

            if (building.HasIdlePiece())
            {
                w.MoveTo(RandomDigPoint(), CallsFor(w).BackAtDigLine, 0f);
            }

            return;
        }

        if (building != null && IsAllWorkerAtHome())
        {
            StartNextRoundGame();
        }
    }

    private void OnBackAtDigLine(GameWorker w)
    {
        GameBuildingPiece? piece = building?.GetPiece();
        if (piece == null || building == null || building.IsDestroy)
        {
            BackToHome(w);
            return;
        }

        w.Dig(piece);
    }

    private static void OnReachedExit(GameWorker w)
    {
        TweenManager.Kill(w.Transform);
        GameObject.Destroy(w.GameObject);
    }

    private void OnPassRewardClosed()
    {
        EventManager.Notify(GameEvent.GameNextRound);
        StartSequence(StartGame());
    }
}
