namespace Velmot.Engine.UI;

/// <summary>
/// Marks an object whose children are a crowd of look-alike figures that move every frame (the crew of a
/// round). The renderer keeps what it found on each child from one frame to the next (its object, its
/// drawn components, its own children) and reads again only what a frame can change, instead of walking
/// each child's lists afresh. The picture is the same as without it: a child that is added, removed or
/// moved, or that gains or loses a drawn component or a child of its own, is looked at again.
/// </summary>
public sealed class Crowd : Component
{
    /// <summary>What the renderer keeps between frames; none of the game's business.</summary>
    internal object? DrawState { get; set; }

    /// <inheritdoc />
    protected internal override Component CloneFor(GameObject newOwner)
    {
        Crowd copy = (Crowd)base.CloneFor(newOwner);
        copy.DrawState = null;
        return copy;
    }
}
