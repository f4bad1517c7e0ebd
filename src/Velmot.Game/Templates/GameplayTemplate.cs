using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.UI;

namespace Velmot.Game.Templates;

/// <summary>
/// The mining area, drawn back to front: the city background, the building's place, the dig line in front of
/// it, the home line, the crew's stage, the conveyor belt along the home line and the exit of the temporary
/// hands. Positions are stage units from the screen's centre, y up (the screen is 720 x 1280).
/// </summary>
public static class GameplayTemplate
{
    /// <summary>Where the building's base stands.</summary>
    public static readonly Vector2 BuildingBase = new(0f, -70f);

    /// <summary>The two ends of the dig line.</summary>
    public static readonly Vector2 DigLeft = new(-190f, -128f);

    /// <inheritdoc cref="DigLeft"/>
    public static readonly Vector2 DigRight = new(190f, -128f);

    /// <summary>The two ends of the home line.</summary>
    public static readonly Vector2 HomeLeft = new(-250f, -272f);

    /// <inheritdoc cref="HomeLeft"/>
    public static readonly Vector2 HomeRight = new(250f, -272f);

    /// <summary>The belt's centre line.</summary>
    public const float BeltY = -330f;

    /// <summary>Distance between two belt slots.</summary>
    public const float SlatSpacing = 40f;

    /// <summary>Builds the subtree under <paramref name="parent"/> and returns its component.</summary>
    public static GameplayCtl Build(Transform parent)
    {
        GameObject go = new("Game", parent);
        go.RectTransform.Stretch();

        Sprite[] backgrounds = Backgrounds();
        Image bg = go.AddComponent<Image>();
        bg.Sprite = backgrounds.Length > 0 ? backgrounds[0] : null;
        bg.Color = Color.White;
        bg.RaycastTarget = false;

        Transform buildingPoint = Point(go.Transform, "BuildingPoint", BuildingBase);

        Transform digs = Point(go.Transform, "Digs", Vector2.Zero);
        Point(digs, "DigLeft", DigLeft);
        Point(digs, "DigRight", DigRight);

        Transform homes = Point(go.Transform, "WorkerPoints", Vector2.Zero);
        Transform homeLeft = Point(homes, "HomeLeft", HomeLeft);
        Transform homeRight = Point(homes, "HomeRight", HomeRight);
        Shed(go.Transform);

        Transform stage = Point(go.Transform, "WorkerStage", Vector2.Zero);

        // Up to a thousand look-alike workers, redrawn every frame: the renderer keeps what it found on each.
        stage.GameObject.AddComponent<Crowd>();
        GameConveyorBelt belt = Belt(go.Transform);
        Transform exit = Point(go.Transform, "TmpWorkerExitPoint", new Vector2(440f, HomeLeft.Y));

        GameplayCtl ctl = go.AddComponent<GameplayCtl>();
        ctl.WorkerTemplte = WorkerTemplate.Regular;
        ctl.TmpWorkerTemplate = WorkerTemplate.Temporary;
        ctl.WorkerPoints = new[] { homeLeft, homeRight };
        ctl.BuildingPoint = buildingPoint;
        ctl.Digs = digs;
        ctl.ConveyorBelt = belt;
        ctl.MoneyTemplate = MoneyTemplate.Template;
        ctl.WorkerStage = stage;
        ctl.TmpWorkerExitPoint = exit;
        ctl.sprBgList = backgrounds;
        ctl.ImgBg = bg;
        return ctl;
    }

    /// <summary>Hands the built screen the references it holds to the other screens of the stage.</summary>
    public static void Wire(GameplayCtl gameplay, GamePassReward pass, GameOfflineReward offline)
    {
        gameplay.PassReward = pass;
        gameplay.OfflineReward = offline;
    }

