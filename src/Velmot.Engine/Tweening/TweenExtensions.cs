using System.Numerics;
using Velmot.Engine.UI;

namespace Velmot.Engine.Tweening;

/// <summary>The tween kinds the game uses, as extension methods on what they move.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position.</summary>
    public static Tween DoMove(this Transform t, Vector3 to, float duration, bool snapping = false)
    {
        Tween tw = Make(TweenKind.Move, t, t.GameObject, duration);
        tw.SetVectors(t, null, default, to);
        tw.SetSnapping(snapping);
        return tw;
    }

    /// <summary>Moves the local position.</summary>
    public static Tween DoLocalMove(this Transform t, Vector3 to, float duration, bool snapping = false)
    {
        Tween tw = Make(TweenKind.LocalMove, t, t.GameObject, duration);
        tw.SetVectors(t, null, default, to);
        tw.SetSnapping(snapping);
        return tw;
    }

    /// <summary>Moves the anchored position.</summary>
    public static Tween DoAnchorPos(this RectTransform t, Vector2 to, float duration)
    {
        Tween tw = Make(TweenKind.AnchorPos, t, t.GameObject, duration);
        tw.SetVectors(t, null, default, new Vector3(to, 0f));
        return tw;
    }

    /// <summary>Moves the anchored position's x alone.</summary>
    public static Tween DoAnchorPosX(this RectTransform t, float to, float duration)
    {
        Tween tw = Make(TweenKind.AnchorPosX, t, t.GameObject, duration);
        tw.SetVectors(t, null, default, new Vector3(to, 0f, 0f));
        return tw;
    }

    /// <summary>Moves the anchored position's y alone.</summary>
    public static Tween DoAnchorPosY(this RectTransform t, float to, float duration)
    {
        Tween tw = Make(TweenKind.AnchorPosY, t, t.GameObject, duration);
        tw.SetVectors(t, null, default, new Vector3(0f, to, 0f));
        return tw;
    }

    /// <summary>
    /// Turns the local rotation to <paramref name="angle"/> degrees: <see cref="RotateMode.Fast"/> the
    /// shortest way, <see cref="RotateMode.FastBeyond360"/> exactly (from 0, -360 is one full turn).
    /// </summary>
    public static Tween DoLocalRotate(this Transform t, float angle, float duration, RotateMode mode = RotateMode.Fast)
    {
        Tween tw = Make(TweenKind.LocalRotate, t, t.GameObject, duration);

        // The asked angle waits in Y; the start and the real end are settled when the tween begins.
        tw.SetVectors(t, null, default, new Vector3(0f, angle, 0f));
        tw.SetRotateMode(mode);
        return tw;
    }

    /// <summary>Scales to <paramref name="to"/>.</summary>
    public static Tween DoScale(this Transform t, Vector3 to, float duration)
    {
        Tween tw = Make(TweenKind.Scale, t, t.GameObject, duration);
        tw.SetVectors(t, null, default, to);
        return tw;
    }

    /// <summary>Scales uniformly to <paramref name="to"/>.</summary>
    public static Tween DoScale(this Transform t, float to, float duration) => t.DoScale(new Vector3(to, to, to), duration);

    /// <summary>Fades the alpha of a widget's colour.</summary>
    public static Tween DoFade(this Graphic g, float to, float duration)
    {
        Tween tw = Make(TweenKind.Fade, g, g.GameObject, duration);
        tw.SetVectors(null, g, default, new Vector3(to, 0f, 0f));
        return tw;
    }

    /// <summary>Drives an image's fill amount.</summary>
    public static Tween DoFillAmount(this Image img, float to, float duration)
    {
        Tween tw = Make(TweenKind.Fill, img, img.GameObject, duration);
        tw.SetVectors(null, img, default, new Vector3(to, 0f, 0f));
        return tw;
    }

    /// <summary>
    /// Shakes the local position around where it was, and puts it back there at the end.
    /// <paramref name="vibrato"/> is the number of jolts per second, <paramref name="randomness"/> the spread
    /// of the jolt directions in degrees (0..180), <paramref name="fadeOut"/> makes the jolts die down.
    /// Its easing is linear; the jolts carry the motion.
    /// </summary>
    public static Tween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        Tween tw = Make(TweenKind.Shake, t, t.GameObject, duration);
        tw.SetVectors(t, null, default, default);
        tw.SetShake(strength, vibrato, randomness, fadeOut);
        tw.SetSnapping(snapping);
        tw.SetEase(Ease.Linear);
        return tw;
    }

    /// <summary>
    /// A value tween: drives <paramref name="setter"/> from <paramref name="from"/> to <paramref name="to"/>.
    /// A component or transform as <paramref name="target"/> ties the tween to its scene object.
    /// </summary>
    public static Tween To(object? target, float from, float to, float duration, Action<float> setter)
    {
        Tween tw = Make(TweenKind.Value, target, OwnerOf(target), duration);
        tw.SetVectors(null, null, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f));
        tw.SetSetter(setter, null);
        return tw;
    }

    /// <summary>
    /// A value tween whose start is read from <paramref name="getter"/> when it begins (after its delay),
    /// then driven to <paramref name="to"/> through <paramref name="setter"/>.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        Tween tw = Make(TweenKind.Value, target, OwnerOf(target), duration);
        tw.SetVectors(null, null, default, new Vector3(to, 0f, 0f));
        tw.SetSetter(setter, getter);
        return tw;
    }

    private static GameObject? OwnerOf(object? target) => target switch
    {
        Component c when c.IsAttached => c.GameObject,
        Transform tr => tr.GameObject,
        GameObject go => go,
        _ => null,
    };

    private static Tween Make(TweenKind kind, object? target, GameObject? owner, float duration)
    {
        Tween t = Tween.Rent(kind, target, owner, duration);
        TweenManager.Add(t);
        return t;
    }
}
