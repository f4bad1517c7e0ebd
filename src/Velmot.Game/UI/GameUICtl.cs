using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Util;

namespace Velmot.Game.UI;

/// <summary>
/// The heads-up display over the mining stage: gold, crew size, the city's progress, the next city, the three
/// attribute upgrades and the map button. Its gold listener is the one place where gold changes are applied.
/// </summary>
public sealed class GameUICtl : Component
{
    /// <summary>Host key code of the key "1" (the window host passes raylib's key numbers: ASCII for digits and letters).</summary>
    public const int KeySpeed = 49;

    /// <summary>Host key code of the key "2".</summary>
    public const int KeyQuantity = 50;

    /// <summary>Host key code of the key "3".</summary>
    public const int KeyPower = 51;

    /// <summary>Host key code of the key "M".</summary>
    public const int KeyMap = 77;

    /// <summary>Name of the sprite shown when there is no city after the current one.</summary>
    public const string LastCityIconName = "guaka_xiao_6";

    /// <summary>Prefix of the small city icons; the city id follows.</summary>
    public const string CityIconPrefix = "guaka_xiao_";

    // Where the top bar sits below a cut-out, measured from the screen's top edge.
    private const float TopBarCutoutY = 70f;

    // The press sequence of each button, so a second press restarts the effect instead of stacking a second
    // one on the same transform.
    private readonly Dictionary<Transform, Sequence> pressEffects = new();

    private Action<object?>? onLevelProgress;
    private Action<object?>? onGold;
    private Action<object?>? onEnterMap;
    private Action<object?>? onMoneyEffect;
    private bool tipsStarted;

    /// <summary>The gold counter.</summary>
    public Text TextGold = null!;

    /// <summary>Number of workers of the current Quantity level.</summary>
    public Text TextWorkerNum = null!;

    /// <summary>The attribute buttons: Speed, Quantity, Power (index = attribute value − 1).</summary>
    public Transform[] Attrs = Array.Empty<Transform>();

    /// <summary>Progress of the current city.</summary>
    public Image ImgProgress = null!;

    /// <summary>Icon of the next city.</summary>
    public Image ImgMapIcon = null!;

    /// <summary>Shown while the current city is not complete.</summary>
    public GameObject WorldInfo = null!;

    /// <summary>Shown when the current city is complete.</summary>
    public GameObject CompletedTip = null!;

    /// <summary>The world map screen.</summary>
    public GameMap GameMapCtl = null!;

    /// <summary>Shown while a reward flies to the counter.</summary>
    public GameObject MoneyEff = null!;

    /// <summary>Inactive template of the flying reward amount.</summary>
    public Text TextReward = null!;

    /// <summary>The top bar, moved below a screen cut-out.</summary>
    public RectTransform Top = null!;

    /// <summary>Large city pictures; the HUD does not read them.</summary>
    public Sprite[] MapIconSprs = Array.Empty<Sprite>();

    /// <summary>Hint that a next city exists.</summary>
    public Text TextNextWorldTip = null!;

    /// <summary>Small city icons, each named "guaka_xiao_" followed by a city id.</summary>
    public Sprite[] MapMiniIconSprs = Array.Empty<Sprite>();

    /// <summary>The button that opens the map; the M key opens the map only while it could be clicked.</summary>
    public Button? MapButton;

    /// <summary>The gameplay controller of the stage.</summary>
    public GameplayCtl gameplayCtl = null!;

    /// <summary>The progress of the city being played, read anew each time.</summary>
    public GameLevelDataModel currentLevelData =>
        Context.Instance.CurrentLevelData ?? throw new InvalidOperationException("no progress is selected for the current city");

    /// <summary>Fills the HUD, then runs the first round start and waits for it.</summary>
    public IEnumerator Load()
    {
        Init();
        yield return gameplayCtl.StartGame();
    }

    /// <summary>Fills the whole HUD from the data.</summary>
    public void Init()
    {
        UpdateMapIcon();
        UpdateLevelProgress(currentLevelData.index);
        UpdateGold();
        UpdatePeople();
        UpdateAttr(GameAttrType.Power);
        UpdateAttr(GameAttrType.Speed);
        UpdateAttr(GameAttrType.Quantity);
        UpdateAttrStatus();
        PlayAttrTipAnims();
    }

