/*
 * Checks the reward dialog shown when a level is passed. Show fills in the basic reward and the
 * reward multiplied for watching a video, and from then on the dialog listens for ad events. It
 * closes either through the claim button, which pays the basic reward, or through a finished pass
 * video, which pays the multiplied one instead. In both cases it hides and runs the callback
 * before the money is paid. The tests read what was paid from the lists that MiningWorld records.
 */
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Tests.Data;
using Velmot.Game.UI;
using Velmot.Game.Util;

namespace Velmot.Game.Tests.Gameplay;

/// <summary>
/// EventManager, AdManager and Context are static and shared, so listener counts and payments would
/// mix if these tests ran side by side.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class GamePassRewardTests
{
    /// <summary>
    /// Opens the dialog on a built stage with a callback that notes "closed". The frame after Show
    /// matters to tests that raise ad events, because the dialog's listeners are expected to be in
    /// place after it.
    /// </summary>
    private static (MiningWorld World, List<string> Calls) Shown(int reward = 1500, int adReward = 3)
    {
        MiningWorld w = MiningWorld.Begin(adReward: adReward).BuildStage();
        List<string> calls = new();
        w.Pass.Show(reward, () => calls.Add("closed"));
        w.Frame();
        return (w, calls);
    }

    [Fact]
    public void ShowingFillsTheTextsWithTheRewardTheMultipliedRewardAndTheFactor()
    {
        (MiningWorld w, _) = Shown(1500, 3);
        Assert.True(w.Pass.GameObject.ActiveSelf);
        // Each text is compared with the formatter and with a literal, so a change in either the
        // dialog or the number format shows up. The multiplied amount is 1500 * 3 = 4500.
        Assert.Equal(Utils.FormatNumber(new BigInt(1500)), w.Pass.TextBasic!.Value);
        Assert.Equal("1.5k", w.Pass.TextBasic.Value);
        Assert.Equal(Utils.FormatNumber(new BigInt(4500)), w.Pass.TextAd!.Value);
        Assert.Equal("4.5k", w.Pass.TextAd.Value);
        Assert.Equal("x3", w.Pass.TextDesc!.Value);
        Assert.Equal(3, w.Pass.adMultiple);
        Assert.Equal(new BigInt(1500), w.Pass.income);
    }

    [Fact]
    public void ClaimingHidesRunsTheCallbackFirstThenPaysTheBasicReward()
    {
        (MiningWorld w, List<string> calls) = Shown();
        // The listener writes into the same list as the callback, so the list shows their order.
        // The callback must come first, and the gold update before the money effect.
        EventManager.AddListener(GameEvent.GameUpdateGold, calls, _ => calls.Add("gold"));
        Button claim = w.Pass.Transform.Find("Panel/BtnClaim")!.GameObject.GetComponent<Button>()!;
        Assert.True(claim.Click());
        Assert.False(w.Pass.GameObject.ActiveSelf);
        Assert.Equal(new[] { "closed", "gold" }, calls);
        Assert.Equal(new[] { new BigInt(1500) }, w.Gold);
        Assert.Equal(new[] { new BigInt(1500) }, w.MoneyEffects);
        Assert.Equal(new[] { "gold 1500", "money 1500" }, w.Sends);
    }

    /// <summary>
    /// Payment needs both the pass placement and a finished result. A skipped or failed video, or a
    /// finished one from another placement, has to leave the dialog open and unpaid; paid = 0 marks
    /// those rows.
    /// </summary>
    [Theory]
    [InlineData("pass", AdShowResult.Finished, 4500)]
    [InlineData("pass", AdShowResult.Skipped, 0)]
    [InlineData("pass", AdShowResult.Failed, 0)]
    [InlineData("offline", AdShowResult.Finished, 0)]
    [InlineData("boost", AdShowResult.Finished, 0)]
    public void OnlyAFinishedPassVideoPaysAndItPaysTheMultipliedRewardInstead(string placement, AdShowResult result, int paid)
    {
        (MiningWorld w, List<string> calls) = Shown(1500, 3);
        // Short names keep the rows readable; a name other than "pass" or "offline" selects the
        // double-income placement.
        string id = placement switch
        {
            "pass" => AdManager.AD_PASS_PLACEMENT_ID,
            "offline" => AdManager.AD_OFFLINE_PLACEMENT_ID,
            _ => AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID,
        };
        EventManager.Notify(GameEvent.AdSomeoneClose, new AdResult(id, result));
        if (paid == 0)
        {
            Assert.True(w.Pass.GameObject.ActiveSelf);
            Assert.Empty(calls);
            Assert.Empty(w.Gold);
            Assert.Empty(w.MoneyEffects);

            // Still open: the basic reward can still be claimed.
            w.Pass.OnClose();
            Assert.Equal(new[] { new BigInt(1500) }, w.Gold);
            return;
        }

        Assert.False(w.Pass.GameObject.ActiveSelf);
        Assert.Equal(new[] { "closed" }, calls);
        // The single entry shows that the multiplied reward replaces the basic one: 4500, not 1500
        // plus 4500.
        Assert.Equal(new[] { new BigInt(paid) }, w.Gold);
        Assert.Equal(new[] { new BigInt(paid) }, w.MoneyEffects);

        // A repeated report of the same video after the dialog closed pays nothing more.
        EventManager.Notify(GameEvent.AdSomeoneClose, new AdResult(id, result));
        Assert.Single(w.Gold);
        Assert.Single(calls);
    }

    /// <summary>
    /// No pass video is ready in this setup, so the button must both look disabled, through the
    /// shared grey material, and refuse the click.
    /// </summary>
    [Fact]
    public void TheVideoButtonIsGreyAndDeafWhileNoPassVideoIsLoaded()
    {
        (MiningWorld w, _) = Shown();
        Assert.False(AdManager.Instance.IsReady(AdManager.AD_PASS_PLACEMENT_ID));
        Button ad = w.Pass.BtnAdReward!;
        Assert.False(ad.Interactable);
        Assert.Same(Context.Instance.UIGrayMaterial, ad.GameObject.GetComponent<Image>()!.Material);
        Assert.False(ad.Click());

        // A readiness report re-reads the facade (still not ready here), also while hidden.
        w.Pass.OnClose();
        // The event names the right placement, yet the button must stay off: a report alone does
        // not enable it.
        EventManager.Notify(GameEvent.AdSomeoneReady, AdManager.AD_PASS_PLACEMENT_ID);
        Assert.False(ad.Interactable);
    }

    /// <summary>
    /// The callback is optional. Closing with null still hides the dialog and pays the 700, without
    /// a recorded failure.
    /// </summary>
    [Fact]
    public void AShowWithoutCallbackHidesWithoutCallingAnything()
    {
        MiningWorld w = MiningWorld.Begin().BuildStage();
        w.Pass.Show(700, null);
        w.Frame();
        w.Pass.OnClose();
        Assert.False(w.Pass.GameObject.ActiveSelf);
        Assert.Equal(new[] { new BigInt(700) }, w.Gold);
        Assert.Equal(0, Runtime.FailureCount);
    }

    /// <summary>
    /// Follows the listeners through the dialog's life: none while it has not been shown, one per
    /// ad event after Show and a frame, and none once the object is destroyed. A listener left
    /// behind could react to a later video and pay again.
    /// </summary>
    [Fact]
    public void TheDialogStartsHiddenAndListensOnlyOnceShown()
    {
        MiningWorld w = MiningWorld.Begin().BuildStage();
        Assert.False(w.Pass.GameObject.ActiveSelf);
        Assert.Equal(0, EventManager.CountOf(GameEvent.AdSomeoneClose));
        w.Pass.Show(10, null);
        w.Frame();
        Assert.Equal(1, EventManager.CountOf(GameEvent.AdSomeoneClose));
        Assert.Equal(1, EventManager.CountOf(GameEvent.AdSomeoneReady));
        GameObject.Destroy(w.Pass.GameObject);
        w.Frame();
        Assert.Equal(0, EventManager.CountOf(GameEvent.AdSomeoneClose));
        Assert.Equal(0, EventManager.CountOf(GameEvent.AdSomeoneReady));
    }

    [Fact]
    public void ClaimingThePassRewardOfARoundStartsTheNextRound()
    {
        MiningWorld w = MiningWorld.Begin(pieces: 1, levels: 2).BuildStage();
        // Marks the only piece as mined out, so the round is already won when it starts and the
        // dialog is open as soon as StartRound returns, without any digging.
        Context.Instance.CurrentLevelData!.pieces[0] = false;
        w.StartRound();
        Assert.True(w.Pass.GameObject.ActiveSelf);
        w.Frame();
        EventManager.Notify(GameEvent.AdSomeoneClose, new AdResult(AdManager.AD_PASS_PLACEMENT_ID, AdShowResult.Finished));
        Assert.Equal(1, w.NextRounds);
        // "next" stands before "gold 4500" because the callback that starts the next round runs
        // before payment. The reward must therefore be fixed before the callback, or the next
        // level could change it.
        Assert.Equal(new[] { "level 1", "next", "gold 4500", "money 4500" }, w.Sends);
        w.Run(0.3f);
        Assert.Equal("t2", w.Building.GameObject.Name);
    }
}
