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
    }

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
}
