namespace Velmot.Engine.Tweening;

/// <summary>How a rotation tween reaches its angle.</summary>
public enum RotateMode
{
    /// <summary>The shortest way (never more than half a turn).</summary>
    Fast,

    /// <summary>Exactly to the given angle, full turns included (0 to -360 is one turn).</summary>
    FastBeyond360,
}
