using Velmot.Engine;

namespace Velmot.Game.Gameplay;

/// <summary>One belt segment: the slot it occupies or is moving to, and its transform.</summary>
public struct ConveyorBeltLine
{
    /// <summary>The slot (index into the belt's slot positions).</summary>
    public int Index;

    /// <summary>The segment's transform.</summary>
    public Transform Trans;
}
