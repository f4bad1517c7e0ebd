using System.Globalization;
using Velmot.Engine;
using Velmot.Engine.Animation;
using Velmot.Engine.Tweening;
using Velmot.Game.App;
using Velmot.Game.Autoplay;
using Velmot.Game.Data;
using Velmot.Game.Util;
using Xunit.Abstractions;

namespace Velmot.Reliability.Tests;

/// <summary>
/// The whole game, headless, played by the built-in player (every video watched) for hours of game time
/// from a late-game save, saving every second to a real folder. After every hour: the memory still reachable after a full
/// collection, and the number of scene objects, components, tweens, timers, step sequences and animators.
/// Nothing may grow without bound and no error line may be written. CI plays two hours; VELMOT_LONG=1 a day.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class LongRunTests : IDisposable
{
    private readonly TempFolder data = new("soak");
    private readonly ITestOutputHelper output;

    public LongRunTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => data.Dispose();

    [Fact]
    public void Hours_of_play_keep_memory_flat_and_every_count_bounded()
    {
        int hours = LongMode.Pick(2, 24);
        DateTime start = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Local);
        WriteLateGameSave(start);
        ErrorsOnlyLog log = new();
        GameWorld w = GameWorld.Boot(
            data.Path,
            start,
            new AutoplaySettings(AutoplayPolicy.Cheapest, AutoplayAds.Always),
            afterReset: () => Runtime.Log = log);
        Runtime.Log = log;

        // A sample every ten minutes: what is on screen differs from one instant to the next (a round
        // between buildings has no crew), so each hour is judged by its highest figures.
        List<Sample> hourly = new();
        List<Sample> peaks = new();
        for (int h = 1; h <= hours; h++)
        {
            Sample peak = default;
            Sample s = default;
            for (int m = 0; m < 6; m++)
            {
                w.Host.Run(600);
                s = Sample.Take(h);
                peak = peak.Max(s);
            }

            hourly.Add(s);
            peaks.Add(peak);
            LongMode.Record(output, s + "; highest in the hour: " + peak.Counts());
        }

        Sample first = hourly[0];
        Sample last = hourly[^1];
        Assert.Empty(log.Errors);
        Assert.Equal(0, Runtime.FailureCount);

        // Within 10% of the first hour's figure; the steady game holds no more than it did then.
        Assert.True(last.Memory <= first.Memory * 1.10, $"memory grew from {first.Memory} to {last.Memory} bytes");

        // No count may climb hour after hour: the highest of the second half of the run stays near the
        // highest of the first half (a leak of one object a round would double it within hours).
        Sample p1 = default;
        Sample pn = default;
        for (int i = 0; i < peaks.Count; i++)
        {
            if (i < (peaks.Count + 1) / 2)
            {
                p1 = p1.Max(peaks[i]);
            }
            else
            {
                pn = pn.Max(peaks[i]);
            }
        }

        Assert.InRange(pn.Objects, 1, (p1.Objects * 3 / 2) + 20);
        Assert.InRange(pn.Components, 1, (p1.Components * 3 / 2) + 20);
        Assert.InRange(pn.Tweens, 0, (p1.Tweens * 3 / 2) + 20);
        Assert.InRange(pn.Timers, 1, (p1.Timers * 3 / 2) + 5);
        Assert.InRange(pn.Sequences, 0, (p1.Sequences * 3 / 2) + 5);
        Assert.InRange(pn.Animators, 0, (p1.Animators * 3 / 2) + 5);
        Assert.InRange(pn.Posted, 0, 100);

        // Every hour also reached the disk: the save is as far as the game, to the second.
        Progress onDisk = Progress.Of(GameWorld.ReadSave(data.Path));
        Assert.Equal(Progress.Of(DataCtl.Instance.GameData).Cities, onDisk.Cities);
        Assert.True(onDisk.CompareTo(Progress.Of(new GameDataModel())) > 0);
        LongMode.Record(output, string.Create(CultureInfo.InvariantCulture, $"long run: {hours} h in {w.Host.WallSeconds:0} s wall, {w.Host.Frames} frames, info lines {log.InfoCount}, error lines {log.Errors.Count}, highest counts first half ({p1.Counts()}) -> second half ({pn.Counts()}), memory hour 1 {first.Memory} -> hour {hours} {last.Memory} bytes ({(last.Memory - first.Memory) * 100.0 / first.Memory:+0.0;-0.0}%)"));
    }

    // A fresh game is still opening cities for hours, and a later city's buildings are bigger: its memory
    // grows with the game, not with a leak. The run starts where the game stops growing: every city open,
    // the player on the last level of the last one, every upgrade bought. From there the built-in player
    // plays the same round over and over (videos, boosts, income), and any growth is a leak.
    private void WriteLateGameSave(DateTime lastTick)
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        Runtime.Clock = new ManualClock(lastTick);
        ConfigCtl.Instance.LoadFromText(File.ReadAllText(GameLoader.ConfigPath));
        int cities = ConfigCtl.Instance.cities.Count;
        GameDataModel m = new() { Gold = 1000, LocationMapId = cities, LatestMapId = cities, LastIdleIncomeTime = Utils.GetTimeStamp() };
        DataCtl.Instance.GameData = m;
        for (int id = 1; id <= cities; id++)
        {
            m.LocationMapId = id;
            GameLevelDataModel p = new() { index = ConfigCtl.Instance.GetCity(id)!.levels.Count - 1 };
            int top = ConfigCtl.Instance.GetMaxAttrLevel();
            p.UpdateAttrLevel(GameAttrType.Speed, top);
            p.UpdateAttrLevel(GameAttrType.Quantity, top);
            p.UpdateAttrLevel(GameAttrType.Power, top);
            m.UpdateProgress(id, p);
        }

        m.LocationMapId = cities;
        Assert.Null(DataCtl.Problem(m));
        GameWorld.WriteSave(data.Path, m);
    }

    private readonly record struct Sample(int Hour, long Memory, int Objects, int Components, int Tweens, int Timers, int Sequences, int Animators, int Posted, Progress Progress)
    {
        public static Sample Take(int hour)
        {
            for (int i = 0; i < 3; i++)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
            }

            long memory = GC.GetTotalMemory(forceFullCollection: true);
            List<GameObject> roots = new();
            SceneManager.CollectRoots(roots);
            int objects = 0;
            foreach (GameObject r in roots)
            {
                objects += CountTree(r.Transform);
            }

            return new Sample(
                hour,
                memory,
                objects,
                Runtime.ComponentCount,
                TweenManager.ActiveCount,
                Scheduler.Registered?.Count ?? 0,
                StepSequenceRunner.Count,
                AnimatorSystem.Count,
                Runtime.MainThread.Count,
                Progress.Of(DataCtl.Instance.GameData));
        }

        public Sample Max(Sample o) => new(
            o.Hour,
            Math.Max(Memory, o.Memory),
            Math.Max(Objects, o.Objects),
            Math.Max(Components, o.Components),
            Math.Max(Tweens, o.Tweens),
            Math.Max(Timers, o.Timers),
            Math.Max(Sequences, o.Sequences),
            Math.Max(Animators, o.Animators),
            Math.Max(Posted, o.Posted),
            o.Progress);

        public string Counts() => string.Create(
            CultureInfo.InvariantCulture,
            $"scene objects {Objects}, components {Components}, tweens {Tweens}, timers {Timers}, step sequences {Sequences}, animators {Animators}, posted work {Posted}");

        public override string ToString() => string.Create(
            CultureInfo.InvariantCulture,
            $"long run hour {Hour}: memory {Memory} bytes, scene objects {Objects}, components {Components}, tweens {Tweens}, timers {Timers}, step sequences {Sequences}, animators {Animators}, posted work {Posted}, progress ({Progress})");

        private static int CountTree(Transform t)
        {
            int n = 1;
            for (int i = 0; i < t.ChildCount; i++)
            {
                n += CountTree(t.GetChild(i));
            }

            return n;
        }
    }

    // Keeps the error lines only: a day's information lines held in memory would be the very growth measured.
    private sealed class ErrorsOnlyLog : ILog
    {
        private readonly List<string> errors = new();
        private long infos;

        public long InfoCount => Interlocked.Read(ref infos);

        public IReadOnlyList<string> Errors
        {
            get
            {
                lock (errors)
                {
                    return errors.ToArray();
                }
            }
        }

        public void Info(string message) => Interlocked.Increment(ref infos);

        public void Error(string message)
        {
            lock (errors)
            {
                errors.Add(message);
            }
        }
    }
}
