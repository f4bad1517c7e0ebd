namespace Velmot.Engine.Tweening;

/// <summary>What a tween drives; the built-in kinds keep their values in the tween's own fields.</summary>
internal enum TweenKind
{
    /// <summary>A begin action and an apply action given by the caller.</summary>
    Custom,

    /// <summary>World position.</summary>
    Move,

    /// <summary>Local position.</summary>
    LocalMove,

    /// <summary>Anchored position.</summary>
    AnchorPos,

    /// <summary>Anchored position, x alone.</summary>
    AnchorPosX,

    /// <summary>Anchored position, y alone.</summary>
    AnchorPosY,

    /// <summary>Local rotation in degrees.</summary>
    LocalRotate,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>Alpha of a graphic's colour.</summary>
    Fade,

    /// <summary>Fill amount of an image.</summary>
    Fill,

    /// <summary>A float handed to a setter.</summary>
    Value,

    /// <summary>Local position shaken around its start.</summary>
    Shake,
}
