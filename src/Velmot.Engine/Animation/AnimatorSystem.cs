namespace Velmot.Engine.Animation;

/// <summary>Placeholder of the animator system; replaced by the real one.</summary>
internal static class AnimatorSystem
{
    internal static void Update(float deltaTime)
    {
    }

    internal static void Reset()
    {
    }
}
