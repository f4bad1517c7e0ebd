using System.Numerics;

namespace Velmot.Engine.Tweening;

/// <summary>
/// What the manager's frame reads of one running tween, side by side with the others in one array. A plain
/// move (a walker's trip in the world, a coin's rise under its parent) is stepped from here alone once it has
/// begun, so the frame reads a crew's moves one after the other instead of a thousand tween objects scattered
/// over the heap; anything else, and every move's start and end, is left to the tween itself.
/// </summary>
internal struct TweenLane
{
    /// <summary>The tween object steps itself; the lane holds nothing.</summary>
    public const byte Own = 0;

    /// <summary>The lane steps the move, and its time is the lane's.</summary>
    public const byte Stepped = 1;

    /// <summary>The tween stopped: passed over until the list is next compacted.</summary>
    public const byte Over = 2;

    /// <summary>Seconds since the start, delay included, summed in double as the tween sums them.</summary>
    public double Elapsed;

    /// <summary>The tween's delay and the length of its one loop.</summary>
    public float Delay, Duration;

    /// <summary>The positions of the start and the end (in the world, or under the parent for a local move).</summary>
    public Vector3 From, To;

    /// <summary>The transform moved.</summary>
    public Transform Moved;

    /// <summary>The table the moved transform's position was seated in when the lane began, or null.</summary>
    public PlaceTable? Places;

    /// <summary>Its seat there: while the seat is still the transform's, the lane moves the seat alone.</summary>
    public int Seat;

    /// <summary>The tween's easing.</summary>
    public Ease Ease;

    /// <summary>Whether it runs on unscaled time.</summary>
    public bool Unscaled;

    /// <summary>A move under the parent: the transform's local position is set, as the tween sets it.</summary>
    public bool Local;

    /// <summary><see cref="Own"/>, <see cref="Stepped"/> or <see cref="Over"/>.</summary>
    public byte State;
}
