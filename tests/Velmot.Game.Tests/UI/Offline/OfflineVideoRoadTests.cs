using Velmot.Game.Ads;
using Velmot.Game.Data;
using Velmot.Game.Templates;
using Velmot.Game.Tests.Data;
using Velmot.Game.Tests.UI.Prop;
using Velmot.Game.UI;
using Velmot.Game.Util;

namespace Velmot.Game.Tests.UI.Offline;

/// <summary>
/// The whole road of the offline video on the game's own local ad service: the placement loads, the
/// button comes alive, a skipped video pays nothing, a watched one pays the multiplied amount once.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class OfflineVideoRoadTests
{
    [Fact]
    public void SkippedThenWatchedOfflineVideoPaysTheMultipliedAmountOnce()
    {
        AdSettings ads = new("1234567", AdManager.AD_OFFLINE_PLACEMENT_ID)
        {
            LoadDelaySeconds = 0.5f,
            VideoSeconds = 2f,
            SkipAfterSeconds = 0.5f,
        };
        PropWorld w = PropWorld.Begin(ads);
        w.City(1);
        w.City(2);
        w.City(3, adReward: 2);
        w.Row(3, 5, 1);
        w.Progress(3, 3, Utils.GetTimeStamp() - 3600);
        Context.Instance.IsOffline = true;
        GameOfflineReward d = OfflineRewardTemplate.Build(w.Canvas.Transform);
        d.Show();
        PropWorld.Frame();
        LocalAdService service = w.LocalAds!;

        PropWorld.RunUntil(() => d.BtnAdReward!.Interactable, 5f);
        Assert.True(d.BtnAdReward!.Click());
        PropWorld.RunUntil(() => service.CanSkip, 5f);
        Assert.True(service.Panel!.BtnSkip!.Click());
        PropWorld.Run(0.2f);

        Assert.Empty(w.Gold);
        Assert.True(d.IsShown);
        Assert.True(Context.Instance.IsOffline);

        // While the placement fetches its next video the button is grey.
        Assert.False(service.IsReady(AdManager.AD_OFFLINE_PLACEMENT_ID));
        Assert.False(d.BtnAdReward.Interactable);

        // The placement loads again; this time the video runs to its end.
        PropWorld.RunUntil(() => d.BtnAdReward.Interactable, 5f);
        Assert.True(d.BtnAdReward.Click());
        PropWorld.RunUntil(() => !d.IsShown, 5f);
        PropWorld.Run(0.5f);

        Assert.Equal(new[] { new BigInt(14400) }, w.Gold);
        Assert.Equal(new[] { new BigInt(14400) }, w.MoneyEffects);
        Assert.False(Context.Instance.IsOffline);
    }
}
