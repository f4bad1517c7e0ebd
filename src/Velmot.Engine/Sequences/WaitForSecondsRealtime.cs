namespace Velmot.Engine;

/// <summary>Waits the given number of unscaled seconds, whatever the time scale; each yield starts a fresh wait.</summary>
public sealed class WaitForSecondsRealtime : IWait, IRestartableWait
{
    private double endTime = double.NaN;

    /// <summary>Creates a wait of <paramref name="seconds"/> unscaled seconds.</summary>
    public WaitForSecondsRealtime(float seconds)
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
                endTime = Time.UnscaledTime + Seconds;
            }

            return Time.UnscaledTime < endTime - 1e-9;
        }
    }

    /// <inheritdoc />
    void IRestartableWait.Restart() => endTime = Time.UnscaledTime + Seconds;
}
