using System.Numerics;
using Velmot.Engine.UI;

namespace Velmot.Game.Autoplay;

/// <summary>
/// Taps by clicking the button itself, which still refuses when it is hidden or not interactable. Used
/// in the window, where the host feeds the pointer from the real mouse every frame, so the player
/// watching can keep their own mouse.
/// </summary>
public sealed class DirectHand : AutoplayHand
{
    /// <inheritdoc />
    public override bool Busy => false;

    /// <inheritdoc />
    public override void Tap(Button button, Vector2 at)
    {
        button.Click();
        Taps++;
    }

    /// <inheritdoc />
    public override void Scroll(ScrollRect list, float notches) => list.ScrollBy(new Vector2(0f, -notches * list.WheelStep));

    /// <inheritdoc />
    public override void Step()
    {
    }
}
