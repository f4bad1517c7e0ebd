using Velmot.Engine;
using Velmot.Engine.Hosting;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;
using Velmot.Game.Tests.Data;
using Velmot.Game.UI;
using Velmot.Game.Util;

namespace Velmot.Game.Tests.UI.Offline;

/// <summary>
/// The whole game, headless, started an hour after the last idle tick of a save with three cities open:
/// the welcome-back dialog holds the first round, pays exactly the hour's income and lets the round start.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class OfflineStartupTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void AnHourAwayIsOfferedAtLaunchAndClaimingItStartsTheFirstRound()
    {
        // The save: cities 1 and 2 behind the player, who is in city 3; the last tick an hour ago.
        TestWorld.Fresh();
        GameBoot.Configure(new GameOptions { Headless = true, DataFolder = data.Path });
        ConfigCtl.Instance.LoadFromText(File.ReadAllText(TestWorld.ShippedConfigPath));
        GameDataModel save = new() { Gold = 5, LocationMapId = 3, LatestMapId = 3 };
        save.mapProgress[1] = new GameLevelDataModel();
        save.mapProgress[2] = new GameLevelDataModel();
        save.mapProgress[3] = new GameLevelDataModel();
        save.mapProgress[1].UpdateAttrLevel(GameAttrType.Quantity, 2);
        save.LastIdleIncomeTime = Utils.GetTimeStamp() - 3600;
        DataCtl.Instance.GameData = save;
        Assert.True(DataCtl.Instance.SaveGameData());
        Context.Instance.SetupLevelData();
        BigInt perSecond = Context.Instance.CalcPerSecIncome();
        Assert.True(perSecond > 0, "the shipped configuration gives cities behind the player an idle income");

        // A fresh process: start the game on that save.
        MemoryLog log = TestWorld.Fresh();
        GameBoot.Configure(new GameOptions { Headless = true, DataFolder = data.Path });
        List<BigInt> gold = new();
        EventManager.AddListener(GameEvent.GameUpdateGold, this, p => gold.Add((BigInt)p!), 5);
        HeadlessHost host = new();
        GameBoot.Start();

        GameOfflineReward? dialog = null;
        host.Run(10, () => (dialog = FindDialog()) != null && dialog.IsShown);
        Assert.True(dialog != null && dialog.IsShown, "the offline dialog did not open\n" + string.Join("\n", log.Errors));

        // The hour plus the seconds of the splash and the loading steps, which the clock ran through too.
        Assert.InRange(dialog!.AwaySeconds, 3600, 3610);
        BigInt expected = perSecond * dialog.AwaySeconds;
        Assert.Equal(expected, dialog.income);
        Assert.Equal(Utils.FormatNumber(expected), dialog.TextBasic!.Value);
        Assert.Equal(ConfigCtl.Instance.GetCity(3)!.adReward, dialog.adMultiple);
        Assert.True(Context.Instance.IsOffline);

        // The round waits for the dialog.
        GameplayCtl gameplay = GameObject.Find("GameStage")!.GetComponentInChildren<GameplayCtl>()!;
        host.Run(1);
        Assert.Null(gameplay.building);
        Assert.Empty(gameplay.workers);
        Assert.Empty(gold);

        Button claim = dialog.Transform.Find("Panel/BtnClose")!.GameObject.GetComponent<Button>()!;
        Assert.True(claim.Click());
        Assert.Equal(new[] { expected }, gold);
        Assert.Equal(5 + expected, DataCtl.Instance.GameData.Gold);
        Assert.False(Context.Instance.IsOffline);

        host.Run(2, () => gameplay.workers.Count > 0);
        Assert.NotNull(gameplay.building);
        Assert.NotEmpty(gameplay.workers);
    }

    [Fact]
    public void AFirstStartHasNoIdleIncomeSoNoDialogAndTheRoundStartsAtOnce()
    {
        MemoryLog log = TestWorld.Fresh();
        GameBoot.Configure(new GameOptions { Headless = true, DataFolder = data.Path });
        HeadlessHost host = new();
        GameBoot.Start();

        GameplayCtl? gameplay = null;
        host.Run(10, () => (gameplay = GameObject.Find("GameStage")?.GetComponentInChildren<GameplayCtl>()) != null && gameplay.workers.Count > 0);

        Assert.True(gameplay != null && gameplay.workers.Count > 0, "the first round did not start\n" + string.Join("\n", log.Errors));
        Assert.False(FindDialog()!.IsShown);
        Assert.Equal(BigInt.Zero, FindDialog()!.income);
        Assert.False(Context.Instance.IsOffline);
    }

    private static GameOfflineReward? FindDialog() =>
        GameObject.Find("GameStage")?.GetComponentInChildren<GameOfflineReward>();
}
