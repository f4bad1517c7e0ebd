/*
 * Runs two boosts from button to effect against a local ad service with short timings: half a
 * second to load, two seconds of video, skipping allowed after half a second. Build sets up one
 * city and the panel; each test then waits on a condition, clicks the buttons and reads the shared
 * Context, the recorded crews and the log.
 */
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Templates;
using Velmot.Game.Tests.Data;
using Velmot.Game.UI;

namespace Velmot.Game.Tests.UI.Prop;

/// <summary>The boosts taken through the game's own local ad service, clicked as a player would.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class BoostVideoRoadTests
{
    private static (PropWorld World, GamePropCtl Props) Build()
    {
        AdSettings ads = new("1234567", AdManager.AD_OFFLINE_PLACEMENT_ID)
        {
            LoadDelaySeconds = 0.5f,
            VideoSeconds = 2f,
            SkipAfterSeconds = 0.5f,
        };
        PropWorld w = PropWorld.Begin(ads);
        w.City(1, incomeX: 1f, incomeY: 30f, tmpX: 0.5f, tmpY: 20f, speedX: 2f, speedY: 10f);
        w.Row(1, 5, 0);
        w.Progress(1, 1);
        GamePropCtl props = PropTemplate.Build(w.Canvas.Transform);
        PropWorld.Frame();
        return (w, props);
    }

    private static Button ButtonOf(Engine.RectTransform? rt) => rt!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void ASkippedDoubleIncomeVideoStillStartsTheBoost()
    {
        (PropWorld w, GamePropCtl p) = Build();
        Button income = ButtonOf(p.BtnDoubleIncome);
        PropWorld.RunUntil(() => income.Interactable, 5f);
        Assert.False(p.ImgCircle!.ActiveSelf);

        Assert.True(income.Click());
        LocalAdService service = w.LocalAds!;
        PropWorld.RunUntil(() => service.CanSkip, 5f);
        // Opening the video grants nothing; the multiple leaves 0 only once the video has closed.
        Assert.Equal(0f, Context.Instance.IncomeMultiple);
        Assert.True(service.Panel!.BtnSkip!.Click());
        PropWorld.RunUntil(() => p.IsDoubleIncomeRunning, 1f);

        Assert.Equal(1f, Context.Instance.IncomeMultiple);
        Assert.Contains("双倍收益", w.Log.Infos);
    }

    [Fact]
    public void TakingTheTemporaryWorkersOfferBringsTheCrewWhenTheVideoEnds()
    {
        (PropWorld w, GamePropCtl p) = Build();
        Button offer = ButtonOf(p.BtnTmpWorker);
        // Waits on the service and not on the button, because an offer button is already
        // interactable before the first ready report and would end the wait at once.
        PropWorld.RunUntil(() => w.LocalAds!.IsReady(AdManager.AD_TMP_WORKER_PLANCEMENT_ID), 5f);
        Assert.True(offer.Interactable);
        // An offer slides in only when a round passes, and the first one in a run is the temporary
        // workers.
        EventManager.Notify(GameEvent.GameNextRound, null);
        PropWorld.Run(0.35f);

        Assert.True(offer.Click());
        Assert.True(p.IsActiveSpecEffect);
        PropWorld.RunUntil(() => w.TmpWorkers.Count > 0, 5f);

        // Half of a crew of five is 2.5, rounded up to 3.
        Assert.Equal(new[] { 3 }, w.TmpWorkers);
        Assert.Contains("添加临时工", w.Log.Infos);
        Assert.Equal(1f, Context.Instance.SpeedMultiple);
    }
}
