using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.UI;

namespace Velmot.Game.Autoplay;

/// <summary>
/// The built-in player. It looks at the screens and the numbers a player sees (prices, levels, the gold)
/// and acts only by tapping buttons through its <see cref="AutoplayHand"/>: the upgrade buttons by its
/// policy, the reward dialogs (the video or the plain claim), the boosts on offer, the map to move to the
/// newest city. It never writes the game's state, so what it meets is what a player meets: a grey button
/// stays grey for it too.
/// Buttons are found by the handler they run (the HUD's <c>OnUpgredeSpeed</c>, a dialog's <c>OnClose</c>…),
/// not by the names a template gives them.
/// </summary>
public sealed class AutoPlayer : Component
{
    private static readonly string[] UpgradeHandlers = { "OnUpgredeSpeed", "OnUpgredePeople", "OnUpgredePower" };

    private readonly List<Button> allButtons = new();
    private readonly List<Button> mapIcons = new();
    private readonly Button?[] upgradeButtons = new Button?[3];
    private readonly BigInt[] prices = new BigInt[3];
    private readonly bool[] buyable = new bool[3];
    private readonly int[] levels = new int[3];
    private readonly List<AttrLevel> cityRows = new();
    private int rowsCity = -1;
    private int rowsSource = -1;

    private GameUICtl? hud;
    private GameMap? map;
    private GamePassReward? pass;
    private GameOfflineReward? offline;
    private GamePropCtl? props;
    private Button? mapButton;
    private Button? mapClose;
    private Button? passClose;
    private Button? passAd;
    private Button? offlineClose;
    private Button? offlineAd;
    private Button? boostIncome;
    private Button? boostWorkers;
    private Button? boostSpeed;
    private double lastScan = double.NegativeInfinity;

    private float sinceThink;
    private bool thinkSoon;

    private Component? openDialog;
    private double dialogSince;
    private int videoFailures;
    private bool videoPending;
    private double videoSince;

    private (int City, GameAttrType Attr, int Level) pickKey = (-1, GameAttrType.Max, -1);
    private double pickSince;
    private PendingBuy? pendingBuy;

    private double moveSince = double.NaN;
    private double moveBlockedUntil = double.NegativeInfinity;
    private bool iconTapped;

    /// <summary>The policy and the ad behaviour.</summary>
    public AutoplaySettings Settings { get; set; } = new(AutoplayPolicy.Cheapest, AutoplayAds.Never);

    /// <summary>How the player taps: through the pointer (headless) or on the button (window).</summary>
    public AutoplayHand Hand { get; set; } = new PointerHand();

    /// <summary>Game seconds between two looks at the screen (a quick but human rhythm).</summary>
    public float ThinkSeconds { get; set; } = 0.25f;

    /// <summary>How long a dialog's video button may stay grey before the plain reward is claimed.</summary>
    public float VideoPatienceSeconds { get; set; } = 3f;

    /// <summary>How long a video may run without its close being reported before it is given up.</summary>
    public float VideoTimeoutSeconds { get; set; } = 120f;

    /// <summary>The upgrades bought so far, in order.</summary>
    public List<AutoplayPurchase> Purchases { get; } = new();

    /// <summary>Taps that did not have the effect wanted (a refused click, a moving target).</summary>
    public int MissedTaps { get; private set; }

    /// <summary>Videos started by the player.</summary>
    public int VideosStarted { get; private set; }

    /// <summary>Times the player moved to a newer city.</summary>
    public int CityMoves { get; private set; }

    /// <summary>The boosts panel of the stage, once found (the sampler reads what runs).</summary>
    public GamePropCtl? Props => props;

    /// <summary>The gameplay controller of the stage, once found (the sampler counts temporary workers).</summary>
    public GameplayCtl? Gameplay => hud?.gameplayCtl;

