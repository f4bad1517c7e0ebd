/*
 * Plays the game's LocalAdService, mostly through AdManager, and steps it in frames of a quarter
 * second. A typical test gets a world from AdWorld.WithLocal or ReadyWorld, calls ShowAd or taps a
 * button, runs a counted number of frames and then checks readiness, the video panel and the
 * recorded events. A change of state is visible in the frame that makes it, but its event arrives
 * one frame later, because reports pass through AdManager's queue; many frame counts therefore
 * have an extra one at the end. Runtime and AdManager are static, so each test starts with a
 * reset.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Tests.Data;

namespace Velmot.Game.Tests.Ads;

[Collection(RuntimeCollection.Name)]
public sealed class LocalAdServiceTests
{
    // A quarter second is exact in binary, so the countdowns end on whole frames.
    private const float Step = 0.25f;
    private const string Pass = "AD_PASS_PLACEMENT_ID";

    /// <summary>
    /// Defaults for the rest: 2 s or 8 frames to load, 5 s or 20 frames of video, skip after 2 s,
    /// each load filled and no showing failing.
    /// </summary>
    private static readonly AdSettings Standard = new(AdWorld.GameId, AdWorld.Offline);

    /// <summary>
    /// The order in which Init asks for the placements; equal delays make the ready events come in
    /// the same order.
    /// </summary>
    private static string[] LoadOrder => new[]
    {
        Pass, AdWorld.Offline, "AD_TMP_WORKER_PLANCEMENT_ID", "AD_DOUBLE_SPEED_PLANCEMENT_ID", "AD_DOUBLE_INCOME_PLANCEMENT_ID",
    };

    [Fact]
    public void EachPlacementIsReadyAfterTheLoadDelayAndReportsIt()
    {
        AdWorld w = AdWorld.WithLocal(Standard);
        AdManager.Instance.Init();

        // 2 s of 0.25 s frames: ready in frame 8, reported at the start of frame 9.
        AdWorld.Frames(7, Step);
        Assert.False(AdManager.Instance.IsReady(Pass));

        AdWorld.Frames(1, Step);
        Assert.All(LoadOrder, id => Assert.True(AdManager.Instance.IsReady(id)));
        Assert.Empty(w.Ready);

        AdWorld.Frames(1, Step);
        Assert.Equal(LoadOrder, w.Ready);
        Assert.All(w.Threads, id => Assert.Equal(w.MainThreadId, id));

        AdWorld.Frames(20, Step);
        Assert.Equal(5, w.Ready.Count);
    }

    [Fact]
    public void ZeroDelayIsReadyAtTheFirstFrame()
    {
        AdWorld w = AdWorld.WithLocal(new AdSettings(AdWorld.GameId, AdWorld.Offline) { LoadDelaySeconds = 0f });
        AdManager.Instance.Init();

        AdWorld.Frames(1, Step);
        Assert.True(AdManager.Instance.IsReady(Pass));
        AdWorld.Frames(1, Step);
        Assert.Equal(LoadOrder, w.Ready);
    }

    [Fact]
    public void ReportsLeaveTheServiceFromABackgroundThreadBeforeTheFrameEnds()
    {
        // Works on the service directly, without AdManager, whose queue would move each report to
        // the main thread before its own thread could be seen.
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        LocalAdService s = new(new AdSettings(AdWorld.GameId, AdWorld.Offline) { LoadDelaySeconds = 0f });
        ThreadRecorder r = new();
        s.SetListener(r);
        s.Initialize(AdWorld.GameId, false);
        s.Load(Pass);

        Runtime.Frame(Step);

        // Read right after the frame with no waiting: the service must let the background report
        // finish before Frame returns.
        Assert.Equal(new[] { "ready " + Pass }, r.Calls);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, r.Threads);
    }

    [Fact]
    public void VideoCountsDownOffersSkipAfterTwoSecondsAndFinishesAfterFive()
    {
        AdWorld w = ReadyWorld(Standard);
        LocalAdService s = (LocalAdService)AdManager.Instance.Service!;
        AdVideoPanel panel = s.Panel!;

        AdManager.Instance.ShowAd(Pass);
        Assert.True(panel.IsOpen);
        Assert.False(AdManager.Instance.IsReady(Pass));
        Assert.Equal("5", panel.TxtCountdown!.Value);
        Assert.Contains(Pass, panel.TxtPlacement!.Value);
        Assert.False(panel.BtnSkip!.GameObject.ActiveSelf);

        // Frame 1 of the video. ShowAd ran outside a frame, so this one counts in full: 20 frames
        // make the 5 s.
        AdWorld.Frames(1, Step);
        Assert.Equal(new[] { "广告开始：" + Pass }, w.Log.Infos);

        List<string> countdown = new() { panel.TxtCountdown.Value };
        float fill = panel.ImgProgress!.FillAmount;
        // Frames 2 to 19. The countdown rounds up: 4.75 s left shows 5 after frame 1, 4 s shows 4
        // after frame 4, and 0.25 s still shows 1 after frame 19, so no 0 appears.
        for (int frame = 2; frame <= 19; frame++)
        {
            AdWorld.Frames(1, Step);
            Assert.True(panel.IsOpen);
            Assert.True(panel.ImgProgress.FillAmount > fill);
            fill = panel.ImgProgress.FillAmount;

            // Seven frames of video make 1.75 s; the eighth reaches 2 s and brings the skip button.
            Assert.Equal(frame >= 8, panel.BtnSkip.GameObject.ActiveSelf);
            Assert.Equal(frame < 8, panel.TxtHint!.GameObject.ActiveSelf);
            if (countdown[^1] != panel.TxtCountdown.Value)
            {
                countdown.Add(panel.TxtCountdown.Value);
            }
        }

        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, countdown);
        Assert.Empty(w.Closed);

        // Frame 20 closes the panel; the close event follows in frame 21.
        AdWorld.Frames(1, Step);
        Assert.False(panel.IsOpen);
        Assert.Empty(w.Closed);

        AdWorld.Frames(1, Step);
        Assert.Equal(new[] { new AdResult(Pass, AdShowResult.Finished) }, w.Closed);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void AfterAShowingThePlacementLoadsAgain()
    {
        AdWorld w = ReadyWorld(Standard);
        // Drops the five events of the first load, so that only the reload is left to count.
        w.Ready.Clear();

        AdManager.Instance.ShowAd(AdWorld.Offline);
        // The video ends in frame 20, and the reload then needs 8 more frames, 2 s, plus one for
        // its event.
        AdWorld.Frames(20, Step);
        Assert.False(AdManager.Instance.IsReady(AdWorld.Offline));

        AdWorld.Frames(8, Step);
        Assert.True(AdManager.Instance.IsReady(AdWorld.Offline));
        AdWorld.Frames(1, Step);
        Assert.Equal(new[] { new AdResult(AdWorld.Offline, AdShowResult.Finished) }, w.Closed);
        Assert.Equal(new[] { AdWorld.Offline }, w.Ready);
    }

    [Fact]
    public void ClickingSkipEndsTheVideoAsSkipped()
    {
        AdWorld w = ReadyWorld(Standard);
        LocalAdService s = (LocalAdService)AdManager.Instance.Service!;
        AdManager.Instance.ShowAd("AD_TMP_WORKER_PLANCEMENT_ID");
        AdWorld.Frames(8, Step);

        Tap(s.Panel!.BtnSkip!.Transform);

        Assert.False(s.Panel.IsOpen);
        AdWorld.Frames(1, Step);
        Assert.Equal(new[] { new AdResult("AD_TMP_WORKER_PLANCEMENT_ID", AdShowResult.Skipped) }, w.Closed);

        // 7.5 s, well past the full 5 s: a skipped video must not report a finish later on.
        AdWorld.Frames(30, Step);
        Assert.Single(w.Closed);
    }

    [Fact]
    public void AVideoStartedByATapPlaysItsFullLengthAndTheSkippedPlacementLoadsTheFullDelay()
    {
        // The road of the game: a button handler asks for the video in the input step of a frame, before
        // the service's own update in that frame; that frame must not count as video time.
        AdWorld w = ReadyWorld(Standard);
        w.Ready.Clear();
        LocalAdService s = (LocalAdService)AdManager.Instance.Service!;
        Button video = Widgets.Button(GameBoot.MakeCanvas().Transform, "BtnVideo", Vector2.Zero, new Vector2(200f, 100f), Color.White);
        video.AddListener(() => AdManager.Instance.ShowAd(Pass));

        Tap(video.Transform);
        Assert.True(s.Panel!.IsOpen);
        // The click acts in the release frame, the last one Tap runs, so no video time has passed
        // yet.
        long clickedAt = Time.FrameCount;

        // Counting the click's own frame would make 8 x 0.25 = 2 s here and offer the skip one
        // frame early.
        AdWorld.Frames(7, Step);
        Assert.False(s.CanSkip);
        AdWorld.Frames(1, Step);
        Assert.True(s.CanSkip);

        // Skipped from the input step as well: the reload counts its two seconds from the next frame on.
        Tap(s.Panel.BtnSkip!.Transform);
        Assert.Equal(clickedAt + 10, Time.FrameCount);
        Assert.False(s.Panel.IsOpen);
        AdWorld.Frames(1, Step);
        Assert.Equal(new[] { new AdResult(Pass, AdShowResult.Skipped) }, w.Closed);
        // 7 frames since the skip, 1.75 s; the eighth makes 2 s. Had the skip's own frame counted,
        // the placement would be ready here.
        AdWorld.Frames(6, Step);
        Assert.False(AdManager.Instance.IsReady(Pass));
        AdWorld.Frames(1, Step);
        Assert.True(AdManager.Instance.IsReady(Pass));
    }

    [Fact]
    public void AVideoStartedByATapFinishesAfterFiveFullSeconds()
    {
        AdWorld w = ReadyWorld(Standard);
        LocalAdService s = (LocalAdService)AdManager.Instance.Service!;
        Button video = Widgets.Button(GameBoot.MakeCanvas().Transform, "BtnVideo", Vector2.Zero, new Vector2(200f, 100f), Color.White);
        video.AddListener(() => AdManager.Instance.ShowAd(Pass));

        Tap(video.Transform);
        AdWorld.Frames(19, Step);
        Assert.True(s.Panel!.IsOpen);
        AdWorld.Frames(1, Step);
        Assert.False(s.Panel.IsOpen);
        AdWorld.Frames(1, Step);
        Assert.Equal(new[] { new AdResult(Pass, AdShowResult.Finished) }, w.Closed);
    }

    [Fact]
    public void SkipIsRefusedBeforeItIsOffered()
    {
        AdWorld w = ReadyWorld(Standard);
        LocalAdService s = (LocalAdService)AdManager.Instance.Service!;
        AdManager.Instance.ShowAd(Pass);
        // 5 frames and the 2 of the tap below make 1.75 s, one frame short of the 2 s.
        AdWorld.Frames(5, Step);

        // At 1.75 s the hidden button cannot be reached: the tap lands on the backdrop.
        Tap(s.Panel!.BtnSkip!.Transform);
        Assert.False(s.CanSkip);
        // Calling Skip directly is refused too: it returns false and leaves the video running.
        Assert.False(s.Skip());
        Assert.True(s.Panel.IsOpen);
        Assert.Empty(w.Closed);

        AdWorld.Frames(14, Step);
        Assert.Equal(new[] { new AdResult(Pass, AdShowResult.Finished) }, w.Closed);
    }

    [Fact]
    public void TheGameBelowGetsNoClicksWhileTheVideoPlays()
    {
        ReadyWorld(Standard);
        LocalAdService s = (LocalAdService)AdManager.Instance.Service!;
        int clicks = 0;
        GameObject canvas = GameBoot.MakeCanvas();
        Button below = Widgets.Button(canvas.Transform, "BtnBelow", Vector2.Zero, new Vector2(720f, 1280f), Color.White);
        below.AddListener(() => clicks++);

        // A persistent object made after the service must not end up above the video either.
        GameObject later = GameBoot.MakeCanvas("Later");
        later.DontDestroyOnLoad();
        Button laterButton = Widgets.Button(later.Transform, "BtnLater", Vector2.Zero, new Vector2(720f, 1280f), Color.White);
        laterButton.AddListener(() => clicks++);

        AdManager.Instance.ShowAd(Pass);
        AdWorld.Frames(1, Step);
        Assert.Same(s.Panel!.GameObject, EventSystem.Raycast(new Vector2(360f, 640f))?.GameObject);
        Tap(below.Transform);
        Assert.Equal(0, clicks);

        AdWorld.Frames(20, Step);
        Assert.False(s.Panel.IsOpen);
        Tap(below.Transform);
        // The buttons overlap, and a tap reaches only one of them, so the count is 1, not 2.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheVideoSurvivesASceneLoadAndPlaysOnUnscaledTime()
    {
        AdWorld w = ReadyWorld(Standard);
        SceneManager.Register("Other", _ => new GameObject("other"));
        AdManager.Instance.ShowAd(Pass);
        // Stops scaled time, so a countdown on it would stay at 5 s. The scene load must not
        // destroy the service or its panel either.
        Time.TimeScale = 0f;
        SceneManager.LoadScene("Other");

        AdWorld.Frames(21, Step);

        Assert.Equal("Other", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { new AdResult(Pass, AdShowResult.Finished) }, w.Closed);
    }

    [Fact]
    public void ShowingAPlacementThatIsNotReadyFailsWithAnErrorAndAClose()
    {
        AdWorld w = AdWorld.WithLocal(Standard);
        AdManager.Instance.Init();

        AdManager.Instance.ShowAd(Pass);
        AdWorld.Frames(1, Step);

        // A refused showing gives both reports: the error for the log, and the close event that
        // tells the game the request is over.
        Assert.Equal(new[] { "广告发生错误: no ad is ready for " + Pass }, w.Log.Errors);
        Assert.Equal(new[] { new AdResult(Pass, AdShowResult.Failed) }, w.Closed);
        Assert.False(((LocalAdService)AdManager.Instance.Service!).Panel!.IsOpen);
    }

    [Fact]
    public void ASecondShowingWhileOnePlaysFailsAndTheFirstGoesOn()
    {
        AdWorld w = ReadyWorld(Standard);

        AdManager.Instance.ShowAd(Pass);
        AdManager.Instance.ShowAd(AdWorld.Offline);
        AdWorld.Frames(1, Step);
        Assert.Equal(new[] { new AdResult(AdWorld.Offline, AdShowResult.Failed) }, w.Closed);
        // The refused showing did not use up the ad of the second placement.
        Assert.True(AdManager.Instance.IsReady(AdWorld.Offline));

        AdWorld.Frames(20, Step);
        Assert.Equal(new[] { new AdResult(AdWorld.Offline, AdShowResult.Failed), new AdResult(Pass, AdShowResult.Finished) }, w.Closed);
    }

    [Fact]
    public void AFailedShowingReportsFailedAndLoadsAgain()
    {
        AdWorld w = ReadyWorld(new AdSettings(AdWorld.GameId, AdWorld.Offline) { FailRate = 1f });
        w.Ready.Clear();

        AdManager.Instance.ShowAd("AD_DOUBLE_SPEED_PLANCEMENT_ID");
        // The failure is decided when ShowAd is called, so the panel does not open and no start is
        // reported.
        Assert.False(((LocalAdService)AdManager.Instance.Service!).Panel!.IsOpen);
        AdWorld.Frames(1, Step);

        Assert.Equal(new[] { new AdResult("AD_DOUBLE_SPEED_PLANCEMENT_ID", AdShowResult.Failed) }, w.Closed);
        Assert.Single(w.Log.Errors);
        Assert.Empty(w.Log.Infos);

        AdWorld.Frames(8, Step);
        Assert.Equal(new[] { "AD_DOUBLE_SPEED_PLANCEMENT_ID" }, w.Ready);
    }

    /// <summary>
    /// A retry time of 0 means no retry: one error per placement. The retry wait replaces the load
    /// delay instead of adding to it; otherwise the errors would come at 2, 14 and 26 s, and only
    /// two would fall within the 25 s.
    /// </summary>
    [Theory]
    [InlineData(10f, 3)]
    [InlineData(0f, 1)]
    public void WithoutFillEveryLoadReportsAnErrorAndRetries(float retry, int errorsPerPlacement)
    {
        AdWorld w = AdWorld.WithLocal(new AdSettings(AdWorld.GameId, AdWorld.Offline) { FillRate = 0f, RetrySeconds = retry });
        AdManager.Instance.Init();

        // 2 s to the first answer, then one retry every 10 s: errors at 2 s, 12 s and 22 s.
        AdWorld.Frames(100, Step);

        Assert.Equal(5 * errorsPerPlacement, w.Log.Errors.Count);
        Assert.All(w.Log.Errors, e => Assert.StartsWith("广告发生错误: no ad available for ", e));
        Assert.Equal(errorsPerPlacement, w.Log.Errors.Count(e => e.Contains(Pass, StringComparison.Ordinal)));
        Assert.Empty(w.Ready);
        Assert.All(LoadOrder, id => Assert.False(AdManager.Instance.IsReady(id)));
    }

    [Fact]
    public void APartialFillRateGivesTheSameOutcomesForTheSameSeed()
    {
        // Each run builds a new world, so the service starts its random numbers from the seed
        // again. A change in the number or order of draws can change these outcomes.
        string[] Run()
        {
            AdWorld w = AdWorld.WithLocal(new AdSettings(AdWorld.GameId, AdWorld.Offline) { FillRate = 0.5f, Seed = 42, RetrySeconds = 1f });
            AdManager.Instance.Init();
            AdWorld.Frames(40, Step);
            return w.Ready.Concat(w.Log.Errors).ToArray();
        }

        string[] first = Run();
        string[] second = Run();

        Assert.Equal(first, second);
        // Ready ids lack the Chinese prefix of the errors. All five placements were filled in the
        // end, and the next check makes sure that at least one load failed on the way; without
        // both, equal runs would prove little.
        Assert.Equal(5, first.Count(x => !x.StartsWith("广告", StringComparison.Ordinal)));
        Assert.Contains(first, x => x.StartsWith("广告发生错误", StringComparison.Ordinal));
    }

    [Fact]
    public void AutoplayCanWatchThroughTheSamePanel()
    {
        AdWorld w = ReadyWorld(new AdSettings(AdWorld.GameId, AdWorld.Offline) { SkipAfterSeconds = 0.5f });
        LocalAdService s = (LocalAdService)AdManager.Instance.Service!;

        AdManager.Instance.ShowAd(AdWorld.Offline);
        long shownAt = Time.FrameCount;
        while (!s.CanSkip)
        {
            AdWorld.Frames(1, Step);
        }

        // The skip setting is honoured: two frames of 0.25 s.
        Assert.Equal(2, Time.FrameCount - shownAt);
        Assert.True(s.Panel!.BtnSkip!.Click());
        AdWorld.Frames(1, Step);
        Assert.Equal(new[] { new AdResult(AdWorld.Offline, AdShowResult.Skipped) }, w.Closed);
    }

    /// <summary>
    /// Gives a world in which Init is done and each placement is loaded. For the 2 s delay that is
    /// ceil(2 / 0.25) + 1 = 9 frames, the last of which delivers the five ready events, so w.Ready
    /// is not empty. The settings need a FillRate of 1, or the check at the end could fail.
    /// </summary>
    private static AdWorld ReadyWorld(AdSettings settings)
    {
        AdWorld w = AdWorld.WithLocal(settings);
        AdManager.Instance.Init();
        int frames = (int)MathF.Ceiling(settings.LoadDelaySeconds / Step) + 1;
        AdWorld.Frames(frames, Step);
        Assert.All(LoadOrder, id => Assert.True(AdManager.Instance.IsReady(id)));
        return w;
    }

    /// <summary>
    /// Presses and releases at the object's position, which is taken as a screen point. The pointer
    /// is set before each frame because the frame's input step reads it. A tap costs two frames,
    /// 0.5 s of video or load time.
    /// </summary>
    private static void Tap(Transform at)
    {
        Vector3 p = at.Position;
        Vector2 point = new(p.X, p.Y);
        Input.SetPointer(point, true);
        Runtime.Frame(Step);
        Input.SetPointer(point, false);
        Runtime.Frame(Step);
    }

    /// <summary>
    /// Takes AdManager's place as listener and notes the thread each report came on. Entries with
    /// the same index in the two lists belong together.
    /// </summary>
    private sealed class ThreadRecorder : IAdListener
    {
        private readonly object gate = new();

        public List<string> Calls { get; } = new();

        public List<int> Threads { get; } = new();

        public void OnAdsReady(string placementId) => Record("ready " + placementId);

        public void OnAdsDidError(string message) => Record("error " + message);

        public void OnAdsDidStart(string placementId) => Record("start " + placementId);

        public void OnAdsDidFinish(string placementId, AdShowResult showResult) => Record("finish " + placementId + " " + showResult);

        private void Record(string s)
        {
            // Reports come from another thread than the test's, and the lock also keeps the two
            // lists in step.
            lock (gate)
            {
                Calls.Add(s);
                Threads.Add(Environment.CurrentManagedThreadId);
            }
        }
    }
}
