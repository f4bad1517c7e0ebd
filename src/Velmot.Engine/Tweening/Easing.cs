/*
 * Turns a tween's linear progress into eased progress, which the tween then uses to blend between
 * its start and end values. Evaluate settles both ends first, then picks a closed formula by
 * curve; the bounce curves share the private Bounce helper, and two elastic curves call Evaluate
 * again for OutElastic. It is all pure arithmetic with no stored state, so calls can come in any
 * order. Results may leave 0..1 for the back and elastic curves, so callers must accept blends
 * beyond either end value.
 */
namespace Velmot.Engine.Tweening;

/// <summary>The easing functions, mapping 0..1 to 0..1 (some overshoot on the way).</summary>
public static class Easing
{
    /// <summary>Evaluates <paramref name="ease"/> at <paramref name="t"/>.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Both ends are pinned because some formulas miss them: InExpo gives 2^-10, about 0.001,
        // at 0, and OutElastic about 1.0005 at 1. Without this a finished tween would stop just
        // off its target.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            // Tween.SetEase swaps Unset for the manager's default, so an Unset that still arrives
            // here gets OutQuad, whatever that default is.
            case Ease.Unset:
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // The halves must meet at t = 0.5, where both give 0.5; the same holds for the
                // other in-out curves.
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    float u = t - 1f;
                    return (u * u * u) + 1f;
                }

            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : ((t - 1f) * ((2f * t) - 2f) * ((2f * t) - 2f)) + 1f;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
                {
                    const float s = 1.70158f;
                    float u = t - 1f;
                    // Rises to about 1.1 near t = 0.58, then falls back to 1.
                    return (u * u * (((s + 1f) * u) + s)) + 1f;
                }

            case Ease.InBack:
                {
                    const float s = 1.70158f;
                    return t * t * (((s + 1f) * t) - s);
                }

            case Ease.OutElastic:
                // The 0.075 shift is a quarter of the 0.3 period, so the sine starts at -1 and the
                // curve at 0.
                return (MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * (2f * MathF.PI) / 0.3f)) + 1f;
            case Ease.OutBounce:
                return Bounce(t);
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                {
                    float u = 1f - t;
                    return 1f - (u * u * u * u);
                }

            case Ease.InOutQuart:
                {
                    if (t < 0.5f)
                    {
                        return 8f * t * t * t * t;
                    }

                    float u = (-2f * t) + 2f;
                    return 1f - (u * u * u * u / 2f);
                }

            case Ease.InQuint:
                return t * t * t * t * t;
            case Ease.OutQuint:
                {
                    float u = 1f - t;
                    return 1f - (u * u * u * u * u);
                }

            case Ease.InOutQuint:
                {
                    if (t < 0.5f)
                    {
                        return 16f * t * t * t * t * t;
                    }

                    float u = (-2f * t) + 2f;
                    return 1f - (u * u * u * u * u / 2f);
                }

            case Ease.InExpo:
                return MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc:
                {
                    float u = t - 1f;
                    return MathF.Sqrt(1f - (u * u));
                }

            case Ease.InOutCirc:
                {
                    if (t < 0.5f)
                    {
                        return (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f;
                    }

                    float u = (-2f * t) + 2f;
                    return (MathF.Sqrt(1f - (u * u)) + 1f) / 2f;
                }

            case Ease.InOutBack:
                {
                    const float s2 = 1.70158f * 1.525f;
                    if (t < 0.5f)
                    {
                        float u = 2f * t;
                        return u * u * (((s2 + 1f) * u) - s2) / 2f;
                    }

                    float v = (2f * t) - 2f;
                    // v runs from -1 to 0 here; at -1 the bracket is -1, giving (-1 + 2) / 2 =
                    // 0.5.
                    return ((v * v * (((s2 + 1f) * v) + s2)) + 2f) / 2f;
                }

            case Ease.InElastic:
                // An in curve is its out curve turned half round: 1 - f(1 - t).
                return 1f - Evaluate(Ease.OutElastic, 1f - t);
            case Ease.InOutElastic:
                return t < 0.5f ? (1f - Evaluate(Ease.OutElastic, 1f - (2f * t))) / 2f : (1f + Evaluate(Ease.OutElastic, (2f * t) - 1f)) / 2f;
            case Ease.InBounce:
                return 1f - Bounce(1f - t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - Bounce(1f - (2f * t))) / 2f : (1f + Bounce((2f * t) - 1f)) / 2f;
            // A value outside the enum moves at constant speed instead of throwing.
            default:
                return t;
        }
    }

    private static float Bounce(float t)
    {
        // n is d squared, so the first arc reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Centres the parabola on this arc's low point: 0.75 at t = 0.545, back to 1 at both
            // edges (0.25 + 0.75). The later arcs work alike with shallower dips.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