    /// <summary>The belt: a frame, slats under "Lines" one slot apart, and its start and end points.</summary>
    public static GameConveyorBelt Belt(Transform parent)
    {
        GameObject root = new("ConveyorBelt", parent);
        root.RectTransform.SizeDelta = new Vector2(760f, 46f);
        root.Transform.LocalPosition = new Vector3(0f, BeltY, 0f);
        Image frame = root.AddComponent<Image>();
        frame.Sprite = GameplayArt.BeltFrame;
        frame.RaycastTarget = false;

        GameObject lines = new("Lines", root.Transform);
        lines.RectTransform.SizeDelta = new Vector2(1f, 1f);
        int n = (int)(720f / SlatSpacing) + 1;
        for (int k = 0; k < n; k++)
        {
            GameObject slat = new("Slat" + k, lines.Transform);
            slat.RectTransform.SizeDelta = new Vector2(16f, 28f);
            slat.Transform.LocalPosition = new Vector3(-360f + (k * SlatSpacing), 0f, 0f);
            Image img = slat.AddComponent<Image>();
            img.Sprite = GameplayArt.BeltSlat;
            img.RaycastTarget = false;
        }

        Transform start = Point(root.Transform, "StartPoint", new Vector2(-380f, 0f));

        // Past the screen's right edge, so chunks ride off the belt rather than vanish on it.
        Transform end = Point(root.Transform, "EndPoint", new Vector2(420f, 0f));
        GameConveyorBelt belt = root.AddComponent<GameConveyorBelt>();
        belt.Lines = lines.Transform;
        belt.StartPoint = start;
        belt.EndPoint = end;
        return belt;
    }

    /// <summary>One background per configured city, named after the city's background, and the five house pictures.</summary>
    private static Sprite[] Backgrounds()
    {
        List<string> names = new();
        List<int> ids = new(ConfigCtl.Instance.cities.Keys);
        ids.Sort();
        for (int i = 0; i < ids.Count; i++)
        {
            string name = ConfigCtl.Instance.cities[ids[i]].bgImage;
            if (name.Length > 0 && !names.Contains(name))
            {
                names.Add(name);
            }
        }

        // The house pictures come too, so a city added later (or a test world) still finds its picture.
        for (int i = 1; i <= 5; i++)
        {
            if (!names.Contains("bg_" + i))
            {
                names.Add("bg_" + i);
            }
        }

        Sprite[] list = new Sprite[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            list[i] = GameplayArt.Background(names[i], i);
        }

        return list;
    }

    private static void Shed(Transform parent)
    {
        // The crew's hut at the left end of the home line: where they come from.
        GameObject shed = new("Shed", parent);
        shed.RectTransform.Pivot = new Vector2(0.5f, 0f);
        shed.RectTransform.SizeDelta = new Vector2(110f, 100f);
        shed.Transform.LocalPosition = new Vector3(-318f, HomeLeft.Y + 6f, 0f);
        Image img = shed.AddComponent<Image>();
        img.RaycastTarget = false;
        img.Sprite = new Sprite("shed", new[]
        {
            Shape.Rect(0.08f, 0f, 0.84f, 0.62f, Color.FromHex(0x9C6B3F)),
            Shape.Rect(0.08f, 0.2f, 0.84f, 0.04f, Color.FromHex(0x7A5230)),
            Shape.Rect(0.08f, 0.42f, 0.84f, 0.04f, Color.FromHex(0x7A5230)),
            Shape.Triangle(0f, 0.6f, 1f, 0.6f, 0.5f, 1f, Color.FromHex(0x5E6B78)),
            Shape.Rect(0.56f, 0f, 0.24f, 0.42f, Color.FromHex(0x3B2A1C)),
            Shape.Rect(0.18f, 0.24f, 0.24f, 0.2f, Color.FromHex(0xFFE08A)),
        });
    }

    private static Transform Point(Transform parent, string name, Vector2 at)
    {
        GameObject go = new(name, parent);
        go.RectTransform.SizeDelta = new Vector2(1f, 1f);
        go.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        return go.Transform;
    }
}
