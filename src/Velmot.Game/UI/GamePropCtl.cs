using System.Globalization;
using Velmot.Engine;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;

namespace Velmot.Game.UI;

/// <summary>
/// The boosts panel. Double income is always on offer at the left edge; temporary workers and double
/// speed take turns as an offer at the right edge after each passed level, each for a short while.
/// Every boost is paid for with a rewarded video, and the boost is granted whatever the video's result.
/// </summary>
public sealed class GamePropCtl : Component
{
    /// <summary>Anchored x of the double-income button when shown.</summary>
    public const float DoubleIncomeShownX = 6f;

    /// <summary>Anchored x of the double-income button when hidden.</summary>
    public const float DoubleIncomeHiddenX = -181f;

    /// <summary>Anchored x of an offer button when shown.</summary>
    public const float OfferShownX = -82f;

    /// <summary>Anchored x of an offer button when hidden.</summary>
    public const float OfferHiddenX = 120f;

    /// <summary>Length of every slide in seconds.</summary>
    public const float SlideSeconds = 0.3f;

    /// <summary>The double-income button (carries a button); slides horizontally.</summary>
    public RectTransform? BtnDoubleIncome;

    /// <summary>The temporary-workers offer button; slides horizontally.</summary>
    public RectTransform? BtnTmpWorker;

    /// <summary>The double-speed offer button; slides horizontally.</summary>
    public RectTransform? BtnDoubleSpeed;

    /// <summary>The number of temporary workers on the offer, "+" and the number.</summary>
    public Text? TextTmpWorkerNum;

    /// <summary>Fill countdown of the temporary-workers offer.</summary>
    public Image? ImgTmpWorkerTime;

    /// <summary>Fill countdown of the double-speed offer.</summary>
    public Image? ImgDoubleSpeedTime;

    /// <summary>Countdown panel of the running double income.</summary>
    public GameObject? DoubleIncomeTimeGo;

    /// <summary>Fill countdown inside that panel.</summary>
    public Image? ImgDoubleIncomeDurationTime;

    /// <summary>The multiple on the double-income button, "x" and the number.</summary>
    public Text? TextDoubleIncomeMultiple;

    /// <summary>Countdown panel of a running offered boost.</summary>
    public GameObject? SpecEffectTimeGo;

    /// <summary>Fill countdown inside that panel.</summary>
    public Image? ImgSpecEffectDurationTime;

    /// <summary>Speed icon inside that panel.</summary>
    public Image? ImgSpecEffectSpeedIcon;

    /// <summary>Video icon on the double-income button.</summary>
    public GameObject? ImgAd;

    /// <summary>Spinning waiting circle on the double-income button.</summary>
    public GameObject? ImgCircle;

    /// <summary>The speed multiple on the double-speed offer; optional.</summary>
    public Text? TextDoubleSpeedMultiple;

    /// <summary>The multiple on the running double income's panel; optional.</summary>
    public Text? TextDoubleIncomeRunMultiple;

    /// <summary>Seconds left of the running double income; optional.</summary>
    public Text? TextDoubleIncomeLeft;

    /// <summary>Seconds left of the running offered boost; optional.</summary>
    public Text? TextSpecEffectLeft;

    private static string[] secondTexts = Array.Empty<string>();

    private Tween? tmpWorkerTween;
    private Tween? doubleSpeedTween;
    private bool isShowSpecEffect;
    private bool isActiveSpecEffect;
    private int specEffectIndex;
    private float expiredTime = 15f;

    // Display only: real seconds left of the two running countdowns (their fills follow the eased tween).
    private float doubleIncomeLeft;
    private float specEffectLeft;
    private int shownDoubleIncomeLeft = -1;
    private int shownSpecEffectLeft = -1;

    /// <summary>An offer is on screen.</summary>
    public bool IsShowSpecEffect => isShowSpecEffect;

    /// <summary>The player has taken an offer and that boost has not run out yet.</summary>
    public bool IsActiveSpecEffect => isActiveSpecEffect;

    /// <summary>The next offer: 0 temporary workers, 1 double speed.</summary>
    public int SpecEffectIndex => specEffectIndex;

    /// <summary>How long an offer stays on screen, in seconds.</summary>
    public float ExpiredTime => expiredTime;

    /// <summary>Whether the double-income boost runs.</summary>
    public bool IsDoubleIncomeRunning => DoubleIncomeTimeGo != null && DoubleIncomeTimeGo.ActiveSelf;

