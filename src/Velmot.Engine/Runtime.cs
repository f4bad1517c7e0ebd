using System.Reflection;
using Velmot.Engine.Animation;
using Velmot.Engine.Tweening;
using Velmot.Engine.UI;

namespace Velmot.Engine;

/// <summary>
/// The game runtime: owns the component lists and runs one frame in a fixed order. Hosts call
/// <see cref="Frame"/>; tests call it too, with the frame length they want.
/// Order of a frame:
/// 1. advance time; complete asset requests made in earlier frames; run work posted from other threads;
/// 2. input: pointer and keys, clicks delivered to buttons;
/// 3. <c>Start</c> of components created since the last frame (once their object is active);
/// 4. <c>Update</c> of every active component;
/// 5. step sequences resume where their wait is over;
/// 6. tweens advance and run their completion callbacks;
/// 7. animators advance and raise their events;
/// 8. deferred destruction (<c>OnDestroy</c>), then a pending scene load.
/// Drawing is the window host's business after the frame.
/// </summary>
public static class Runtime
{
    private static readonly List<Component> Updating = new();
    private static readonly List<Component> PendingStart = new();
    private static readonly List<Component> DormantStarts = new();
    private static readonly List<Component> PendingStartScratch = new();
    private static readonly List<GameObject> DestroyObjects = new();
    private static readonly List<Component> DestroyComponents = new();
    private static readonly List<Component> CreatedInBuild = new();
    private static readonly List<Action> ResetHooks = new();
    private static readonly Dictionary<Type, bool> OwnUpdate = new();
    private static int buildDepth;

    // Set when a component joins the start list: the pass looks at the new ones.
    private static bool startsDirty;

    // Set when an object with waiting components becomes active in the hierarchy, or moves: only then can one
    // of those that waited at the last pass (hidden, or under an object being destroyed) be ready, so only then
    // does the pass look at them again. A thousand workers' switched-off marks were looked at every frame a
    // worker's load or a coin came and went.
    private static bool dormantDirty;
    private static long startOrder;

    // Destroyed components still in the start list: they are dropped in bulk, since removing them one by one
    // would walk the list for every destroyed widget of a hidden dialog.
    private static int deadInPending;
    private static int deadInDormant;
    private static int deadInUpdating;

    // Entries of the update list whose component sleeps (see Component.SleepUpdates): dropped in bulk with the dead.
    private static int asleepInUpdating;
    private static bool walkingUpdates;
    private static int liveComponents;

    /// <summary>Local clock of the device (the only source of calendar time).</summary>
    public static IClock Clock { get; set; } = new SystemClock();

    /// <summary>The shared random generator.</summary>
    public static IRandom Random { get; set; } = new SeededRandom(Environment.TickCount);

    /// <summary>The log.</summary>
    public static ILog Log { get; set; } = new ConsoleLog();

    /// <summary>The vibration service (a short shake of the view on the desktop).</summary>
    public static IVibrator Vibrator { get; set; } = new RecordingVibrator();

