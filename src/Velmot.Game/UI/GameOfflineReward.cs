using System.Globalization;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Util;

namespace Velmot.Game.UI;

/// <summary>
/// The welcome-back dialog: at launch it pays the idle income of the seconds the game was closed, plain
/// or multiplied by the city's ad factor after a finished video. Hiding it releases the first round.
/// </summary>
public sealed class GameOfflineReward : Component
{
    /// <summary>The offline income.</summary>
    public Text? TextBasic;

    /// <summary>The offline income when the video is watched.</summary>
    public Text? TextAd;

    /// <summary>The ad multiplier, "x" and the factor.</summary>
    public Text? TextDesc;

    /// <summary>The button that starts the rewarded video.</summary>
    public Button? BtnAdReward;

    /// <summary>How long the game was away, for the player's orientation; optional.</summary>
    public Text? TextAway;

    /// <summary>The offline income computed by <see cref="Show"/>; 0 before.</summary>
    public BigInt income;

    /// <summary>The city's ad factor, taken by <see cref="Show"/>; 0 before.</summary>
    public int adMultiple;

    private long awaySeconds;

    /// <summary>Seconds the game was away as measured by the last <see cref="Show"/> (never below 0).</summary>
    public long AwaySeconds => awaySeconds;

    /// <summary>Whether the dialog is on screen.</summary>
    public bool IsShown => IsAttached && GameObject.ActiveSelf;

    /// <summary>
    /// Computes the offline income, fills the texts and opens the dialog. The gameplay controller calls it
    /// once per launch, only while there is idle income to pay.
    /// </summary>
    public void Show()
    {
        long elapsed = Utils.GetTimeStamp() - DataCtl.Instance.GameData.LastIdleIncomeTime;

        // A clock set back between two runs (or a change of time zone) makes the difference zero or
        // negative; that is no time away, and a negative payout would take gold from the player.
        if (elapsed < 0)
        {
            elapsed = 0;
        }

        awaySeconds = elapsed;
        income = new BigInt(elapsed) * Context.Instance.CalcPerSecIncome();
        if (income.Sign < 0)
        {
            income = BigInt.Zero;
        }

        UpdateBtnAdReward();
        City? city = ConfigCtl.Instance.GetCity(DataCtl.Instance.GameData.LocationMapId);
        int factor = city?.adReward ?? 1;
        RewardTexts.Fill(TextBasic, TextAd, TextDesc, income, factor);

        if (TextAway != null)
        {
            TextAway.Value = FormatAway(elapsed);
        }

        adMultiple = factor;
        GameObject.SetActive(true);
    }

    /// <summary>The claim button: pays the plain amount and closes.</summary>
    public void OnClose()
    {
        if (!IsShown)
        {
            return;
        }

        Hide();
        Pay(income);
    }

    /// <summary>The video button: shows the offline placement's video; the dialog stays open meanwhile.</summary>
    public void OnOpenAd()
    {
        AdManager.Instance.ShowAd(AdManager.AD_OFFLINE_PLACEMENT_ID);
        Vibration.Vibrate();
    }

    /// <summary>Closes the dialog and lets the first round start.</summary>
    public void Hide()
    {
        GameObject.SetActive(false);
        Context.Instance.IsOffline = false;
    }

    /// <summary>Pays the amount multiplied by the ad factor (a watched video replaces the plain amount).</summary>
    public void gainAdReward() => Pay(income * adMultiple);

    /// <summary>Greys the video button out unless the offline placement has a video ready.</summary>
    public void UpdateBtnAdReward()
    {
        if (BtnAdReward == null)
        {
            return;
        }

        // Nothing to multiply: a video would pay zero, so it is not offered.
        if (AdManager.Instance.IsReady(AdManager.AD_OFFLINE_PLACEMENT_ID) && !income.IsZero)
        {
            UIButtonEx.SetDefaultMaterial(BtnAdReward);
        }
        else
        {
            UIButtonEx.SetGrayMaterial(BtnAdReward);
        }
    }

    /// <summary>The away time as the dialog shows it: hours and minutes, or minutes and seconds.</summary>
    public static string FormatAway(long seconds)
    {
        if (seconds < 0)
        {
            seconds = 0;
        }

        long h = seconds / 3600;
        long m = (seconds / 60) % 60;
        long s = seconds % 60;
        if (h > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "You were away for {0}h {1:00}m", h, m);
        }

        return string.Format(CultureInfo.InvariantCulture, "You were away for {0}m {1:00}s", m, s);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        EventManager.AddListener(GameEvent.AdSomeoneReady, this, OnAdReady, 0);
        EventManager.AddListener(GameEvent.AdSomeoneClose, this, OnAdClose, 0);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        EventManager.RemoveListener(GameEvent.AdSomeoneReady, this);
        EventManager.RemoveListener(GameEvent.AdSomeoneClose, this);
    }

    private void OnAdReady(object? payload) => UpdateBtnAdReward();

    private void OnAdClose(object? payload)
    {
        AdResult result = (AdResult)payload!;
        if (result.plancementId != AdManager.AD_OFFLINE_PLACEMENT_ID)
        {
            return;
        }

        if (result.resultCode != AdShowResult.Finished)
        {
            // Nothing is paid; the used placement is loading its next video, so the button shows that
            // until the service reports it ready again.
            UpdateBtnAdReward();
            return;
        }

        // Only an open dialog pays: a stray report after the claim must not pay a second time.
        if (!IsShown)
        {
            return;
        }

        Hide();
        gainAdReward();
    }

    private static void Pay(BigInt amount)
    {
        EventManager.Notify(GameEvent.GameUpdateGold, amount);
        EventManager.Notify(GameEvent.GameShowMoneyEffect, amount);
    }
}
