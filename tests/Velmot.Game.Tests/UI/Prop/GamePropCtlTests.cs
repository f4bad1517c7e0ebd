/*
 * Checks the boost panel: the permanent double-income button and the two offers, temporary workers
 * and double speed, that take turns as levels are passed. Build creates a small world and the
 * panel, then each test moves through the same path: a next-round event brings an offer, a handler
 * or click takes it, and a closing-ad event grants it. No video plays here, so the tests send the
 * closing event themselves, and time passes only when PropWorld runs frames. Results are read from
 * the panel, from the shared Context and from what the world recorded.
 */
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Templates;
using Velmot.Game.Tests.Data;
using Velmot.Game.UI;

namespace Velmot.Game.Tests.UI.Prop;

/// <summary>
/// Every test works on process-wide state such as Context and EventManager; sharing one xUnit
/// collection keeps these classes from running in parallel with each other.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class GamePropCtlTests
{
    // A slide is 0.3 s; a little more covers the frame it completes in.
    private const float Slide = 0.35f;

    /// <summary>
    /// The X values are the strength of a boost and the Y values its duration in seconds. With
    /// start set to false no frame runs, so a test can look at the panel before its start logic has
    /// acted.
    /// </summary>
    private static (PropWorld World, GamePropCtl Props) Build(int people = 5, float incomeX = 1f, float incomeY = 30f, float tmpX = 0.5f, float tmpY = 20f, float speedX = 2f, float speedY = 10f, bool start = true)
    {
        PropWorld w = PropWorld.Begin();
        w.City(1, incomeX: incomeX, incomeY: incomeY, tmpX: tmpX, tmpY: tmpY, speedX: speedX, speedY: speedY);
        w.Row(1, people, 0);
        w.Progress(1, 1);
        GamePropCtl props = PropTemplate.Build(w.Canvas.Transform);
        if (start)
        {
            PropWorld.Frame();
        }

        return (w, props);
    }

    private static float X(RectTransform? rt) => rt!.AnchoredPosition.X;

    /// <summary>
    /// Stands in for the end of a video: the panel learns of it only through this event, which
    /// carries the placement and how the video ended.
    /// </summary>
    private static void Close(string placement, AdShowResult result = AdShowResult.Finished) =>
        EventManager.Notify(GameEvent.AdSomeoneClose, new AdResult(placement, result));

    private static void NextRound() => EventManager.Notify(GameEvent.GameNextRound, null);

    private static Button ButtonOf(RectTransform? rt) => rt!.GameObject.GetComponent<Button>()!;

    [Theory]
    [InlineData(1f, "x1")]
    [InlineData(2f, "x2")]
    [InlineData(1.5f, "x1.5")]
    [InlineData(0.25f, "x0.25")]
    public void AtStartDoubleIncomeIsOffAndItsButtonSlidesInWithTheShortestMultiple(float incomeX, string label)
    {
        (_, GamePropCtl p) = Build(incomeX: incomeX, start: false);
        // A leftover value that differs from 0, so the later check proves that starting the panel
        // resets the multiple.
        Context.Instance.IncomeMultiple = 5f;
        Assert.Equal(GamePropCtl.DoubleIncomeHiddenX, X(p.BtnDoubleIncome), 3);
        PropWorld.Frame();

        Assert.Equal(0f, Context.Instance.IncomeMultiple);
        Assert.Equal(label, p.TextDoubleIncomeMultiple!.Value);
        // One frame into the 0.3 s slide the button must be strictly between its two ends, which
        // tells a slide from a jump.
        Assert.InRange(X(p.BtnDoubleIncome), GamePropCtl.DoubleIncomeHiddenX + 0.1f, GamePropCtl.DoubleIncomeShownX - 0.1f);
        PropWorld.Run(Slide);
        Assert.Equal(GamePropCtl.DoubleIncomeShownX, X(p.BtnDoubleIncome), 3);
        Assert.False(p.DoubleIncomeTimeGo!.ActiveSelf);

        // The offers wait off the right edge.
        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnTmpWorker), 3);
        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnDoubleSpeed), 3);
    }

    /// <summary>
    /// Each pass lets the offer run out, since a new one is refused while another is showing. The
    /// order then shows the turn moving on with each offer made.
    /// </summary>
    [Fact]
    public void OffersAlternateOverPassedLevelsStartingWithTemporaryWorkers()
    {
        (_, GamePropCtl p) = Build();
        string[] shown = new string[3];
        for (int round = 0; round < 3; round++)
        {
            NextRound();
            PropWorld.Run(Slide);
            // A button on screen has a negative X, and one waiting off the right edge does not.
            bool tmp = X(p.BtnTmpWorker) < 0f;
            bool speed = X(p.BtnDoubleSpeed) < 0f;
            Assert.True(tmp ^ speed, "exactly one offer on screen");
            shown[round] = tmp ? "tmp" : "speed";

            // Let the offer run out untouched before the next level.
            PropWorld.Run(p.ExpiredTime + Slide);
            Assert.False(p.IsShowSpecEffect);
            Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnTmpWorker), 3);
            Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnDoubleSpeed), 3);
        }

        Assert.Equal(new[] { "tmp", "speed", "tmp" }, shown);
    }

    [Fact]
    public void NoOfferComesWhileOneIsOnScreenAndTheTurnDoesNotAdvance()
    {
        (_, GamePropCtl p) = Build();
        NextRound();
        PropWorld.Run(Slide);
        // The index counts offers made, so the first offer takes it from 0 to 1.
        Assert.Equal(1, p.SpecEffectIndex);

        NextRound();
        PropWorld.Run(Slide);

        // A refused round must leave the index alone; otherwise the double-speed turn would be
        // lost without ever being shown.
        Assert.Equal(1, p.SpecEffectIndex);
        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnDoubleSpeed), 3);
        Assert.Equal(GamePropCtl.OfferShownX, X(p.BtnTmpWorker), 3);
    }

    [Fact]
    public void NoOfferComesWhileATakenBoostRunsThenTheOtherOneIsOffered()
    {
        (PropWorld w, GamePropCtl p) = Build(tmpY: 20f);
        NextRound();
        PropWorld.Run(Slide);
        p.OnUseTmpWorker();
        Close(AdManager.AD_TMP_WORKER_PLANCEMENT_ID);
        // Half of the five people, 2.5, rounded up.
        Assert.Equal(new[] { 3 }, w.TmpWorkers);

        // Temporary workers run without a panel, at normal speed, and hold the next offer back.
        Assert.False(p.SpecEffectTimeGo!.ActiveSelf);
        Assert.Equal(1f, Context.Instance.SpeedMultiple);
        // The crew stays for 20 s. At 19 s the boost still runs, so the next round must bring
        // nothing and leave the turn where it is.
        PropWorld.Run(19f);
        Assert.True(p.IsActiveSpecEffect);
        NextRound();
        PropWorld.Run(Slide);
        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnDoubleSpeed), 3);
        Assert.Equal(1, p.SpecEffectIndex);

        // 19 + 0.35 + 1.2 = 20.55 s since the video closed, just past the 20 s duration.
        PropWorld.Run(1.2f);
        Assert.False(p.IsActiveSpecEffect);
        NextRound();
        PropWorld.Run(Slide);
        Assert.Equal(GamePropCtl.OfferShownX, X(p.BtnDoubleSpeed), 3);
    }

    [Fact]
    public void AnUntouchedOfferLeavesFifteenSecondsAfterItSlidIn()
    {
        (_, GamePropCtl p) = Build();
        NextRound();
        // The countdown starts when the 0.3 s slide has finished, so this stops 0.2 s short of its
        // fifteen seconds.
        PropWorld.Run(0.3f + 14.8f);
        Assert.True(p.IsShowSpecEffect);
        Assert.Equal(GamePropCtl.OfferShownX, X(p.BtnTmpWorker), 3);
        Assert.True(p.ImgTmpWorkerTime!.FillAmount > 0f);

        // Now 15.4 s have passed against 15.3 s for slide and countdown. The flag drops when the
        // countdown ends, and the slide out needs its own time after that.
        PropWorld.Run(0.3f);
        Assert.False(p.IsShowSpecEffect);
        Assert.Equal(0f, p.ImgTmpWorkerTime.FillAmount, 4);
        PropWorld.Run(Slide);
        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnTmpWorker), 3);
    }

    /// <summary>
    /// A fraction of a person counts as a whole one: 0.34 of 3 is 1.02 and gives 2, while a
    /// fraction of 0 gives nobody. The case of 0.1 and 30 guards the rounding: 0.1f is slightly
    /// more than a tenth, so rounding up an unrounded product would give 4 instead of 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5, 3)]
    [InlineData(0.5f, 4, 2)]
    [InlineData(0.1f, 30, 3)]
    [InlineData(0.34f, 3, 2)]
    [InlineData(1f, 7, 7)]
    [InlineData(2f, 3, 6)]
    [InlineData(0.01f, 1, 1)]
    [InlineData(0f, 9, 0)]
    public void TheTemporaryCrewIsTheFractionOfTheCrewRoundedUp(float fraction, int people, int expected)
    {
        Assert.Equal(expected, GamePropCtl.TmpCrewSize(fraction, people));
    }

    [Fact]
    public void TheCrewSizeFollowsTheCurrentQuantityLevel()
    {
        (PropWorld w, GamePropCtl p) = Build(people: 5, tmpX: 0.5f);
        // The crew grows after the panel was built, so the offer has to work out its size when it
        // appears: half of 11 is 5.5, giving 6, where the five people from Build would give 3.
        w.Row(1, 11, 0);
        Context.Instance.CurrentLevelData!.UpdateAttrLevel(GameAttrType.Quantity, 1);

        NextRound();
        Assert.Equal("+6", p.TextTmpWorkerNum!.Value);
        PropWorld.Run(Slide);
        Assert.True(ButtonOf(p.BtnTmpWorker).Click());
        Close(AdManager.AD_TMP_WORKER_PLANCEMENT_ID, AdShowResult.Skipped);

        Assert.Equal(new[] { 6 }, w.TmpWorkers);
    }

    [Fact]
    public void FivePeopleAtHalfAreOfferedAsPlusThreeAndTakingItSendsThree()
    {
        (PropWorld w, GamePropCtl p) = Build(people: 5, tmpX: 0.5f);
        NextRound();
        Assert.Equal("+3", p.TextTmpWorkerNum!.Value);
        PropWorld.Run(Slide);

        Assert.True(ButtonOf(p.BtnTmpWorker).Click());
        // Taking the offer moves it from shown to active at once, which blocks other offers, but
        // the workers come only when the video closes.
        Assert.False(p.IsShowSpecEffect);
        Assert.True(p.IsActiveSpecEffect);
        Assert.Empty(w.TmpWorkers);

        Close(AdManager.AD_TMP_WORKER_PLANCEMENT_ID);
        Assert.Equal(new[] { 3 }, w.TmpWorkers);
        Assert.Contains("添加临时工", w.Log.Infos);
        PropWorld.Run(Slide);
        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnTmpWorker), 3);
    }

    /// <summary>
    /// Pairs the three boost placements with the three ways a video can end, nine cases in all.
    /// </summary>
    public static TheoryData<string, AdShowResult> BoostCloses()
    {
        TheoryData<string, AdShowResult> data = new();
        foreach (string id in new[] { AdManager.AD_TMP_WORKER_PLANCEMENT_ID, AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID, AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID })
        {
            foreach (AdShowResult r in new[] { AdShowResult.Finished, AdShowResult.Skipped, AdShowResult.Failed })
            {
                data.Add(id, r);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BoostCloses))]
    public void ABoostIsGrantedWhateverTheResultOfItsVideo(string placement, AdShowResult result)
    {
        (PropWorld w, GamePropCtl p) = Build(incomeX: 1.5f, speedX: 2.5f);
        // Lets the double-income button finish its opening slide before anything is taken.
        PropWorld.Run(Slide);
        if (placement == AdManager.AD_TMP_WORKER_PLANCEMENT_ID)
        {
            NextRound();
            PropWorld.Run(Slide);
            p.OnUseTmpWorker();
        }
        else if (placement == AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID)
        {
            // Double speed is always the second offer, so the first must lapse untouched. The
            // extra second covers its slide in and slide out, 0.6 s together.
            NextRound();
            PropWorld.Run(p.ExpiredTime + 1f);
            NextRound();
            PropWorld.Run(Slide);
            p.OnUseDoubleSpeed();
        }
        else
        {
            p.OnUseDoubleGold();
        }

        Close(placement, result);

        if (placement == AdManager.AD_TMP_WORKER_PLANCEMENT_ID)
        {
            // Only the one effect belonging to the placement is checked in each branch, and the
            // log must hold exactly one entry, so a boost granted twice would fail.
            Assert.Equal(new[] { 3 }, w.TmpWorkers);
            Assert.Equal(new[] { "添加临时工" }, w.Log.Infos);
        }
        else if (placement == AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID)
        {
            Assert.Equal(2.5f, Context.Instance.SpeedMultiple);
            Assert.True(p.SpecEffectTimeGo!.ActiveSelf);
            Assert.Equal(new[] { "双倍速度" }, w.Log.Infos);
        }
        else
        {
            Assert.Equal(1.5f, Context.Instance.IncomeMultiple);
            Assert.True(p.DoubleIncomeTimeGo!.ActiveSelf);
            Assert.Equal(new[] { "双倍收益" }, w.Log.Infos);
        }
    }

    /// <summary>
    /// Real placements that belong to other features, an unknown one, and a lower-cased copy of a
    /// boost's own id, which must not match either.
    /// </summary>
    public static TheoryData<string> OtherPlacements() => new()
    {
        AdManager.AD_PASS_PLACEMENT_ID,
        AdManager.AD_OFFLINE_PLACEMENT_ID,
        AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID.ToLowerInvariant(),
        "SOME_OTHER_PLACEMENT",
    };

    [Theory]
    [MemberData(nameof(OtherPlacements))]
    public void OtherPlacementsGrantNothing(string placement)
    {
        (PropWorld w, GamePropCtl p) = Build();
        NextRound();
        PropWorld.Run(Slide);
        // A boost is pending here, so the test also shows that a foreign video closing does not
        // release it.
        p.OnUseTmpWorker();

        Close(placement);
        PropWorld.Run(Slide);

        Assert.Empty(w.TmpWorkers);
        Assert.Empty(w.Log.Infos);
        Assert.Equal(0f, Context.Instance.IncomeMultiple);
        Assert.Equal(1f, Context.Instance.SpeedMultiple);
        Assert.False(p.DoubleIncomeTimeGo!.ActiveSelf);
        // The taken offer stays on screen because only its own placement's close, or the end of
        // its countdown, slides it out.
        Assert.Equal(GamePropCtl.OfferShownX, X(p.BtnTmpWorker), 3);
    }

    [Fact]
    public void DoubleSpeedRunsForItsDurationThenTheSpeedIsBackToOne()
    {
        (_, GamePropCtl p) = Build(speedX: 2f, speedY: 10f);
        NextRound();
        PropWorld.Run(p.ExpiredTime + 1f);
        NextRound();
        PropWorld.Run(Slide);
        p.OnUseDoubleSpeed();
        Close(AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID);

        // No frame has run since the close, so the panel still shows a full bar and the whole ten
        // seconds.
        Assert.Equal(2f, Context.Instance.SpeedMultiple);
        Assert.True(p.SpecEffectTimeGo!.ActiveSelf);
        Assert.True(p.ImgSpecEffectSpeedIcon!.GameObject.ActiveSelf);
        Assert.Equal(1f, p.ImgSpecEffectDurationTime!.FillAmount);
        Assert.Equal("0:10", p.TextSpecEffectLeft!.Value);

        PropWorld.Run(4.5f);
        Assert.Equal(2f, Context.Instance.SpeedMultiple);
        // 5.5 s remain and the label rounds up, hence 0:06.
        Assert.Equal("0:06", p.TextSpecEffectLeft.Value);
        float mid = p.ImgSpecEffectDurationTime.FillAmount;
        Assert.InRange(mid, 0.01f, 0.99f);
        // 9.9 s in total, just inside the ten; the next 0.2 s cross the end.
        PropWorld.Run(5.4f);
        Assert.Equal(2f, Context.Instance.SpeedMultiple);

        PropWorld.Run(0.2f);
        Assert.Equal(1f, Context.Instance.SpeedMultiple);
        Assert.False(p.IsActiveSpecEffect);
        Assert.False(p.SpecEffectTimeGo.ActiveSelf);
        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnDoubleSpeed), 3);
    }

    [Fact]
    public void DoubleIncomeRaisesTheMultipleForItsDurationThenTheButtonComesBack()
    {
        (PropWorld w, GamePropCtl p) = Build(incomeX: 1f, incomeY: 30f);
        PropWorld.Run(Slide);
        p.OnUseDoubleGold();
        // The handler buzzes once when the boost is taken, before any video has closed.
        Assert.Equal(1, ((RecordingVibrator)Runtime.Vibrator).Count);
        Close(AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID, AdShowResult.Skipped);

        // The income multiple rests at 0 and takes the configured strength while the boost runs,
        // unlike the speed multiple, which rests at 1.
        Assert.Equal(1f, Context.Instance.IncomeMultiple);
        Assert.True(p.DoubleIncomeTimeGo!.ActiveSelf);
        Assert.Equal("0:30", p.TextDoubleIncomeLeft!.Value);
        PropWorld.Run(Slide);
        Assert.Equal(GamePropCtl.DoubleIncomeHiddenX, X(p.BtnDoubleIncome), 3);

        // Together with the slide above this is 29.85 s of the 30; the next 0.2 s end the boost.
        PropWorld.Run(29.5f);
        Assert.Equal(1f, Context.Instance.IncomeMultiple);
        PropWorld.Run(0.2f);
        Assert.Equal(0f, Context.Instance.IncomeMultiple);
        Assert.False(p.DoubleIncomeTimeGo.ActiveSelf);
        PropWorld.Run(Slide);
        Assert.Equal(GamePropCtl.DoubleIncomeShownX, X(p.BtnDoubleIncome), 3);
        Assert.Equal(new[] { "双倍收益" }, w.Log.Infos);
    }

    /// <summary>
    /// The two boosts keep separate timers. Income starts first; speed starts about 16.35 s later
    /// and lasts 10 s. After 11 s more, at about 27.35 s, speed is over and income still runs; 15 s
    /// later the 30 s of income have passed too.
    /// </summary>
    [Fact]
    public void DoubleIncomeAndAnOfferedBoostRunSideBySide()
    {
        (_, GamePropCtl p) = Build(incomeY: 30f, speedY: 10f);
        p.OnUseDoubleGold();
        Close(AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID);
        NextRound();
        PropWorld.Run(p.ExpiredTime + 1f);
        NextRound();
        PropWorld.Run(Slide);
        p.OnUseDoubleSpeed();
        Close(AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID);

        Assert.Equal(1f, Context.Instance.IncomeMultiple);
        Assert.Equal(2f, Context.Instance.SpeedMultiple);
        PropWorld.Run(11f);
        Assert.Equal(1f, Context.Instance.IncomeMultiple);
        Assert.Equal(1f, Context.Instance.SpeedMultiple);
        PropWorld.Run(15f);
        Assert.Equal(0f, Context.Instance.IncomeMultiple);
    }

    [Fact]
    public void ATakenOfferKeepsCountingUntilItsVideoClosesThenItsCountdownStops()
    {
        (_, GamePropCtl p) = Build();
        NextRound();
        PropWorld.Run(Slide + 2f);
        p.OnUseTmpWorker();
        // Taken 2.35 s after the offer appeared, so part of the countdown is already used and
        // there is enough left to watch it fall.
        float before = p.ImgTmpWorkerTime!.FillAmount;
        PropWorld.Run(2f);
        float during = p.ImgTmpWorkerTime.FillAmount;
        Assert.True(during < before, "the offer's countdown runs on while the video plays");
        Assert.Equal(GamePropCtl.OfferShownX, X(p.BtnTmpWorker), 3);

        Close(AdManager.AD_TMP_WORKER_PLANCEMENT_ID);
        float atClose = p.ImgTmpWorkerTime.FillAmount;
        // A full countdown's length is waited, so a timer still running would certainly have
        // changed the fill.
        PropWorld.Run(p.ExpiredTime);
        Assert.Equal(atClose, p.ImgTmpWorkerTime.FillAmount);
        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnTmpWorker), 3);
    }

    [Fact]
    public void AnOfferWhoseCountdownRanOutDuringItsVideoIsStillGranted()
    {
        (PropWorld w, GamePropCtl p) = Build();
        NextRound();
        // The countdown ends 15.3 s after the offer appears. Taking it at 14.35 s and waiting 2 s
        // lets it expire and slide out while the video is still open.
        PropWorld.Run(Slide + 14f);
        p.OnUseTmpWorker();
        PropWorld.Run(2f);
        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnTmpWorker), 3);
        // The expiry hides the button but must not clear the taken boost, or the player would
        // watch the video for nothing.
        Assert.True(p.IsActiveSpecEffect);

        Close(AdManager.AD_TMP_WORKER_PLANCEMENT_ID);
        Assert.Equal(new[] { 3 }, w.TmpWorkers);
    }

    [Fact]
    public void AnOfferTakenAndClosedWhileSlidingInStaysOut()
    {
        (_, GamePropCtl p) = Build();
        NextRound();
        // Stops a third of the way into the slide in, so the slide out has to take over a movement
        // in progress.
        PropWorld.Run(0.1f);
        p.OnUseTmpWorker();
        Close(AdManager.AD_TMP_WORKER_PLANCEMENT_ID);

        // The overtaken slide-in neither pulls the button back nor starts a countdown afterwards.
        float last = X(p.BtnTmpWorker);
        // Outgoing buttons move towards larger X. The check runs on each of 1,200 frames because a
        // brief pull back by the old slide would not show in the final position.
        for (int i = 0; i < 20 * 60; i++)
        {
            PropWorld.Frame();
            float now = X(p.BtnTmpWorker);
            Assert.True(now >= last, "the button only ever moves out");
            last = now;
        }

        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnTmpWorker), 3);
        // A fill still at 1 shows that the countdown never started; normally the end of the slide
        // in starts it.
        Assert.Equal(1f, p.ImgTmpWorkerTime!.FillAmount);
    }

    [Fact]
    public void AVideoThatNeverClosesBlocksFurtherOffers()
    {
        (_, GamePropCtl p) = Build();
        NextRound();
        PropWorld.Run(Slide);
        // The handler is called directly and no close follows, so the boost stays pending. The
        // wait then lets the offer on screen expire, leaving the pending boost as the thing that
        // holds the next one back.
        p.OnUseDoubleSpeed();
        PropWorld.Run(p.ExpiredTime + 1f);

        NextRound();
        PropWorld.Run(Slide);

        Assert.True(p.IsActiveSpecEffect);
        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnTmpWorker), 3);
        Assert.Equal(GamePropCtl.OfferHiddenX, X(p.BtnDoubleSpeed), 3);
    }

    /// <summary>
    /// The rotation goes negative, 360 degrees a second, and wraps. After 0.5 s and again after 1.5
    /// s it reads about -180; after 11.75 s the remaining three quarters of a turn read about -270.
    /// The 20 degrees either way absorb frame timing.
    /// </summary>
    [Fact]
    public void TheWaitingCircleTurnsOnceASecondForEver()
    {
        (_, GamePropCtl p) = Build();
        Transform circle = p.ImgCircle!.Transform;
        Assert.True(p.ImgCircle.ActiveSelf);
        Assert.False(p.ImgAd!.ActiveSelf);
        Assert.False(p.TextDoubleIncomeMultiple!.GameObject.ActiveSelf);

        PropWorld.Run(0.5f);
        Assert.InRange(circle.LocalRotation, -200f, -160f);
        PropWorld.Run(1f);
        Assert.InRange(circle.LocalRotation, -200f, -160f);
        PropWorld.Run(10.25f);
        Assert.InRange(circle.LocalRotation, -290f, -250f);
    }

    [Fact]
    public void ButtonsAreGreyAndDeadWhileNoVideoIsReady()
    {
        (PropWorld w, GamePropCtl p) = Build();
        Button income = ButtonOf(p.BtnDoubleIncome);
        Assert.False(income.Interactable);
        Assert.Same(w.Grey, income.TargetGraphic!.Material);
        Assert.False(income.Click());

        // The offer buttons keep their own look until the first ready report, then follow readiness.
        Assert.True(ButtonOf(p.BtnTmpWorker).Interactable);
        // The report names a placement the panel does not use, yet it makes the panel ask again
        // about all its own videos. None is ready, so both offer buttons go dead and the circle
        // stays.
        EventManager.Notify(GameEvent.AdSomeoneReady, AdManager.AD_PASS_PLACEMENT_ID);
        Assert.False(ButtonOf(p.BtnTmpWorker).Interactable);
        Assert.False(ButtonOf(p.BtnDoubleSpeed).Interactable);
        Assert.True(p.ImgCircle!.ActiveSelf);
    }

    [Fact]
    public void AReadyDoubleIncomeVideoSwapsTheWaitingCircleForTheVideoSignForGood()
    {
        (PropWorld w, GamePropCtl p) = Build(incomeX: 2f);
        Button income = ButtonOf(p.BtnDoubleIncome);

        w.SetReady(AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID);
        Assert.True(income.Interactable);
        // No material override means the button is back to its normal look; the grey one is set
        // only while it is dead.
        Assert.Null(income.TargetGraphic!.Material);
        Assert.True(p.ImgAd!.ActiveSelf);
        Assert.False(p.ImgCircle!.ActiveSelf);
        Assert.True(p.TextDoubleIncomeMultiple!.GameObject.ActiveSelf);
        Assert.Equal("x2", p.TextDoubleIncomeMultiple.Value);

        Assert.True(income.Click());
        Assert.Contains("show " + AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID, w.Ads!.Calls);
        Assert.Equal(1, ((RecordingVibrator)Runtime.Vibrator).Count);

        // Used up: grey again, but the circle does not come back.
        w.SetReady(AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID, false);
        Assert.False(income.Interactable);
        Assert.Same(w.Grey, income.TargetGraphic.Material);
        Assert.True(p.ImgAd.ActiveSelf);
        Assert.False(p.ImgCircle.ActiveSelf);
    }

    [Fact]
    public void EachOfferButtonFollowsItsOwnPlacement()
    {
        (PropWorld w, GamePropCtl p) = Build();
        w.SetReady(AdManager.AD_TMP_WORKER_PLANCEMENT_ID);
        Assert.True(ButtonOf(p.BtnTmpWorker).Interactable);
        // The first report refreshes both offer buttons, so the one whose video is missing turns
        // grey even though the report was about the other.
        Assert.False(ButtonOf(p.BtnDoubleSpeed).Interactable);
        Assert.False(ButtonOf(p.BtnDoubleIncome).Interactable);

        w.SetReady(AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID);
        Assert.True(ButtonOf(p.BtnTmpWorker).Interactable);
        Assert.True(ButtonOf(p.BtnDoubleSpeed).Interactable);

        NextRound();
        PropWorld.Run(Slide);
        Assert.True(ButtonOf(p.BtnTmpWorker).Click());
        Assert.Contains("show " + AdManager.AD_TMP_WORKER_PLANCEMENT_ID, w.Ads!.Calls);
    }

    [Fact]
    public void ADestroyedPanelNoLongerListens()
    {
        (PropWorld w, GamePropCtl p) = Build();
        GameObject.Destroy(p.GameObject);
        // The destruction is carried out as the frame runs, so the events must be sent after it.
        PropWorld.Frame();

        NextRound();
        Close(AdManager.AD_TMP_WORKER_PLANCEMENT_ID);
        EventManager.Notify(GameEvent.AdSomeoneReady, "x");

        Assert.Empty(w.TmpWorkers);
        Assert.Empty(w.Log.Infos);
        // The C# object can still be read after its game object is gone; an index still at 0 shows
        // that the round event did not reach it.
        Assert.Equal(0, p.SpecEffectIndex);
    }
}
