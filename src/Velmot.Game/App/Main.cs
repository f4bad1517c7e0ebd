using System.Collections;
using Velmot.Engine;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;
using Velmot.Game.Ads;
using Velmot.Game.Data;
using Velmot.Game.Templates;
using Velmot.Game.UI;
using Velmot.Game.Util;

namespace Velmot.Game.App;

/// <summary>Runs the loading steps of the scene "Main", then the one-second idle-income tick.</summary>
public sealed class Main : Component
{
    private static readonly string[] StepNames =
    [
        string.Empty,
        "loading the configuration c_base.json",
        "loading the shared art",
        "reading the save file velmot_gamedata and loading the stage p_game_stage",
        "placing the stage p_game_stage",
        "running the first round",
        "starting the idle-income tick",
    ];

    private Action? tick;
    private StepSequence? loading;
    private int step;

    /// <summary>The loading screen shown while the steps run.</summary>
    public GameObject? LoadingNode { get; set; }

    /// <summary>The interval timer of the idle-income tick, once step 6 has run.</summary>
    public Timer? IncomeTimer { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        GameObject.DontDestroyOnLoad();
        loading = StartSequence(LoadRes());
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // A step that throws ends the sequence; start-up must still end with a message, never stall silently.
        if (loading == null || !loading.IsDone)
        {
            return;
        }

        if (loading.Error != null && GameBoot.StartupError == null)
        {
            Fail($"start-up step {step} failed ({StepNames[step]}): {loading.Error.Message}");
        }

        Enabled = false;
    }

    /// <summary>
    /// The loading step sequence. Each step waits for the one before. A step whose file or asset is missing
    /// or malformed stops here with <see cref="GameBoot.StartupError"/> naming it; nothing later runs.
    /// </summary>
    public IEnumerator LoadRes()
    {
        // 1. Tween capacity, the ad facade, the configuration.
        step = 1;
        TweenManager.SetCapacity(500, 50);
        AdManager.Instance.Init();
        yield return ConfigCtl.Instance.Load();
        if (!ConfigCtl.Instance.IsLoaded)
        {
            Fail(ConfigCtl.Instance.LoadError ?? $"{ConfigCtl.AssetKey}: the configuration was not loaded");
            yield break;
        }

        // 2. Shared art of the context.
        step = 2;
        yield return Context.Instance.Load();

        // 3. The progress, the current city, the stage template.
        step = 3;
        DataCtl.Instance.LoadGameData();
        Context.Instance.SetupLevelData();
        AssetRequest stageRequest = Runtime.Assets.LoadAsync<Template>(StageTemplate.Key);
        yield return stageRequest;
        Template? stageTemplate = stageRequest.As<Template>();
        if (stageTemplate == null)
        {
            Fail($"{StageTemplate.Key}: the stage could not be loaded ({stageRequest.Error ?? "no result"})");
            yield break;
        }

        // 4. The stage under the canvas; its components start during the short wait.
        step = 4;
        GameObject? canvas = GameObject.Find("Canvas");
        if (canvas == null)
        {
            Fail($"{StageTemplate.Key}: the scene has no object named \"Canvas\" to hold the stage");
            yield break;
        }

        GameObject stage = stageTemplate.Instantiate(canvas.Transform);
        GameUICtl? ui = stage.GetComponent<GameUICtl>();
        if (ui == null)
        {
            Fail($"{StageTemplate.Key}: the stage has no {nameof(GameUICtl)}");
            yield break;
        }

        yield return new WaitForSeconds(0.1f);

        // 5. Off with the loading screen; the HUD runs the first round.
        step = 5;
        GameObject.Destroy(LoadingNode);
        LoadingNode = null;
        ShowPlayerNotice(canvas.Transform);
        yield return ui.Load();

        // 6. The idle-income tick, first one second from now.
        step = 6;
        tick ??= StartTimingIncome;
        IncomeTimer = Scheduler.Instance.AddInterval(1f, tick);
    }

    /// <summary>The idle-income tick: pays the idle income, stamps the time and saves.</summary>
    public void StartTimingIncome()
    {
        BigInt income = Context.Instance.CalcPerSecIncome();
        if (income > 0)
        {
            EventManager.Notify(GameEvent.GameUpdateGold, income);
        }

        DataCtl.Instance.GameData.LastIdleIncomeTime = Utils.GetTimeStamp();

        // Encoded here, written by the background writer: the frame never waits for the disk.
        DataCtl.Instance.QueueSaveGameData();
    }

    // A damaged or missing save is told to the player for a few seconds over the stage; the log has the details.
    private static void ShowPlayerNotice(Transform canvas)
    {
        string? text = DataCtl.Instance.PlayerNotice;
        if (text == null)
        {
            return;
        }

        Image panel = Widgets.Image(canvas, "SaveNotice", new System.Numerics.Vector2(0f, 500f), new System.Numerics.Vector2(660f, 130f), Color.FromHex(0x1B2233, 0.92f));
        panel.RaycastTarget = false;
        Text label = Widgets.Label(panel.Transform, "TxtSaveNotice", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(620f, 120f), text, 26f, Color.FromHex(0xF5C542));
        label.RaycastTarget = false;
        GameObject notice = panel.GameObject;
        Scheduler.Instance.AddTimeout(8f, () => GameObject.Destroy(notice));
    }

    // The message goes to the start-up slot (the program exits 3 with it), the log, and the loading screen.
    private void Fail(string message)
    {
        GameBoot.StartupError = message;
        Runtime.Log.Error(message);
        Text? label = LoadingNode?.Transform.Find("TxtLoading")?.GameObject.GetComponent<Text>();
        if (label != null)
        {
            label.Value = message;
            label.FontSize = 28f;
        }
    }
}
