using Velmot.Engine;
using Velmot.Game.Data;

namespace Velmot.Game.Tests.Data;

/// <summary>
/// The tick's save written off the frame: the newest state always wins, a failing write is told once on the
/// main thread and its recovery too, the end of the game leaves the newest progress on disk, and no two
/// writes ever share the temporary file. The writer is held in its write by a store in front of the disk, so
/// every ordering below is made on purpose, never left to the thread scheduler.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly ThreadLog log;
    private readonly TempFolder folder;
    private readonly HeldStore store = new();

    public BackgroundSaveTests()
    {
        TestWorld.Fresh();
        log = new ThreadLog();
        Runtime.Log = log;
        folder = new TempFolder();
        DataCtl.Instance.Store = store;
    }

    private static DataCtl Ctl => DataCtl.Instance;

    private BigInt GoldOnDisk => SaveFileReader.Read(File.ReadAllBytes(folder.File(DataCtl.FileName))).Gold;

    public void Dispose()
    {
        store.Release();
        Runtime.Reset();
        folder.Dispose();
    }

    [Fact]
    public void Saves_handed_over_while_the_writer_is_busy_collapse_into_the_newest()
    {
        store.Hold();
        Tick(1);
        store.WaitUntilHeld();
        Tick(2);
        Tick(3);
        Tick(4);
        store.Release();
        Assert.True(Ctl.FlushSaves());

        // The first was being written; of the three that waited only the newest was written, after it.
        Assert.Equal(new BigInt[] { 1, 4 }, store.Golds);
        Assert.Equal(2, Ctl.Writer!.Superseded);
        Assert.Equal(new BigInt(4), GoldOnDisk);
        Assert.Equal(1, store.MostAtOnce);
    }

    [Fact]
    public void Saves_handed_over_during_a_write_never_touch_the_bytes_being_written()
    {
        // The hand-over's buffers take turns; while one write is held, enough saves arrive to use every
        // buffer more than once. The held write must still put down exactly the bytes it was given.
        store.Hold();
        Tick(1);
        store.WaitUntilHeld();
        for (int gold = 2; gold <= 9; gold++)
        {
            Tick(gold);
        }

        store.Release();
        Assert.True(Ctl.FlushSaves());
        Assert.Equal(new BigInt[] { 1, 9 }, store.Golds);
        Assert.Equal(0, store.ChangedWhileHeld);
        Assert.Equal(new BigInt(9), GoldOnDisk);
    }

    [Fact]
    public void A_save_handed_to_the_sleeping_writer_is_written_without_anyone_waiting_for_it()
    {
        // The frame wakes the writer only when it sleeps; a wake lost here would leave the save unwritten
        // until the next flush, or the end of the game.
        for (int gold = 1; gold <= 4; gold++)
        {
            Tick(gold);
            Assert.True(
                SpinWait.SpinUntil(() => Ctl.BackgroundWritesFinished == gold, TimeSpan.FromSeconds(30)),
                $"save {gold} was never written");

            // Long enough for the writer to go back to sleep before the next save.
            Thread.Sleep(20);
        }

        Assert.Equal(new BigInt[] { 1, 2, 3, 4 }, store.Golds);
        Assert.Equal(new BigInt(4), GoldOnDisk);
    }

    [Fact]
    public void A_save_made_at_once_drops_the_older_one_waiting_and_is_never_overwritten_by_it()
    {
        store.Hold();
        Tick(1);
        store.WaitUntilHeld();
        Tick(2);
        Ctl.GameData.Gold = 3;

        // The synchronous save must wait for the write in progress; it is let go from another thread.
        Thread releaser = new(store.Release);
        releaser.Start();
        Assert.True(Ctl.SaveGameData());
        releaser.Join();
        Ctl.FlushSaves();

        Assert.Equal(new BigInt[] { 1, 3 }, store.Golds);
        Assert.Equal(new BigInt(3), GoldOnDisk);
        Assert.Equal(1, store.MostAtOnce);
    }

    [Fact]
    public void A_failing_write_is_told_once_on_the_main_thread_keeps_the_old_file_and_is_told_when_it_heals()
    {
        Tick(1);
        Ctl.FlushSaves();
        byte[] good = File.ReadAllBytes(folder.File(DataCtl.FileName));

        store.FailWith("No space left on device");
        for (int gold = 2; gold <= 4; gold++)
        {
            Tick(gold);
            Ctl.Writer!.WaitIdle(dropPending: false);

            // The writer has failed, but nothing is told until the main thread runs its queue.
            if (gold == 2)
            {
                Assert.Empty(log.Errors);
                Assert.False(Ctl.SaveFailing);
            }

            Runtime.Frame(1f / 60f);
            Assert.True(Ctl.SaveFailing);
        }

        Assert.Equal(good, File.ReadAllBytes(folder.File(DataCtl.FileName)));
        string error = Assert.Single(log.Errors);
        Assert.Equal("velmot_gamedata: the progress could not be saved (No space left on device); the previous file is kept and the next tick tries again", error);

        store.FailWith(null);
        Tick(5);
        Ctl.Writer!.WaitIdle(dropPending: false);
        Runtime.Frame(1f / 60f);
        Assert.False(Ctl.SaveFailing);
        Assert.Equal(new BigInt(5), GoldOnDisk);
        Assert.Equal(["velmot_gamedata: the progress is saved again"], log.Infos);
        Assert.Single(log.Errors);
        Assert.Equal([Environment.CurrentManagedThreadId], log.Threads);
    }

    [Fact]
    public void A_failing_synchronous_save_is_followed_by_the_recovery_line_when_the_writer_succeeds()
    {
        Tick(1);
        Ctl.FlushSaves();
        store.FailWith("Read-only file system");
        Assert.False(Ctl.SaveGameData());
        store.FailWith(null);
        Tick(2);
        Assert.True(Ctl.FlushSaves());
        Assert.Single(log.Errors);
        Assert.Equal(["velmot_gamedata: the progress is saved again"], log.Infos);
    }

    [Fact]
    public void Quitting_waits_for_the_writer_and_writes_the_progress_as_it_is_at_the_end()
    {
        store.Hold();
        Tick(1);
        store.WaitUntilHeld();
        Tick(2);
        Ctl.GameData.Gold = 7; // earned after the last tick
        store.Release();

        Runtime.Quit();

        Assert.Equal(new BigInt(7), GoldOnDisk);
        Assert.Equal(new BigInt[] { 1, 2, 7 }, store.Golds);
        Assert.False(Ctl.Writer!.IsBusy);
    }

    [Fact]
    public void Quitting_writes_nothing_more_when_the_file_already_holds_the_newest_progress()
    {
        Tick(1);
        Runtime.Quit();
        Assert.Equal(new BigInt[] { 1 }, store.Golds);
        Assert.Equal(new BigInt(1), GoldOnDisk);
    }

    [Fact]
    public void Quitting_a_run_that_never_saved_leaves_the_file_alone()
    {
        // A start-up that failed before the player's progress was loaded: the default must not replace it.
        Runtime.Quit();
        Assert.Empty(store.Golds);
        Assert.False(File.Exists(folder.File(DataCtl.FileName)));
    }

    [Fact]
    public void A_reset_writes_the_save_still_waiting_and_reports_nothing_into_the_next_world()
    {
        store.Hold();
        Tick(1);
        store.WaitUntilHeld();
        store.FailWith("Input/output error");
        Tick(2);
        Thread releaser = new(store.Release);
        releaser.Start();
        Runtime.Reset();
        releaser.Join();

        Assert.Equal(new BigInt[] { 1, 2 }, store.Golds);
        MemoryLog next = new();
        Runtime.Log = next;
        Runtime.Frame(1f / 60f);
        Assert.Empty(next.Errors);
    }

    [Fact]
    public void Ticks_and_saves_at_once_mixed_never_write_the_temporary_file_twice_at_the_same_time()
    {
        // The real disk behind a counter of writers inside a write: the tick's saves, saves at once and
        // flushes interleaved as fast as the main thread can make them.
        CountingDisk disk = new();
        DataCtl.Instance.Store = disk;
        for (int i = 1; i <= 600; i++)
        {
            Ctl.GameData.Gold = i;
            if (i % 7 == 0)
            {
                Assert.True(Ctl.SaveGameData());
            }
            else
            {
                Ctl.QueueSaveGameData();
            }

            if (i % 50 == 0)
            {
                Ctl.FlushSaves();
            }
        }

        Assert.True(Ctl.FlushSaves());
        Assert.Equal(1, disk.MostAtOnce);
        Assert.Equal(new BigInt(600), GoldOnDisk);
        Assert.Empty(log.Errors);
        Assert.Equal(new[] { DataCtl.FileName }, folder.Names());
    }

    [Fact]
    public void With_the_writer_off_the_tick_writes_at_once()
    {
        Ctl.WritesInBackground = false;
        Tick(9);
        Assert.Null(Ctl.Writer);
        Assert.Equal(new BigInt(9), GoldOnDisk);
    }

    private static void Tick(BigInt gold)
    {
        Ctl.GameData.Gold = gold;
        Ctl.QueueSaveGameData();
    }

    // The disk, with a count of the writes in progress.
    private sealed class CountingDisk : ISaveFileStore
    {
        private readonly SaveFileDisk disk = new();
        private int inside;

        public int MostAtOnce { get; private set; }

        public string? Write(string folder, string path, ReadOnlySpan<byte> bytes)
        {
            int now = Interlocked.Increment(ref inside);
            MostAtOnce = Math.Max(MostAtOnce, now);
            try
            {
                return disk.Write(folder, path, bytes);
            }
            finally
            {
                Interlocked.Decrement(ref inside);
            }
        }
    }

    // The disk behind a gate: a write can be held inside until released, or fail with a given reason.
    private sealed class HeldStore : ISaveFileStore
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
        private readonly SaveFileDisk disk = new();
        private readonly ManualResetEventSlim open = new(true);
        private readonly ManualResetEventSlim held = new(false);
        private readonly List<BigInt> golds = new();
        private int inside;
        private int changedWhileHeld;
        private volatile string? failure;

        public int MostAtOnce { get; private set; }

        // Writes whose bytes were no longer the same after being held.
        public int ChangedWhileHeld => Volatile.Read(ref changedWhileHeld);

        public BigInt[] Golds
        {
            get
            {
                lock (golds)
                {
                    return golds.ToArray();
                }
            }
        }

        public void Hold() => open.Reset();

        public void Release() => open.Set();

        public void FailWith(string? reason) => failure = reason;

        public void WaitUntilHeld() => Assert.True(held.Wait(Patience), "the writer never started its write");

        public string? Write(string folder, string path, ReadOnlySpan<byte> bytes)
        {
            int now = Interlocked.Increment(ref inside);
            MostAtOnce = Math.Max(MostAtOnce, now);
            try
            {
                lock (golds)
                {
                    golds.Add(SaveFileReader.Read(bytes.ToArray()).Gold);
                }

                if (!open.IsSet)
                {
                    byte[] before = bytes.ToArray();
                    held.Set();
                    Assert.True(open.Wait(Patience), "a held write was never released");
                    if (!bytes.SequenceEqual(before))
                    {
                        Interlocked.Increment(ref changedWhileHeld);
                    }
                }

                return failure ?? disk.Write(folder, path, bytes);
            }
            finally
            {
                Interlocked.Decrement(ref inside);
            }
        }
    }

    // A memory log that also notes the thread of every line.
    private sealed class ThreadLog : ILog
    {
        private readonly MemoryLog lines = new();
        private readonly HashSet<int> threads = new();

        public IReadOnlyList<string> Errors => lines.Errors;

        public IReadOnlyList<string> Infos => lines.Infos;

        public int[] Threads
        {
            get
            {
                lock (threads)
                {
                    return threads.ToArray();
                }
            }
        }

        public void Info(string message)
        {
            Note();
            lines.Info(message);
        }

        public void Error(string message)
        {
            Note();
            lines.Error(message);
        }

        private void Note()
        {
            lock (threads)
            {
                threads.Add(Environment.CurrentManagedThreadId);
            }
        }
    }
}
