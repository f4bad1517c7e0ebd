using Velmot.Engine;

namespace Velmot.Game.Ads;

/// <summary>
/// The rewarded-video service the game ships, standing in for a network provider behind
/// <see cref="IAdService"/>. A loaded placement becomes ready after the load delay (or reports no fill, by
/// the fill rate); a showing covers the screen with a simulated video that the player can skip after a few
/// seconds, and the placement loads again afterwards. Time is frame time, advanced by a persistent driver
/// component, so tests and headless runs step it exactly. Reports go out from a background thread, as a
/// provider's callbacks would.
/// </summary>
public sealed class LocalAdService : IAdService
{
    private readonly AdSettings settings;
    private readonly SeededRandom random;
    private readonly Dictionary<string, Slot> byId = new(StringComparer.Ordinal);
    private readonly List<Slot> slots = new();
    private readonly List<Report> pending = new();
    private IAdListener? listener;
    private Slot? showing;
    private float elapsed;
    private long shownFrame;
    private bool skipShown;

    /// <summary>Creates the service with its timings and rates.</summary>
    public LocalAdService(AdSettings settings)
    {
        this.settings = settings;
        random = new SeededRandom(settings.Seed);
    }

    private enum SlotState
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    private enum ReportKind
    {
        Ready,
        Error,
        Start,
        Finish,
    }

    /// <summary>The settings the service runs with.</summary>
    public AdSettings Settings => settings;

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The game identifier given at initialisation.</summary>
    public string? GameId { get; private set; }

    /// <summary>The full-screen video panel (made at initialisation). Its skip button is a real button.</summary>
    public AdVideoPanel? Panel { get; private set; }

    /// <summary>Whether a video is playing.</summary>
    public bool IsShowing => showing != null;

    /// <summary>The placement of the playing video, or null.</summary>
    public string? ShowingPlacement => showing?.Id;

    /// <summary>Seconds of the playing video so far.</summary>
    public float Elapsed => elapsed;

    /// <summary>Whether the skip button of the playing video is offered.</summary>
    public bool CanSkip => showing != null && skipShown;

    /// <inheritdoc />
    public void SetListener(IAdListener listener) => this.listener = listener;

