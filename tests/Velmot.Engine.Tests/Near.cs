/*
 * Asserts that two floats or vectors lie no further apart than a tolerance, the bound itself
 * included. Vectors are compared by the length of their difference, so the tolerance covers the
 * components together, and a NaN fails because the comparison is then false.
 */
namespace Velmot.Engine.Tests;

/// <summary>Float comparisons with a tolerance that names the values on failure.</summary>
internal static class Near
{
    public static void Equal(float expected, float actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
