using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Animation;
using Velmot.Engine.UI;
using Velmot.Game.Gameplay;

namespace Velmot.Game.Templates;

/// <summary>
/// The two worker figures, regular and temporary, built from shapes, with their animator. The pose clips:
/// "Move" (walk, 0.5 s), "Hold Up" (walk with the load held over the head, 0.5 s), "Dig" (one pick stroke
/// per 0.5 s cycle; the stroke event fires at 0.3 s, when the tool hits) and "Idle" (breathing, 1.2 s).
/// The worker's rectangle has its pivot at the feet, so sorting by position sorts by where it stands. The
/// figure is drawn by an image on the worker's own object from a sheet of its poses (one picture per pose,
/// 30 a second of clip), each put together from the parts of a model of the figure (<see cref="BuildModel"/>).
/// </summary>
public static class WorkerTemplate
{
    /// <summary>Length of the dig cycle: one stroke per cycle.</summary>
    public const float DigCycle = 0.5f;

    /// <summary>Point of the dig cycle where the stroke lands and the dig event fires.</summary>
    public const float DigStrokeAt = 0.3f;

    /// <summary>Width of a worker's rectangle.</summary>
    public const float Width = 64f;

    /// <summary>Height of a worker's rectangle (the upgrade arrow rises this far).</summary>
    public const float Height = 100f;

    private const float HipY = 34f;

    // Poses a second of clip time in the figure's pictures: a dig stroke or a stride is 15 pictures.
    private const float SheetFramesPerSecond = 30f;

    private static readonly Dictionary<GameplayArt.Outfit, PoseSheet> Sheets = new();

    /// <summary>The regular worker.</summary>
    public static readonly Template Regular = new("p_worker", parent => Build(parent, GameplayArt.Regular, "Worker"));

    /// <summary>The temporary worker of the boost.</summary>
    public static readonly Template Temporary = new("p_worker_tmp", parent => Build(parent, GameplayArt.Temporary, "TmpWorker"));

    /// <summary>The states of both figures (the clips only move the figure's own parts).</summary>
    public static readonly AnimatorController Controller = MakeController();

    private static GameObject Build(Transform? parent, GameplayArt.Outfit outfit, string name)
    {
        GameObject root = new(name, parent);
        root.RectTransform.Pivot = new Vector2(0.5f, 0f);
        root.RectTransform.SizeDelta = new Vector2(Width, Height);

        // The figure as it is drawn, on the worker's own object: one picture per pose, made from the parts of
        // the model (see BuildModel). It turns by drawing the picture mirrored, so the load, the circle and the
        // arrow drawn over it after it (the object's children) keep their own side.
        Image figureImage = root.AddComponent<Image>();
        figureImage.RaycastTarget = false;
        PoseSheet sheet = SheetOf(outfit, name, root.Transform);
        figureImage.Sprite = sheet.Rest;

        // Chunks are copies of building pieces in the layout they had there, shrunk to a load over the head.
        GameObject holdUp = new("HoldUpPoint", root.Transform);
        holdUp.RectTransform.SizeDelta = new Vector2(1f, 1f);
        holdUp.Transform.LocalPosition = new Vector3(0f, Height + 12f, 0f);
        holdUp.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);

        Image circle = Part(root.Transform, "ImgCircle", new Vector2(0f, 0f), new Vector2(84f, 30f), new Vector2(0.5f, 0.5f), GameplayArt.UpgradeEffects[1]);
        circle.Transform.LocalScale = Vector3.Zero;
        circle.RaycastTarget = false;
        Image arrow = Part(root.Transform, "ImgArrow", new Vector2(0f, 0f), new Vector2(30f, 40f), new Vector2(0.5f, 0f), GameplayArt.UpgradeEffects[0]);
        arrow.Transform.LocalScale = Vector3.Zero;
        arrow.RaycastTarget = false;