    /// <summary>Redraws the city's progress bar for the level index <paramref name="nextIndex"/>.</summary>
    public void UpdateLevelProgress(int nextIndex)
    {
        GameDataModel data = DataCtl.Instance.GameData;
        City? city = ConfigCtl.Instance.GetCity(data.LocationMapId);
        if (city == null)
        {
            return;
        }

        // Back in an earlier city: that city is done, whatever its level index says.
        if (data.LatestMapId > data.LocationMapId)
        {
            nextIndex = city.levels.Count;
        }

        ImgProgress.FillAmount = Math.Clamp((float)nextIndex / city.levels.Count, 0f, 1f);
        bool completed = ImgProgress.FillAmount >= 1f;
        WorldInfo.SetActive(!completed);
        CompletedTip.SetActive(completed);
    }

    /// <summary>Shows the icon of the next city, or the end-of-the-road icon when there is none.</summary>
    public void UpdateMapIcon()
    {
        City? next = ConfigCtl.Instance.GetCity(DataCtl.Instance.GameData.LocationMapId + 1);
        string wanted = next != null ? CityIconPrefix + next.id.ToString(CultureInfo.InvariantCulture) : LastCityIconName;
        for (int i = 0; i < MapMiniIconSprs.Length; i++)
        {
            if (MapMiniIconSprs[i].Name == wanted)
            {
                ImgMapIcon.Sprite = MapMiniIconSprs[i];
                break;
            }
        }

        TextNextWorldTip.GameObject.SetActive(next != null);
    }

    /// <summary>Redraws the gold counter.</summary>
    public void UpdateGold() => TextGold.Value = Utils.FormatNumber(DataCtl.Instance.GameData.Gold);

