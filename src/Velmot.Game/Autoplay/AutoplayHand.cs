using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.Autoplay;

/// <summary>
/// The built-in player's hand: the only way it touches the game. It presses buttons where they are on
/// the screen and scrolls lists, and nothing else; whatever it presses goes through the button's own
/// interactable check.
/// </summary>
public abstract class AutoplayHand
{
    /// <summary>True while a tap is still being delivered (press and release take frames).</summary>
    public abstract bool Busy { get; }

    /// <summary>Taps reached so far.</summary>
    public int Taps { get; protected set; }

    /// <summary>
    /// Where a player would touch the button: the middle of its rectangle in canvas units, if that point is
    /// on the screen, the button is the topmost widget there and nothing about it is moving. Cheap checks
    /// come first: the scene is walked only for a button that is shown and interactable.
    /// </summary>
    public static bool TryReach(Button? button, out Vector2 at)
    {
        at = default;
        if (button == null || button.IsDestroyed || !button.Enabled || !button.Interactable || !button.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        at = Centre(button.RectTransform);
        if (at.X < 0f || at.Y < 0f || at.X > Screen.DesignWidth || at.Y > Screen.DesignHeight)
        {
            return false;
        }

        // A button sliding in, or in a panel that slides, is not tapped until it rests.
        for (Transform? t = button.Transform; t != null; t = t.Parent)
        {
            if (Velmot.Engine.Tweening.TweenManager.IsTweening(t) || Velmot.Engine.Tweening.TweenManager.IsTweening(t.GameObject))
            {
                return false;
            }
        }

        return EventSystem.FindUp<Button>(EventSystem.Raycast(at)?.GameObject) == button;
    }

    /// <summary>The middle of a rectangle in canvas (world) units.</summary>
    public static Vector2 Centre(RectTransform rt)
    {
        (Vector2 min, Vector2 size) = rt.LocalRect;
        Vector3 w = rt.TransformPoint(new Vector3(min + (size * 0.5f), 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Starts a tap on <paramref name="button"/> at <paramref name="at"/> (from <see cref="TryReach"/>).</summary>
    public abstract void Tap(Button button, Vector2 at);

    /// <summary>Scrolls a list by one wheel notch (positive: away from the user, as a mouse wheel).</summary>
    public abstract void Scroll(ScrollRect list, float notches);

    /// <summary>Moves a tap on by one frame; the player calls it from its update while <see cref="Busy"/>.</summary>
    public abstract void Step();
}
