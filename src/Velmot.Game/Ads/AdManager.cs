using Velmot.Engine;
using Velmot.Game.App;

namespace Velmot.Game.Ads;

/// <summary>
/// The one place that talks to the rewarded-video service: it initialises the service, loads the five
/// placements, answers readiness, asks for showings and turns the service's reports into the events
/// <see cref="GameEvent.AdSomeoneReady"/> and <see cref="GameEvent.AdSomeoneClose"/>. The reports reach it
/// through the main-thread queue, so it and every receiver run on the main thread only.
/// </summary>
public sealed class AdManager : Singleton<AdManager>, IAdListener
{
    /// <summary>Level-pass reward placement.</summary>
    public static readonly string AD_PASS_PLACEMENT_ID = "AD_PASS_PLACEMENT_ID";

    /// <summary>Double-income boost placement.</summary>
    public static readonly string AD_DOUBLE_INCOME_PLANCEMENT_ID = "AD_DOUBLE_INCOME_PLANCEMENT_ID";

    /// <summary>Temporary-workers boost placement.</summary>
    public static readonly string AD_TMP_WORKER_PLANCEMENT_ID = "AD_TMP_WORKER_PLANCEMENT_ID";

    /// <summary>Double-speed boost placement.</summary>
    public static readonly string AD_DOUBLE_SPEED_PLANCEMENT_ID = "AD_DOUBLE_SPEED_PLANCEMENT_ID";

    /// <summary>The service's test-mode flag; the game always runs the service in normal mode.</summary>
    public bool textmode;

    /// <summary>The game's identifier at the ad service (seven decimal digits, from the settings).</summary>
    public string gameId;

    private static AdSettingsLoad settingsLoad;

    private readonly AdSettingsLoad load;
    private IAdService? service;
    private bool initialised;

    static AdManager()
    {
        // The settings are read when the class is first used, which fixes the offline placement's id.
        settingsLoad = AdSettings.LoadForGame();
        AD_OFFLINE_PLACEMENT_ID = OfflineIdOf(settingsLoad);
        Runtime.OnReset(() =>
        {
            ServiceFactory = DefaultFactory;
            UseSettings(AdSettings.LoadForGame());
        });
    }

    /// <summary>Creates the facade with the settings read at class load; the service comes with <see cref="Init"/>.</summary>
    public AdManager()
    {
        load = settingsLoad;
        gameId = load.Settings?.GameId ?? string.Empty;
        textmode = false;
    }

    /// <summary>Offline reward placement (from the ad settings; different from the four others).</summary>
    public static string AD_OFFLINE_PLACEMENT_ID { get; private set; }

    /// <summary>
    /// Makes the ad service at <see cref="Init"/>. The game uses the local rewarded-video service; a network
    /// provider is plugged in here, before <see cref="Init"/> runs, without any change to this class.
    /// </summary>
    public static Func<AdSettings, IAdService> ServiceFactory { get; set; } = DefaultFactory;

    /// <summary>The settings the next instance is made with (as read at class load or given to <see cref="UseSettings"/>).</summary>
    public static AdSettingsLoad Settings => settingsLoad;

    /// <summary>The service once <see cref="Init"/> has made it; null before, or when the settings are unusable.</summary>
    public IAdService? Service => service;

    /// <summary>Whether the settings of this instance are usable (ads can be offered at all).</summary>
    public bool IsAvailable => load.IsValid;

    /// <summary>
    /// Replaces the settings for the instance made next (headless runs and tests that want other timings).
    /// Call it before the first use of <see cref="Singleton{T}.Instance"/>; the running instance keeps its own.
    /// </summary>
    public static void UseSettings(AdSettingsLoad settings)
    {
        settingsLoad = settings;
        AD_OFFLINE_PLACEMENT_ID = OfflineIdOf(settings);
    }

    /// <summary>
    /// Connects to the ad service: registers as its listener, initialises it with <see cref="gameId"/> and
    /// <see cref="textmode"/>, and loads the five placements. Runs once; unusable settings are reported in the
    /// log and on screen, and ads stay unavailable while the game goes on.
    /// </summary>
    public void Init()
    {
        if (initialised)
        {
            return;
        }

        initialised = true;
        if (load.Settings == null)
        {
            Runtime.Log.Error("Ads are unavailable: " + load.Message);
            AdNotice.Show("Ads are unavailable", Path.GetFileName(load.File) + ": " + load.Problem);
            return;
        }

        service = ServiceFactory(load.Settings);
        service.SetListener(new MainThreadAdListener(this));
        service.Initialize(gameId, textmode);
        service.Load(AD_PASS_PLACEMENT_ID);
        service.Load(AD_OFFLINE_PLACEMENT_ID);
        service.Load(AD_TMP_WORKER_PLANCEMENT_ID);
        service.Load(AD_DOUBLE_SPEED_PLANCEMENT_ID);
        service.Load(AD_DOUBLE_INCOME_PLANCEMENT_ID);
    }

    /// <summary>Whether the service can show an ad of the placement now.</summary>
    public bool IsReady(string placementId) => service != null && service.IsReady(placementId);

    /// <summary>
    /// Asks the service to show an ad; the outcome arrives as an <see cref="GameEvent.AdSomeoneClose"/> event.
    /// Readiness is not checked here: the service answers a placement that is not ready itself.
    /// </summary>
    public void ShowAd(string placementId)
    {
        if (service == null)
        {
            // No service (unusable settings, or Init not run): there is nobody to show or to answer.
            Runtime.Log.Error("Ads are unavailable: no video for " + placementId);
            return;
        }

        service.Show(placementId);
    }

    /// <inheritdoc />
    public void OnAdsReady(string placementId) => EventManager.Notify(GameEvent.AdSomeoneReady, placementId);

    /// <inheritdoc />
    public void OnAdsDidError(string message) => Runtime.Log.Error("广告发生错误: " + message);

    /// <inheritdoc />
    public void OnAdsDidStart(string placementId) => Runtime.Log.Info("广告开始：" + placementId);

    /// <inheritdoc />
    public void OnAdsDidFinish(string placementId, AdShowResult showResult) =>
        EventManager.Notify(GameEvent.AdSomeoneClose, new AdResult(placementId, showResult));

    private static IAdService DefaultFactory(AdSettings settings) => new LocalAdService(settings);

    private static string OfflineIdOf(AdSettingsLoad l) => l.Settings?.OfflinePlacementId ?? AdSettings.DefaultOfflinePlacementId;
}
