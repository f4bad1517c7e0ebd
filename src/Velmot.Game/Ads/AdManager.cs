using Velmot.Game.App;

namespace Velmot.Game.Ads;

/// <summary>The one place that talks to the rewarded-video service.</summary>
public sealed class AdManager : Singleton<AdManager>
{
    /// <summary>Level-pass reward placement.</summary>
    public static string AD_PASS_PLACEMENT_ID = "AD_PASS_PLACEMENT_ID";

    /// <summary>Offline reward placement (from the ad settings).</summary>
    public static string AD_OFFLINE_PLACEMENT_ID = "rewardedVideo";

    /// <summary>Double-income boost placement.</summary>
    public static string AD_DOUBLE_INCOME_PLANCEMENT_ID = "AD_DOUBLE_INCOME_PLANCEMENT_ID";

    /// <summary>Temporary-workers boost placement.</summary>
    public static string AD_TMP_WORKER_PLANCEMENT_ID = "AD_TMP_WORKER_PLANCEMENT_ID";

    /// <summary>Double-speed boost placement.</summary>
    public static string AD_DOUBLE_SPEED_PLANCEMENT_ID = "AD_DOUBLE_SPEED_PLANCEMENT_ID";

    /// <summary>Connects to the ad service and loads the placements.</summary>
    public void Init()
    {
    }

    /// <summary>Whether the service can show an ad of the placement now.</summary>
    public bool IsReady(string placementId) => false;

    /// <summary>Asks the service to show an ad; the outcome arrives as an AdSomeoneClose event.</summary>
    public void ShowAd(string placementId)
    {
    }
}
