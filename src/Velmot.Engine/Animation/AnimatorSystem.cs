namespace Velmot.Engine.Animation;

/// <summary>Advances every live animator in the frame's animation step.</summary>
internal static class AnimatorSystem
{
    private static readonly List<Animator> Live = new();
    private static int dead;

    public static int Count => Live.Count - dead;

    internal static void Add(Animator a) => Live.Add(a);

    internal static void Remove(Animator a)
    {
        // Compacted in the next update, so destroying many animators stays linear.
        dead++;
    }

    // Two steps ahead: the animator eight places on, and what the one four places on leads to (its object
    // and its image, both read or written this frame), its own fields having been asked for four walks ago.
    // One step ahead, the loads landed barely before they were needed.
    private static void Prefetch(int i, int count)
    {
        if (i + 8 < count)
        {
            CacheHint.Fetch(Live[i + 8]);
        }

        if (i + 4 < count)
        {
            Animator next = Live[i + 4];
            CacheHint.Fetch(next.Owner);
            CacheHint.Fetch(next.SheetImage);
        }
    }

    internal static void Update(float deltaTime)
    {
        int count = Live.Count;
        for (int i = 0; i < count; i++)
        {
            Animator a = Live[i];
            Prefetch(i, count);

            if (!a.IsDestroyed && a.IsActiveAndEnabled)
            {
                a.Advance(deltaTime);
            }
        }

        if (dead > 0)
        {
            int write = 0;
            for (int i = 0; i < Live.Count; i++)
            {
                if (!Live[i].IsDestroyed)
                {
                    Live[write++] = Live[i];
                }
            }

            Live.RemoveRange(write, Live.Count - write);
            dead = 0;
        }
    }

    internal static void Reset()
    {
        Live.Clear();
        dead = 0;
    }
}
