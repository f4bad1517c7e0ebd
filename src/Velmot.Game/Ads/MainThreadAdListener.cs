using Velmot.Engine;

namespace Velmot.Game.Ads;

/// <summary>
/// Hands each report of the ad service to the runtime's main-thread queue, which runs it before the
/// components of the next frame update. Whatever thread the provider calls back on, the receiver (and
/// everything it notifies) runs on the main thread; each report runs once, in the order its thread posted it.
/// </summary>
public sealed class MainThreadAdListener : IAdListener
{
    private readonly IAdListener target;

    /// <summary>Creates the bridge to <paramref name="target"/>.</summary>
    public MainThreadAdListener(IAdListener target)
    {
        this.target = target;
    }

    /// <inheritdoc />
    public void OnAdsReady(string placementId) => Runtime.MainThread.Post(() => target.OnAdsReady(placementId));

    /// <inheritdoc />
    public void OnAdsDidError(string message) => Runtime.MainThread.Post(() => target.OnAdsDidError(message));

    /// <inheritdoc />
    public void OnAdsDidStart(string placementId) => Runtime.MainThread.Post(() => target.OnAdsDidStart(placementId));

    /// <inheritdoc />
    public void OnAdsDidFinish(string placementId, AdShowResult showResult) =>
        Runtime.MainThread.Post(() => target.OnAdsDidFinish(placementId, showResult));
}
