/*
 * Starts the whole game without a window and checks how the start ends: a normal first run, the
 * income tick after it, a restart from a saved file, and starts that stop on bad input. Boot
 * builds a fresh world, configures the game, listens for gold events and calls GameBoot.Start; a
 * test then moves time on with host.Run or Runtime.Frame. Tests of a working game go through
 * BootToRunning, which also waits for the income timer, while tests of a failing start call Boot
 * and run the host themselves. UseAssets has to come before Boot, which reads the folder it sets.
 */
using Velmot.Engine;
using Velmot.Engine.Hosting;
using Velmot.Game.App;
using Velmot.Game.Data;
using Velmot.Game.Tests.Data;
using Velmot.Game.Util;

namespace Velmot.Game.Tests.Startup;

/// <summary>The whole start-up, headless: splash, the six loading steps, the idle-income tick.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Each Boot points DataFolder at this one folder, so a second start within a test reads what
    /// the first one wrote.
    /// </summary>
    private readonly TempFolder data;
    /// <summary>
    /// Payloads of GameUpdateGold in the order they arrive, filled by the listener that Boot adds
    /// and emptied at each Boot.
    /// </summary>
    private readonly List<BigInt> goldEvents = new();
    /// <summary>
    /// Boot replaces this log and the host below; the first objects only keep the fields from being
    /// null until then.
    /// </summary>
    private MemoryLog log = new();
    private HeadlessHost host = new();
    /// <summary>
    /// Null leaves GameOptions.AssetsFolder as it is, so the game starts with its default
    /// configuration.
    /// </summary>
    private string? assets;

    public StartupTests()
    {
        data = new TempFolder();
    }

    private string SavePath => data.File("velmot_gamedata");

    // The tick's save is written by the background writer, as in the game; the file is looked at once it is done.
    private string FlushedSavePath
    {
        // A start that stops early may have no data controller. The flush is then skipped and the
        // path is returned as it is.
        get
        {
            if (DataCtl.HasInstance)
            {
                DataCtl.Instance.FlushSaves();
            }

            return SavePath;
        }
    }

    [Fact]
    public void A_first_start_runs_every_step_and_saves_only_from_the_first_tick_on()
    {
        Main main = BootToRunning();

        Assert.Null(GameBoot.StartupError);
        Assert.Equal(500, Velmot.Engine.Tweening.TweenManager.TweenCapacity);
        Assert.Equal(50, Velmot.Engine.Tweening.TweenManager.SequenceCapacity);
        Assert.True(ConfigCtl.Instance.IsLoaded);
        Assert.Contains("加载完成", log.Infos);
        Assert.False(Context.Instance.IsOffline); // raised in step 2, cleared by the first round: nothing to offer
        // Both names must lead to one object, so that a level changed through the context is also
        // the level that gets saved.
        Assert.Same(DataCtl.Instance.GameData.GetMapProgress(1), Context.Instance.CurrentLevelData);
        Assert.Null(main.LoadingNode);
        Assert.Null(GameObject.Find("LoadingNode"));
        GameObject stage = Assert.IsType<GameObject>(GameObject.Find("GameStage"));
        Assert.Equal("Canvas", stage.Transform.Parent!.GameObject.Name);
        Assert.NotNull(stage.GetComponent<Velmot.Game.UI.GameUICtl>());
        Assert.Null(GameObject.Find("SaveNotice"));

        // Nothing is written before the first tick, one second after the last step.
        Assert.False(File.Exists(FlushedSavePath));
        // 0.9 s stays short of the tick and the next 0.2 s brings the total to 1.1 s, just past
        // it, so the file has to appear between the two checks.
        host.Run(0.9);
        Assert.False(File.Exists(FlushedSavePath));
        host.Run(0.2);
        Assert.True(File.Exists(FlushedSavePath));
        GameDataModel saved = SaveFileReader.Read(File.ReadAllBytes(FlushedSavePath));
        // The stamp was taken a little before this check, so a value one lower than the present
        // timestamp is accepted too.
        Assert.InRange(saved.LastIdleIncomeTime, Utils.GetTimeStamp() - 1, Utils.GetTimeStamp());
        Assert.Equal((1, 1), (saved.LocationMapId, saved.LatestMapId));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// With city 1 as the newest city there is none behind it to pay, so the tick stamps and saves
    /// but sends no gold event.
    /// </summary>
    [Fact]
    public void A_new_player_sends_no_gold_but_is_stamped_and_saved_every_second()
    {
        BootToRunning();
        host.Run(0.05); // off the tick's own beat, so each second below holds exactly one tick
        // Starting from 0, the first second only asks for a positive stamp; the next two ask for a
        // strictly greater one.
        long before = 0;
        for (int second = 1; second <= 3; second++)
        {
            host.Run(1.0);
            GameDataModel saved = SaveFileReader.Read(File.ReadAllBytes(FlushedSavePath));
            Assert.True(saved.LastIdleIncomeTime > before, $"second {second}: the stamp must move on");
            before = saved.LastIdleIncomeTime;
        }

        Assert.Empty(goldEvents);
    }

    [Fact]
    public void Cities_behind_the_newest_pay_every_second_from_the_current_table()
    {
        // Boot as a new player (no offline reward is due), then stand in city 3 with cities 1 and 2 behind:
        // Quantity levels 4 and 0.
        BootToRunning();
        RemoveStage();
        host.Run(0.05);
        GameDataModel m = DataCtl.Instance.GameData;
        // Each city is opened while the player stands in the one before it, so LocationMapId moves
        // to 2 between the two OpenNewCity calls.
        m.Gold = 1000;
        m.GetMapProgress(1)!.UpdateAttrLevel(GameAttrType.Quantity, 4);
        m.OpenNewCity();
        m.LocationMapId = 2;
        m.OpenNewCity();
        m.LocationMapId = 3;
        Assert.Equal(3, m.LatestMapId);

        List<AttrLevel> table = ConfigCtl.Instance.GetAttrLevels();
        // Makes sure the rows belong to city 3, where the player stands. The cities behind are
        // paid by these rows and not by their own.
        Assert.Equal(3, table[0].map);
        // The row is picked by each past city's Quantity level: row 4 for city 1, and row 0 for
        // city 2, which was never upgraded.
        BigInt perSecond = table[4].income + table[0].income;

        host.Run(3.0);
        // Three seconds hold three ticks, and each sends one event with the sum of both cities
        // rather than one event per city.
        Assert.Equal(new[] { perSecond, perSecond, perSecond }, goldEvents);
        Assert.Equal(new BigInt(1000), SaveFileReader.Read(File.ReadAllBytes(FlushedSavePath)).Gold); // only the HUD adds gold
    }

    [Fact]
    public void A_long_frame_is_followed_by_one_catch_up_tick_per_frame()
    {
        Main main = BootToRunning();
        RemoveStage();
        DataCtl.Instance.GameData.OpenNewCity(); // city 1 now lies behind: it pays
        // Checked first because a tick with no income sends no event, and the counts below would
        // then say nothing about the number of ticks.
        Assert.True(Context.Instance.CalcPerSecIncome() > 0);

        // First tick: 1 s after step 6. A 3.5 s frame then owes three more, one per frame.
        host.Run(1.01);
        Assert.Single(goldEvents);
        // Time since step 6 goes from 1.01 s to 4.51 s, so the ticks of seconds 2, 3 and 4 are
        // due. One runs in this frame and the other two in the next two frames.
        Runtime.Frame(3.5f);
        Assert.Equal(2, goldEvents.Count);
        Runtime.Frame(0.01f);
        Assert.Equal(3, goldEvents.Count);
        Runtime.Frame(0.01f);
        Assert.Equal(4, goldEvents.Count);
        // About 4.54 s have passed and the next tick is due at 5 s, so nothing is owed and the
        // count stays at 4.
        Runtime.Frame(0.01f);
        Assert.Equal(4, goldEvents.Count);
        Assert.NotNull(main.IncomeTimer);
    }

    [Fact]
    public void The_next_start_goes_on_from_the_saved_file()
    {
        BootToRunning();
        DataCtl.Instance.GameData.Gold = 4242;
        DataCtl.Instance.GameData.GetMapProgress(1)!.UpdateAttrLevel(GameAttrType.Speed, 2);
        // Gold and level were only changed in memory; running past the one-second tick is what
        // gets them written.
        host.Run(1.05);

        BootToRunning();
        Assert.Equal(new BigInt(4242), DataCtl.Instance.GameData.Gold);
        Assert.Equal(2, DataCtl.Instance.GameData.GetMapProgress(1)!.GetAttrLevel(GameAttrType.Speed));
        Assert.Null(DataCtl.Instance.LoadNotice);
        Assert.True(File.Exists(SavePath + ".bak"));
    }

    [Fact]
    public void A_damaged_save_is_moved_aside_and_the_game_goes_on()
    {
        // The file has to be in place before the boot. No .bak lies beside it, which is why the
        // notice below speaks of a new game.
        File.WriteAllBytes(SavePath, [0, 1, 2, 3, 4, 5, 6]);
        BootToRunning();
        Assert.Null(GameBoot.StartupError);
        Assert.StartsWith("velmot_gamedata: the file does not start with a serialisation header", DataCtl.Instance.LoadNotice);
        Assert.Contains(DataCtl.Instance.LoadNotice, log.Errors);
        Assert.Single(Directory.GetFiles(data.Path, "velmot_gamedata.damaged-*"));
        // One failure gives two texts: LoadNotice and the log hold the technical reason, while
        // this label tells the player what became of the save.
        Velmot.Engine.UI.Text shown = GameObject.Find("TxtSaveNotice")!.GetComponent<Velmot.Engine.UI.Text>()!;
        Assert.Equal("Your save file was damaged and has been set aside. There was no usable backup, so a new game was started.", shown.Value);
        Assert.Equal("Canvas", GameObject.Find("SaveNotice")!.Transform.Parent!.GameObject.Name);
        host.Run(1.05);
        Assert.True(File.Exists(FlushedSavePath));
        // The notice takes itself away; some nine seconds after the start it must be gone without
        // any click.
        host.Run(8);
        Assert.Null(GameObject.Find("SaveNotice"));
    }

    /// <summary>
    /// Each row pairs a configuration text with the start of the expected message. The first text
    /// breaks off after ten bytes, so its error is reported at byte 11, just past the end. The Bent
    /// rows are valid but for one spot, and the message has to name that array, index and key.
    /// </summary>
    public static TheoryData<string, string> BrokenConfigs => new()
    {
        { "{\"ditu\": [", "c_base.json: not valid JSON at line 1, byte 11: " },
        { string.Empty, "c_base.json: the file is empty" },
        { "\u0000\u0001\u00ff garbage", "c_base.json: not valid JSON at line 1, byte 1: " },
        { "{\"ditu\":[],\"guanqia\":[],\"shuxing\":[]}", "c_base.json: \"ditu\" lists no city" },
        { "{\"ditu\":[{\"id\":1}],\"guanqia\":[],\"shuxing\":[]}", "c_base.json: ditu[0]: key \"name\" is missing" },
        { Bent("guanqia", 3, "quantity", null), "c_base.json: guanqia[3]: key \"quantity\" is missing" },
        { Bent("shuxing", 2, "speed", "\"fast\""), "c_base.json: shuxing[2]: key \"speed\" must be an integer, not the string \"fast\"" },
        { Bent("shuxing", 5, "pass", "\"12x\""), "c_base.json: shuxing[5]: key \"pass\" must hold a whole decimal number, not \"12x\"" },
        { Bent("ditu", 1, "double", "\"2\""), "c_base.json: ditu[1]: key \"double\" must hold two numbers separated by \";\", not \"2\"" },
        { Bent("ditu", 1, "id", "1"), "c_base.json: ditu[1]: key \"id\": the city id 1 is used twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigs))]
    public void A_broken_configuration_stops_at_step_one_with_a_named_message(string json, string message)
    {
        UseAssets(json);
        Boot();
        // BootToRunning cannot be used here, as it asserts that there is no start-up error. The
        // host runs for a fixed 4 s instead.
        host.Run(4);
        Assert.NotNull(GameBoot.StartupError);
        Assert.StartsWith(message, GameBoot.StartupError);
        Assert.Contains(GameBoot.StartupError, log.Errors);
        Assert.Null(GameObject.Find("GameStage"));
        Assert.False(DataCtl.HasInstance && File.Exists(SavePath));
        // Two more seconds would hold at least one tick if the income timer were running, so a
        // save file here would mean the start had gone on after the error.
        host.Run(2);
        Assert.False(File.Exists(FlushedSavePath));
        Velmot.Engine.UI.Text label = GameObject.Find("TxtLoading")!.GetComponent<Velmot.Engine.UI.Text>()!;
        Assert.Equal(GameBoot.StartupError, label.Value);
    }

    [Fact]
    public void A_missing_configuration_file_is_named()
    {
        // With null the assets folder is still created, so only the file itself is missing.
        UseAssets(null);
        Boot();
        host.Run(4);
        // Only the start is compared, because the text inside the brackets gives the reason for
        // the failed read.
        Assert.StartsWith("c_base.json: the file could not be read (", GameBoot.StartupError);
    }

    [Fact]
    public void A_stage_that_cannot_be_loaded_stops_at_step_three()
    {
        // The callback runs between Configure and Start, so the failing loader is registered by
        // the time step 3 asks for the stage.
        Boot(() => Runtime.Assets.Register("p_game_stage", () => throw new FileNotFoundException("no stage file")));
        host.Run(4);
        Assert.Equal("p_game_stage: the stage could not be loaded (the asset \"p_game_stage\" could not be loaded: no stage file)", GameBoot.StartupError);
        // A good start removes this node; after a failed one it has to stay.
        Assert.NotNull(GameObject.Find("LoadingNode"));
        host.Run(2);
        Assert.False(File.Exists(FlushedSavePath));
    }

    [Fact]
    public void A_step_that_throws_ends_the_start_up_with_a_message_instead_of_stalling()
    {
        // Here the asset loads and only building it throws, so step 3 passes and the error belongs
        // to step 4.
        Boot(() => Runtime.Assets.Register("p_game_stage", () => new Template("p_game_stage", _ => throw new InvalidOperationException("the stage build broke"))));
        host.Run(4);
        Assert.Equal("start-up step 4 failed (placing the stage p_game_stage): the stage build broke", GameBoot.StartupError);
        Assert.Contains(GameBoot.StartupError, log.Errors);
        Assert.False(GameObject.Find("Main")!.GetComponent<Main>()!.Enabled);
    }

    public void Dispose() => data.Dispose();

    // A good document bent in one place: a key removed (null) or given another JSON value.
    private static string Bent(string array, int index, string key, string? json)
    {
        // The json argument is parsed as a JSON value, so a string needs its own quotes: "\"2\""
        // stores a string and "1" stores a number. A null argument removes the key instead of
        // storing a JSON null.
        ConfigDoc d = ConfigDoc.Standard();
        System.Text.Json.Nodes.JsonObject e = d.Element(array, index);
        if (json == null)
        {
            e.Remove(key);
        }
        else
        {
            e[key] = System.Text.Json.Nodes.JsonNode.Parse(json);
        }

        return d.ToJson();
    }

    // Without the stage no worker brings gold home and no HUD adds it: every gold event is the tick's.
    private void RemoveStage()
    {
        GameObject.Destroy(GameObject.Find("GameStage"));
        // A frame of zero length lets the removal take effect without using up any of the time
        // until the next tick.
        Runtime.Frame(0f);
        Assert.Null(GameObject.Find("GameStage"));
    }

    private Main BootToRunning()
    {
        Boot();
        Main? main = null;
        // Waiting also ends on a start-up error, so the assertion below fails at once with the
        // message instead of after 10 s with a missing timer. The null checks cover the frames in
        // which Main cannot be found yet.
        host.Run(10, () => (main = GameObject.Find("Main")?.GetComponent<Main>())?.IncomeTimer != null || GameBoot.StartupError != null);
        Assert.Null(GameBoot.StartupError);
        Assert.NotNull(main?.IncomeTimer);
        return main!;
    }

    private void Boot(Action? afterConfigure = null)
    {
        log = TestWorld.Fresh();
        goldEvents.Clear();
        GameOptions options = new() { Headless = true, DataFolder = data.Path };
        if (assets != null)
        {
            options.AssetsFolder = assets;
        }

        GameBoot.Configure(options);

        // The reset read the ad settings with the options of the test before; read them for these.
        Velmot.Game.Ads.AdManager.UseSettings(Velmot.Game.Ads.AdSettings.LoadForGame());
        afterConfigure?.Invoke();
        // Listening begins before GameBoot.Start, so no gold event of this start is missed.
        EventManager.AddListener(GameEvent.GameUpdateGold, this, p => goldEvents.Add((BigInt)p!), 0);
        host = new HeadlessHost();
        GameBoot.Start();
    }

    private void UseAssets(string? configText)
    {
        assets = Path.Combine(data.Path, "assets");
        Directory.CreateDirectory(assets);
        if (configText != null)
        {
            File.WriteAllText(Path.Combine(assets, "c_base.json"), configText);
        }
    }
}
