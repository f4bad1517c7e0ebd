namespace Velmot.Engine;

/// <summary>The shared random generator.</summary>
public interface IRandom
{
    /// <summary>A uniform float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>A uniform integer in [min, max), the upper end excluded (min when the range is empty).</summary>
    int Range(int min, int max);
}
