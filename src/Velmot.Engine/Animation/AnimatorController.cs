namespace Velmot.Engine.Animation;

/// <summary>The states of an animator: one looping clip per boolean parameter, in priority order.</summary>
public sealed class AnimatorController
{
    private readonly List<(string Parameter, AnimationClip Clip)> states = new();

    /// <summary>The states in order; the first one whose parameter is true plays.</summary>
    public IReadOnlyList<(string Parameter, AnimationClip Clip)> States => states;

    /// <summary>The same states as a list, for the animators' per-frame reads without interface calls.</summary>
    internal List<(string Parameter, AnimationClip Clip)> StateList => states;

    /// <summary>Adds a state played while <paramref name="parameter"/> is true.</summary>
    public AnimatorController State(string parameter, AnimationClip clip)
    {
        states.Add((parameter, clip));
        return this;
    }
}
