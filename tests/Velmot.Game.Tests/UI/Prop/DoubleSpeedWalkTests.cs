using System.Numerics;
using Velmot.Engine;
using Velmot.Game.Ads;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Templates;
using Velmot.Game.Tests.Data;
using Velmot.Game.UI;

namespace Velmot.Game.Tests.UI.Prop;

/// <summary>The double-speed boost as the crew feels it: walks begun while it runs keep their shorter time.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class DoubleSpeedWalkTests
{
    [Fact]
    public void AWalkBegunDuringTheBoostKeepsItsShorterTimeAfterTheBoostEnds()
    {
        PropWorld w = PropWorld.Begin();
        w.City(1, speedX: 2f, speedY: 2f);
        w.Row(1, 5, 0);
        w.Progress(1, 1);
        GamePropCtl props = PropTemplate.Build(w.Canvas.Transform);
        PropWorld.Frame();

        // The second offer of a run is double speed; take it.
        EventManager.Notify(GameEvent.GameNextRound, null);
        PropWorld.Run(props.ExpiredTime + 1f);
        EventManager.Notify(GameEvent.GameNextRound, null);
        PropWorld.Run(0.35f);
        props.OnUseDoubleSpeed();
        EventManager.Notify(GameEvent.AdSomeoneClose, new AdResult(AdManager.AD_DOUBLE_SPEED_PLANCEMENT_ID, AdShowResult.Finished));
        Assert.Equal(2f, Context.Instance.SpeedMultiple);

        // Speed 1 walks for 6 s; at double speed for 3 s, though the boost ends after 2 s.
        PropWorld.Run(1f);
        GameWorker fast = NewWorker();
        bool fastHome = false;
        fast.MoveTo(new Vector3(100f, 0f, 0f), () => fastHome = true, 0f);
        float fastSeconds = SecondsUntil(() => fastHome, 10f);
        Assert.Equal(1f, Context.Instance.SpeedMultiple);
        Assert.InRange(fastSeconds, 2.95f, 3.05f);

        // After the boost, a walk takes its full time again.
        GameWorker slow = NewWorker();
        bool slowHome = false;
        slow.MoveTo(new Vector3(100f, 0f, 0f), () => slowHome = true, 0f);
        Assert.InRange(SecondsUntil(() => slowHome, 10f), 5.95f, 6.05f);
    }

    private static GameWorker NewWorker()
    {
        GameWorker worker = WorkerTemplate.Regular.Instantiate(null).GetComponent<GameWorker>()!;
        worker.Speed = 1f;
        worker.Power = 1;
        return worker;
    }

    private static float SecondsUntil(Func<bool> done, float max)
    {
        int frames = 0;
        while (!done() && frames * PropWorld.Step < max)
        {
            PropWorld.Frame();
            frames++;
        }

        Assert.True(done(), "the walk did not end");
        return frames * PropWorld.Step;
    }
}
