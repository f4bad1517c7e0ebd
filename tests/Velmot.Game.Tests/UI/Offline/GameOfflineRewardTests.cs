/*
 * Checks the dialog that pays the income earned while the player was away, either plain or
 * multiplied after a rewarded video. Open builds a world with a saved time in the past and shows
 * the dialog. The tests then claim with the button or report a closed video by event, and read the
 * payments that PropWorld recorded. A payment closes the dialog and clears the global IsOffline
 * flag, so a second claim or report must pay nothing. The remaining tests cover the video button's
 * readiness, the listeners' lifetime and the text for the time away.
 */
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Templates;
using Velmot.Game.Tests.Data;
using Velmot.Game.Tests.UI.Prop;
using Velmot.Game.UI;
using Velmot.Game.Util;

namespace Velmot.Game.Tests.UI.Offline;

[Collection(RuntimeCollection.Name)]
public sealed class GameOfflineRewardTests
{
    private const long Hour = 3600;

    /// <summary>Three cities opened, the player in the newest; cities 1 and 2 pay the given income each.</summary>
    private static (PropWorld World, GameOfflineReward Dialog) Open(long secondsAway, BigInt perCityIncome, int adReward = 2)
    {
        PropWorld w = PropWorld.Begin();
        w.City(1);
        w.City(2);
        w.City(3, adReward: adReward);
        w.Row(3, 5, perCityIncome);
        // The saved time is the current time minus the absence. A negative absence puts it in the
        // future, which is how the tests imitate a clock that was set back.
        w.Progress(3, 3, Utils.GetTimeStamp() - secondsAway);
        // Set by hand so that the tests can see who clears it: it must stay true until a payment
        // is made.
        Context.Instance.IsOffline = true;
        GameOfflineReward dialog = OfflineRewardTemplate.Build(w.Canvas.Transform);
        PropWorld.Frame();
        dialog.Show();
        PropWorld.Frame();
        return (w, dialog);
    }

    /// <summary>
    /// Claiming and closing are one button, so dismissing the dialog this way also pays the plain
    /// amount.
    /// </summary>
    private static Button Claim(GameOfflineReward d) => d.Transform.Find("Panel/BtnClose")!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Sends the report of a closed video straight to the listeners, so no video has to be ready or
    /// shown.
    /// </summary>
    private static void Close(string placement, AdShowResult result) =>
        EventManager.Notify(GameEvent.AdSomeoneClose, new AdResult(placement, result));

    [Fact]
    public void OneHourAwayShowsThePlainAndTheMultipliedIncomeAndTheFactor()
    {
        (_, GameOfflineReward d) = Open(Hour, 1);

        // 3600 seconds × 2 paying cities × 1 = 7200, and the factor 2 makes 14400. City 3, where
        // the player is, adds nothing.
        Assert.Equal(new BigInt(7200), d.income);
        Assert.Equal(2, d.adMultiple);
        Assert.Equal("7.2k", d.TextBasic!.Value);
        Assert.Equal("14.4k", d.TextAd!.Value);
        Assert.Equal("x2", d.TextDesc!.Value);
        Assert.True(d.IsShown);
        Assert.True(Context.Instance.IsOffline);
    }

    [Fact]
    public void ClaimingPaysThePlainAmountOnceThenReleasesTheFirstRound()
    {
        (PropWorld w, GameOfflineReward d) = Open(Hour, 1);

        // Click returns whether the button accepted the press, which makes it usable as a check
        // here and after the dialog is hidden.
        Assert.True(Claim(d).Click());

        Assert.Equal(new[] { new BigInt(7200) }, w.Gold);
        Assert.Equal(new[] { new BigInt(7200) }, w.MoneyEffects);
        // The gold change must be sent before the money effect.
        Assert.Equal(new[] { "gold", "money" }, w.Sends);
        Assert.False(d.IsShown);
        Assert.False(Context.Instance.IsOffline);

        // A hidden dialog's button cannot be clicked again, and a direct second claim pays nothing.
        Assert.False(Claim(d).Click());
        d.OnClose();
        Assert.Single(w.Gold);
    }

