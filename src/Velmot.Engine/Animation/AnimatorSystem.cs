using System.Runtime.InteropServices;
using Velmot.Engine.UI;

namespace Velmot.Engine.Animation;

/// <summary>
/// Advances every live animator in the frame's animation step. An animator that shows its clip from a sheet is
/// stepped from its lane (<see cref="AnimatorLane"/>) while nothing but its clip's time changes: the same sums
/// as its own step, so its frames and events come out the same; when a step would raise an event, or the
/// animator is changed, hidden or destroyed, the animator takes its time back and steps itself.
/// <para>
/// A lane whose seat holds its figure's pose sleeps while its clip's time stays short of the next frame of the
/// sheet and of the clip's next event: a sheet of 30 frames a second shows a new pose every third frame or so
/// of the game, and in between nothing of the lane needs reading. Each frame's step is kept in a short record,
/// and a lane that wakes (its time comes, it is read, or it is taken back) makes the steps it slept through,
/// one by one, before anything else: the same sums in the same order, so its time is the same to the bit.
/// </para>
/// </summary>
internal static class AnimatorSystem
{
    // Frames a sleeping lane may lag behind: the record of steps holds this many.
    private const int StepRecord = 256;

    // Every this many frames every lane is looked at, so that none sleeps past the record.
    private const int WakeAllEvery = 128;

    private static readonly List<Animator> Live = new();
    private static AnimatorLane[] lanes = new AnimatorLane[64];

    // Beside each lane, the animation clock's reading at which it must be looked at again; minus infinity for
    // one that is looked at every frame (an animator that steps itself, or a lane that cannot sleep).
    private static double[] wakeAt = NewWakes(64);
    private static readonly float[] steps = new float[StepRecord];
    private static int dead;

    // The frame's number, the sum of its positive steps, and the lanes it has passed so far.
    private static int frame;
    private static double clock;
    private static int passed;
    private static bool wakeAll;
    private static bool lastDrawn;

    public static int Count => Live.Count - dead;