    /// <inheritdoc />
    protected override void Start()
    {
        EventManager.AddListener(GameEvent.AdSomeoneClose, this, OnAdClose, 1000);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        EventManager.RemoveListener(GameEvent.AdSomeoneClose, this);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Hand.Busy)
        {
            Hand.Step();
            if (Hand.Busy)
            {
                return;
            }
        }

        sinceThink += Time.UnscaledDeltaTime;
        if (!thinkSoon && sinceThink < ThinkSeconds)
        {
            return;
        }

        sinceThink = 0f;
        thinkSoon = false;
        Think();
    }

    /// <summary>One look at the screen and at most one tap.</summary>
    internal void Think()
    {
        double now = Time.UnscaledTime;
        if (!FindScreens(now))
        {
            return;
        }

        GameDataModel data = DataCtl.Instance.GameData;
        GameLevelDataModel? current = Context.Instance.CurrentLevelData;
        if (current == null)
        {
            return;
        }

        if (pendingBuy is PendingBuy p)
        {
            pendingBuy = null;
            if (data.LocationMapId == p.City && current.GetAttrLevel(p.Attr) == p.FromLevel + 1)
            {
                Purchases.Add(new AutoplayPurchase(p.Seconds, p.City, p.Attr, p.FromLevel, p.Price, p.Waited));
                thinkSoon = true;
            }
            else
            {
                MissedTaps++;
            }
        }

        if (iconTapped)
        {
            iconTapped = false;
            if (data.LocationMapId == data.LatestMapId)
            {
                CityMoves++;
            }
            else
            {
                MissedTaps++;
            }
        }

        if (offline != null && offline.IsAttached && offline.GameObject.ActiveInHierarchy)
        {
            HandleDialog(offline, offlineAd, offlineClose, now);
            return;
        }

        if (pass != null && pass.IsAttached && pass.GameObject.ActiveInHierarchy)
        {
            HandleDialog(pass, passAd, passClose, now);
            return;
        }

        openDialog = null;
        if (videoPending)
        {
            // A boost video is playing; the screen waits for it.
            if (now - videoSince > VideoTimeoutSeconds)
            {
                videoPending = false;
            }

            return;
        }

        if (WantsNewerCity(data) && now >= moveBlockedUntil)
        {
            MoveToNewestCity(data, now);
            return;
        }

        moveSince = double.NaN;
        if (AutoplayHand.TryReach(mapClose, out Vector2 closeAt))
        {
            // The map is open although no move is wanted: close it again.
            Tap(mapClose!, closeAt);
            return;
        }

        if (Settings.Ads == AutoplayAds.Always && TakeBoost())
        {
            return;
        }

        BuyUpgrade(data, current, now);
    }

    private void HandleDialog(Component dialog, Button? ad, Button? close, double now)
    {
        if (!ReferenceEquals(openDialog, dialog))
        {
            openDialog = dialog;
            dialogSince = now;
            videoFailures = 0;
        }

        if (Settings.Ads == AutoplayAds.Always && videoFailures < 2)
        {
            if (videoPending)
            {
                if (now - videoSince <= VideoTimeoutSeconds)
                {
                    return;
                }

                videoPending = false;
                videoFailures = 2;
            }
            else if (AutoplayHand.TryReach(ad, out Vector2 adAt))
            {
                StartVideo(ad!, adAt, now);
                return;
            }
            else if (now - dialogSince < VideoPatienceSeconds)
            {
                // The video may still be loading; a player waits a moment for the button to light up.
                return;
            }
        }

        if (AutoplayHand.TryReach(close, out Vector2 closeAt))
        {
            Tap(close!, closeAt);
        }
    }

    private bool TakeBoost()
    {
        if (TryStartVideo(boostWorkers) || TryStartVideo(boostSpeed))
        {
            return true;
        }

        // Double income only when it is not already running (its button then slides away anyway).
        return TryStartVideo(boostIncome);
    }

    private bool TryStartVideo(Button? button)
    {
        if (!AutoplayHand.TryReach(button, out Vector2 at))
        {
            return false;
        }

        StartVideo(button!, at, Time.UnscaledTime);
        return true;
    }

    private void StartVideo(Button button, Vector2 at, double now)
    {
        Tap(button, at);
        videoPending = true;
        videoSince = now;
        VideosStarted++;
    }

    private void OnAdClose(object? payload)
    {
        if (!videoPending)
        {
            return;
        }

        videoPending = false;
        if (payload is AdResult r && r.resultCode != AdShowResult.Finished)
        {
            videoFailures++;
        }

        thinkSoon = true;
    }

    private static bool WantsNewerCity(GameDataModel data) =>
        data.LatestMapId > data.LocationMapId && ConfigCtl.Instance.GetCity(data.LatestMapId) != null && data.GetMapProgress(data.LatestMapId) != null;

    private void MoveToNewestCity(GameDataModel data, double now)
    {
        if (double.IsNaN(moveSince))
        {
            moveSince = now;
        }
        else if (now - moveSince > 15)
        {
            // Something keeps the way shut (no icon, a button that stays grey): try again in a minute.
            moveBlockedUntil = now + 60;
            moveSince = double.NaN;
            MissedTaps++;
            return;
        }

        Button? icon = IconOf(data.LatestMapId);
        if (AutoplayHand.TryReach(icon, out Vector2 at))
        {
            Tap(icon!, at);
            iconTapped = true;
            return;
        }

        if (AutoplayHand.TryReach(mapClose, out _))
        {
            // The map is open but the icon is not in view: scroll the list towards it.
            ScrollRect? list = icon == null ? null : EventSystem.FindUp<ScrollRect>(icon.GameObject);
            if (list != null)
            {
                Vector2 iconAt = AutoplayHand.Centre(icon!.RectTransform);
                Vector2 viewAt = AutoplayHand.Centre(list.ViewRect);
                float notches = iconAt.Y < viewAt.Y ? -1f : 1f;
                if (list.Horizontal && !list.Vertical)
                {
                    notches = iconAt.X > viewAt.X ? -1f : 1f;
                }

                Hand.Scroll(list, notches);
            }

            return;
        }

        if (AutoplayHand.TryReach(mapButton, out Vector2 mapAt))
        {
            Tap(mapButton!, mapAt);
        }
    }

    private Button? IconOf(int cityId)
    {
        // The map lists its entries in city order, each with its icon button under "Img_Icon".
        int i = cityId - 1;
        if (map != null && i >= 0 && i < map.Maps.Length)
        {
            Button? b = map.Maps[i].Find("Img_Icon")?.GameObject.GetComponent<Button>();
            if (b != null)
            {
                return b;
            }
        }

        return i >= 0 && i < mapIcons.Count ? mapIcons[i] : null;
    }

    private void BuyUpgrade(GameDataModel data, GameLevelDataModel current, double now)
    {
        if (Settings.Policy == AutoplayPolicy.Idle)
        {
            return;
        }

        List<AttrLevel> rows = RowsOf(data.LocationMapId);
        if (rows.Count == 0)
        {
            return;
        }

        int lastLevel = rows[^1].level;
        for (int i = 0; i < 3; i++)
        {
            GameAttrType type = (GameAttrType)(i + 1);
            int level = current.GetAttrLevel(type);
            levels[i] = level;
            AttrLevel? row = level >= 0 && level < rows.Count ? rows[level] : null;

            // The same rule that lights the HUD's button: a row to step from and a step below the top.
            buyable[i] = row != null && level + 1 < lastLevel && level + 1 < rows.Count;
            if (!buyable[i])
            {
                continue;
            }

            prices[i] = type switch
            {
                GameAttrType.Speed => row!.speedCost,
                GameAttrType.Quantity => row!.peopleCost,
                _ => row!.powerCost,
            };

        }

        int pick = AutoplayChoice.Pick(Settings.Policy, levels, prices, buyable);
        if (pick < 0)
        {
            return;
        }

        GameAttrType attr = (GameAttrType)(pick + 1);
        (int, GameAttrType, int) key = (data.LocationMapId, attr, levels[pick]);
        if (key != pickKey)
        {
            pickKey = key;
            pickSince = now;
        }

        Button? button = upgradeButtons[pick];
        if (prices[pick] > data.Gold || !AutoplayHand.TryReach(button, out Vector2 at))
        {
            return;
        }

        pendingBuy = new PendingBuy(now, data.LocationMapId, attr, levels[pick], prices[pick], now - pickSince);
        Tap(button!, at);
        thinkSoon = true;
    }

    // The city's attribute rows, as the HUD reads them, kept until the city changes: the tables never
    // change during a run and looking them up anew for every glance would cost a list each time.
    private List<AttrLevel> RowsOf(int city)
    {
        List<AttrLevel> all = ConfigCtl.Instance.attrLevels;
        if (city != rowsCity || all.Count != rowsSource)
        {
            rowsCity = city;
            rowsSource = all.Count;
            cityRows.Clear();
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].map == city)
                {
                    cityRows.Add(all[i]);
                }
            }
        }

        return cityRows;
    }

    private void Tap(Button button, Vector2 at)
    {
        Hand.Tap(button, at);
    }

    // Finds the screens and their buttons once the stage exists, and again if it is rebuilt.
    private bool FindScreens(double now)
    {
        bool complete = hud != null && !hud.IsDestroyed && mapButton != null && passClose != null && mapIcons.Count > 0;
        if (complete)
        {
            return true;
        }

        if (hud != null && !hud.IsDestroyed && now - lastScan < 1)
        {
            return true;
        }

        if (now - lastScan < 0.5)
        {
            return hud != null && !hud.IsDestroyed;
        }

        lastScan = now;
        hud = Find<GameUICtl>();
        if (hud == null)
        {
            return false;
        }

        map = Find<GameMap>();
        pass = Find<GamePassReward>();
        offline = Find<GameOfflineReward>();
        props = Find<GamePropCtl>();

        allButtons.Clear();
        IReadOnlyList<GameObject> roots = SceneManager.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(allButtons, includeInactive: true);
        }

        for (int i = 0; i < 3; i++)
        {
            upgradeButtons[i] = Bound(hud, UpgradeHandlers[i]);
        }

        mapButton = Bound(hud, "OnOpenMap");
        mapClose = Bound(map, "OnClose");
        passClose = Bound(pass, "OnClose");
        passAd = Bound(pass, "OnOpenAd");
        offlineClose = Bound(offline, "OnClose");
        offlineAd = Bound(offline, "OnOpenAd");
        boostIncome = Bound(props, "OnUseDoubleGold");
        boostWorkers = Bound(props, "OnUseTmpWorker");
        boostSpeed = Bound(props, "OnUseDoubleSpeed");

        // The map's city icons all run the same handler; the list holds them in city order.
        mapIcons.Clear();
        if (map != null)
        {
            for (int i = 0; i < allButtons.Count; i++)
            {
                if (allButtons[i].IsBoundTo(map, "OnEnterMap"))
                {
                    mapIcons.Add(allButtons[i]);
                }
            }
        }

        return true;
    }

    private Button? Bound(object? target, string handler)
    {
        if (target == null)
        {
            return null;
        }

        for (int i = 0; i < allButtons.Count; i++)
        {
            if (allButtons[i].IsBoundTo(target, handler))
            {
                return allButtons[i];
            }
        }

        return null;
    }

    private static T? Find<T>()
        where T : Component
    {
        IReadOnlyList<GameObject> roots = SceneManager.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            T? c = roots[i].GetComponentInChildren<T>(includeInactive: true);
            if (c != null && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    private readonly record struct PendingBuy(double Seconds, int City, GameAttrType Attr, int FromLevel, BigInt Price, double Waited);
}
