namespace Velmot.Engine;

/// <summary>The headless vibrator: it only counts the calls, so tests can see them.</summary>
public sealed class RecordingVibrator : IVibrator
{
    /// <inheritdoc />
    public bool Enabled { get; set; } = true;

    /// <summary>Number of vibrations asked for while enabled.</summary>
    public int Count { get; private set; }

    /// <inheritdoc />
    public void Vibrate()
    {
        if (Enabled)
        {
            Count++;
        }
    }
}