    [Fact]
    public void AFinishedOfflineVideoPaysTheMultipliedAmountInsteadOfThePlainOne()
    {
        (PropWorld w, GameOfflineReward d) = Open(Hour, 1);

        // The report alone pays and closes, without a press on the claim button. One entry of
        // 14400 shows that the plain 7200 was not paid on top.
        Close(AdManager.AD_OFFLINE_PLACEMENT_ID, AdShowResult.Finished);

        Assert.Equal(new[] { new BigInt(14400) }, w.Gold);
        Assert.Equal(new[] { new BigInt(14400) }, w.MoneyEffects);
        Assert.Equal(new[] { "gold", "money" }, w.Sends);
        Assert.False(d.IsShown);
        Assert.False(Context.Instance.IsOffline);

        // A second report of the same placement after the dialog closed pays nothing more.
        Close(AdManager.AD_OFFLINE_PLACEMENT_ID, AdShowResult.Finished);
        Assert.Single(w.Gold);
    }

    /// <summary>
    /// Two ways to miss the reward: the right placement without a finished video, and a finished
    /// video of another placement. Only both conditions together may pay.
    /// </summary>
    public static TheoryData<string, AdShowResult> ClosesThatChangeNothing() => new()
    {
        { AdManager.AD_OFFLINE_PLACEMENT_ID, AdShowResult.Skipped },
        { AdManager.AD_OFFLINE_PLACEMENT_ID, AdShowResult.Failed },
        { AdManager.AD_PASS_PLACEMENT_ID, AdShowResult.Finished },
        { AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID, AdShowResult.Finished },
        { AdManager.AD_TMP_WORKER_PLANCEMENT_ID, AdShowResult.Finished },
        { AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID, AdShowResult.Finished },
        { "SOME_OTHER_PLACEMENT", AdShowResult.Finished },
    };

    [Theory]
    [MemberData(nameof(ClosesThatChangeNothing))]
    public void OtherVideosAndUnfinishedOfflineVideosPayNothingAndKeepTheDialogOpen(string placement, AdShowResult result)
    {
        (PropWorld w, GameOfflineReward d) = Open(Hour, 1);

        Close(placement, result);
        // Half a second of frames gives a delayed payment or closing the chance to show up before
        // the checks.
        PropWorld.Run(0.5f);

        Assert.Empty(w.Gold);
        Assert.Empty(w.MoneyEffects);
        Assert.True(d.IsShown);
        Assert.True(Context.Instance.IsOffline);

        // The claim button still works afterwards and pays the plain amount.
        Assert.True(Claim(d).Click());
        Assert.Equal(new[] { new BigInt(7200) }, w.Gold);
    }

    /// <summary>
    /// A week is 604800 seconds, and × 2 cities × 3 gives 3628800. The last payout is far beyond
    /// the range of a long, so incomes and results are written as strings and parsed into BigInt.
    /// </summary>
    public static TheoryData<long, string, string> LongAbsences() => new()
    {
        // seconds away, income per city per second, exact expected payout (two cities pay)
        { 1, "1", "2" },
        { Hour, "1", "7200" },
        { 7 * 24 * Hour, "3", "3628800" },
        { 20L * 365 * 24 * Hour, "123456789012345678901234567890", "155733331931733333193173333319161600000" },
    };

    [Theory]
    [MemberData(nameof(LongAbsences))]
    public void TheOfflineIncomeIsSecondsTimesIncomeExactlyWithoutACap(long secondsAway, string perCity, string expected)
    {
        (PropWorld w, GameOfflineReward d) = Open(secondsAway, BigInt.Parse(perCity));

        BigInt want = BigInt.Parse(expected);
        // Confirms the table's own figure by the formula first, so a failure further down points
        // to the dialog and not to the test data.
        Assert.Equal(want, new BigInt(secondsAway) * 2 * BigInt.Parse(perCity));
        Assert.Equal(want, d.income);
        Assert.Equal(Utils.FormatNumber(want), d.TextBasic!.Value);
        Assert.Equal(Utils.FormatNumber(want * 2), d.TextAd!.Value);

        // The multiplied payment has to be exact as well, so the large case also guards against
        // rounding through a floating-point type.
        Close(AdManager.AD_OFFLINE_PLACEMENT_ID, AdShowResult.Finished);
        Assert.Equal(new[] { want * 2 }, w.Gold);
    }

