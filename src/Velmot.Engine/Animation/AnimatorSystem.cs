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

    internal static void Update(float deltaTime)
    {
        int count = Live.Count;
        for (int i = 0; i < count; i++)
        {
            Animator a = Live[i];
            // As far ahead as the tweens' walk, for the same reason.
            if (i + 10 < count)
            {
                CacheHint.Fetch(Live[i + 10]);
                CacheHint.Fetch(Live[i + 5].SheetImage);
            }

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