    /// <summary>The double-income button.</summary>
    public void OnUseDoubleGold()
    {
        AdManager.Instance.ShowAd(AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID);
        Vibration.Vibrate();
    }

    /// <summary>The temporary-workers offer. The offer stays, its countdown running, until the video closes.</summary>
    public void OnUseTmpWorker()
    {
        isShowSpecEffect = false;
        isActiveSpecEffect = true;
        AdManager.Instance.ShowAd(AdManager.AD_TMP_WORKER_PLANCEMENT_ID);
        Vibration.Vibrate();
    }

    /// <summary>The double-speed offer.</summary>
    public void OnUseDoubleSpeed()
    {
        isShowSpecEffect = false;
        isActiveSpecEffect = true;
        AdManager.Instance.ShowAd(AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID);
        Vibration.Vibrate();
    }

    /// <summary>Double income is available again: multiplier off, label filled in, button slides in.</summary>
    public void OnShowDoubleIncome()
    {
        DoubleIncomeTimeGo?.SetActive(false);
        Context.Instance.IncomeMultiple = 0f;
        City? city = CurrentCity();
        if (city != null)
        {
            string multiple = "x" + city.incomeDouble.X.ToString(CultureInfo.InvariantCulture);
            if (TextDoubleIncomeMultiple != null)
            {
                TextDoubleIncomeMultiple.Value = multiple;
            }

            if (TextDoubleIncomeRunMultiple != null)
            {
                TextDoubleIncomeRunMultiple.Value = multiple;
            }
        }

        Slide(BtnDoubleIncome, DoubleIncomeShownX, null);
    }

    /// <summary>Slides the double-income button out.</summary>
    public void OnHideDoubleIncome() => Slide(BtnDoubleIncome, DoubleIncomeHiddenX, null);

    /// <summary>Offers temporary workers: the crew size on the label, then the offer's countdown.</summary>
    public void OnShowTmpWorker()
    {
        isShowSpecEffect = true;
        int people = CurrentPeople();
        City? city = CurrentCity();
        float fraction = city?.tmpWorker.X ?? 0f;
        if (TextTmpWorkerNum != null)
        {
            TextTmpWorkerNum.Value = "+" + TmpCrewSize(fraction, people).ToString(CultureInfo.InvariantCulture);
        }

        if (ImgTmpWorkerTime != null)
        {
            ImgTmpWorkerTime.FillAmount = 1f;
        }

        Slide(BtnTmpWorker, OfferShownX, StartTmpWorkerCountdown);
    }

    /// <summary>Takes the temporary-workers offer off the screen.</summary>
    public void OnHideTmpWorker()
    {
        if (tmpWorkerTween != null)
        {
            tmpWorkerTween.Kill(false);
            tmpWorkerTween = null;
        }

        Slide(BtnTmpWorker, OfferHiddenX, null);
    }

    /// <summary>Offers double speed, with the offer's countdown.</summary>
    public void OnShowDoubleSpeed()
    {
        isShowSpecEffect = true;
        City? city = CurrentCity();
        if (TextDoubleSpeedMultiple != null && city != null)
        {
            TextDoubleSpeedMultiple.Value = "x" + city.doubleSpeed.X.ToString(CultureInfo.InvariantCulture);
        }

        if (ImgDoubleSpeedTime != null)
        {
            ImgDoubleSpeedTime.FillAmount = 1f;
        }

        Slide(BtnDoubleSpeed, OfferShownX, StartDoubleSpeedCountdown);
    }

    /// <summary>Takes the double-speed offer off the screen.</summary>
    public void OnHideDoubleSpeed()
    {
        if (doubleSpeedTween != null)
        {
            doubleSpeedTween.Kill(false);
            doubleSpeedTween = null;
        }

        Slide(BtnDoubleSpeed, OfferHiddenX, null);
    }

