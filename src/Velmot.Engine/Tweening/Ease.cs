namespace Velmot.Engine.Tweening;

/// <summary>Easing curves.</summary>
public enum Ease
{
    /// <summary>The facility's default (<see cref="TweenManager.DefaultEase"/>).</summary>
    Unset,

    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Quadratic in.</summary>
    InQuad,

    /// <summary>Quadratic out (the default).</summary>
    OutQuad,

    /// <summary>Quadratic in and out.</summary>
    InOutQuad,

    /// <summary>Cubic in.</summary>
    InCubic,

    /// <summary>Cubic out.</summary>
    OutCubic,

    /// <summary>Cubic in and out.</summary>
    InOutCubic,

    /// <summary>Sine in.</summary>
    InSine,

    /// <summary>Sine out.</summary>
    OutSine,

    /// <summary>Sine in and out.</summary>
    InOutSine,

    /// <summary>Overshoots and settles.</summary>
    OutBack,

    /// <summary>Pulls back, then goes.</summary>
    InBack,

    /// <summary>Springs at the end.</summary>
    OutElastic,

    /// <summary>Bounces at the end.</summary>
    OutBounce,
}
