namespace Velmot.Engine.Animation;

/// <summary>A looping clip: curves over a length of time, and events at fixed points of its timeline.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve> curves = new();
    private readonly List<AnimationEvent> events = new();

    /// <summary>Creates a clip of <paramref name="length"/> seconds.</summary>
    public AnimationClip(string name, float length)
    {
        if (!(length > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "a clip must last more than zero seconds");
        }

        Name = name;
        Length = length;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Length of one cycle in seconds.</summary>
    public float Length { get; }

    /// <summary>The curves.</summary>
    public IReadOnlyList<AnimationCurve> Curves => curves;

    /// <summary>The events, in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The same events as a list, for the animators' per-frame reads without interface calls.</summary>
    internal List<AnimationEvent> EventList => events;

    /// <summary>Adds a curve; returns the clip for chaining.</summary>
    public AnimationClip Curve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        curves.Add(new AnimationCurve(path, property, keys));
        return this;
    }

    /// <summary>Adds an event at <paramref name="time"/> (0 &lt;= time &lt; length) calling <paramref name="functionName"/>.</summary>
    public AnimationClip Event(float time, string functionName)
    {
        if (time < 0f || time >= Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), "an event must lie inside the clip");
        }

        events.Add(new AnimationEvent(time, functionName));
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}
