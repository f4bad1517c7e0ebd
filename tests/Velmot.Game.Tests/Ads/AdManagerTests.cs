/*
 * Checks AdManager with a recording service in place of a real one. Each test builds an AdWorld
 * first, which resets the runtime and swaps in settings and, for the fake, a service factory. Init
 * then gives the fake its listener. Reports made on that listener wait in a queue until the next
 * Runtime.Frame turns them into events, which the world collects in Ready and Closed. So a test
 * needs Init before it uses Listener, and a frame before it looks for events.
 */
using System.Numerics;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Tests.Data;

namespace Velmot.Game.Tests.Ads;

/// <summary>
/// Runtime, AdManager and EventManager hold static state, so these tests share a collection, which
/// xUnit runs one test at a time.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class AdManagerTests
{
    /// <summary>
    /// The last entry is no known placement: ready reports are passed on without checking the id
    /// against a list.
    /// </summary>
    public static TheoryData<string> Placements => new()
    {
        "AD_PASS_PLACEMENT_ID",
        AdWorld.Offline,
        "AD_DOUBLE_INCOME_PLANCEMENT_ID",
        "AD_TMP_WORKER_PLANCEMENT_ID",
        "AD_DOUBLE_SPEED_PLANCEMENT_ID",
        "a placement the game does not know",
    };

    public static TheoryData<string, AdShowResult> Finishes => new()
    {
        { "AD_DOUBLE_INCOME_PLANCEMENT_ID", AdShowResult.Finished },
        { AdWorld.Offline, AdShowResult.Finished },
        { "AD_PASS_PLACEMENT_ID", AdShowResult.Skipped },
        { "AD_TMP_WORKER_PLANCEMENT_ID", AdShowResult.Failed },
        { "AD_DOUBLE_SPEED_PLANCEMENT_ID", AdShowResult.Skipped },
    };

    [Fact]
    public void PlacementIdentifiersAreFixedAndTheOfflineOneComesFromTheSettings()
    {
        AdWorld.WithFake();

        Assert.Equal("AD_PASS_PLACEMENT_ID", AdManager.AD_PASS_PLACEMENT_ID);
        Assert.Equal("AD_DOUBLE_INCOME_PLANCEMENT_ID", AdManager.AD_DOUBLE_INCOME_PLANCEMENT_ID);
        Assert.Equal("AD_TMP_WORKER_PLANCEMENT_ID", AdManager.AD_TMP_WORKER_PLANCEMENT_ID);
        Assert.Equal("AD_DOUBLE_SPEED_PLANCEMENT_ID", AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID);
        Assert.Equal(AdWorld.Offline, AdManager.AD_OFFLINE_PLACEMENT_ID);
        Assert.Equal(AdWorld.GameId, AdManager.Instance.gameId);
        Assert.False(AdManager.Instance.textmode);
    }

    [Fact]
    public void ResetGoesBackToTheShippedSettings()
    {
        // An offline id other than the default, so that a Reset which left the settings alone
        // would fail the first check.
        AdWorld.WithFake("something else");

        Runtime.Reset();

        Assert.Equal(AdSettings.DefaultOfflinePlacementId, AdManager.AD_OFFLINE_PLACEMENT_ID);
        Assert.True(AdManager.Settings.IsValid, AdManager.Settings.Message);
        // Reset must also drop the fake factory that WithFake installed. The settings are known to
        // be valid by now, so Settings is not null.
        Assert.IsType<LocalAdService>(AdManager.ServiceFactory(AdManager.Settings.Settings!));
    }

    [Fact]
    public void InitRegistersInitialisesAndLoadsTheFivePlacementsInOrder()
    {
        AdWorld w = AdWorld.WithFake();

        AdManager.Instance.Init();

        // The listener comes first, so that no report from initialising or loading can be missed.
        // The load order is not the order in which the first test checks the constants: double
        // income comes last.
        Assert.Equal(
            new[]
            {
                "listener",
                "init " + AdWorld.GameId + " False",
                "load AD_PASS_PLACEMENT_ID",
                "load " + AdWorld.Offline,
                "load AD_TMP_WORKER_PLANCEMENT_ID",
                "load AD_DOUBLE_SPEED_PLANCEMENT_ID",
                "load AD_DOUBLE_INCOME_PLANCEMENT_ID",
            },
            w.Fake!.Calls);
    }

    [Fact]
    public void InitRunsOnce()
    {
        AdWorld w = AdWorld.WithFake();

        AdManager.Instance.Init();
        AdManager.Instance.Init();

        Assert.Equal(5, w.Fake!.Calls.FindAll(c => c.StartsWith("load ", StringComparison.Ordinal)).Count);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void EachReadyReportSendsExactlyOneReadyEventWithItsId(string placement)
    {
        AdWorld w = AdWorld.WithFake();
        AdManager.Instance.Init();

        w.Fake!.Listener!.OnAdsReady(placement);
        // Even a report from the main thread is queued, not sent at once.
        Assert.Empty(w.Ready);
        Runtime.Frame(0.1f);
        // The second frame would show an event that was left in the queue and sent again.
        Runtime.Frame(0.1f);

        Assert.Equal(new[] { placement }, w.Ready);
        Assert.Empty(w.Closed);
    }

    [Theory]
    [MemberData(nameof(Finishes))]
    public void EachFinishReportSendsOneCloseEventWithItsIdAndResult(string placement, AdShowResult result)
    {
        AdWorld w = AdWorld.WithFake();
        AdManager.Instance.Init();

        w.Fake!.Listener!.OnAdsDidFinish(placement, result);
        Runtime.Frame(0.1f);
        Runtime.Frame(0.1f);

        // The match rests on AdResult comparing by value, since the expected one is a new object.
        Assert.Equal(new[] { new AdResult(placement, result) }, w.Closed);
        Assert.Empty(w.Ready);
    }

    [Fact]
    public void ResultCodesKeepTheirNumbers()
    {
        Assert.Equal((0, 1, 2), ((int)AdShowResult.Failed, (int)AdShowResult.Skipped, (int)AdShowResult.Finished));
    }

    [Fact]
    public void AnErrorWritesOneErrorLineAndSendsNothing()
    {
        AdWorld w = AdWorld.WithFake();
        AdManager.Instance.Init();

        w.Fake!.Listener!.OnAdsDidError("no fill");
        Runtime.Frame(0.1f);

        Assert.Equal(new[] { "广告发生错误: no fill" }, w.Log.Errors);
        Assert.Empty(w.Log.Infos);
        Assert.Empty(w.Ready);
        Assert.Empty(w.Closed);
    }

    [Fact]
    public void AStartWritesOneInformationLineAndSendsNothing()
    {
        AdWorld w = AdWorld.WithFake();
        AdManager.Instance.Init();

        w.Fake!.Listener!.OnAdsDidStart("AD_PASS_PLACEMENT_ID");
        Runtime.Frame(0.1f);

        // The start text has a full-width colon and no space, the error text an ASCII colon and a
        // space; both are compared exactly.
        Assert.Equal(new[] { "广告开始：AD_PASS_PLACEMENT_ID" }, w.Log.Infos);
        Assert.Empty(w.Log.Errors);
        Assert.Empty(w.Ready);
        Assert.Empty(w.Closed);
    }

    [Fact]
    public void ReadinessAndShowingArePassedToTheServiceUnchecked()
    {
        AdWorld w = AdWorld.WithFake();
        // Before Init there is no service to ask, and the answer is false rather than an
        // exception.
        Assert.False(AdManager.Instance.IsReady("AD_PASS_PLACEMENT_ID"));
        AdManager.Instance.Init();
        w.Fake!.ReadyIds.Add("AD_PASS_PLACEMENT_ID");

        Assert.True(AdManager.Instance.IsReady("AD_PASS_PLACEMENT_ID"));
        Assert.False(AdManager.Instance.IsReady("ad_pass_placement_id"));
        Assert.False(AdManager.Instance.IsReady(AdWorld.Offline));

        // A placement that is not ready is passed on all the same; the service answers it.
        AdManager.Instance.ShowAd(AdWorld.Offline);
        Assert.Equal("show " + AdWorld.Offline, w.Fake.Calls[^1]);
    }

    [Fact]
    public void ReportsFromAnotherThreadAreHandledOnTheMainThreadAtTheNextFrame()
    {
        AdWorld w = AdWorld.WithFake();
        AdManager.Instance.Init();
        IAdListener l = w.Fake!.Listener!;

        Thread t = new(() =>
        {
            l.OnAdsReady("AD_PASS_PLACEMENT_ID");
            l.OnAdsDidFinish("AD_PASS_PLACEMENT_ID", AdShowResult.Finished);
        });
        t.Start();
        t.Join();
        // Join has returned, so both reports are made; the events are missing only because no
        // frame has run.
        Assert.Empty(w.Ready);
        Assert.Empty(w.Closed);

        Runtime.Frame(0.1f);

        Assert.Equal(new[] { "AD_PASS_PLACEMENT_ID" }, w.Ready);
        Assert.Equal(new[] { new AdResult("AD_PASS_PLACEMENT_ID", AdShowResult.Finished) }, w.Closed);
        Assert.All(w.Threads, id => Assert.Equal(w.MainThreadId, id));
    }

    [Fact]
    public void ReportsFromSeveralThreadsDuringFramesAllArriveOnceInOrderOnTheMainThread()
    {
        const int Threads = 4;
        const int PerThread = 300;
        AdWorld w = AdWorld.WithFake();
        AdManager.Instance.Init();
        IAdListener l = w.Fake!.Listener!;
        using Barrier go = new(Threads + 1);
        Thread[] threads = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            // A string made inside the loop body: the lambda would otherwise share t, which
            // changes as the loop goes on.
            string placement = "P" + t;
            threads[t] = new Thread(() =>
            {
                // Five participants, the four workers and the test thread, start together, so that
                // reporting and frames overlap.
                go.SignalAndWait();
                for (int i = 0; i < PerThread; i++)
                {
                    l.OnAdsReady(placement + "#" + i);
                    if (i % 50 == 0)
                    {
                        Thread.Yield();
                    }
                }
            });
            threads[t].Start();
        }

        go.SignalAndWait();

        // Frames run while the threads report, so the queue is drained in the middle of their posting.
        int frames = 0;
        while (threads.Any(th => th.IsAlive) && frames < 100_000)
        {
            Runtime.Frame(1f / 60f);
            frames++;
        }

        foreach (Thread th in threads)
        {
            th.Join();
        }

        // Takes what was posted after the last frame of the loop.
        Runtime.Frame(1f / 60f);

        // 4 x 300 = 1200: a lost report makes the count smaller, a doubled one larger.
        Assert.Equal(Threads * PerThread, w.Ready.Count);
        Assert.All(w.Threads, id => Assert.Equal(w.MainThreadId, id));
        for (int t = 0; t < Threads; t++)
        {
            string prefix = "P" + t + "#";
            List<string> mine = w.Ready.FindAll(r => r.StartsWith(prefix, StringComparison.Ordinal));
            // Order is checked only within one thread; how the threads interleave is left open.
            Assert.Equal(Enumerable.Range(0, PerThread).Select(i => prefix + i), mine);
        }
    }

    [Fact]
    public void UnusableSettingsAreReportedAndAdsStayUnavailableWhileTheGameGoesOn()
    {
        AdWorld w = AdWorld.WithBadSettings("/data/Velmot/ads.json", "\"gameId\" must be seven decimal digits, found \"12\"");
        bool made = false;
        // Set after the world is built, so that a call to the factory by Init shows up in made.
        AdManager.ServiceFactory = s =>
        {
            made = true;
            return new FakeAdService();
        };

        AdManager.Instance.Init();

        Assert.False(made);
        Assert.False(AdManager.Instance.IsAvailable);
        Assert.Null(AdManager.Instance.Service);
        Assert.Equal(new[] { "Ads are unavailable: /data/Velmot/ads.json: \"gameId\" must be seven decimal digits, found \"12\"" }, w.Log.Errors);
        Assert.Equal(AdSettings.DefaultOfflinePlacementId, AdManager.AD_OFFLINE_PLACEMENT_ID);

        // The banner names the file and the problem, lets the pointer through, and goes away by itself.
        AdNotice notice = GameObject.Find("AdNotice")!.GetComponent<AdNotice>()!;
        Assert.Equal("Ads are unavailable", notice.TxtTitle!.Value);
        // The banner shows the file name without its folder, while the log has the full path. Line
        // breaks in the text are turned into spaces, so that wrapping does not matter.
        Assert.Equal("ads.json: \"gameId\" must be seven decimal digits, found \"12\"", notice.TxtDetail!.Value.Replace('\n', ' '));
        Vector3 at = notice.TxtDetail.Transform.Position;
        // Nothing is hit at the text's own position, so the banner does not take clicks from the
        // game.
        Assert.Null(EventSystem.Raycast(new Vector2(at.X, at.Y)));

        AdManager.Instance.ShowAd(AdManager.AD_PASS_PLACEMENT_ID);
        AdWorld.Frames(10, 0.5f);
        Assert.False(AdManager.Instance.IsReady(AdManager.AD_PASS_PLACEMENT_ID));
        Assert.Empty(w.Ready);
        Assert.Empty(w.Closed);
        // One error from Init and one from ShowAd; IsReady answers false without logging.
        Assert.Equal(2, w.Log.Errors.Count);
        Assert.Contains("AD_PASS_PLACEMENT_ID", w.Log.Errors[1]);

        Assert.NotNull(GameObject.Find("AdNotice"));
        // Ten frames of 0.5 s have passed, so this runs the rest of the lifetime: 8 s, say, would
        // leave 16 - 10 = 6 frames. Lifetime must be above 5 s for the check before it to hold.
        AdWorld.Frames((int)(AdNotice.Lifetime / 0.5f) - 10, 0.5f);
        Assert.Null(GameObject.Find("AdNotice"));
    }

    [Fact]
    public void ShowingBeforeInitReachesNoService()
    {
        AdWorld w = AdWorld.WithFake();

        AdManager.Instance.ShowAd(AdManager.AD_PASS_PLACEMENT_ID);

        Assert.Empty(w.Fake!.Calls);
        Assert.Single(w.Log.Errors);
    }
}
