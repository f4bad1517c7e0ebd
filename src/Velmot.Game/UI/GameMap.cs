using System.Globalization;
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Util;

namespace Velmot.Game.UI;

/// <summary>
/// The world map: a scrolling panel with one icon per city, showing which cities are open, which one is
/// played, which one comes next and what the finished ones earn. Tapping an open city moves the game there.
/// The panel is slid in and out rather than hidden, so its gold counter stays current while it is away.
/// </summary>
public sealed class GameMap : Component
{
    /// <summary>Host key code of Escape (raylib's key number), which closes the map.</summary>
    public const int KeyClose = 256;

    /// <summary>The tint of the cities beyond the next one: 106, 108, 219, 255.</summary>
    public static readonly Color UnknownTint = Color.FromBytes(106, 108, 219, 255);

    // Where the map's top bar sits below a cut-out, measured from the screen's top edge.
    private const float TopPanelCutoutY = 80f;

    // Far outside any view: the next-city marker is parked here when no next city is configured.
    private static readonly Vector3 OutOfSight = new(10000f, 10000f, 10000f);

    private readonly Dictionary<int, int> mapIds = new();
    private Action<object?>? onGold;

    /// <summary>The scrollable area holding the city icons.</summary>
    public ScrollRect scrollview = null!;

    /// <summary>Marker on the city being played.</summary>
    public Transform CurrentMap = null!;

    /// <summary>Marker on the next city to be opened.</summary>
    public Transform NextMap = null!;

    /// <summary>One entry per city in id order: entry i is the city with id i + 1.</summary>
    public Transform[] Maps = Array.Empty<Transform>();

    /// <summary>The map's gold counter.</summary>
    public Text TextGold = null!;

    /// <summary>The map's top bar, moved below a screen cut-out.</summary>
    public RectTransform TopPanel = null!;

    /// <summary>Whether the map has been slid in (and not out again since).</summary>
    public bool IsShown { get; private set; }

    /// <summary>Slides the map in and redraws it.</summary>
    public void Show()
    {
        IsShown = true;
        Slide(0f);
        UpdateMap();
    }

    /// <summary>Slides the map out to the right by one screen width.</summary>
    public void OnClose()
    {
        IsShown = false;
        Slide(Screen.Width);
    }

    /// <summary>Bound to every city icon: moves the game to the chosen city, then closes the map.</summary>
    public void OnEnterMap()
    {
        GameObject? selected = EventSystem.CurrentSelectedGameObject;

        // Only city icons are bound here; anything else chooses no city and just closes the map.
        if (selected != null && mapIds.TryGetValue(selected.InstanceId, out int mapId))
        {
            GameDataModel data = DataCtl.Instance.GameData;
            if (mapId != data.LocationMapId)
            {
                data.LocationMapId = mapId;
                Context.Instance.SetupLevelData();
                EventManager.Notify(GameEvent.GameEnterMap);
            }
        }

        OnClose();
    }

    /// <summary>Redraws every city icon and places the two markers.</summary>
    public void UpdateMap()
    {
        GameDataModel data = DataCtl.Instance.GameData;
        int latest = data.LatestMapId;
        int current = data.LocationMapId;
        bool hasNext = ConfigCtl.Instance.GetCity(latest + 1) != null;
        for (int i = 0; i < Maps.Length; i++)
        {
            int m = i + 1;
            Transform entry = Maps[i];
            Transform icon = entry.Find("Img_Icon") ?? throw MissingPart(entry, "Img_Icon");
            Image image = icon.GameObject.GetComponent<Image>() ?? throw MissingPart(entry, "an image on Img_Icon");
            Button button = icon.GameObject.GetComponent<Button>() ?? throw MissingPart(entry, "a button on Img_Icon");
            Transform? unknown = entry.Find("Img_Unknown");
            Transform location = entry.Find("Location") ?? throw MissingPart(entry, "Location");

            button.Interactable = latest >= m;
            mapIds.TryAdd(icon.GameObject.InstanceId, m);

            if (m > latest + 1)
            {
                Material? tint = Context.Instance.UIColorMaterial;
                image.Material = tint;
                tint?.SetColor("_Color", UnknownTint);
                button.Interactable = false;
                unknown?.GameObject.SetActive(true);
                continue;
            }

            ImageExt.SetDefaultMaterial(image);
            image.Color = Color.White;
            unknown?.GameObject.SetActive(false);

            // Every city up to the next one takes the marker in turn, so it ends on the next city.
            NextMap.SetParent(location);
            NextMap.LocalPosition = hasNext ? Vector3.Zero : OutOfSight;

            if (IsCompleted(m))
            {
                GameLevelDataModel progress = data.GetMapProgress(m)!;
                AttrLevel? row = ConfigCtl.Instance.GetAttrLevel(progress.GetAttrLevel(GameAttrType.Quantity));
                Transform? income = icon.Find("Text_Income");
                Text? text = income?.GameObject.GetComponent<Text>();
                if (row != null && text != null)
                {
                    text.Value = string.Format(CultureInfo.InvariantCulture, "平均收入\n{0}/s", Utils.FormatNumber(row.income));
                }
            }

            if (m == current)
            {
                CurrentMap.SetParent(location);
                CurrentMap.LocalPosition = Vector3.Zero;
            }
        }
    }

    /// <summary>Redraws the map's gold counter.</summary>
    public void UpdateGold() => TextGold.Value = Utils.FormatNumber(DataCtl.Instance.GameData.Gold);

    /// <summary>Whether the player has reached the last level of city <paramref name="mapid"/>.</summary>
    public bool IsCompleted(int mapid)
    {
        GameLevelDataModel? progress = DataCtl.Instance.GameData.GetMapProgress(mapid);
        City? city = ConfigCtl.Instance.GetCity(mapid);
        if (progress == null || city == null)
        {
            return false;
        }

        return progress.index == city.levels.Count - 1;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        UIScrollRectEx.ScrollToBottom(scrollview);
        UpdateMap();

        // After the HUD's listener (priority 0), which has applied the change by then.
        onGold = OnGold;
        EventManager.AddListener(GameEvent.GameUpdateGold, this, onGold, 1);
        UpdateGold();
        GameUICtl.FitBelowCutout(TopPanel, Screen.SafeArea.Min.Y, TopPanelCutoutY);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (IsShown && Input.IsKeyPressed(KeyClose))
        {
            OnClose();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => EventManager.RemoveListener(GameEvent.GameUpdateGold, this);

    private static InvalidOperationException MissingPart(Transform entry, string what) =>
        new($"the map's city entry '{entry.GameObject.Name}' has no {what}");

    private void OnGold(object? payload) => UpdateGold();

    private void Slide(float x)
    {
        // A new slide replaces one still running, so a quick open-and-close ends where the last one points.
        TweenManager.Kill(RectTransform);
        RectTransform.DoAnchorPosX(x, 0.3f);
    }
}
