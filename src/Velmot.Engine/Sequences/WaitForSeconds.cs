namespace Velmot.Engine;

/// <summary>
/// Waits the given number of game seconds, counted from the frame it was yielded in. One instance may be
/// kept and yielded again: each yield starts a fresh wait.
/// </summary>
public sealed class WaitForSeconds : IWait, IRestartableWait
{
    private double endTime = double.NaN;

    /// <summary>Creates a wait of <paramref name="seconds"/> game seconds.</summary>
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>The length of the wait.</summary>
    public float Seconds { get; }

    /// <inheritdoc />
    public bool KeepWaiting
    {
        get
        {
            if (double.IsNaN(endTime))
            {
                endTime = Time.GameTime + Seconds;
            }

            return Time.GameTime < endTime - 1e-9;
        }
    }

    /// <inheritdoc />
    void IRestartableWait.Restart() => endTime = Time.GameTime + Seconds;
}
