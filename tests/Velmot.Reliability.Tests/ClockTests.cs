using System.Globalization;
using System.Text.RegularExpressions;
using Velmot.Engine;
using Velmot.Engine.Hosting;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Autoplay;
using Velmot.Game.Data;
using Velmot.Game.UI;
using Velmot.Game.Util;
using Xunit.Abstractions;

namespace Velmot.Reliability.Tests;

/// <summary>
/// The local clock between two runs and inside one: set back, set forward by years, and a single frame
/// of several seconds. Each case is the whole game on a real save, started as the program starts it.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class ClockTests : IDisposable
{
    private const long Year = 365L * 24 * 3600;
    private static readonly DateTime SavedAt = new(2026, 6, 1, 9, 30, 0, DateTimeKind.Local);
    private readonly TempFolder data = new("clock");
    private readonly ITestOutputHelper output;

    public ClockTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => data.Dispose();

    public static TheoryData<long> SetBack => new() { 60, 3600, 30L * 24 * 3600, 10 * Year };

    [Theory]
    [MemberData(nameof(SetBack))]
    public void A_clock_set_back_pays_nothing_takes_nothing_and_the_stamp_follows_the_clock(long secondsBack)
    {
        BigInt perSecond = WriteIdleSave(quantity: 2, gold: 5);
        long savedStamp = Stamp(SavedAt);

        GameWorld w = GameWorld.Boot(data.Path, SavedAt.AddSeconds(-secondsBack));
        GameOfflineReward dialog = OpenDialog(w);
        Assert.Equal(0, dialog.AwaySeconds);
        Assert.Equal(BigInt.Zero, dialog.income);
        Assert.Equal("0", dialog.TextBasic!.Value);
        Claim(dialog);
        Assert.Equal(new BigInt(5), DataCtl.Instance.GameData.Gold);

        // The next tick pays a second and saves with the stamp of the clock as it now reads.
        w.Host.Run(1.05);
        GameDataModel saved = GameWorld.ReadSave(data.Path);
        Assert.True(saved.Gold >= 5 + perSecond, $"gold {saved.Gold} after a tick of {perSecond}");
        Assert.InRange(saved.LastIdleIncomeTime, Utils.GetTimeStamp() - 1, Utils.GetTimeStamp());
        Assert.True(saved.LastIdleIncomeTime < savedStamp);
        Assert.Empty(w.Log.Errors);

        // An hour later by the new clock pays exactly that hour: the old stamp ahead of the clock is gone.
        DateTime later = GameWorld.Clock.Now.AddHours(1);
        GameWorld again = GameWorld.Boot(data.Path, later);
        GameOfflineReward back = OpenDialog(again);
        Assert.InRange(back.AwaySeconds, 3600, 3620);
        Assert.Equal(perSecond * back.AwaySeconds, back.income);
        Assert.True(DataCtl.Instance.GameData.Gold.Sign >= 0);
    }

    public static TheoryData<long> Forward => new() { 1, 50, 2000, 7900 };

    [Theory]
    [MemberData(nameof(Forward))]
    public void A_clock_set_forward_by_years_pays_the_exact_amount_in_suffixed_digits(long years)
    {
        int top = 0;
        BigInt perSecond = WriteIdleSave(quantity: -1, gold: 5, topLevel: t => top = t);
        long away = years * Year;

        GameWorld w = GameWorld.Boot(data.Path, SavedAt.AddSeconds(away));
        GameOfflineReward dialog = OpenDialog(w);

        // The splash and the loading steps ran a few seconds of clock too.
        Assert.InRange(dialog.AwaySeconds, away, away + 20);
        BigInt expected = perSecond * dialog.AwaySeconds;
        Assert.Equal(expected, dialog.income);
        string shown = dialog.TextBasic!.Value;
        Assert.Equal(BigIntegerFormatter.FormatWithSuffix(expected), shown);
        Assert.Matches(new Regex("^[0-9]{1,3}(\\.[0-9]{1,2})?[A-Za-z]+$"), shown);
        Assert.Equal(BigIntegerFormatter.FormatWithSuffix(expected * ConfigCtl.Instance.GetCity(DataCtl.Instance.GameData.LocationMapId)!.adReward), dialog.TextAd!.Value);

        Claim(dialog);
        Assert.Equal(5 + expected, DataCtl.Instance.GameData.Gold);
        w.Host.Run(1.05);
        GameDataModel saved = GameWorld.ReadSave(data.Path);
        Assert.True(saved.Gold >= 5 + expected + perSecond, "the saved gold lost part of the reward");
        Assert.True(saved.Gold - (5 + expected) < expected / 1000, "the saved gold grew by more than a few seconds of play");
        Assert.InRange(saved.LastIdleIncomeTime, Utils.GetTimeStamp() - 1, Utils.GetTimeStamp());
        Assert.Empty(w.Log.Errors);
        LongMode.Record(output, string.Create(CultureInfo.InvariantCulture, $"clock forward {years} years: {dialog.AwaySeconds} s away x {perSecond}/s (quantity level {top}) = {expected} ({expected.ToString(CultureInfo.InvariantCulture).Length} digits), shown as {shown}"));
    }

    public static TheoryData<float> LongFrames => new() { 2.5f, 5f, 30f };

    [Theory]
    [MemberData(nameof(LongFrames))]
    public void A_frame_of_several_seconds_is_caught_up_tick_by_tick_and_the_game_goes_on(float frame)
    {
        GameWorld w = GameWorld.Boot(data.Path, SavedAt, new AutoplaySettings(AutoplayPolicy.Cheapest, AutoplayAds.Always));
        w.Host.Run(60);
        Velmot.Game.App.Timer income = GameWorld.Main!.IncomeTimer!;
        Action inner = income.OnTime!;
        int ticks = 0;
        income.OnTime = () =>
        {
            ticks++;
            inner();
        };

        // Off the tick's beat, so each whole second below holds exactly one tick.
        double phase = income.CurrentTime;
        Progress before = Progress.Of(DataCtl.Instance.GameData);
        int timersBefore = Scheduler.Instance.Count;
        new HeadlessHost(frame).RunFrame();
        int caughtUpAtOnce = ticks;
        w.Host.Run(40);

        double elapsed = frame + 40;
        int owed = (int)Math.Floor(elapsed - phase) + 1;
        Assert.Equal(1, caughtUpAtOnce);
        Assert.InRange(ticks, owed - 1, owed);
        Assert.InRange(GameWorld.ReadSave(data.Path).LastIdleIncomeTime, Utils.GetTimeStamp() - 1, Utils.GetTimeStamp());
        Assert.True(Progress.Of(DataCtl.Instance.GameData).CompareTo(before) > 0, "the game stopped after the long frame");
        Assert.InRange(Scheduler.Instance.Count, 1, timersBefore + 20);
        Assert.Equal(0, Runtime.FailureCount);
        Assert.Empty(w.Log.Errors);
        LongMode.Record(output, string.Create(CultureInfo.InvariantCulture, $"clock long frame {frame} s: {ticks} ticks in {elapsed} s (owed {owed}), timers {timersBefore} -> {Scheduler.Instance.Count}"));
    }

    private static long Stamp(DateTime t)
    {
        Runtime.Clock = new ManualClock(t);
        return Utils.GetTimeStamp();
    }

    // Every city but the last behind the player, each at the Quantity level given (-1: the highest row);
    // the last tick at SavedAt. Returns the idle income per second the game will pay.
    private BigInt WriteIdleSave(int quantity, BigInt gold, Action<int>? topLevel = null)
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        Runtime.DataFolder = data.Path;
        ConfigCtl.Instance.LoadFromText(File.ReadAllText(GameLoader.ConfigPath));
        int cities = ConfigCtl.Instance.cities.Count;
        GameDataModel m = new() { Gold = gold, LocationMapId = cities, LatestMapId = cities, LastIdleIncomeTime = Stamp(SavedAt) };
        DataCtl.Instance.GameData = m;

        // The rows that price the idle income are those of the city the player is in.
        int level = quantity < 0 ? ConfigCtl.Instance.GetMaxAttrLevel() : quantity;
        topLevel?.Invoke(level);
        for (int id = 1; id <= cities; id++)
        {
            GameLevelDataModel p = new();
            if (id < cities)
            {
                p.UpdateAttrLevel(GameAttrType.Quantity, level);
            }

            m.UpdateProgress(id, p);
        }

        BigInt perSecond = Context.Instance.CalcPerSecIncome();
        Assert.True(perSecond > 0, "the cities behind the player pay no idle income");
        GameWorld.WriteSave(data.Path, m);
        return perSecond;
    }

    private static GameOfflineReward OpenDialog(GameWorld w)
    {
        GameOfflineReward? d = GameWorld.OfflineDialog;
        Assert.True(d != null && d.IsShown, "the welcome-back dialog did not open\n" + w.Errors);
        return d!;
    }

    private static void Claim(GameOfflineReward d)
    {
        Button claim = d.Transform.Find("Panel/BtnClose")!.GameObject.GetComponent<Button>()!;
        Assert.True(claim.Click());
        Assert.False(d.IsShown);
    }
}
