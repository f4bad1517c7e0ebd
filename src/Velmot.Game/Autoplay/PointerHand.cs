using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.Autoplay;

/// <summary>
/// Taps through the engine's pointer, as a finger would: the pointer goes down on the button's position
/// in one frame and up in the next, and the event system decides what was hit and whether the button
/// takes the click. Used headless, where nothing else moves the pointer.
/// </summary>
public sealed class PointerHand : AutoplayHand
{
    private int phase;
    private Vector2 where;

    /// <inheritdoc />
    public override bool Busy => phase != 0;

    /// <inheritdoc />
    public override void Tap(Button button, Vector2 at)
    {
        where = at;
        Input.SetPointer(at, true);
        phase = 1;
    }

    /// <inheritdoc />
    public override void Scroll(ScrollRect list, float notches)
    {
        Input.SetPointer(Centre(list.ViewRect), false);
        Input.AddWheel(notches);
    }

    /// <inheritdoc />
    public override void Step()
    {
        if (phase == 1)
        {
            // The press was seen this frame; lift the finger for the next one.
            Input.SetPointer(where, false);
            phase = 2;
        }
        else if (phase == 2)
        {
            // The release (and so the click) happened at the start of this frame.
            phase = 0;
            Taps++;
        }
    }
}