    /// <summary>
    /// Without a lower limit, -3600 seconds at 5 for two cities would come to -36000 and take gold
    /// away. Both the time away and the income must stop at zero.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-3600)]
    [InlineData(-10L * 365 * 24 * 3600)]
    public void AClockSetBackPaysZeroAndNeverANegativeAmount(long secondsAway)
    {
        (PropWorld w, GameOfflineReward d) = Open(secondsAway, 5);

        Assert.Equal(BigInt.Zero, d.income);
        Assert.Equal("0", d.TextBasic!.Value);
        Assert.Equal("0", d.TextAd!.Value);
        Assert.Equal(0, d.AwaySeconds);

        // Nothing to multiply: the video is not offered.
        Assert.False(d.BtnAdReward!.Interactable);

        // Claiming must still work with nothing to pay, since it is what clears IsOffline. The
        // gold change is sent all the same, with the value zero.
        Assert.True(Claim(d).Click());
        Assert.Equal(new[] { BigInt.Zero }, w.Gold);
        Assert.False(Context.Instance.IsOffline);
    }

    [Fact]
    public void TheVideoButtonIsGreyUntilTheOfflinePlacementIsReady()
    {
        (PropWorld w, GameOfflineReward d) = Open(Hour, 1);

        // Establishes that no video is ready in a new world, so the grey button below is the
        // result of readiness and not of the income, which is positive here.
        Assert.False(AdManager.Instance.IsReady(AdManager.AD_OFFLINE_PLACEMENT_ID));
        Assert.False(d.BtnAdReward!.Interactable);
        Assert.Same(w.Grey, d.BtnAdReward.TargetGraphic!.Material);
        Assert.False(d.BtnAdReward.Click());
    }

    [Fact]
    public void AReadyOfflineVideoAtShowMakesTheButtonLiveAndItsClickAsksForThatVideo()
    {
        // Builds its own world instead of using Open, because the video has to be ready before the
        // dialog is shown.
        PropWorld w = PropWorld.Begin();
        w.City(1);
        w.City(2, adReward: 3);
        w.Row(2, 5, 4);
        // Only city 1 is behind the player, so 100 seconds × 4 = 400, and the factor 3 gives 1200.
        w.Progress(2, 2, Utils.GetTimeStamp() - 100);
        w.SetReady(AdManager.AD_OFFLINE_PLACEMENT_ID);
        GameOfflineReward d = OfflineRewardTemplate.Build(w.Canvas.Transform);
        d.Show();
        PropWorld.Frame();

        Assert.Equal(new BigInt(400), d.income);
        Assert.Equal("1.2k", d.TextAd!.Value);
        Assert.Equal("x3", d.TextDesc!.Value);
        Assert.True(d.BtnAdReward!.Interactable);
        Assert.Null(d.BtnAdReward.TargetGraphic!.Material);
        Assert.True(d.BtnAdReward.Click());
        // The click only requests the video. The dialog stays open and pays nothing until the
        // finish is reported.
        Assert.Contains("show " + AdManager.AD_OFFLINE_PLACEMENT_ID, w.Ads!.Calls);
        Assert.True(d.IsShown);

        // Here the finish comes in through the ad service's listener and not as a ready-made
        // event, so the way from that report to the payment is covered too.
        w.Ads.Listener!.OnAdsDidFinish(AdManager.AD_OFFLINE_PLACEMENT_ID, AdShowResult.Finished);
        PropWorld.Frame();
        Assert.Equal(new[] { new BigInt(1200) }, w.Gold);
        Assert.False(Context.Instance.IsOffline);
    }

