/*
 * Steps each sequence once inside Start, then once per Resume call until it ends. A sequence still
 * waiting after Start goes to Added, and the next Resume moves it to Running before walking that
 * list. Ended sequences are only marked done and counted through NoteDone; Resume drops them after
 * its walk, so indexes hold while steps run.
 */
using System.Collections;

namespace Velmot.Engine;

/// <summary>Keeps the running step sequences and resumes them once per frame.</summary>
internal static class StepSequenceRunner
{
    private static readonly List<StepSequence> Running = new();
    private static readonly List<StepSequence> Added = new();

    // Sequences that ended since the running list was last compacted: without any, the compaction is skipped.
    private static int endedSinceCompact;

    /// <summary>
    /// Includes ended sequences that have not been compacted away yet.
    /// </summary>
    public static int Count => Running.Count + Added.Count;

    internal static void NoteDone() => endedSinceCompact++;

    public static StepSequence Start(Component? owner, IEnumerator steps)
    {
        StepSequence seq = new(owner, steps);
        // False means the steps ended or threw within this call, so the sequence is returned done
        // and is never listed.
        if (seq.Step())
        {
            Added.Add(seq);
        }

        return seq;
    }

    public static void Resume()
    {
        if (Added.Count > 0)
        {
            Running.AddRange(Added);
            Added.Clear();
        }

        // Sequences started during this walk wait for the next frame (their first step already ran).
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            StepSequence seq = Running[i];
            if (seq.IsDone)
            {
                continue;
            }

            // Checked before stepping, so no step runs for a destroyed owner.
            if (seq.Owner != null && seq.Owner.IsDestroyed)
            {
                seq.Stop();
                continue;
            }

            seq.Step();
        }

        if (endedSinceCompact == 0)
        {
            return;
        }

        endedSinceCompact = 0;
        // Keeps the order: with [A, B done, C], C moves to slot 1, write ends at 2 and one entry
        // is cut.
        int write = 0;
        for (int i = 0; i < Running.Count; i++)
        {
            if (!Running[i].IsDone)
            {
                Running[write++] = Running[i];
            }
        }

        Running.RemoveRange(write, Running.Count - write);
    }

    public static void StopAll(Component owner)
    {
        // StepSequence keeps this count of the owner's unfinished sequences, which spares both
        // scans when it is zero.
        if (owner.RunningSequences == 0)
        {
            return;
        }

        for (int i = 0; i < Running.Count; i++)
        {
            if (Running[i].Owner == owner)
            {
                Running[i].Stop();
            }
        }

        for (int i = 0; i < Added.Count; i++)
        {
            if (Added[i].Owner == owner)
            {
                Added[i].Stop();
            }
        }
    }

    public static void Reset()
    {
        Running.Clear();
        Added.Clear();
        endedSinceCompact = 0;
    }
}
