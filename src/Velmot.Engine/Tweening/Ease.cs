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

    /// <summary>Quartic in.</summary>
    InQuart,

    /// <summary>Quartic out.</summary>
    OutQuart,

    /// <summary>Quartic in and out.</summary>
    InOutQuart,

    /// <summary>Quintic in.</summary>
    InQuint,

    /// <summary>Quintic out.</summary>
    OutQuint,

    /// <summary>Quintic in and out.</summary>
    InOutQuint,

    /// <summary>Exponential in.</summary>
    InExpo,

    /// <summary>Exponential out.</summary>
    OutExpo,

    /// <summary>Exponential in and out.</summary>
    InOutExpo,

    /// <summary>Circular in.</summary>
    InCirc,

    /// <summary>Circular out.</summary>
    OutCirc,

    /// <summary>Circular in and out.</summary>
    InOutCirc,

    /// <summary>Pulls back, goes, overshoots and settles.</summary>
    InOutBack,

    /// <summary>Springs at the start.</summary>
    InElastic,

    /// <summary>Springs at both ends.</summary>
    InOutElastic,

    /// <summary>Bounces at the start.</summary>
    InBounce,

    /// <summary>Bounces at both ends.</summary>
    InOutBounce,
}