    [Fact]
    public void TheButtonFollowsReadinessOnEveryReadyReportWhicheverPlacementItNames()
    {
        (PropWorld w, GameOfflineReward d) = Open(Hour, 1);
        Assert.False(d.BtnAdReward!.Interactable);

        // A report for another placement re-checks the offline one, which is still not ready.
        w.SetReady(AdManager.AD_PASS_PLACEMENT_ID);
        Assert.False(d.BtnAdReward.Interactable);

        w.SetReady(AdManager.AD_OFFLINE_PLACEMENT_ID);
        Assert.True(d.BtnAdReward.Interactable);
        Assert.Null(d.BtnAdReward.TargetGraphic!.Material);

        // The placement used up (not ready any more) and another report: grey again.
        w.Ads!.ReadyIds.Remove(AdManager.AD_OFFLINE_PLACEMENT_ID);
        // The report names another placement, yet it makes the dialog look up the offline one
        // again, and that id has just been removed.
        w.SetReady(AdManager.AD_TMP_WORKER_PLANCEMENT_ID);
        Assert.False(d.BtnAdReward.Interactable);
        Assert.Same(w.Grey, d.BtnAdReward.TargetGraphic.Material);
    }

    [Fact]
    public void NothingToMultiplyKeepsTheVideoButtonGreyEvenWhenAVideoIsReady()
    {
        (PropWorld w, GameOfflineReward d) = Open(-60, 1);
        // The saved time lies 60 seconds in the future, so the income is zero. The ready report
        // arrives after the dialog is shown and must not enable the button by itself.
        w.SetReady(AdManager.AD_OFFLINE_PLACEMENT_ID);

        Assert.False(d.BtnAdReward!.Interactable);
    }

    [Fact]
    public void OpeningTheVideoVibratesAndLeavesTheDialogOpen()
    {
        (PropWorld w, GameOfflineReward d) = Open(Hour, 1);

        // The handler is called directly because no video is ready, and the grey button would
        // refuse a click.
        d.OnOpenAd();

        Assert.Equal(1, ((RecordingVibrator)Runtime.Vibrator).Count);
        Assert.True(d.IsShown);
        Assert.True(Context.Instance.IsOffline);
        Assert.Empty(w.Gold);
    }

    [Fact]
    public void TheDialogStartsHiddenAndListensOnlyOnceShown()
    {
        PropWorld w = PropWorld.Begin();
        w.City(1);
        w.Progress(1, 1);
        // Built but not shown. Frames alone must neither register the listener nor compute the
        // income, so both figures keep their zero defaults.
        GameOfflineReward d = OfflineRewardTemplate.Build(w.Canvas.Transform);
        PropWorld.Run(0.1f);

        Assert.False(d.IsShown);
        Assert.Equal(0, EventManager.CountOf(GameEvent.AdSomeoneClose));
        Assert.Equal(BigInt.Zero, d.income);
        Assert.Equal(0, d.adMultiple);
    }

    [Fact]
    public void ADestroyedDialogNoLongerListens()
    {
        (PropWorld w, GameOfflineReward d) = Open(Hour, 1);
        // Confirms that the shown dialog does listen, so the zero after its destruction means that
        // the listener was removed.
        Assert.Equal(1, EventManager.CountOf(GameEvent.AdSomeoneClose));

        GameObject.Destroy(d.GameObject);
        PropWorld.Frame();

        Assert.Equal(0, EventManager.CountOf(GameEvent.AdSomeoneClose));
        Assert.Equal(0, EventManager.CountOf(GameEvent.AdSomeoneReady));
        // Besides the counts, a finished video must have no effect: a listener left behind would
        // still pay for a dialog that is gone.
        Close(AdManager.AD_OFFLINE_PLACEMENT_ID, AdShowResult.Finished);
        Assert.Empty(w.Gold);
    }

    /// <summary>
    /// Below one hour the text has minutes and seconds, from 3600 on hours and minutes. 90061
    /// seconds are 25 × 3600 + 60 + 1, so the last second is dropped and the hours run past 24
    /// without turning into days. The second figure is padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(0, "You were away for 0m 00s")]
    [InlineData(59, "You were away for 0m 59s")]
    [InlineData(61, "You were away for 1m 01s")]
    [InlineData(3600, "You were away for 1h 00m")]
    [InlineData(90061, "You were away for 25h 01m")]
    public void TheAwayLineReadsHoursAndMinutes(long seconds, string expected)
    {
        Assert.Equal(expected, GameOfflineReward.FormatAway(seconds));
    }
}
