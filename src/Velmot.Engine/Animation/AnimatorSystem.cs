using System.Runtime.InteropServices;
using Velmot.Engine.UI;

namespace Velmot.Engine.Animation;

/// <summary>
/// Advances every live animator in the frame's animation step. An animator that shows its clip from a sheet is
/// stepped from its lane (<see cref="AnimatorLane"/>) while nothing but its clip's time changes: the same sums
/// as its own step, so its frames and events come out the same; when a step would raise an event, or the
/// animator is changed, hidden or destroyed, the animator takes its time back and steps itself.
/// </summary>
internal static class AnimatorSystem
{
    private static readonly List<Animator> Live = new();
    private static AnimatorLane[] lanes = new AnimatorLane[64];
    private static int dead;

    public static int Count => Live.Count - dead;

    internal static void Add(Animator a)
    {
        int slot = Live.Count;
        if (slot == lanes.Length)
        {
            Array.Resize(ref lanes, lanes.Length * 2);
        }

        Live.Add(a);
        lanes[slot] = default;
        a.Slot = slot;
    }

    internal static void Remove(Animator a)
    {
        // Compacted in the next update, so destroying many animators stays linear.
        Detach(a);
        dead++;
    }

    /// <summary>Takes an animator out of its lane (it is about to be changed or read): it steps itself again.</summary>
    internal static void Detach(Animator a)
    {
        int slot = SlotOf(a);
        if (slot >= 0 && lanes[slot].State == AnimatorLane.Stepped)
        {
            ref AnimatorLane lane = ref lanes[slot];
            a.TakeBack(lane.Time, lane.AtClipStart);
            lane = default;
        }
    }

    /// <summary>The animator's clip time: its lane's while it is stepped there, else <paramref name="own"/>.</summary>
    internal static float TimeOf(Animator a, float own)
    {
        int slot = SlotOf(a);
        return slot >= 0 && lanes[slot].State == AnimatorLane.Stepped ? lanes[slot].Time : own;
    }

    internal static void Update(float deltaTime)
    {
        int count = Live.Count;
        bool drawn = Runtime.FramesDrawn;
        for (int i = 0; i < count; i++)
        {
            // As far ahead as the tweens' walk, for the same reason. A laned animator's object is not read.
            AnimatorLane[] ls = lanes;
            if (i + 10 < count)
            {
                if (ls[i + 10].State == AnimatorLane.Own)
                {
                    CacheHint.Fetch(Live[i + 10]);
                }

                ref AnimatorLane ahead = ref ls[i + 5];
                if (ahead.State != AnimatorLane.Stepped)
                {
                    CacheHint.Fetch(Live[i + 5].SheetImage);
                }
                else if (ahead.Places != null)
                {
                    ahead.Places.Prefetch(ahead.Seat);
                }
                else
                {
                    CacheHint.Fetch(ahead.Image);
                }
            }

            if (ls[i].State == AnimatorLane.Stepped && StepLane(ref ls[i], deltaTime, drawn))
            {
                continue;
            }

            Animator a = Live[i];
            if (ls[i].State == AnimatorLane.Stepped)
            {
                // An event falls in this step: the animator raises it itself, from the lane's time.
                Detach(a);
            }

            if (!a.IsDestroyed && a.IsActiveAndEnabled)
            {
                a.Advance(deltaTime);

                // A handler may have destroyed animators, which moves none (compaction waits for the end).
                if (a.CanRunInLane && SlotOf(a) == i)
                {
                    lanes[i] = a.ToLane();
                }
            }
        }

        if (dead > 0)
        {
            // Through a span: the list's own store checks each kept animator's type, reading every one.
            Span<Animator> live = CollectionsMarshal.AsSpan(Live);
            int write = 0;
            for (int i = 0; i < live.Length; i++)
            {
                Animator a = live[i];
                if (!a.IsDestroyed)
                {
                    if (write != i)
                    {
                        live[write] = a;
                        lanes[write] = lanes[i];
                        a.Slot = write;
                    }

                    write++;
                }
                else
                {
                    a.Slot = -1;
                }
            }

            Array.Clear(lanes, write, Live.Count - write);
            Live.RemoveRange(write, Live.Count - write);
            dead = 0;
        }
    }

    internal static void Reset()
    {
        Live.Clear();
        Array.Clear(lanes);
        dead = 0;
    }

    /// <summary>
    /// One frame of a laned animator, the same sums in the same order as its own step of a clip that goes on
    /// playing; false, with nothing changed, when the step would raise one of the clip's events.
    /// </summary>
    private static bool StepLane(ref AnimatorLane lane, float deltaTime, bool drawn)
    {
        AnimationClip clip = lane.Clip;
        float step = deltaTime * lane.Speed;
        if (step > 0f && !float.IsInfinity(step))
        {
            float from = lane.Time;
            float to = from + step;
            if (clip.EventList.Count != 0 && AnyEventIn(clip, from, to, lane.AtClipStart))
            {
                return false;
            }

            lane.AtClipStart = false;
            lane.Time = Animator.Wrap(to, clip.Length);
        }

        if (!lane.VisualOnly || drawn)
        {
            // A figure whose seat holds its pose is posed there; the image is not read.
            Sprite frame = lane.Sheet.Frame(lane.Playing, lane.Time);
            if (lane.Places == null || !lane.Places.TryStepPose(lane.Seat, lane.Image, frame))
            {
                // Not held, or seated (again) since the lane began: its seat holds the pose from now on.
                lane.Image.Sprite = frame;
                lane.Places = PlaceTable.HoldingPoseOf(lane.Image, out lane.Seat);
            }
        }

        return true;
    }

    // Whether the animator's own step from 'from' to 'to' would raise an event: the same test as its walk.
    private static bool AnyEventIn(AnimationClip clip, float from, float to, bool fromStart)
    {
        List<AnimationEvent> events = clip.EventList;
        float cycleStart = 0f;
        while (cycleStart <= to)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = cycleStart + events[i].Time;
                if ((at > from || (fromStart && at == 0f)) && at <= to)
                {
                    return true;
                }
            }

            cycleStart += clip.Length;
        }

        return false;
    }

    // The animator's place on the list, or -1 when it is not on it.
    private static int SlotOf(Animator a)
    {
        int slot = a.Slot;
        return (uint)slot < (uint)Live.Count && ReferenceEquals(Live[slot], a) ? slot : -1;
    }
}
