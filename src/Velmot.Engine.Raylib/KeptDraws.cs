namespace Velmot.Engine.Raylib;

/// <summary>
/// The kept quads of one drawing (a text, or a vector sprite at up to as many places as it has slots), and
/// the choice each draw makes: send the quads kept for it again, keep its quads this time, or only note what
/// it was made from. A draw is kept once it was drawn the same twice in a row (see <see cref="QuadRecording.Seen"/>).
/// </summary>
internal sealed class KeptDraws
{
    private readonly QuadRecording[] slots;
    private int next;

    public KeptDraws(int count)
    {
        slots = new QuadRecording[count];
        for (int i = 0; i < count; i++)
        {
            slots[i] = new QuadRecording();
        }
    }

    /// <summary>
    /// True when the quads kept for <paramref name="key"/> were sent again: the draw is done. Else the caller
    /// draws, and <paramref name="keep"/> is the slot to keep its quads in (the batch is recording them) or
    /// null when this draw is only noted.
    /// </summary>
    public bool Begin(Painter painter, in RecordingKey key, out QuadRecording? keep)
    {
        keep = null;
        for (int i = 0; i < slots.Length; i++)
        {
            QuadRecording s = slots[i];
            if (s.Count > 0 && s.Key.Equals(key))
            {
                if (painter.Batch.TryReplay(s))
                {
                    painter.SetColor(s.LastColor);
                    return true;
                }

                // Not where they can be sent as they are: drawn afresh, into the same slot.
                keep = s;
                break;
            }
        }

        for (int i = 0; keep == null && i < slots.Length; i++)
        {
            if (slots[i].Seen.Equals(key))
            {
                keep = slots[i];
            }
        }

        if (keep == null)
        {
            // Drawn this way for the first time: kept only if it is drawn so again.
            slots[next].Seen = key;
            next = (next + 1) % slots.Length;
            return false;
        }

        // Part of a larger drawing being kept: that one keeps these quads with its own.
        if (!painter.Batch.BeginRecording())
        {
            keep = null;
        }

        return false;
    }

    /// <summary>Ends what <see cref="Begin"/> started: the quads drawn since are kept in <paramref name="keep"/> for <paramref name="key"/>.</summary>
    public static void End(Painter painter, QuadRecording? keep, in RecordingKey key)
    {
        if (keep != null && painter.Batch.EndRecording(keep))
        {
            keep.Key = key;
            keep.LastColor = painter.CurrentColor;
        }
    }
}