    internal static void Add(Animator a)
    {
        int slot = Live.Count;
        if (slot == lanes.Length)
        {
            Array.Resize(ref lanes, lanes.Length * 2);
            double[] wakes = NewWakes(lanes.Length);
            Array.Copy(wakeAt, wakes, slot);
            wakeAt = wakes;
        }

        Live.Add(a);
        lanes[slot] = default;
        wakeAt[slot] = double.NegativeInfinity;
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
            CatchUp(ref lane, slot);
            a.TakeBack(lane.Time, lane.AtClipStart);
            lane = default;
            wakeAt[slot] = double.NegativeInfinity;
        }
    }

    /// <summary>
    /// A seat let go of a figure's pose: lanes asleep on a seat look again next frame (a lane whose figure is
    /// seated again holds its pose in the new seat from its next step, as it would have done awake).
    /// </summary>
    internal static void PosesMoved() => wakeAll = true;

    /// <summary>The animator's clip time: its lane's while it is stepped there, else <paramref name="own"/>.</summary>
    internal static float TimeOf(Animator a, float own)
    {
        int slot = SlotOf(a);
        if (slot < 0 || lanes[slot].State != AnimatorLane.Stepped)
        {
            return own;
        }

        CatchUp(ref lanes[slot], slot);
        return lanes[slot].Time;
    }

    internal static void Update(float deltaTime)
    {
        int count = Live.Count;
        bool drawn = Runtime.FramesDrawn;
        frame++;
        steps[frame & (StepRecord - 1)] = deltaTime;
        if (deltaTime > 0f && !float.IsInfinity(deltaTime))
        {
            clock += deltaTime;
        }

        // Everyone looks when the record is about to run out, when a seat let go of a pose, and when the
        // frames start or stop being drawn (a lane that only poses for the drawing poses again).
        bool all = wakeAll || drawn != lastDrawn || frame % WakeAllEvery == 0;
        wakeAll = false;
        lastDrawn = drawn;
        passed = 0;
        for (int i = 0; i < count; i++)
        {
            passed = i;
            double[] wakes = wakeAt;
            if (clock < wakes[i] && !all)
            {
                continue;
            }

            // As far ahead as the tweens' walk, for the same reason. A laned animator's object is not read, nor
            // a sleeping lane.
            AnimatorLane[] ls = lanes;
            if (i + 10 < count && !(clock < wakes[i + 10] && !all) && !(clock < wakes[i + 5] && !all))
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

            if (ls[i].State == AnimatorLane.Stepped)
            {
                ref AnimatorLane lane = ref ls[i];
                CatchUp(ref lane, i);
                if (StepLane(ref lane, deltaTime, drawn))
                {
                    lane.SteppedTo = frame;
                    wakeAt[i] = WakeOf(in lane);
                    continue;
                }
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
                    lanes[i].SteppedTo = frame;
                    wakeAt[i] = double.NegativeInfinity;
                }
            }
        }

        passed = count;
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
                        wakeAt[write] = wakeAt[i];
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
            Array.Fill(wakeAt, double.NegativeInfinity, write, Live.Count - write);
            Live.RemoveRange(write, Live.Count - write);
            dead = 0;
        }
    }

    internal static void Reset()
    {
        Live.Clear();
        Array.Clear(lanes);
        Array.Fill(wakeAt, double.NegativeInfinity);
        Array.Clear(steps);
        dead = 0;
        frame = 0;
        clock = 0;
        passed = 0;
        wakeAll = false;
        lastDrawn = false;
    }

    // The lane's time made up to where it would stand now had it been stepped every frame: through this frame
    // once the walk has passed it (or outside the walk), else through the frame before. Each step it slept
    // through is made as its own step makes it; none of them reached a new frame of the sheet or an event.
    private static void CatchUp(ref AnimatorLane lane, int slot)
    {
        int to = slot < passed ? frame : frame - 1;
        if (lane.SteppedTo >= to)
        {
            return;
        }

        float length = lane.Clip.Length;
        for (int f = lane.SteppedTo + 1; f <= to; f++)
        {
            float step = steps[f & (StepRecord - 1)] * lane.Speed;
            if (step > 0f && !float.IsInfinity(step))
            {
                lane.AtClipStart = false;
                lane.Time = Animator.Wrap(lane.Time + step, length);
            }
        }

        lane.SteppedTo = to;
    }

    // The clock's reading from which the lane has to be looked at again: before its time can reach the sheet's
    // next frame, the clip's end or the clip's next event, with room to spare for the rounding of the steps
    // between. Minus infinity (every frame) for a lane that poses an image no seat holds, whose clip is at its
    // very start, or that runs at a speed it cannot sleep at.
    private static double WakeOf(in AnimatorLane lane)
    {
        float speed = lane.Speed;
        if (lane.Places == null || lane.AtClipStart || !(speed > 0f) || float.IsInfinity(speed))
        {
            return double.NegativeInfinity;
        }

        AnimationClip clip = lane.Clip;
        float t = lane.Time;
        double edge = clip.Length;
        float fps = lane.Sheet.FramesPerSecond;
        int shown = (int)(t * fps);
        if (shown + 1 < lane.Sheet.FrameCount(lane.Playing))
        {
            edge = Math.Min(edge, (shown + 1) / (double)fps);
        }

        List<AnimationEvent> events = clip.EventList;
        for (int i = 0; i < events.Count; i++)
        {
            float at = events[i].Time;
            if (at > t && at < edge)
            {
                edge = at;
            }
        }

        double room = edge - t;
        double spare = (room * 1e-3) + 1e-4;
        if (room <= 2 * spare)
        {
            return double.NegativeInfinity;
        }

        return clock + ((room - spare) / speed);
    }

    private static double[] NewWakes(int n)
    {
        double[] wakes = new double[n];
        Array.Fill(wakes, double.NegativeInfinity);
        return wakes;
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
