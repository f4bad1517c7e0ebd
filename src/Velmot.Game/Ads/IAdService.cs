namespace Velmot.Game.Ads;

/// <summary>
/// What the game needs from a rewarded-video provider. The game ships <see cref="LocalAdService"/>; a
/// network provider implements the same five operations and plugs in through
/// <see cref="AdManager.ServiceFactory"/>. All five are called on the main thread; reports may come back on
/// any thread.
/// </summary>
public interface IAdService
{
    /// <summary>Registers the object that receives the four reports.</summary>
    void SetListener(IAdListener listener);

    /// <summary>Connects with the game's identifier at the provider and the test-mode flag.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Starts fetching an ad for the placement; a ready or error report follows later.</summary>
    void Load(string placementId);

    /// <summary>Whether an ad of the placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows an ad of the placement; a start report and one finish report follow.</summary>
    void Show(string placementId);
}
