using System.Globalization;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Util;

namespace Velmot.Game.UI;

/// <summary>
/// The level-pass reward dialog: claim the basic reward, or watch a video for the reward times the city's
/// ad multiplier instead. Either way the dialog hides and the caller's callback starts the next round.
/// </summary>
public sealed class GamePassReward : Component
{
    private Action<object?>? onAdReady;
    private Action<object?>? onAdClose;

    /// <summary>The basic reward.</summary>
    public Text? TextBasic;

    /// <summary>The reward when the video is watched.</summary>
    public Text? TextAd;

    /// <summary>The multiplier, "x{0}".</summary>
    public Text? TextDesc;

    /// <summary>The button that starts the video.</summary>
    public Button? BtnAdReward;

    /// <summary>The basic reward of the current showing.</summary>
    public BigInt income { get; private set; }

    /// <summary>The caller's callback, run whenever the dialog hides.</summary>
    public Action? onCloseCallback { get; private set; }

    /// <summary>The multiplier of the current showing.</summary>
    public int adMultiple { get; private set; }

    /// <summary>Opens the dialog with the pass reward; <paramref name="onClose"/> runs when it hides.</summary>
    public void Show(BigInt income, Action? onClose)
    {
        this.income = income;
        onCloseCallback = onClose;
        UpdateBtnAdReward();
        GameObject.SetActive(true);
        City? city = ConfigCtl.Instance.GetCity(DataCtl.Instance.GameData.LocationMapId);
        int multiple = city?.adReward ?? 1;
        RewardTexts.Fill(TextBasic, TextAd, TextDesc, income, multiple);

        adMultiple = multiple;
    }

    /// <summary>The claim button: pays the basic reward.</summary>
    public void OnClose()
    {
        Hide();
        EventManager.Notify(GameEvent.GameUpdateGold, income);
        EventManager.Notify(GameEvent.GameShowMoneyEffect, income);
    }

    /// <summary>The video button.</summary>
    public void OnOpenAd()
    {
        AdManager.Instance.ShowAd(AdManager.AD_PASS_PLACEMENT_ID);
        Vibration.Vibrate();
    }

    /// <summary>Hides the dialog and runs the caller's callback (which stays stored).</summary>
    public void Hide()
    {
        GameObject.SetActive(false);
        onCloseCallback?.Invoke();
    }

    /// <summary>Greys the video button out unless the pass video is ready.</summary>
    public void UpdateBtnAdReward()
    {
        if (BtnAdReward == null)
        {
            return;
        }

        if (AdManager.Instance.IsReady(AdManager.AD_PASS_PLACEMENT_ID))
        {
            UIButtonEx.SetDefaultMaterial(BtnAdReward);
        }
        else
        {
            UIButtonEx.SetGrayMaterial(BtnAdReward);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        onAdReady ??= _ => UpdateBtnAdReward();
        onAdClose ??= OnAdClose;
        EventManager.AddListener(GameEvent.AdSomeoneReady, this, onAdReady, 0);
        EventManager.AddListener(GameEvent.AdSomeoneClose, this, onAdClose, 0);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        EventManager.RemoveListener(GameEvent.AdSomeoneReady, this);
        EventManager.RemoveListener(GameEvent.AdSomeoneClose, this);
    }

    private void OnAdClose(object? payload)
    {
        AdResult result = (AdResult)payload!;
        if (result.plancementId != AdManager.AD_PASS_PLACEMENT_ID || result.resultCode != AdShowResult.Finished)
        {
            return;
        }

        // A late or repeated report of the pass video after the dialog closed must not pay again nor start
        // another round.
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        Hide();
        gainAdReward();
    }

    /// <summary>Pays the multiplied reward: the video replaces the basic reward, it does not add to it.</summary>
    private void gainAdReward()
    {
        BigInt amount = income * adMultiple;
        EventManager.Notify(GameEvent.GameUpdateGold, amount);
        EventManager.Notify(GameEvent.GameShowMoneyEffect, amount);
    }
}
