/*
 * Plays one long session of the full game without a window, as a user would: gold comes in, a
 * click buys a worker, and the world map moves the round to city 2. Boot starts the game and
 * returns the host once the income timer exists; the test then alternates pointer clicks with
 * host.Run, because the effects of a click need frames to show. The steps build on each other, so
 * their order matters.
 */
using System.Globalization;
using Velmot.Engine;
using Velmot.Engine.Hosting;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Tests.Data;
using Velmot.Game.UI;
using Velmot.Game.Util;

namespace Velmot.Game.Tests.UI;

/// <summary>The whole game, headless, from the splash: the HUD during real rounds and a move on the world map.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class HudGameTests : IDisposable
{
    /// <summary>
    /// The session saves into this folder, which keeps it apart from the files of other tests.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void The_gold_counts_up_an_upgrade_click_adds_a_worker_and_the_map_moves_the_round_to_another_city()
    {
        HeadlessHost host = Boot();
        GameUICtl hud = GameObject.Find("GameStage")!.GetComponent<GameUICtl>()!;
        GameplayCtl gameplay = hud.gameplayCtl;
        GameDataModel d = DataCtl.Instance.GameData;

        // Workers come home and the counter follows the gold.
        host.Run(20);
        Assert.True(d.Gold > 0, "no gold came home in 20 s");
        Assert.Equal(Utils.FormatNumber(d.Gold), hud.TextGold.Value);

        // A pointer click on the Quantity button buys a worker, who joins the round.
        EventManager.Notify(GameEvent.GameUpdateGold, ConfigCtl.Instance.GetAttrLevel(0)!.peopleCost);
        // Read after the reward and before the click, so that a drop can only come from the
        // purchase.
        BigInt before = d.Gold;
        int crew = gameplay.workers.Count;
        HudWorld.ClickAt(hud.Attrs[1]);
        host.Run(0.5);
        Assert.Equal(1, Context.Instance.CurrentLevelData!.GetAttrLevel(GameAttrType.Quantity));
        Assert.True(d.Gold < before, "the upgrade was not paid for");
        Assert.Equal(crew + 1, gameplay.workers.Count);
        Assert.Equal(ConfigCtl.Instance.GetAttrLevel(1)!.people.ToString(CultureInfo.InvariantCulture), hud.TextWorkerNum.Value);

        // City 2 opened meanwhile: the map button, then its icon, moves the round there.
        d.LatestMapId = 2;
        // City 2 gets its progress entry by hand; after the move this same object has to be the
        // current level data.
        d.UpdateProgress(2, new GameLevelDataModel());
        // Kept because the move puts another building into gameplay.building, and the old one must
        // be destroyed.
        GameObject oldBuilding = gameplay.building!.GameObject;
        HudWorld.ClickAt(hud.MapButton!.Transform);
        host.Run(0.5);
        Assert.True(hud.GameMapCtl.IsShown);
        // Maps counts from zero, so index 1 is city 2.
        HudWorld.ClickAt(hud.GameMapCtl.Maps[1].Find("Img_Icon")!);
        host.Run(1);

        Assert.Equal(2, d.LocationMapId);
        Assert.Same(d.GetMapProgress(2), Context.Instance.CurrentLevelData);
        Assert.False(hud.GameMapCtl.IsShown);
        Assert.True(oldBuilding.IsDestroyed);
        Assert.NotNull(gameplay.building);
        // The icon announces the city after the one being played, hence 3 while the round is in
        // city 2.
        Assert.Equal("guaka_xiao_3", hud.ImgMapIcon.Sprite!.Name);
        // City 2 starts with new progress, so the button is back at row 0 although Quantity was
        // raised in city 1.
        Assert.Equal("Lv." + ConfigCtl.Instance.GetAttrLevel(0)!.level, hud.Attrs[1].Find("Text_Level")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(0, Runtime.FailureCount);
    }

    private HeadlessHost Boot()
    {
        TestWorld.Fresh();
        GameBoot.Configure(new GameOptions { Headless = true, DataFolder = data.Path });
        HeadlessHost host = new();
        GameBoot.Start();
        Main? main = null;
        // Stops at the first of two events, a running income timer or a start-up error, so a
        // failed start is reported at once.
        host.Run(10, () => (main = GameObject.Find("Main")?.GetComponent<Main>())?.IncomeTimer != null || GameBoot.StartupError != null);
        Assert.Null(GameBoot.StartupError);
        Assert.NotNull(main?.IncomeTimer);
        return host;
    }
}
