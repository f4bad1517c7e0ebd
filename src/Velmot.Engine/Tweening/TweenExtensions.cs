using System.Numerics;
using Velmot.Engine.UI;

namespace Velmot.Engine.Tweening;

/// <summary>The tween kinds the game uses, as extension methods on what they move.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position.</summary>
    public static Tween DoMove(this Transform t, Vector3 to, float duration, bool snapping = false)
    {
        Vector3 from = default;
        Tween tw = null!;
        tw = Make(t, t.GameObject, duration, () => from = t.Position, v => t.Position = Snap(Vector3.Lerp(from, to, v), tw.Snapping));
        tw.SetSnapping(snapping);
        return tw;
    }

    /// <summary>Moves the local position.</summary>
    public static Tween DoLocalMove(this Transform t, Vector3 to, float duration, bool snapping = false)
    {
        Vector3 from = default;
        Tween tw = null!;
        tw = Make(t, t.GameObject, duration, () => from = t.LocalPosition, v => t.LocalPosition = Snap(Vector3.Lerp(from, to, v), tw.Snapping));
        tw.SetSnapping(snapping);
        return tw;
    }

    /// <summary>Moves the anchored position.</summary>
    public static Tween DoAnchorPos(this RectTransform t, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Make(t, t.GameObject, duration, () => from = t.AnchoredPosition, v => t.AnchoredPosition = Vector2.Lerp(from, to, v));
    }

    /// <summary>Moves the anchored position's x alone.</summary>
    public static Tween DoAnchorPosX(this RectTransform t, float to, float duration)
    {
        float from = 0f;
        return Make(t, t.GameObject, duration, () => from = t.AnchoredPosition.X, v => t.AnchoredPosition = new Vector2(from + ((to - from) * v), t.AnchoredPosition.Y));
    }

    /// <summary>Moves the anchored position's y alone.</summary>
    public static Tween DoAnchorPosY(this RectTransform t, float to, float duration)
    {
        float from = 0f;
        return Make(t, t.GameObject, duration, () => from = t.AnchoredPosition.Y, v => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, from + ((to - from) * v)));
    }

    /// <summary>Turns the local rotation to <paramref name="angle"/> degrees, the shortest way or exactly.</summary>
    public static Tween DoLocalRotate(this Transform t, float angle, float duration, RotateMode mode = RotateMode.Fast)
    {
        float from = 0f;
        float to = angle;
        return Make(t, t.GameObject, duration, () =>
        {
            from = t.LocalRotation;
            if (mode == RotateMode.Fast)
            {
                float diff = ((((angle - from) % 360f) + 540f) % 360f) - 180f;
                to = from + diff;
            }
        }, v => t.LocalRotation = from + ((to - from) * v));
    }

    /// <summary>Scales to <paramref name="to"/>.</summary>
    public static Tween DoScale(this Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Make(t, t.GameObject, duration, () => from = t.LocalScale, v => t.LocalScale = Vector3.Lerp(from, to, v));
    }

    /// <summary>Scales uniformly to <paramref name="to"/>.</summary>
    public static Tween DoScale(this Transform t, float to, float duration) => t.DoScale(new Vector3(to, to, to), duration);

    /// <summary>Fades the alpha of a widget's colour.</summary>
    public static Tween DoFade(this Graphic g, float to, float duration)
    {
        float from = 0f;
        return Make(g, g.GameObject, duration, () => from = g.Color.A, v => g.Color = g.Color.WithAlpha(from + ((to - from) * v)));
    }

    /// <summary>Drives an image's fill amount.</summary>
    public static Tween DoFillAmount(this Image img, float to, float duration)
    {
        float from = 0f;
        return Make(img, img.GameObject, duration, () => from = img.FillAmount, v => img.FillAmount = from + ((to - from) * v));
    }

    /// <summary>
    /// Shakes the local position around where it was, and puts it back there at the end.
    /// <paramref name="vibrato"/> is the number of jolts per second, <paramref name="randomness"/> the spread
    /// of the jolt directions in degrees (0..180), <paramref name="fadeOut"/> makes the jolts die down.
    /// </summary>
    public static Tween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        Vector3 origin = default;
        Vector3[] points = Array.Empty<Vector3>();
        Tween tw = Make(t, t.GameObject, duration, () =>
        {
            origin = t.LocalPosition;
            int n = Math.Max(2, (int)MathF.Round(vibrato * duration));
            points = new Vector3[n + 1];
            float angle = Runtime.Random.Range(0f, 360f);
            for (int i = 0; i < n; i++)
            {
                float k = fadeOut ? 1f - ((float)i / n) : 1f;
                angle += 180f + Runtime.Random.Range(-randomness, randomness);
                float rad = angle * MathF.PI / 180f;
                points[i] = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * (strength * k);
            }

            points[n] = Vector3.Zero;
        }, v =>
        {
            if (points.Length == 0)
            {
                return;
            }

            float f = v * (points.Length - 1);
            int i = Math.Min((int)f, points.Length - 2);
            Vector3 p = Vector3.Lerp(i == 0 ? Vector3.Zero : points[i - 1], points[i], Math.Clamp(f - i, 0f, 1f));
            if (v >= 1f)
            {
                p = Vector3.Zero;
            }

            t.LocalPosition = Snap(origin + p, snapping);
        });
        tw.SetEase(Ease.Linear);
        return tw;
    }

    /// <summary>A value tween: drives <paramref name="setter"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween To(object? target, float from, float to, float duration, Action<float> setter)
    {
        return Make(target, (target as Component)?.GameObject ?? (target as Transform)?.GameObject, duration, null, v => setter(from + ((to - from) * v)));
    }

    private static Tween Make(object? target, GameObject? owner, float duration, Action? begin, Action<float> apply)
    {
        Tween t = new(target, owner, duration, begin, apply);
        TweenManager.Add(t);
        return t;
    }

    private static Vector3 Snap(Vector3 v, bool snapping) =>
        snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
}
