namespace Velmot.Game.Data;

/// <summary>
/// One thread that writes the saves handed to it, so the frame that saves pays for the encoding and a copy,
/// never for the disk. Three buffers take turns: the frame copies its bytes into its own, outside the lock,
/// and then swaps it with the waiting one under the lock; the thread swaps the waiting one with the one it
/// writes from. The lock is held for a few assignments, so neither side waits for the other's copy or write.
/// A save handed over while an earlier one still waits replaces it: the newest state wins, and since one
/// thread writes them in the order they were taken, an older state is never written after a newer one.
/// <para>
/// Waking a sleeping thread costs the waker a few microseconds (a system call, on a virtual machine an
/// interrupt to another processor), so the frame wakes the thread only when it sleeps for want of work, and
/// the thread wakes those waiting for it to be idle only when there are some.
/// </para>
/// <para>
/// What the writes came to is kept for the main thread (<see cref="TakeOutcomes"/>): only failures and the
/// first success after a failure, which is all the game tells the player's log about.
/// </para>
/// </summary>
internal sealed class BackgroundSaveWriter : IDisposable
{
    private readonly object gate = new();
    private readonly ISaveFileStore store;
    private readonly Action? onOutcome;

    // The caller's buffer (the next save is copied here, outside the lock), the bytes waiting for the thread,
    // and the bytes it writes (or wrote last). The caller swaps the first two, the thread the last two.
    private byte[] filling;
    private byte[] pending;
    private byte[] written;
    private int pendingLength;
    private int writtenLength;
    private string pendingFolder = string.Empty;
    private string pendingPath = string.Empty;
    private bool hasPending;
    private bool writing;
    private bool stopping;
    private bool lastFailed;
    private bool writerAsleep;
    private int idleWaiters;
    private Thread? thread;

    // Outcomes not yet taken by the main thread: null for a success, else why the write failed.
    private List<string?> outcomes = new();
    private List<string?> taken = new();

    /// <summary>
    /// Makes the writer; its thread starts with the first save. <paramref name="onOutcome"/> runs on the
    /// writer's thread, under its lock, when an outcome is waiting where there was none: it must only hand
    /// the news on (the game posts its report to the main thread).
    /// </summary>
    public BackgroundSaveWriter(ISaveFileStore store, Action? onOutcome, int capacity = 16 * 1024)
    {
        this.store = store;
        this.onOutcome = onOutcome;
        filling = new byte[capacity];
        pending = new byte[capacity];
        written = new byte[capacity];
    }

    /// <summary>Saves handed over that were replaced by a newer one before the thread took them.</summary>
    public int Superseded { get; private set; }

    /// <summary>Saves the thread has finished, written or failed.</summary>
    public int Completed { get; private set; }

    /// <summary>Whether the last finished write put its bytes on the disk.</summary>
    public bool LastWriteSucceeded { get; private set; }

    /// <summary>Whether a save waits or is being written.</summary>
    public bool IsBusy
    {
        get
        {
            lock (gate)
            {
                return hasPending || writing;
            }
        }
    }

    /// <summary>
    /// The bytes of the last finished write. Only meaningful once <see cref="WaitIdle"/> has returned and
    /// until the next <see cref="Queue"/>.
    /// </summary>
    public ReadOnlySpan<byte> LastWritten => written.AsSpan(0, writtenLength);

    /// <summary>
    /// Hands a save to the thread and returns at once. The bytes are copied; a save still waiting is replaced.
    /// Called by one thread at a time (the game's main thread): the buffer copied into is the caller's.
    /// </summary>
    public void Queue(string folder, string path, ReadOnlySpan<byte> bytes)
    {
        if (filling.Length < bytes.Length)
        {
            // The progress grew past the buffer (many cities); each buffer grows once, the steady path stays free.
            filling = new byte[Math.Max(bytes.Length, filling.Length * 2)];
        }

        bytes.CopyTo(filling);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(stopping, this);

            // The replaced save's buffer (or the one the thread gave back) is the caller's next one.
            (pending, filling) = (filling, pending);
            pendingLength = bytes.Length;
            pendingFolder = folder;
            pendingPath = path;
            if (hasPending)
            {
                Superseded++;
            }

            hasPending = true;
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
                thread.Start();
            }
            else if (writerAsleep)
            {
                // A busy thread looks for the next save by itself when its write is done.
                writerAsleep = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Waits until nothing waits and nothing is being written. With <paramref name="dropPending"/> a save that
    /// waits is dropped instead of written (the caller is about to write a newer state itself).
    /// </summary>
    public void WaitIdle(bool dropPending)
    {
        lock (gate)
        {
            if (dropPending && hasPending)
            {
                hasPending = false;
                Superseded++;
            }

            while (hasPending || writing)
            {
                idleWaiters++;
                try
                {
                    Monitor.Wait(gate);
                }
                finally
                {
                    idleWaiters--;
                }
            }
        }
    }

    /// <summary>
    /// The outcomes since the last call, oldest first: null for a success after a failure, else the reason of
    /// a failure. The list is the caller's until its next call. Main thread only.
    /// </summary>
    public List<string?> TakeOutcomes()
    {
        lock (gate)
        {
            taken.Clear();
            (outcomes, taken) = (taken, outcomes);
            return taken;
        }
    }

    /// <summary>
    /// Tells the writer whether the saves are failing after the main thread wrote one itself (the writer idle),
    /// so that the first good write after a failing one is reported, whoever wrote the failing one.
    /// </summary>
    public void SetFailing(bool failing)
    {
        lock (gate)
        {
            lastFailed = failing;
        }
    }

    /// <summary>Writes what still waits, then ends the thread.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopping = true;
            t = thread;
            Monitor.PulseAll(gate);
        }

        t?.Join();
    }

    private void Run()
    {
        while (true)
        {
            string folder;
            string path;
            int length;
            byte[] bytes;
            lock (gate)
            {
                while (!hasPending && !stopping)
                {
                    writerAsleep = true;
                    Monitor.Wait(gate);
                    writerAsleep = false;
                }

                if (!hasPending)
                {
                    return;
                }

                (pending, written) = (written, pending);
                writtenLength = length = pendingLength;
                bytes = written;
                folder = pendingFolder;
                path = pendingPath;
                hasPending = false;
                writing = true;
            }

            string? error;
            try
            {
                error = store.Write(folder, path, bytes.AsSpan(0, length));
            }
            catch (Exception e)
            {
                // Nothing may end this thread (that would end the game); the old file is still whole.
                error = e.GetType().Name + ": " + e.Message;
            }

            lock (gate)
            {
                writing = false;
                Completed++;
                LastWriteSucceeded = error == null;
                if (error != null || lastFailed)
                {
                    // Told before anyone waiting for the writer wakes: once it is idle, the report is on its way.
                    if (outcomes.Count == 0)
                    {
                        onOutcome?.Invoke();
                    }

                    outcomes.Add(error);
                }

                lastFailed = error != null;
                if (idleWaiters > 0 && !hasPending)
                {
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
