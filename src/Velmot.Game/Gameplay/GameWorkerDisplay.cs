using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.Animation;

namespace Velmot.Game.Gameplay;

/// <summary>
/// The bridge between a worker and its figure's animator: one boolean parameter per pose, the playback
/// speed, and the dig event that the dig clip raises once per stroke. It sits on the animator's object so
/// the clip's event finds <see cref="OnDigEvent"/>.
/// </summary>
public sealed class GameWorkerDisplay : Component
{
    /// <summary>Parameter of the walk.</summary>
    public const string MoveParam = "Move";

    /// <summary>Parameter of the walk carrying a load.</summary>
    public const string HoldUpParam = "Hold Up";

    /// <summary>Parameter of digging.</summary>
    public const string DigParam = "Dig";

    /// <summary>Parameter of standing idle.</summary>
    public const string IdleParam = "Idle";

    /// <summary>Name of the object that shows the figure.</summary>
    public const string FigureName = "Figure";

    private bool figureMissing;

    /// <summary>The figure's animator (set in the template).</summary>
    public Animator? animator;

    /// <summary>The figure, mirrored to face where the worker goes (set in the template; may be null).</summary>
    public Transform? Figure;

    /// <summary>Called by every dig stroke; set by <see cref="GameWorker.Dig"/>.</summary>
    public Action? OnDig;

    /// <summary>The animator's playback speed (1 = normal).</summary>
    public float Speed
    {
        set
        {
            if (animator != null)
            {
                animator.Speed = value;
            }
        }
    }

    /// <summary>All four poses off, shown at once.</summary>
    public void StopAllAnimation()
    {
        if (animator == null)
        {
            return;
        }

        animator.SetBool(MoveParam, false);
        animator.SetBool(HoldUpParam, false);
        animator.SetBool(DigParam, false);
        animator.SetBool(IdleParam, false);
        animator.Evaluate(0f);
    }

    /// <summary>Plays the walk.</summary>
    public void PlayMove() => Play(MoveParam);

    /// <summary>Plays the walk carrying a load.</summary>
    public void PlayHoldUp() => Play(HoldUpParam);

    /// <summary>Plays digging.</summary>
    public void PlayDig() => Play(DigParam);

    /// <summary>Plays standing idle.</summary>
    public void PlayIdle() => Play(IdleParam);

    /// <summary>Turns the figure towards a horizontal direction: right for a positive <paramref name="dx"/>, left for a negative one.</summary>
    public void Face(float dx)
    {
        if (Figure == null && figureMissing)
        {
            Figure = Transform.Find(FigureName);
            figureMissing = false;
        }

        if (Figure == null || dx == 0f)
        {
            return;
        }

        Vector3 s = Figure.LocalScale;
        float x = MathF.Abs(s.X) * (dx > 0f ? 1f : -1f);
        if (x != s.X)
        {
            Figure.LocalScale = new Vector3(x, s.Y, s.Z);
        }
    }

    /// <summary>Raised by the dig clip at its stroke.</summary>
    public void OnDigEvent() => OnDig?.Invoke();

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // Nothing in the round reads the figure's pose (walks, loads and the belt go by the worker's own
        // transform and by time); only the drawing does, so a headless run keeps the clips' time and dig
        // strokes but sets no pose.
        if (animator != null)
        {
            animator.VisualOnly = true;
        }
    }

    /// <inheritdoc />
    protected override Component CloneFor(GameObject newOwner)
    {
        GameWorkerDisplay copy = (GameWorkerDisplay)base.CloneFor(newOwner);
        copy.OnDig = null;
        copy.animator = newOwner.GetComponent<Animator>();
        // The copy's figure is made after its components; it is found at the first turn.
        copy.Figure = null;
        copy.figureMissing = Figure != null;
        return copy;
    }

    private void Play(string parameter)
    {
        StopAllAnimation();
        if (animator == null)
        {
            return;
        }

        animator.SetBool(parameter, true);
        animator.Evaluate(0f);
    }
}
