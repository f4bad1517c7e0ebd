namespace Velmot.Engine.Animation;

/// <summary>One animated property of one object of the animated tree, as keyframes.</summary>
public sealed class AnimationCurve
{
    /// <summary>Creates a curve.</summary>
    public AnimationCurve(string path, AnimatedProperty property, Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        }

        Path = path;
        Property = property;
        Keys = keys;
        ordered = true;
        for (int i = 1; i < keys.Length; i++)
        {
            ordered &= keys[i - 1].Time <= keys[i].Time;
        }
    }

    private readonly bool ordered;

    /// <summary>Path of the animated object below the animator's object ("" for the object itself; "a/b" for a descendant).</summary>
    public string Path { get; }

    /// <summary>The driven property.</summary>
    public AnimatedProperty Property { get; }

    /// <summary>The keys, in time order.</summary>
    public Keyframe[] Keys { get; }

    /// <summary>The value at time <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        Keyframe[] k = Keys;
        if (t <= k[0].Time)
        {
            return k[0].Value;
        }

        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float f = span <= 0f ? 1f : (t - k[i - 1].Time) / span;
                return k[i - 1].Value + ((k[i].Value - k[i - 1].Value) * f);
            }
        }

        return k[^1].Value;
    }

    /// <summary>
    /// The value at time <paramref name="t"/>, starting the search for its keys at <paramref name="hint"/> (the
    /// pair found last time, kept by the caller): a clip's time moves forward a little each frame, so the pair
    /// is nearly always the same or the next one. The same value as <see cref="Evaluate(float)"/>, bit for bit.
    /// </summary>
    internal float Evaluate(float t, ref int hint) => Evaluate(Keys, ordered, t, ref hint);

    /// <summary>Whether the keys are in time order (the search from a hint relies on it).</summary>
    internal bool Ordered => ordered;

    /// <summary>The search of <see cref="Evaluate(float, ref int)"/> on the keys themselves (for callers that keep them).</summary>
    internal static float Evaluate(Keyframe[] k, bool ordered, float t, ref int hint)
    {
        if (t <= k[0].Time)
        {
            return k[0].Value;
        }

        // The search from the start stops at the first key at or after t; starting at the hint finds that same key
        // when t lies after the key before the hint (keys in time order), else it starts from the beginning.
        int i = hint;
        if (!ordered || i < 1 || i >= k.Length || t <= k[i - 1].Time)
        {
            i = 1;
        }

        for (; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                hint = i;
                float span = k[i].Time - k[i - 1].Time;
                float f = span <= 0f ? 1f : (t - k[i - 1].Time) / span;
                return k[i - 1].Value + ((k[i].Value - k[i - 1].Value) * f);
            }
        }

        return k[^1].Value;
    }
}
