using Velmot.Engine;
using Velmot.Game.Ads;
using Velmot.Game.App;

namespace Velmot.Game.Tests.Ads;

/// <summary>
/// A fresh runtime with ad settings of the test's choosing, an optional stand-in service, and recorders of
/// the two ad events (with the thread each arrived on).
/// </summary>
internal sealed class AdWorld
{
    public const string GameId = "1234567";
    public const string Offline = "offline-reward";

    private AdWorld()
    {
        Runtime.Reset();
        Log = new MemoryLog();
        Runtime.Log = Log;
        MainThreadId = Environment.CurrentManagedThreadId;
        EventManager.AddListener(GameEvent.AdSomeoneReady, this, p =>
        {
            Ready.Add((string)p!);
            Threads.Add(Environment.CurrentManagedThreadId);
        });
        EventManager.AddListener(GameEvent.AdSomeoneClose, this, p =>
        {
            Closed.Add((AdResult)p!);
            Threads.Add(Environment.CurrentManagedThreadId);
        });
    }

    public MemoryLog Log { get; }

    public int MainThreadId { get; }

    public List<string> Ready { get; } = new();

    public List<AdResult> Closed { get; } = new();

    public List<int> Threads { get; } = new();

    public FakeAdService? Fake { get; private set; }

    /// <summary>A world whose AdManager runs on a recording stand-in service.</summary>
    public static AdWorld WithFake(string offline = Offline)
    {
        AdWorld w = new();
        AdManager.UseSettings(AdSettingsLoad.Valid("test-ads.json", new AdSettings(GameId, offline)));
        FakeAdService fake = new();
        w.Fake = fake;
        AdManager.ServiceFactory = _ => fake;
        return w;
    }

    /// <summary>A world whose AdManager runs the game's local service with these settings.</summary>
    public static AdWorld WithLocal(AdSettings settings)
    {
        AdWorld w = new();
        AdManager.UseSettings(AdSettingsLoad.Valid("test-ads.json", settings));
        return w;
    }

    /// <summary>A world whose settings could not be used.</summary>
    public static AdWorld WithBadSettings(string file, string problem)
    {
        AdWorld w = new();
        AdManager.UseSettings(AdSettingsLoad.Invalid(file, problem));
        return w;
    }

    public static void Frames(int count, float seconds)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Frame(seconds);
        }
    }
}

/// <summary>A stand-in ad service that records what the facade asks of it.</summary>
internal sealed class FakeAdService : IAdService
{
    public List<string> Calls { get; } = new();

    public IAdListener? Listener { get; private set; }

    public HashSet<string> ReadyIds { get; } = new(StringComparer.Ordinal);

    public void SetListener(IAdListener listener)
    {
        Listener = listener;
        Calls.Add("listener");
    }

    public void Initialize(string gameId, bool testMode) => Calls.Add("init " + gameId + " " + testMode);

    public void Load(string placementId) => Calls.Add("load " + placementId);

    public bool IsReady(string placementId) => ReadyIds.Contains(placementId);

    public void Show(string placementId) => Calls.Add("show " + placementId);
}
