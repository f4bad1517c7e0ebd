using Velmot.Engine;
using Velmot.Game.App;
using Velmot.Game.Autoplay;
using Velmot.Game.Data;
using Velmot.Game.Gameplay;

namespace Velmot.Balance;

/// <summary>
/// Watches a running game without touching it: listens to the bus for gold earned and levels passed,
/// notices new cities after each frame, and takes a row of numbers every simulated minute.
/// </summary>
public sealed class ProgressionRecorder
{
    private readonly RunResult result;
    private readonly AutoPlayer? player;
    private BigInt earned;
    private int latestSeen = -1;
    private readonly HashSet<(int City, int Level)> passed = new();

    /// <summary>Creates the recorder writing into <paramref name="result"/>.</summary>
    public ProgressionRecorder(RunResult result, AutoPlayer? player)
    {
        this.result = result;
        this.player = player;
    }

    /// <summary>Whether the game has loaded the player's progress (the first round can start).</summary>
    public bool Loaded { get; private set; }

    /// <summary>Starts listening to the bus.</summary>
    public void Attach()
    {
        EventManager.AddListener(GameEvent.GameUpdateGold, this, OnGold, 1000);
        EventManager.AddListener(GameEvent.GameUpdateLevelProgress, this, OnLevel, 1000);
    }

    /// <summary>Stops listening.</summary>
    public void Detach()
    {
        EventManager.RemoveListener(GameEvent.GameUpdateGold, this);
        EventManager.RemoveListener(GameEvent.GameUpdateLevelProgress, this);
    }

    /// <summary>Checks for a newly opened city; cheap enough for every frame.</summary>
    public void AfterFrame()
    {
        if (!Loaded)
        {
            if (Context.Instance.CurrentLevelData == null)
            {
                return;
            }

            Loaded = true;
            latestSeen = DataCtl.Instance.GameData.LatestMapId;
            return;
        }

        int latest = DataCtl.Instance.GameData.LatestMapId;
        if (latest != latestSeen)
        {
            latestSeen = latest;
            if (ConfigCtl.Instance.GetCity(latest) != null)
            {
                result.Milestones.Add(new Milestone(MilestoneKind.CityOpened, latest, 0, Time.UnscaledTime));
            }
        }
    }

    /// <summary>Takes the row of the minute ending at <paramref name="seconds"/>.</summary>
    public void Sample(long seconds)
    {
        GameDataModel data = DataCtl.Instance.GameData;
        GameLevelDataModel? current = Loaded ? Context.Instance.CurrentLevelData : null;
        result.Rows.Add(new ProgressionRow
        {
            Seconds = seconds,
            Gold = data.Gold,
            IncomePerMinute = earned,
            IdleIncomePerSecond = Loaded ? Context.Instance.CalcPerSecIncome() : BigInt.Zero,
            City = data.LocationMapId,
            LevelIndex = current?.index ?? 0,
            LevelsPassed = passed.Count,
            SpeedLevel = current?.GetAttrLevel(GameAttrType.Speed) ?? 0,
            QuantityLevel = current?.GetAttrLevel(GameAttrType.Quantity) ?? 0,
            PowerLevel = current?.GetAttrLevel(GameAttrType.Power) ?? 0,
            Boosts = Boosts(),
        });
        earned = BigInt.Zero;
    }

    private string Boosts()
    {
        Context c = Context.Instance;
        bool income = c.IncomeMultiple > 0f;
        bool speed = c.SpeedMultiple > 1f;
        bool workers = TemporaryWorkers() > 0;
        if (!income && !speed && !workers)
        {
            return "none";
        }

        string s = income ? "income" : string.Empty;
        if (speed)
        {
            s = s.Length > 0 ? s + "+speed" : "speed";
        }

        if (workers)
        {
            s = s.Length > 0 ? s + "+workers" : "workers";
        }

        return s;
    }

    private int TemporaryWorkers()
    {
        List<GameWorker>? crew = player?.Gameplay?.workers;
        if (crew == null)
        {
            return 0;
        }

        int n = 0;
        for (int i = 0; i < crew.Count; i++)
        {
            if (crew[i].IsTemp)
            {
                n++;
            }
        }

        return n;
    }

    private void OnGold(object? payload)
    {
        if (payload is BigInt delta && delta.Sign > 0)
        {
            earned += delta;
        }
    }

    private void OnLevel(object? payload)
    {
        if (payload is int next)
        {
            // A level played again (the last one of the last city, once everything is passed) is one
            // more milestone but not one more level passed.
            int city = DataCtl.Instance.GameData.LocationMapId;
            passed.Add((city, next - 1));
            result.Milestones.Add(new Milestone(MilestoneKind.LevelPassed, city, next - 1, Time.UnscaledTime));
        }
    }
}