    /// <summary>
    /// The size of a temporary crew: the fraction of the regular crew, rounded up. The product is taken
    /// in single precision, as every multiplier of the game is.
    /// </summary>
    public static int TmpCrewSize(float fraction, int people)
    {
        float product = fraction * people;
        return (int)MathF.Ceiling(product);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (ImgCircle != null)
        {
            // A spinning highlight: only the drawing reads its angle.
            ImgCircle.Transform.DoLocalRotate(-360f, 1f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Restart)
                .SetVisualOnly();
        }

        UpdateBtnDoubleIncome();
        OnShowDoubleIncome();
        EventManager.AddListener(GameEvent.GameNextRound, this, OnGameNextRound, 0);
        EventManager.AddListener(GameEvent.AdSomeoneReady, this, OnAdReady, 0);
        EventManager.AddListener(GameEvent.AdSomeoneClose, this, OnAdClose, 0);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (DoubleIncomeTimeGo != null && DoubleIncomeTimeGo.ActiveSelf)
        {
            doubleIncomeLeft = MathF.Max(0f, doubleIncomeLeft - dt);
            ShowSeconds(TextDoubleIncomeLeft, doubleIncomeLeft, ref shownDoubleIncomeLeft);
        }

        if (SpecEffectTimeGo != null && SpecEffectTimeGo.ActiveSelf)
        {
            specEffectLeft = MathF.Max(0f, specEffectLeft - dt);
            ShowSeconds(TextSpecEffectLeft, specEffectLeft, ref shownSpecEffectLeft);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        EventManager.RemoveListener(GameEvent.GameNextRound, this);
        EventManager.RemoveListener(GameEvent.AdSomeoneClose, this);
        EventManager.RemoveListener(GameEvent.AdSomeoneReady, this);
    }

    private static void SetButtonLook(RectTransform? rect, string placement)
    {
        Button? button = rect?.GameObject.GetComponent<Button>();
        if (button == null)
        {
            return;
        }

        if (AdManager.Instance.IsReady(placement))
        {
            UIButtonEx.SetDefaultMaterial(button);
        }
        else
        {
            UIButtonEx.SetGrayMaterial(button);
        }
    }

    private static City? CurrentCity() => ConfigCtl.Instance.GetCity(DataCtl.Instance.GameData.LocationMapId);

    private static int CurrentPeople()
    {
        GameLevelDataModel? data = Context.Instance.CurrentLevelData;
        int level = data?.GetAttrLevel(GameAttrType.Quantity) ?? 0;
        return ConfigCtl.Instance.GetAttrLevel(level)?.people ?? 0;
    }

    private static void ShowSeconds(Text? label, float left, ref int shown)
    {
        int whole = (int)MathF.Ceiling(left);
        if (label == null || whole == shown)
        {
            return;
        }

        shown = whole;
        label.Value = SecondsText(whole);
    }

    // The running countdowns redraw every second; the texts are made once and kept.
    private static string SecondsText(int seconds)
    {
        if (seconds < 0)
        {
            seconds = 0;
        }

        if (seconds >= secondTexts.Length)
        {
            int size = Math.Max(seconds + 1, Math.Max(64, secondTexts.Length * 2));
            string[] grown = new string[size];
            Array.Copy(secondTexts, grown, secondTexts.Length);
            secondTexts = grown;
        }

        return secondTexts[seconds] ??= string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);
    }

    // A new slide of a button replaces the one under way, so two slides never pull it both ways and a
    // slide-in that was overtaken does not start its offer's countdown afterwards.
    private static void Slide(RectTransform? button, float x, Action? done)
    {
        if (button == null)
        {
            done?.Invoke();
            return;
        }

        TweenManager.Kill(button, false);
        Tween t = button.DoAnchorPosX(x, SlideSeconds);
        if (done != null)
        {
            t.OnComplete(done);
        }
    }

    private void UpdateBtnDoubleIncome()
    {
        Button? button = BtnDoubleIncome?.GameObject.GetComponent<Button>();
        if (AdManager.Instance.IsReady(AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID))
        {
            if (button != null)
            {
                UIButtonEx.SetDefaultMaterial(button);
            }

            ImgAd?.SetActive(true);
            ImgCircle?.SetActive(false);
            TextDoubleIncomeMultiple?.GameObject.SetActive(true);
        }
        else if (button != null)
        {
            // Once a video was ready the waiting circle does not come back; only the look turns grey.
            UIButtonEx.SetGrayMaterial(button);
        }
    }

    private void UpdateBtnDoubleSpeed() => SetButtonLook(BtnDoubleSpeed, AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID);

    private void UpdateBtnTmpWorker() => SetButtonLook(BtnTmpWorker, AdManager.AD_TMP_WORKER_PLANCEMENT_ID);

    private void StartTmpWorkerCountdown()
    {
        if (ImgTmpWorkerTime == null)
        {
            return;
        }

        tmpWorkerTween = ImgTmpWorkerTime.DoFillAmount(0f, expiredTime).OnComplete(TmpWorkerOfferExpired);
    }

    private void TmpWorkerOfferExpired()
    {
        tmpWorkerTween = null;
        isShowSpecEffect = false;
        OnHideTmpWorker();
    }