    /// <summary>The folder of the save file and the log.</summary>
    public static string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "Velmot");

    /// <summary>Work posted from other threads, run on the main thread at the start of each frame.</summary>
    public static MainThreadQueue MainThread { get; } = new();

    /// <summary>The asset catalogue.</summary>
    public static AssetCatalog Assets { get; } = new();

    /// <summary>Number of live components (for diagnostics).</summary>
    public static int ComponentCount => liveComponents;

    /// <summary>Number of components walked for their update each frame (for diagnostics).</summary>
    public static int UpdatingCount => Updating.Count - deadInUpdating - asleepInUpdating;

    /// <summary>
    /// Whether the frames are drawn (true unless a host without a screen says otherwise, as the headless host
    /// does). Where they are not, tweens marked as feeding the drawing only skip their in-between values.
    /// </summary>
    public static bool FramesDrawn { get; set; } = true;

    /// <summary>Whether the current thread is inside <see cref="Frame"/>.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Registers a hook run by <see cref="Reset"/>; static state of higher layers clears itself here.</summary>
    public static void OnReset(Action hook)
    {
        lock (ResetHooks)
        {
            ResetHooks.Add(hook);
        }
    }

    /// <summary>
    /// Back to a fresh world: no scenes, objects, tweens, timers or pending work; time at zero; services
    /// replaced by deterministic defaults. Registered scene builders are kept unless asked otherwise.
    /// </summary>
    public static void Reset(bool keepScenes = false)
    {
        Updating.Clear();
        PendingStart.Clear();
        DormantStarts.Clear();
        DestroyObjects.Clear();
        DestroyComponents.Clear();
        CreatedInBuild.Clear();
        buildDepth = 0;
        startsDirty = false;
        dormantDirty = false;
        startOrder = 0;
        deadInPending = 0;
        deadInDormant = 0;
        deadInUpdating = 0;
        asleepInUpdating = 0;
        walkingUpdates = false;
        liveComponents = 0;
        Time.Reset();
        Screen.Reset();
        StepSequenceRunner.Reset();
        TweenManager.Reset();
        AnimatorSystem.Reset();
        EventSystem.Reset();
        Input.Reset();
        Assets.Reset();
        MainThread.Clear();
        SceneManager.Reset(keepScenes);
        Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Random = new SeededRandom(1);
        Log = new ConsoleLog();
        Vibrator = new RecordingVibrator();
        FailureCount = 0;
        FramesDrawn = true;
        Quitting = null;
        Action[] hooks;
        lock (ResetHooks)
        {
            hooks = ResetHooks.ToArray();
        }

        foreach (Action hook in hooks)
        {
            hook();
        }
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public static void Frame(float frameSeconds)
    {
        InFrame = true;
        try
        {
            // 1. Time, finished loads, cross-thread work.
            Time.Advance(frameSeconds);
            Assets.CompletePending();
            MainThread.Drain();

            // 2. Input.
            EventSystem.Process();

            // 3. Start.
            RunStarts();

            // 4. Update. The list is not compacted during the walk (a destruction flushed from inside an update
            // waits for the frame's own flush to drop the dead entries), so the indices stay put.
            int count = Updating.Count;
            walkingUpdates = true;
            for (int i = 0; i < count; i++)
            {
                Component c = Updating[i];
                if (i + 2 < count)
                {
                    CacheHint.Fetch(Updating[i + 2]);
                    CacheHint.Fetch(Updating[i + 1].Owner);
                }

                if (c.IsDestroyed || c.UpdateAsleep || !c.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    c.Update();
                }
                catch (Exception e)
                {
                    ReportFailure(c, "Update", e);
                }
            }

            walkingUpdates = false;

            // 5. Step sequences.
            StepSequenceRunner.Resume();

            // 6. Tweens.
            TweenManager.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

            // 7. Animators.
            AnimatorSystem.Update(Time.DeltaTime);

            // 8. Destruction and scene loads.
            FlushDestroyed();
            SceneManager.ProcessPendingLoad();
        }
        finally
        {
            walkingUpdates = false;
            Input.EndFrame();
            InFrame = false;
        }
    }

    /// <summary>Raised by the host when the application quits.</summary>
    public static event Action? Quitting;

    /// <summary>Number of failures caught in component hooks and callbacks since the reset.</summary>
    public static int FailureCount { get; private set; }

    /// <summary>Tells everyone that the application is quitting (hosts call it once).</summary>
    public static void Quit() => Quitting?.Invoke();

    /// <summary>
    /// Logs a failure of a hook or callback. A failing component does not stop the frame: the error is
    /// written to the log and the frame goes on, so one broken callback cannot freeze the game.
    /// </summary>
    public static void ReportFailure(object? source, string where, Exception e)
    {
        FailureCount++;
        Log.Error($"{source?.GetType().Name ?? "(none)"}.{where} failed: {e}");
    }

    /// <summary>Requests destruction of an object and its subtree at the frame's destruction point.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroying)
        {
            return;
        }

        obj.IsDestroying = true;
        DestroyObjects.Add(obj);
    }

    /// <summary>Requests destruction of one component at the frame's destruction point.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.IsDestroying)
        {
            return;
        }

        component.IsDestroying = true;
        DestroyComponents.Add(component);
    }

    /// <summary>Destroys a component right away (its OnDestroy runs now). For copies being set up.</summary>
    public static void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        DestroyComponentNow(component);
    }

    /// <summary>Runs every requested destruction now.</summary>
    public static void FlushDestroyed()
    {
        // Destroying may request more destruction (an OnDestroy that destroys another object).
        while (DestroyObjects.Count > 0 || DestroyComponents.Count > 0)
        {
            for (int i = 0; i < DestroyComponents.Count; i++)
            {
                DestroyComponentNow(DestroyComponents[i]);
            }

            DestroyComponents.Clear();
            for (int i = 0; i < DestroyObjects.Count; i++)
            {
                GameObject go = DestroyObjects[i];
                if (go.IsDestroyed)
                {
                    continue;
                }

                go.Transform.DetachFromParentForDestroy();
                DestroyTree(go);
            }

            DestroyObjects.Clear();
        }

        // Even a skipped entry costs the walk a look at its component (often a cache miss), so a short list is
        // compacted as soon as a few of its entries are gone; a long one waits for eight, to keep the copying
        // rare when many effects fall asleep and wake every second.
        int gone = deadInUpdating + asleepInUpdating;
        if (gone > 0 && !walkingUpdates && (gone >= 8 || gone * 16 >= Updating.Count))
        {
            CompactUpdating();
        }
    }

    internal static void SleepUpdates(Component c)
    {
        if (c.UpdateAsleep || c.IsDestroyed)
        {
            return;
        }

        c.UpdateAsleep = true;
        if (c.InUpdateList)
        {
            asleepInUpdating++;
        }
    }

    internal static void WakeUpdates(Component c)
    {
        if (!c.UpdateAsleep || c.IsDestroyed)
        {
            return;
        }

        c.UpdateAsleep = false;
        if (c.InUpdateList)
        {
            // Its entry is still in the list: it keeps its place.
            asleepInUpdating--;
        }
        else if (c.Started && c.HasUpdate)
        {
            c.InUpdateList = true;
            Updating.Add(c);
        }

        // Not started yet: it joins the walk at its start, as any component does.
    }

    private static void CompactUpdating()
    {
        int write = 0;
        for (int i = 0; i < Updating.Count; i++)
        {
            Component c = Updating[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c.UpdateAsleep)
            {
                c.InUpdateList = false;
                continue;
            }

            Updating[write++] = c;
        }

        Updating.RemoveRange(write, Updating.Count - write);
        deadInUpdating = 0;
        asleepInUpdating = 0;
    }

    /// <summary>Opens a build scope: components created inside get their OnCreate when the scope closes.</summary>
    public static BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope();
    }

    internal static void EndBuild()
    {
        buildDepth--;
        if (buildDepth > 0)
        {
            return;
        }

        buildDepth = 0;

        // OnCreate may build more objects; those join this same list. The hooks run with the scope closed,
        // so an object an OnCreate makes is created at once, like any object made outside a build.
        for (int i = 0; i < CreatedInBuild.Count; i++)
        {
            CreateNow(CreatedInBuild[i]);
        }

        CreatedInBuild.Clear();
    }

    internal static void RegisterComponent(Component c)
    {
        if (buildDepth > 0)
        {
            CreatedInBuild.Add(c);
        }
        else
        {
            CreateNow(c);
        }
    }

    private static void CreateNow(Component c)
    {
        if (c.Created || c.IsDestroyed)
        {
            return;
        }

        c.Created = true;
        liveComponents++;
        c.StartOrder = startOrder++;
        PendingStart.Add(c);
        c.GameObject.WaitingStarts++;
        startsDirty = true;
        try
        {
            c.OnCreate();
        }
        catch (Exception e)
        {
            // One failing component must not leave the rest of its template uncreated.
            ReportFailure(c, "OnCreate", e);
        }

        c.RefreshEnabled();
    }

    /// <summary>An object with components waiting for their start became active in the hierarchy, or moved: they may be ready.</summary>
    internal static void NoteShown() => dormantDirty = true;

    private static void RunStarts()
    {
        bool wake = dormantDirty && DormantStarts.Count > 0;
        if (!wake && (PendingStart.Count == 0 || !startsDirty))
        {
            return;
        }

        startsDirty = false;
        dormantDirty = false;
        deadInPending = 0;

        // Components created by a Start wait for the next frame. Those that waited before are looked at again
        // only when something was shown or moved, in the order of creation with the new ones, as one list
        // of them all would give.
        PendingStartScratch.Clear();
        if (wake)
        {
            MergeByOrder(DormantStarts, PendingStart, PendingStartScratch);
            DormantStarts.Clear();
            deadInDormant = 0;
        }
        else
        {
            PendingStartScratch.AddRange(PendingStart);
        }

        PendingStart.Clear();
        for (int i = 0; i < PendingStartScratch.Count; i++)
        {
            Component c = PendingStartScratch[i];
            c.StartDormant = false;
            if (c.IsDestroyed)
            {
                // Its destruction already took it off its object's count.
                continue;
            }

            if (!c.GameObject.ActiveInHierarchy || IsDestroyPending(c))
            {
                // Starts the first frame its object is shown; or its end is already asked for, and it is
                // destroyed at this frame's end without ever starting (unless it is moved out first).
                c.StartDormant = true;
                DormantStarts.Add(c);
                continue;
            }

            c.Started = true;
            c.GameObject.WaitingStarts--;
            c.HasUpdate = HasOwnUpdate(c.GetType());
            if (c.HasUpdate && !c.UpdateAsleep)
            {
                // Widgets and other components without an Update of their own stay off the per-frame walk.
                c.InUpdateList = true;
                Updating.Add(c);
            }

            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                ReportFailure(c, "Start", e);
            }
        }

        PendingStartScratch.Clear();
    }

    // Both lists are in the order of creation; so is what they make together.
    private static void MergeByOrder(List<Component> a, List<Component> b, List<Component> into)
    {
        int i = 0;
        int j = 0;
        while (i < a.Count && j < b.Count)
        {
            into.Add(a[i].StartOrder <= b[j].StartOrder ? a[i++] : b[j++]);
        }

        for (; i < a.Count; i++)
        {
            into.Add(a[i]);
        }

        for (; j < b.Count; j++)
        {
            into.Add(b[j]);
        }
    }

    private static bool HasOwnUpdate(Type type)
    {
        if (!OwnUpdate.TryGetValue(type, out bool has))
        {
            MethodInfo? m = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            has = m != null && m.DeclaringType != typeof(Component);
            OwnUpdate[type] = has;
        }

        return has;
    }

    private static bool IsDestroyPending(Component c)
    {
        if (c.IsDestroying)
        {
            return true;
        }

        for (Transform? t = c.GameObject.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.IsDestroying)
            {
                return true;
            }
        }

        return false;
    }

    private static void DestroyTree(GameObject go)
    {
        List<Transform> children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyTree(children[i].GameObject);
        }

        IReadOnlyList<Component> comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            Component c = comps[i];
            if (!c.IsDestroyed)
            {
                MarkComponentDestroyed(c);
            }
        }

        TweenManager.KillTargetsOf(go);
        go.IsDestroyed = true;
        go.IsDestroying = false;
        go.RefreshActiveInHierarchy();
    }

    private static void DestroyComponentNow(Component c)
    {
        MarkComponentDestroyed(c);
        c.GameObject.RemoveComponentInternal(c);
    }

    private static void MarkComponentDestroyed(Component c)
    {
        c.IsDestroyed = true;
        c.IsDestroying = false;
        if (c.InUpdateList)
        {
            deadInUpdating++;
            if (c.UpdateAsleep)
            {
                // Counted once, as dead.
                asleepInUpdating--;
            }
        }
        else if (!c.Started && c.Created)
        {
            // Still in the start list (or in the pass now running): it leaves its object's count now and the
            // list at the next pass, or in bulk once the dead make up half of it.
            c.GameObject.WaitingStarts--;
            if (c.StartDormant)
            {
                deadInDormant++;
                if (deadInDormant > 32 && deadInDormant * 2 > DormantStarts.Count)
                {
                    DormantStarts.RemoveAll(static d => d.IsDestroyed);
                    deadInDormant = 0;
                }
            }
            else
            {
                deadInPending++;
                if (deadInPending > 32 && deadInPending * 2 > PendingStart.Count)
                {
                    PendingStart.RemoveAll(static d => d.IsDestroyed);
                    deadInPending = 0;
                }
            }
        }

        StepSequenceRunner.StopAll(c);
        TweenManager.Kill(c, false);
        if (c.Created)
        {
            liveComponents--;
            if (c.EnabledNotified)
            {
                c.EnabledNotified = false;
                try
                {
                    c.OnDisabled();
                }
                catch (Exception e)
                {
                    ReportFailure(c, "OnDisabled", e);
                }
            }

            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                ReportFailure(c, "OnDestroy", e);
            }
        }
    }

    /// <summary>Closes a build scope.</summary>
    public readonly struct BuildScope : IDisposable
    {
        /// <inheritdoc />
        public void Dispose() => EndBuild();
    }
}
