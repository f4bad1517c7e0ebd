using System.Numerics;

namespace Velmot.Engine.Raylib;

/// <summary>
/// Vibration on the desktop: a short shake of the whole view. It keeps its own motion (a fixed wobble),
/// so shaking never draws from the game's random generator and a seeded run stays the same.
/// </summary>
public sealed class ShakeVibrator : IVibrator
{
    /// <summary>Length of one shake in seconds.</summary>
    public const float Duration = 0.2f;

    /// <summary>Largest offset in design units.</summary>
    public const float Amplitude = 7f;

    private float remaining;
    private float phase;

    /// <inheritdoc />
    public bool Enabled { get; set; } = true;

    /// <summary>Number of shakes started.</summary>
    public int Count { get; private set; }

    /// <inheritdoc />
    public void Vibrate()
    {
        if (!Enabled)
        {
            return;
        }

        Count++;
        remaining = Duration;
    }

    /// <summary>Advances the shake by a real frame length and returns the view offset in design units.</summary>
    public Vector2 Advance(float seconds)
    {
        if (remaining <= 0f)
        {
            return Vector2.Zero;
        }

        remaining = MathF.Max(0f, remaining - seconds);
        phase += seconds;
        float fade = remaining / Duration;
        return new Vector2(MathF.Sin(phase * 90f), MathF.Cos(phase * 71f)) * (Amplitude * fade);
    }
}