    /// <inheritdoc />
    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        GameId = gameId;
        Panel = AdVideoPanel.Build(this, settings);
    }

    /// <inheritdoc />
    public void Load(string placementId)
    {
        if (!IsInitialized)
        {
            Add(ReportKind.Error, "the ad service is not initialised; cannot load " + placementId);
            Flush();
            return;
        }

        Slot slot = SlotOf(placementId);
        if (slot.State == SlotState.Idle)
        {
            StartLoading(slot, settings.LoadDelaySeconds);
        }
    }

    /// <inheritdoc />
    public bool IsReady(string placementId) => byId.TryGetValue(placementId, out Slot? s) && s.State == SlotState.Ready;

    /// <inheritdoc />
    public void Show(string placementId)
    {
        if (!IsInitialized)
        {
            Fail(placementId, "the ad service is not initialised; cannot show " + placementId);
        }
        else if (showing != null)
        {
            Fail(placementId, "a video is already playing; cannot show " + placementId);
        }
        else if (!IsReady(placementId))
        {
            Fail(placementId, "no ad is ready for " + placementId);
        }
        else if (Draw(settings.FailRate))
        {
            // The ad is used up all the same, as with a provider whose player broke down.
            StartLoading(byId[placementId], settings.LoadDelaySeconds);
            Fail(placementId, "the video for " + placementId + " could not be played");
        }
        else
        {
            Slot slot = byId[placementId];
            slot.State = SlotState.Showing;
            showing = slot;
            elapsed = 0f;
            skipShown = false;
            shownFrame = Time.FrameCount;
            Panel?.Open(placementId);
            Add(ReportKind.Start, placementId);
            Flush();
        }
    }

    /// <summary>Ends the playing video as skipped, once the skip button is offered. The panel's button calls it.</summary>
    public bool Skip()
    {
        if (showing == null || !skipShown)
        {
            return false;
        }

        End(AdShowResult.Skipped);
        Flush();
        return true;
    }

    /// <summary>Advances the loads and the playing video by one frame of <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt)
    {
        long frame = Time.FrameCount;
        for (int i = 0; i < slots.Count; i++)
        {
            Slot s = slots[i];

            // A load counts from the frame after the one it was asked in.
            if (s.State != SlotState.Loading || s.Since == frame)
            {
                continue;
            }

            s.Remaining -= dt;
            if (s.Remaining <= 0f)
            {
                FinishLoading(s);
            }
        }

        if (showing != null && shownFrame != frame)
        {
            elapsed += dt;
            if (!skipShown && elapsed >= settings.SkipAfterSeconds)
            {
                skipShown = true;
                Panel?.ShowSkip();
            }

            if (elapsed >= settings.VideoSeconds)
            {
                End(AdShowResult.Finished);
            }
            else
            {
                Panel?.SetElapsed(elapsed);
            }
        }

        Flush();
    }

    private Slot SlotOf(string id)
    {
        if (!byId.TryGetValue(id, out Slot? s))
        {
            s = new Slot(id);
            byId[id] = s;
            slots.Add(s);
        }

        return s;
    }

    private void StartLoading(Slot slot, float seconds)
    {
        slot.State = SlotState.Loading;
        slot.Remaining = seconds;
        slot.Since = Time.FrameCount;
    }

    private void FinishLoading(Slot s)
    {
        if (Draw(settings.FillRate))
        {
            s.State = SlotState.Ready;
            Add(ReportKind.Ready, s.Id);
            return;
        }

        Add(ReportKind.Error, "no ad available for " + s.Id + " (no fill)");
        if (settings.RetrySeconds > 0f)
        {
            StartLoading(s, settings.RetrySeconds);
        }
        else
        {
            s.State = SlotState.Idle;
        }
    }

    private void End(AdShowResult result)
    {
        Slot slot = showing!;
        showing = null;
        skipShown = false;
        Panel?.Close();

        // After a showing the placement fetches its next ad.
        StartLoading(slot, settings.LoadDelaySeconds);
        Add(ReportKind.Finish, slot.Id, result);
    }

    private void Fail(string placementId, string message)
    {
        Add(ReportKind.Error, message);
        Add(ReportKind.Finish, placementId, AdShowResult.Failed);
        Flush();
    }

    private bool Draw(float rate)
    {
        if (rate >= 1f)
        {
            return true;
        }

        if (rate <= 0f)
        {
            return false;
        }

        return random.Range(0f, 1f) < rate;
    }

    private void Add(ReportKind kind, string text, AdShowResult result = AdShowResult.Failed) => pending.Add(new Report(kind, text, result));

    private void Flush()
    {
        if (pending.Count == 0)
        {
            return;
        }

        Report[] batch = pending.ToArray();
        pending.Clear();
        IAdListener? to = listener;
        if (to == null)
        {
            return;
        }

        Deliver(batch, to);
    }

    // Apart from Flush: the closure's captures would otherwise be allocated on every call, even on the
    // frames that have nothing to report (nearly all of them).
    private static void Deliver(Report[] batch, IAdListener to)
    {
        AdReportThread.Deliver(() =>
        {
            for (int i = 0; i < batch.Length; i++)
            {
                Report r = batch[i];
                switch (r.Kind)
                {
                    case ReportKind.Ready:
                        to.OnAdsReady(r.Text);
                        break;
                    case ReportKind.Error:
                        to.OnAdsDidError(r.Text);
                        break;
                    case ReportKind.Start:
                        to.OnAdsDidStart(r.Text);
                        break;
                    default:
                        to.OnAdsDidFinish(r.Text, r.Result);
                        break;
                }
            }
        });
    }

    private readonly record struct Report(ReportKind Kind, string Text, AdShowResult Result);

    private sealed class Slot
    {
        public Slot(string id)
        {
            Id = id;
        }

        public string Id { get; }

        public SlotState State { get; set; }

        public float Remaining { get; set; }

        public long Since { get; set; }
    }
}
