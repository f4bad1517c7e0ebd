namespace Velmot.Engine;

/// <summary>
/// The number that says whether anything changed in an object's subtree whose drawing the renderer keeps (see
/// <see cref="Transform.KeepsDrawing"/>). Every object the kept drawing took in points here, so a change to any
/// of them costs one write, not a climb to the keeping object.
/// </summary>
internal sealed class DrawingKeeper
{
    public DrawingKeeper(Transform owner)
    {
        Owner = owner;
    }

    /// <summary>
    /// Whether the object is drawn afresh every frame inside a kept drawing instead of keeping one (see
    /// <see cref="Transform.DrawsLive"/>): its changes do not reach the keeper it is drawn in.
    /// </summary>
    public bool Live { get; init; }

    /// <summary>The object whose subtree is kept.</summary>
    public Transform Owner { get; }

    /// <summary>Changes whenever something in the kept subtree changes how it draws.</summary>
    public int Version { get; private set; }

    /// <summary>The keeper of an outer object whose kept drawing takes this one's object in, or null.</summary>
    public DrawingKeeper? Outer { get; set; }

    /// <summary>What the renderer kept; none of the game's business.</summary>
    public object? State { get; set; }

    /// <summary>Something in the subtree now draws differently; an outer keeper hears of it too.</summary>
    public void Changed()
    {
        // Keepers nest as deep as the objects do; the bound only guards the walk.
        DrawingKeeper? k = this;
        for (int depth = 0; k != null && depth < 64; depth++)
        {
            k.Version++;
            k = k.Outer;
        }
    }
}