    private void StartDoubleSpeedCountdown()
    {
        if (ImgDoubleSpeedTime == null)
        {
            return;
        }

        doubleSpeedTween = ImgDoubleSpeedTime.DoFillAmount(0f, expiredTime).OnComplete(DoubleSpeedOfferExpired);
    }

    private void DoubleSpeedOfferExpired()
    {
        isShowSpecEffect = false;
        doubleSpeedTween = null;
        OnHideDoubleSpeed();
    }

    private void PlayDoubleIncomeTime()
    {
        City? city = CurrentCity();
        float multiple = city?.incomeDouble.X ?? 0f;
        float duration = city?.incomeDouble.Y ?? 0f;
        DoubleIncomeTimeGo?.SetActive(true);
        doubleIncomeLeft = duration;
        shownDoubleIncomeLeft = -1;
        ShowSeconds(TextDoubleIncomeLeft, doubleIncomeLeft, ref shownDoubleIncomeLeft);
        if (ImgDoubleIncomeDurationTime != null)
        {
            ImgDoubleIncomeDurationTime.FillAmount = 1f;
        }

        Context.Instance.IncomeMultiple = multiple;
        Image? fill = ImgDoubleIncomeDurationTime;
        TweenExtensions.To((object?)fill ?? this, 1f, 0f, duration, v =>
        {
            if (fill != null)
            {
                fill.FillAmount = v;
            }
        }).OnComplete(OnShowDoubleIncome);
    }

    private void PlaySpecDurationTime(bool isSpeed)
    {
        SpecEffectTimeGo?.SetActive(isSpeed);
        ImgSpecEffectSpeedIcon?.GameObject.SetActive(isSpeed);
        City? city = CurrentCity();
        float duration = (isSpeed ? city?.doubleSpeed.Y : city?.tmpWorker.Y) ?? 0f;
        specEffectLeft = duration;
        shownSpecEffectLeft = -1;
        ShowSeconds(TextSpecEffectLeft, specEffectLeft, ref shownSpecEffectLeft);
        if (ImgSpecEffectDurationTime != null)
        {
            ImgSpecEffectDurationTime.FillAmount = 1f;
        }

        Context.Instance.SpeedMultiple = isSpeed ? (city?.doubleSpeed.X ?? 1f) : 1f;
        Image? fill = ImgSpecEffectDurationTime;
        TweenExtensions.To((object?)fill ?? this, 1f, 0f, duration, v =>
        {
            if (fill != null)
            {
                fill.FillAmount = v;
            }
        }).OnComplete(SpecEffectRanOut);
    }

    private void SpecEffectRanOut()
    {
        isActiveSpecEffect = false;
        SpecEffectTimeGo?.SetActive(false);
        Context.Instance.SpeedMultiple = 1f;
    }

    private void NotifyAddTmpWorkers()
    {
        PlaySpecDurationTime(false);
        string text = TextTmpWorkerNum?.Value ?? string.Empty;
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        int count = 0;
        if (plus >= 0)
        {
            _ = int.TryParse(text.AsSpan(plus + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out count);
        }

        EventManager.Notify(GameEvent.GameAddTmpWorkers, count);
    }

    private void OnGameNextRound(object? payload)
    {
        if (isActiveSpecEffect || isShowSpecEffect)
        {
            return;
        }

        if (specEffectIndex == 0)
        {
            OnShowTmpWorker();
        }
        else
        {
            OnShowDoubleSpeed();
        }

        specEffectIndex = (specEffectIndex + 1) % 2;
    }

    private void OnAdReady(object? payload)
    {
        UpdateBtnDoubleIncome();
        UpdateBtnDoubleSpeed();
        UpdateBtnTmpWorker();
    }

    private void OnAdClose(object? payload)
    {
        AdResult result = (AdResult)payload!;

        // The result code is not looked at: a boost is granted even when its video was skipped or failed.
        string id = result.plancementId;
        if (id == AdManager.AD_TMP_WORKER_PLANCEMENT_ID)
        {
            Runtime.Log.Info("添加临时工");
            OnHideTmpWorker();
            NotifyAddTmpWorkers();
        }
        else if (id == AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID)
        {
            Runtime.Log.Info("双倍速度");
            OnHideDoubleSpeed();
            PlaySpecDurationTime(true);
        }
        else if (id == AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID)
        {
            Runtime.Log.Info("双倍收益");
            Slide(BtnDoubleIncome, DoubleIncomeHiddenX, null);
            PlayDoubleIncomeTime();
        }
    }
}
