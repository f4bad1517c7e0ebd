using System.Numerics;
using Velmot.Engine;

namespace Velmot.Game.App;

/// <summary>Runs timeouts and intervals in frame time; a scene singleton of the scene "Main".</summary>
public sealed class Scheduler : SceneSingleton<Scheduler>
{
    // The timers in slots, walked in slot order. A freed slot is reused by the next timer added, last freed
    // first, so the order the timers fire in within a frame is the one a hash table keyed by the timers'
    // identities (which this replaced) enumerated them in; a flat walk costs the frame far less than copying
    // the table's keys and looking each one up again.
    private Timer?[] slots = new Timer?[8];
    private int[] nextFree = new int[8];

    // One bit a slot, set while it holds a timer. The crew's hire leaves a thousand slots behind it with a
    // couple still in use; the walk reads these words and goes only to the slots they mark, in slot order,
    // instead of reading every slot's reference from memory each frame.
    private ulong[] inUse = new ulong[1];
    private int used;
    private int freeHead = -1;
    private int freeCount;

    // Timers added by callbacks wait for the next frame: they carry the number of the walk they joined in.
    private int walk;

    /// <summary>Number of timers in the table.</summary>
    public int Count => used - freeCount;

    /// <summary>Adds a timer that fires once after <paramref name="timeout"/> seconds.</summary>
    public Timer AddTimeout(float timeout, Action? callback) => Add(new Timer(timeout, callback, 1));

    /// <summary>Adds a timer that fires every <paramref name="interval"/> seconds, first after one period.</summary>
    public Timer AddInterval(float interval, Action? callback) => Add(new Timer(interval, callback, Timer.REPEAT_FOREVER));

    /// <inheritdoc />
    protected override void Update()
    {
        int n = used;
        int current = ++walk;

        // A failing callback ends this frame's walk: the failure propagates to the runtime, which logs it.
        int words = (n + 63) >> 6;
        for (int w = 0; w < words; w++)
        {
            // A timer added by a callback lands in a freed slot: it is not in the word read here, and if it is
            // (a slot further on in a later word) it waits for the next walk all the same.
            ulong bits = inUse[w];
            while (bits != 0)
            {
                int i = (w << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                if (i >= n)
                {
                    break;
                }

                Timer? t = slots[i];
                if (t == null || t.JoinedWalk == current)
                {
                    continue;
                }

                if (t.Tick())
                {
                    Free(i);
                }
            }
        }
    }

    /// <summary>Runs the per-frame update (for tests and for a scheduler not attached to a scene).</summary>
    public void Step() => Update();

    private Timer Add(Timer t)
    {
        int i;
        if (freeCount > 0)
        {
            i = freeHead;
            freeHead = nextFree[i];
            freeCount--;
        }
        else
        {
            if (used == slots.Length)
            {
                Array.Resize(ref slots, used * 2);
                Array.Resize(ref nextFree, used * 2);
                if (inUse.Length * 64 < slots.Length)
                {
                    Array.Resize(ref inUse, (slots.Length + 63) >> 6);
                }
            }

            i = used++;
        }

        slots[i] = t;
        inUse[i >> 6] |= 1UL << i;
        t.JoinedWalk = walk;
        return t;
    }

    private void Free(int i)
    {
        slots[i] = null;
        inUse[i >> 6] &= ~(1UL << i);
        nextFree[i] = freeHead;
        freeHead = i;
        freeCount++;
    }
}
