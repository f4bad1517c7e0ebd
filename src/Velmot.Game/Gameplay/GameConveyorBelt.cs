using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Tweening;

namespace Velmot.Game.Gameplay;

/// <summary>
/// The conveyor belt along the home line: an endless loop of segments stepping forward one slot every
/// 0.3 s. The return trip parents riding chunks here and moves them to <see cref="EndPoint"/>.
/// </summary>
public sealed class GameConveyorBelt : Component
{
    /// <summary>Seconds of one step.</summary>
    public const float StepSeconds = 0.3f;

    private readonly List<Vector3> allPoints = new();
    private readonly List<ConveyorBeltLine> allBelts = new();
    private Vector3 movementDir;
    private Vector3[] slideFrom = Array.Empty<Vector3>();
    private Vector3[] slideTo = Array.Empty<Vector3>();
    private Transform[] sliders = Array.Empty<Transform>();
    private int sliding;
    private Action? playAction;
    private Action<float>? slideAction;

    /// <summary>Parent of the segments, in the order they travel (set in the template).</summary>
    public Transform? Lines;

    /// <summary>Start of the belt (a direct child of the belt).</summary>
    public Transform? StartPoint;

    /// <summary>End of the belt (a direct child of the belt); riding chunks move to its world position.</summary>
    public Transform? EndPoint;

    /// <summary>Unit direction of travel in the belt's local space (zero when the two points coincide).</summary>
    public Vector3 MovementDir => movementDir;

    /// <summary>The slot positions captured at start.</summary>
    public IReadOnlyList<Vector3> Slots => allPoints;

    /// <summary>The segments with their slots.</summary>
    public IReadOnlyList<ConveyorBeltLine> Belts => allBelts;

    /// <inheritdoc />
    protected override void Start()
    {
        if (Lines != null)
        {
            for (int k = 0; k < Lines.ChildCount; k++)
            {
                Transform child = Lines.GetChild(k);
                allPoints.Add(child.LocalPosition);
                allBelts.Add(new ConveyorBeltLine { Index = k, Trans = child });
            }
        }

        slideFrom = new Vector3[allBelts.Count];
        slideTo = new Vector3[allBelts.Count];
        sliders = new Transform[allBelts.Count];
        Vector3 d = (EndPoint?.LocalPosition ?? Vector3.Zero) - (StartPoint?.LocalPosition ?? Vector3.Zero);
        float len = d.Length();
        movementDir = len > 0f ? d / len : Vector3.Zero;
        Play();
    }

    /// <summary>One step: every segment slides one slot on; the one leaving the last slot jumps back to the first.</summary>
    private void Play()
    {
        int n = allPoints.Count;
        playAction ??= Play;
        slideAction ??= Slide;
        sliding = 0;
        for (int i = 0; i < allBelts.Count; i++)
        {
            ConveyorBeltLine line = allBelts[i];
            int next = (line.Index + 1) % n;
            line.Index = next;
            allBelts[i] = line;
            if (next != 0)
            {
                // The sliders of this step in flat arrays: the tween moves them every frame.
                sliders[sliding] = line.Trans;
                slideFrom[sliding] = line.Trans.LocalPosition;
                slideTo[sliding] = allPoints[next];
                sliding++;
            }
            else
            {
                line.Trans.LocalPosition = allPoints[0];
            }
        }

        // One linear tween drives every sliding segment (they all start and end together): a tween per segment
        // cost the frame a tween each, and a start and an end of each every step. Its end starts the next step.
        if (sliding > 0)
        {
            // Only the drawing looks at the slats (the chunks ride the belt itself), so a headless run skips
            // their in-between positions; each step still ends, and the next begins, in the same frame.
            TweenExtensions.To(this, 0f, 1f, StepSeconds, slideAction)
                .SetEase(Ease.Linear)
                .SetRecyclable()
                .SetVisualOnly()
                .OnComplete(playAction);
        }
    }

    private void Slide(float v)
    {
        for (int i = 0; i < sliding; i++)
        {
            sliders[i].LocalPosition = Vector3.Lerp(slideFrom[i], slideTo[i], v);
        }
    }
}