        // Off between upgrades: the crowd's drawing then passes over them without reading them.
        circle.GameObject.SetActive(false);
        arrow.GameObject.SetActive(false);

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.Sheet = sheet;
        animator.SheetImage = figureImage;
        GameWorkerDisplay display = root.AddComponent<GameWorkerDisplay>();
        display.animator = animator;
        display.Figure = figureImage;
        GameWorker worker = root.AddComponent<GameWorker>();
        worker.HoldUpPoint = holdUp.Transform;
        worker.imgArrow = arrow;
        worker.imgCircle = circle;
        worker.imgEffects = GameplayArt.UpgradeEffects;
        worker.display = display;
        return root;
    }

    // Every worker of an outfit shares one sheet. The first one built of an outfit carries the model for the
    // time it takes to pose it; the model is then taken away again.
    private static PoseSheet SheetOf(GameplayArt.Outfit outfit, string name, Transform root)
    {
        lock (Sheets)
        {
            if (!Sheets.TryGetValue(outfit, out PoseSheet? sheet))
            {
                (Transform shadow, Transform body) = BuildModel(root, outfit);
                sheet = PoseSheet.Build(name, Controller, root, root, new Vector2(-Width * 0.5f, 0f), new Vector2(Width, Height), new[] { shadow, body }, SheetFramesPerSecond);
                Sheets[outfit] = sheet;
                shadow.GameObject.SetActive(false);
                body.GameObject.SetActive(false);
                GameObject.Destroy(shadow.GameObject);
                GameObject.Destroy(body.GameObject);
            }

            return sheet;
        }
    }

    /// <summary>
    /// The figure's parts under <paramref name="root"/>, at the paths the clips drive: a shadow, and a body
    /// with its limbs, head and tool, in drawing order (far limbs, torso, head, near limbs with the tool).
    /// </summary>
    internal static (Transform Shadow, Transform Body) BuildModel(Transform root, GameplayArt.Outfit outfit)
    {
        Image shadow = Part(root, "Shadow", new Vector2(0f, 0f), new Vector2(56f, 14f), new Vector2(0.5f, 0.5f), GameplayArt.Shadow);
        GameObject body = new("Body", root);
        body.RectTransform.SizeDelta = new Vector2(1f, 1f);
        body.Transform.LocalPosition = new Vector3(0f, HipY, 0f);
        Sprite leg = GameplayArt.Leg(outfit);
        Sprite arm = GameplayArt.Arm(outfit);
        Part(body.Transform, "LegBack", new Vector2(-5f, 2f), new Vector2(13f, 36f), new Vector2(0.5f, 1f), leg).Color = new Color(0.8f, 0.8f, 0.85f);
        Part(body.Transform, "ArmBack", new Vector2(-9f, 36f), new Vector2(11f, 28f), new Vector2(0.5f, 1f), arm).Color = new Color(0.8f, 0.8f, 0.85f);
        Part(body.Transform, "Torso", new Vector2(0f, -2f), new Vector2(30f, 40f), new Vector2(0.5f, 0f), GameplayArt.Torso(outfit));
        Part(body.Transform, "LegFront", new Vector2(6f, 2f), new Vector2(13f, 36f), new Vector2(0.5f, 1f), leg);
        Part(body.Transform, "Head", new Vector2(1f, 36f), new Vector2(30f, 32f), new Vector2(0.5f, 0f), GameplayArt.Head(outfit));
        Image armFront = Part(body.Transform, "ArmFront", new Vector2(8f, 35f), new Vector2(11f, 28f), new Vector2(0.5f, 1f), arm);
        Image tool = Part(armFront.Transform, "Tool", new Vector2(0f, -24f), new Vector2(30f, 44f), new Vector2(0.5f, 0f), GameplayArt.Tool(outfit));
        tool.Transform.LocalRotation = 180f;
        return (shadow.Transform, body.Transform);
    }

    private static Image Part(Transform parent, string name, Vector2 pos, Vector2 size, Vector2 pivot, Sprite sprite)
    {
        GameObject go = new(name, parent);
        RectTransform rt = go.RectTransform;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.LocalPosition = new Vector3(pos.X, pos.Y, 0f);
        Image img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    private static AnimatorController MakeController()
    {
        const float bob = HipY;
        AnimationClip move = new AnimationClip("walk", 0.5f)
            .Curve("Body", AnimatedProperty.PositionY, K(0f, bob), K(0.125f, bob + 3f), K(0.25f, bob), K(0.375f, bob + 3f), K(0.5f, bob))
            .Curve("Body/LegFront", AnimatedProperty.Rotation, K(0f, 28f), K(0.25f, -28f), K(0.5f, 28f))
            .Curve("Body/LegBack", AnimatedProperty.Rotation, K(0f, -28f), K(0.25f, 28f), K(0.5f, -28f))
            .Curve("Body/ArmFront", AnimatedProperty.Rotation, K(0f, -24f), K(0.25f, 24f), K(0.5f, -24f))
            .Curve("Body/ArmBack", AnimatedProperty.Rotation, K(0f, 24f), K(0.25f, -24f), K(0.5f, 24f));

        AnimationClip holdUp = new AnimationClip("walk_carry", 0.5f)
            .Curve("Body", AnimatedProperty.PositionY, K(0f, bob), K(0.125f, bob + 2f), K(0.25f, bob), K(0.375f, bob + 2f), K(0.5f, bob))
            .Curve("Body/LegFront", AnimatedProperty.Rotation, K(0f, 20f), K(0.25f, -20f), K(0.5f, 20f))
            .Curve("Body/LegBack", AnimatedProperty.Rotation, K(0f, -20f), K(0.25f, 20f), K(0.5f, -20f))
            .Curve("Body/ArmFront", AnimatedProperty.Rotation, K(0f, 168f), K(0.25f, 176f), K(0.5f, 168f))
            .Curve("Body/ArmBack", AnimatedProperty.Rotation, K(0f, 188f), K(0.25f, 180f), K(0.5f, 188f))
            .Curve("Body/ArmFront/Tool", AnimatedProperty.ScaleX, K(0f, 0f))
            .Curve("Body/ArmFront/Tool", AnimatedProperty.ScaleY, K(0f, 0f))
            .Curve("HoldUpPoint", AnimatedProperty.PositionY, K(0f, Height + 12f), K(0.125f, Height + 14f), K(0.25f, Height + 12f), K(0.375f, Height + 14f), K(0.5f, Height + 12f));

        // Wind up over the shoulder, then a fast blow forward and down that lands at the stroke time.
        AnimationClip dig = new AnimationClip("dig", DigCycle)
            .Curve("Body/ArmFront", AnimatedProperty.Rotation, K(0f, 200f), K(0.22f, 215f), K(DigStrokeAt, 60f), K(0.4f, 70f), K(DigCycle, 200f))
            .Curve("Body/ArmBack", AnimatedProperty.Rotation, K(0f, 190f), K(0.22f, 205f), K(DigStrokeAt, 70f), K(0.4f, 75f), K(DigCycle, 190f))
            .Curve("Body", AnimatedProperty.Rotation, K(0f, 8f), K(0.22f, 12f), K(DigStrokeAt, -10f), K(0.4f, -8f), K(DigCycle, 8f))
            .Curve("Body", AnimatedProperty.PositionY, K(0f, bob), K(DigStrokeAt, bob - 3f), K(DigCycle, bob))
            .Event(DigStrokeAt, nameof(GameWorkerDisplay.OnDigEvent));

        AnimationClip idle = new AnimationClip("idle", 1.2f)
            .Curve("Body", AnimatedProperty.PositionY, K(0f, bob), K(0.6f, bob + 1.5f), K(1.2f, bob))
            .Curve("Body/Head", AnimatedProperty.Rotation, K(0f, 0f), K(0.6f, 4f), K(1.2f, 0f))
            .Curve("Body/ArmFront", AnimatedProperty.Rotation, K(0f, -6f), K(0.6f, -2f), K(1.2f, -6f));

        return new AnimatorController()
            .State(GameWorkerDisplay.MoveParam, move)
            .State(GameWorkerDisplay.HoldUpParam, holdUp)
            .State(GameWorkerDisplay.DigParam, dig)
            .State(GameWorkerDisplay.IdleParam, idle);
    }

    private static Keyframe K(float t, float v) => new(t, v);
}
