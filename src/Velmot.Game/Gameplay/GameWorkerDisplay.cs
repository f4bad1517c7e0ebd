using Velmot.Engine;
using Velmot.Engine.Animation;
using Velmot.Engine.UI;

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

    /// <summary>The animator's picture of the figure on the worker's own object, turned to face where the worker goes (set in the template; may be null).</summary>
    public Image? Figure;

    /// <summary>The figure's animator (set in the template).</summary>
    public Animator? animator;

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
        if (Figure == null || dx == 0f)
        {
            return;
        }

        // Mirroring the picture, not the object, keeps the load over the head and the upgrade effect unturned.
        Figure.FlipX = dx < 0f;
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
        // The figure's image sits on the worker's object and is copied before this component: the copy turns its own.
        copy.Figure = Figure != null ? newOwner.GetComponent<Image>() : null;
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
