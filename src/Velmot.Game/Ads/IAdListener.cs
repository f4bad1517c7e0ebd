namespace Velmot.Game.Ads;

/// <summary>
/// The four reports of a rewarded-video service, in the order of the service's listener. A provider may
/// call them from any thread; <see cref="MainThreadAdListener"/> brings them to the main thread.
/// </summary>
public interface IAdListener
{
    /// <summary>A placement has an ad ready to show.</summary>
    void OnAdsReady(string placementId);

    /// <summary>Something went wrong (a load without fill, a showing that could not start, ...).</summary>
    void OnAdsDidError(string message);

    /// <summary>A video of the placement started playing.</summary>
    void OnAdsDidStart(string placementId);

    /// <summary>A showing ended: finished, skipped or failed.</summary>
    void OnAdsDidFinish(string placementId, AdShowResult showResult);
}
