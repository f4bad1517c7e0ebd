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
    private Action? playAction;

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
        for (int i = 0; i < allBelts.Count; i++)
        {
            ConveyorBeltLine line = allBelts[i];
            int next = (line.Index + 1) % n;
            line.Index = next;
            allBelts[i] = line;
            if (next != 0)
            {
                // The segment arriving in the last slot starts the next step.
                line.Trans.DoLocalMove(allPoints[next], StepSeconds, false)
                    .SetEase(Ease.Linear)
                    .SetRecyclable()
                    .OnComplete(next + 1 == n ? playAction : null);
            }
            else
            {
                line.Trans.LocalPosition = allPoints[0];
            }
        }
    }
}