    /// <summary>Redraws the crew size of the current Quantity level.</summary>
    public void UpdatePeople()
    {
        AttrLevel? row = ConfigCtl.Instance.GetAttrLevel(currentLevelData.GetAttrLevel(GameAttrType.Quantity));
        if (row != null)
        {
            TextWorkerNum.Value = row.people.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Redraws the level and price of one attribute button.</summary>
    public void UpdateAttr(GameAttrType type)
    {
        Transform button = Attrs[(int)type - 1];
        Text level = Child<Text>(button, "Text_Level");
        Text cost = Child<Text>(button, "Text_Cost");
        int l = currentLevelData.GetAttrLevel(type);
        AttrLevel? row = ConfigCtl.Instance.GetAttrLevel(l);
        if (l >= ConfigCtl.Instance.GetMaxAttrLevel() || row == null)
        {
            level.Value = "Lv.MAX";
            cost.Value = "MAX";
            return;
        }

        level.Value = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", row.level);
        cost.Value = Utils.FormatNumber(Price(row, type));
    }

    /// <summary>
    /// Enables the buttons the player can pay for and greys out the others. This is the only affordability
    /// check: the upgrade handlers trust that a button the player cannot pay for does not answer.
    /// </summary>
    public void UpdateAttrStatus()
    {
        AttrLevel? last = ConfigCtl.Instance.GetLastAttrLevel();
        BigInt gold = DataCtl.Instance.GameData.Gold;
        for (int i = 0; i < 3; i++)
        {
            GameAttrType type = (GameAttrType)(i + 1);
            Transform t = Attrs[i];
            Button button = t.GameObject.GetComponent<Button>() ?? throw MissingPart(t, "a button");
            Image image = t.GameObject.GetComponent<Image>() ?? throw MissingPart(t, "an image");
            GameObject tip = ChildObject(t, "Upgrade_Tip");
            int l = currentLevelData.GetAttrLevel(type);
            AttrLevel? row = ConfigCtl.Instance.GetAttrLevel(l);
            bool affordable = row != null && Price(row, type) <= gold;
            if (affordable && last != null && l + 1 < last.level)
            {
                button.Interactable = true;
                tip.SetActive(true);
                ImageExt.SetDefaultMaterial(image);
            }
            else
            {
                button.Interactable = false;
                tip.SetActive(false);
                ImageExt.SetGrayMaterial(image);
            }
        }
    }

    /// <summary>Starts the endless wobble of every button's "Upgrade_Tip" (once; the loops never stop).</summary>
    public void PlayAttrTipAnims()
    {
        if (tipsStarted)
        {
            return;
        }

        tipsStarted = true;
        for (int i = 0; i < Attrs.Length; i++)
        {
            Transform tip = ChildObject(Attrs[i], "Upgrade_Tip").Transform;
            tip.LocalRotation = -15f;

            // Back and forth between -15 and 15 degrees, one second each way, for the rest of the run: one
            // endless yoyo tween (a sequence around it would cost the frame a timeline walk for nothing).
            tip.DoLocalRotate(15f, 1f, RotateMode.Fast).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetVisualOnly();
        }
    }

    /// <summary>Bound to the Speed button.</summary>
    public void OnUpgredeSpeed() => Upgrade(GameAttrType.Speed);

    /// <summary>Bound to the Quantity button.</summary>
    public void OnUpgredePeople() => Upgrade(GameAttrType.Quantity);

    /// <summary>Bound to the Power button.</summary>
    public void OnUpgredePower() => Upgrade(GameAttrType.Power);

    /// <summary>Bound to the map button: slides the world map in.</summary>
    public void OnOpenMap() => GameMapCtl.Show();

    /// <summary>The press animation of a button: a quick swell and back.</summary>
    public void ShowClickEffect(Transform trans)
    {
        if (TweenManager.IsTweening(trans))
        {
            TweenManager.Kill(trans);
        }

        if (pressEffects.TryGetValue(trans, out Sequence? running))
        {
            running.Kill();
        }

        trans.LocalScale = Vector3.One;
        Sequence s = Sequence.Create();
        s.Append(trans.DoScale(1.1f, 0.05f).SetEase(Ease.Linear));
        s.Append(trans.DoScale(1f, 0.15f).SetEase(Ease.Linear));
        pressEffects[trans] = s;
    }

    /// <summary>Moves the top bar below a screen cut-out; a screen without one leaves it where the layout put it.</summary>
    public static void FitBelowCutout(RectTransform bar, float safeAreaY, float barY)
    {
        if (safeAreaY > 0f)
        {
            bar.AnchoredPosition = new Vector2(bar.AnchoredPosition.X, barY - safeAreaY);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        onLevelProgress = OnLevelProgress;
        onGold = OnGold;
        onEnterMap = OnEnterMap;
        onMoneyEffect = OnMoneyEffect;
        EventManager.AddListener(GameEvent.GameUpdateLevelProgress, this, onLevelProgress, 0);
        EventManager.AddListener(GameEvent.GameUpdateGold, this, onGold, 0);
        EventManager.AddListener(GameEvent.GameEnterMap, this, onEnterMap, 0);
        EventManager.AddListener(GameEvent.GameShowMoneyEffect, this, onMoneyEffect, 0);
        FitBelowCutout(Top, Screen.SafeArea.Min.Y, TopBarCutoutY);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // A HUD not wired to a map (a partial layout) has no keys, rather than failing every frame.
        if (GameMapCtl == null)
        {
            return;
        }

        // M toggles the map here, in one place, so one press never opens and closes it in the same frame.
        if (Input.IsKeyPressed(KeyMap))
        {
            if (GameMapCtl.IsShown)
            {
                GameMapCtl.OnClose();
            }
            else if (MapButton == null || CanBeClicked(MapButton))
            {
                OnOpenMap();
            }

            return;
        }

        // The upgrade keys act only while the HUD is what the player sees, and only through the buttons, so a
        // key can never buy what a click could not.
        if (GameMapCtl.IsShown)
        {
            return;
        }

        if (Input.IsKeyPressed(KeySpeed))
        {
            PressAttr(GameAttrType.Speed);
        }

        if (Input.IsKeyPressed(KeyQuantity))
        {
            PressAttr(GameAttrType.Quantity);
        }

        if (Input.IsKeyPressed(KeyPower))
        {
            PressAttr(GameAttrType.Power);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        EventManager.RemoveListener(GameEvent.GameUpdateLevelProgress, this);
        EventManager.RemoveListener(GameEvent.GameUpdateGold, this);
        EventManager.RemoveListener(GameEvent.GameEnterMap, this);
        EventManager.RemoveListener(GameEvent.GameShowMoneyEffect, this);
    }

    private static BigInt Price(AttrLevel row, GameAttrType type) => type switch
    {
        GameAttrType.Speed => row.speedCost,
        GameAttrType.Quantity => row.peopleCost,
        GameAttrType.Power => row.powerCost,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not an attribute"),
    };

    private static GameEvent EventOf(GameAttrType type) => type switch
    {
        GameAttrType.Speed => GameEvent.GameUpdateWorkerSpeed,
        GameAttrType.Quantity => GameEvent.GameUpdateWorkerPeople,
        GameAttrType.Power => GameEvent.GameUpdateWorkerPower,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not an attribute"),
    };

    private static GameObject ChildObject(Transform parent, string name) =>
        parent.Find(name)?.GameObject ?? throw MissingPart(parent, $"a child \"{name}\"");

    private static T Child<T>(Transform parent, string name)
        where T : class =>
        ChildObject(parent, name).GetComponent<T>() ?? throw MissingPart(parent, $"a {typeof(T).Name} on its child \"{name}\"");

    private static InvalidOperationException MissingPart(Transform t, string what) =>
        new($"the HUD's button '{t.GameObject.Name}' has no {what}");

    private void PressAttr(GameAttrType type)
    {
        Button? button = Attrs[(int)type - 1].GameObject.GetComponent<Button>();
        if (button != null && CanBeClicked(button))
        {
            button.Click();
        }
    }

    // A key presses a button only where a pointer could: the button answers and nothing (a dialog, the map
    // sliding in) lies over its centre.
    private static bool CanBeClicked(Button button)
    {
        if (!button.Interactable || !button.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        (Vector2 min, Vector2 size) = button.RectTransform.LocalRect;
        Vector2 centre = min + (size * 0.5f);
        Vector3 world = button.Transform.TransformPoint(new Vector3(centre, 0f));
        Graphic? top = EventSystem.Raycast(new Vector2(world.X, world.Y));
        return EventSystem.FindUp<Button>(top?.GameObject) == button;
    }

    private void Upgrade(GameAttrType type)
    {
        GameLevelDataModel data = currentLevelData;
        int l = data.GetAttrLevel(type);
        if (ConfigCtl.Instance.GetAttrLevel(l + 1) == null)
        {
            return;
        }

        ShowClickEffect(Attrs[(int)type - 1]);
        data.UpdateAttrLevel(type, l + 1);
        UpdateAttr(type);
        if (type == GameAttrType.Quantity)
        {
            UpdatePeople();
        }

        // The price of a step is on the row the step starts from.
        AttrLevel from = ConfigCtl.Instance.GetAttrLevel(l)!;
        EventManager.Notify(GameEvent.GameUpdateGold, -Price(from, type));
        EventManager.Notify(EventOf(type));
        Vibration.Vibrate();
    }

    private void OnLevelProgress(object? payload) => UpdateLevelProgress((int)payload!);

    private void OnGold(object? payload)
    {
        GameDataModel data = DataCtl.Instance.GameData;
        data.Gold += (BigInt)payload!;
        UpdateGold();
        UpdateAttrStatus();
    }

    private void OnEnterMap(object? payload)
    {
        UpdateMapIcon();
        UpdateLevelProgress(currentLevelData.index);
        UpdatePeople();
        UpdateAttr(GameAttrType.Power);
        UpdateAttr(GameAttrType.Speed);
        UpdateAttr(GameAttrType.Quantity);
        UpdateAttrStatus();
    }

    private void OnMoneyEffect(object? payload)
    {
        BigInt amount = (BigInt)payload!;
        MoneyEff.SetActive(true);
        GameObject copy = GameObject.Instantiate(TextReward.GameObject, TextReward.Transform.Parent);
        copy.GetComponent<Text>()!.Value = Utils.FormatNumber(amount);
        copy.SetActive(true);
        GameObject eff = MoneyEff;

        // The first landing hides the effect even when a second amount is still on its way; each copy goes
        // with its own flight.
        copy.Transform.DoMove(TextGold.Transform.Position, 0.3f).SetDelay(1.5f).OnComplete(() =>
        {
            eff.SetActive(false);
            GameObject.Destroy(copy);
        });
        copy.Transform.DoScale(Vector3.Zero, 0.3f).SetDelay(1.5f);
        Vibration.Vibrate();
    }
}
