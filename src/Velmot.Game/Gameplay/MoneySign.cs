using Velmot.Engine;

namespace Velmot.Game.Gameplay;

/// <summary>
/// A money sign that goes back to the controller's spares when its rise is over, to be shown again for the
/// next delivery: a crew of a thousand brings income home in bursts of hundreds a frame, and a new sign each
/// time (two objects, an image, a text and the callback) was half of what such a frame allocated.
/// </summary>
public sealed class MoneySign : Component
{
    private Stack<MoneySign>? spares;
    private Transform? waitUnder;

    /// <summary>What the rise calls when it ends: hides the sign and puts it with the spares (made once).</summary>
    public Action Done { get; private set; } = static () => { };

    /// <summary>
    /// Makes the sign go back to <paramref name="into"/> when it is done, and wait under <paramref name="holder"/>
    /// (a hidden object) until it is shown again: a spare left among the controller's children would still be
    /// visited by every frame's drawing, and after a burst of deliveries there are hundreds of them.
    /// </summary>
    internal void ReturnTo(Stack<MoneySign> into, Transform holder)
    {
        spares = into;
        waitUnder = holder;
        Done = Finish;
    }

    private void Finish()
    {
        if (IsDestroyed || GameObject.IsDestroyed)
        {
            return;
        }

        GameObject.SetActive(false);
        if (waitUnder != null && !waitUnder.GameObject.IsDestroyed)
        {
            Transform.SetParent(waitUnder);
        }

        spares?.Push(this);
    }
}
