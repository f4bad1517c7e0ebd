using System.Reflection;
using Velmot.Engine.UI;

namespace Velmot.Engine.Animation;

/// <summary>
/// Plays one looping clip at a time: the first state of the controller whose boolean parameter is true.
/// Advances in the frame's animation step at <see cref="Speed"/> times game time and raises the clip's
/// events each time its timeline passes them (once per loop; twice as often at speed 2).
/// Switching clips restarts the new clip at its start and puts the old clip's properties back to the pose
/// they had when the animator first touched them.
/// </summary>
public sealed class Animator : Component
{
    private static readonly Dictionary<(Type, string), MethodInfo?> ReceiverCache = new();
    private bool[] parameters = Array.Empty<bool>();

    // The first state whose parameter is set (-1: none), worked out when a parameter changes: every frame reads
    // it, and the parameters' own array would be one more object per animator to fetch.
    private int wanted = -1;
    private bool atClipStart;
    private float speed = 1f;
    private int playing = -1;
    private float time;
    private Binding[]?[] bindings = Array.Empty<Binding[]?>();
    private Dictionary<string, Action?>? eventTargets;
    private AnimatorController? controller;
    private string? sheetImagePath;
    private bool visualOnly;
    private PoseSheet? sheet;
    private Image? sheetImage;

    /// <summary>The states.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            AnimatorSystem.Detach(this);
            controller = value;
            int n = value?.States.Count ?? 0;
            parameters = new bool[n];
            wanted = -1;
            bindings = new Binding[]?[n];
            playing = -1;
            time = 0f;
        }
    }

    /// <summary>Playback speed (1 = normal; negative counts as 0: clips do not play backwards).</summary>
    public float Speed
    {
        get => speed;
        set
        {
            float v = value > 0f ? value : 0f;
            if (v != speed)
            {
                AnimatorSystem.Detach(this);
                speed = v;
            }
        }
    }

    /// <summary>
    /// Whether only the drawing reads the poses this animator sets (a figure's limbs). Where frames are not drawn
    /// (<see cref="Runtime.FramesDrawn"/>), such an animator keeps its clip's time and raises its events in the
    /// same frames as ever, but sets no pose.
    /// </summary>
    public bool VisualOnly
    {
        get => visualOnly;
        set
        {
            AnimatorSystem.Detach(this);
            visualOnly = value;
        }
    }

    /// <summary>
    /// Pictures of the figure's poses (made for this animator's controller): with one, and
    /// <see cref="SheetImage"/>, the animator shows its clip's frame on that image instead of setting the
    /// curves' properties. Clip time, events and state changes are the same either way.
    /// </summary>
    public PoseSheet? Sheet
    {
        get => sheet;
        set
        {
            AnimatorSystem.Detach(this);
            sheet = value;
        }
    }

    /// <summary>The image that shows <see cref="Sheet"/>'s frames.</summary>
    public Image? SheetImage
    {
        get => sheetImage;
        set
        {
            AnimatorSystem.Detach(this);
            sheetImage = value;
        }
    }

    /// <summary>The playing clip, or null.</summary>
    public AnimationClip? CurrentClip => playing >= 0 && controller != null ? controller.States[playing].Clip : null;

    /// <summary>Time into the playing clip's current cycle.</summary>
    public float ClipTime => AnimatorSystem.TimeOf(this, time);

    /// <summary>Where the animator stands on the system's list (and so which lane is its own), or -1.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>
    /// Whether the system may step this animator from a lane of its own (see <see cref="AnimatorSystem"/>): it
    /// shows a clip from a sheet, has no state change waiting, and is on, as its hooks have been told.
    /// </summary>
    internal bool CanRunInLane =>
        controller != null && playing >= 0 && wanted == playing && sheetImagePath == null && sheet != null
        && sheetImage != null && EnabledNotified && IsActiveAndEnabled;

    /// <summary>What a lane needs of the animator, taken when it moves there.</summary>
    internal AnimatorLane ToLane()
    {
        // A figure whose transform is seated has its seat hold its pose, so the lane's steps need not read it.
        PlaceTable? places = PlaceTable.HoldingPoseOf(sheetImage!, out int seat);
        return new()
        {
            Time = time,
            Speed = speed,
            AtClipStart = atClipStart,
            Playing = playing,
            Clip = controller!.StateList[playing].Clip,
            Sheet = sheet!,
            Image = sheetImage!,
            VisualOnly = visualOnly,
            State = AnimatorLane.Stepped,
            Places = places,
            Seat = seat,
        };
    }

    /// <summary>Takes back the clip time its lane ran it to.</summary>
    internal void TakeBack(float laneTime, bool laneAtClipStart)
    {
        time = laneTime;
        atClipStart = laneAtClipStart;
    }

    /// <summary>Sets a boolean parameter; the change shows at the next evaluation (or frame).</summary>
    public void SetBool(string name, bool value)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            throw new ArgumentException($"the animator of '{GameObject.Name}' has no parameter \"{name}\"", nameof(name));
        }

        AnimatorSystem.Detach(this);
        parameters[i] = value;
        wanted = Array.IndexOf(parameters, true);
    }

    /// <summary>Reads a boolean parameter.</summary>
    public bool GetBool(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && parameters[i];
    }

    /// <summary>Evaluates at once: picks the state from the parameters and advances by <paramref name="deltaTime"/> (0 just shows the pose).</summary>
    public void Evaluate(float deltaTime = 0f)
    {
        AnimatorSystem.Detach(this);
        Advance(deltaTime);
    }

    /// <summary>Same as <see cref="Evaluate"/>: <c>Update(0)</c> shows a parameter change in the same frame.</summary>
    public void Update(float deltaTime)
    {
        AnimatorSystem.Detach(this);
        Advance(deltaTime);
    }

    /// <summary>Releases cached bindings (for copies of animated objects).</summary>
    protected internal override Component CloneFor(GameObject newOwner)
    {
        // Its clip time may be in its lane: the copy starts from the same time.
        AnimatorSystem.Detach(this);
        Animator copy = (Animator)base.CloneFor(newOwner);
        copy.Slot = -1;
        copy.parameters = (bool[])parameters.Clone();
        copy.bindings = new Binding[]?[bindings.Length];
        copy.eventTargets = null;

        // The copy's objects under it are made after its components: its own sheet image is found at its
        // first frame, by the path it has under this animator.
        copy.SheetImage = null;
        copy.sheetImagePath = SheetImage != null ? PathTo(SheetImage.Transform) : sheetImagePath;
        return copy;
    }

    /// <inheritdoc />
    protected internal override void OnCreate() => AnimatorSystem.Add(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => AnimatorSystem.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => AnimatorSystem.Detach(this);

    internal void Advance(float deltaTime)
    {
        if (controller == null)
        {
            return;
        }

        int want = wanted;
        bool pose = !VisualOnly || Runtime.FramesDrawn;
        if (sheetImagePath != null && SheetImage == null)
        {
            SheetImage = (sheetImagePath.Length == 0 ? Transform : Transform.Find(sheetImagePath))?.GameObject.GetComponent<Image>();
            sheetImagePath = null;
        }

        bool sheet = Sheet != null && SheetImage != null;
        if (want != playing)
        {
            if (playing >= 0 && pose && !sheet)
            {
                RestoreDefaults(playing);
            }

            playing = want;
            time = 0f;
            atClipStart = true;
            if (playing < 0)
            {
                if (pose && sheet)
                {
                    SheetImage!.Sprite = Sheet!.Rest;
                }

                return;
            }

            if (pose)
            {
                Show(playing, 0f, sheet);
            }
        }

        if (playing < 0)
        {
            return;
        }

        int state = playing;
        AnimationClip clip = controller.StateList[state].Clip;
        float step = deltaTime * Speed;
        if (step > 0f && !float.IsInfinity(step))
        {
            float from = time;
            float to = from + step;
            bool fromStart = atClipStart;
            atClipStart = false;
            time = Wrap(to, clip.Length);
            if (!RaiseEvents(clip, state, from, to, fromStart))
            {
                // An event handler switched the clip (or destroyed the animator): that call showed its own pose.
                return;
            }
        }

        if (pose)
        {
            Show(state, time, sheet);
        }
    }

    // The path of a transform under this animator's object ("" for the object itself), or null when it is elsewhere.
    private string? PathTo(Transform target)
    {
        string path = string.Empty;
        for (Transform? t = target; t != null; t = t.Parent)
        {
            if (t == Transform)
            {
                return path;
            }

            path = path.Length == 0 ? t.GameObject.Name : $"{t.GameObject.Name}/{path}";
        }

        return null;
    }

    private void Show(int state, float t, bool sheet)
    {
        if (sheet)
        {
            SheetImage!.Sprite = Sheet!.Frame(state, t);
        }
        else
        {
            Apply(state, t);
        }
    }

    /// <summary>
    /// <paramref name="to"/> modulo <paramref name="length"/>. A frame's step is shorter than a cycle, so the time
    /// is below two lengths: then one subtraction gives the remainder exactly (the difference of two floats
    /// within a factor of two of each other is exact), the same value the library remainder returns, without
    /// its call. Anything else goes to the library.
    /// </summary>
    internal static float Wrap(float to, float length)
    {
        if (to < length && to >= 0f)
        {
            return to;
        }

        if (to >= length && to < length * 2f && length > 0f)
        {
            return to - length;
        }

        return to % length;
    }

    /// <summary>Raises the events the step passes; false when a handler switched the clip or ended the animator.</summary>
    private bool RaiseEvents(AnimationClip clip, int state, float from, float to, bool fromStart)
    {
        List<AnimationEvent> events = clip.EventList;
        if (events.Count == 0)
        {
            return true;
        }

        // Walk the cycles the step covers; an event at time e fires when the timeline passes e in (from, to],
        // and an event at the very start also fires when the clip has just started.
        float cycleStart = 0f;
        while (cycleStart <= to)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = cycleStart + events[i].Time;
                if ((at > from || (fromStart && at == 0f)) && at <= to)
                {
                    Raise(events[i].FunctionName);
                    if (IsDestroyed || playing != state || controller == null || controller.StateList[state].Clip != clip)
                    {
                        return false;
                    }
                }
            }

            cycleStart += clip.Length;
        }

        return true;
    }

    private void Raise(string function)
    {
        eventTargets ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
        if (!eventTargets.TryGetValue(function, out Action? call))
        {
            call = Resolve(function);
            eventTargets[function] = call;
        }

        if (call == null)
        {
            return;
        }

        try
        {
            call();
        }
        catch (Exception e)
        {
            Runtime.ReportFailure(this, $"animation event {function}", e);
        }
    }

    private Action? Resolve(string function)
    {
        // The animator's own object first; then its ancestors, for a figure animated under the object
        // that carries the behaviour.
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                MethodInfo? m = FindReceiver(comps[i].GetType(), function);
                if (m != null)
                {
                    return (Action)Delegate.CreateDelegate(typeof(Action), comps[i], m);
                }
            }
        }

        Runtime.Log.Error($"Animation event \"{function}\" of '{GameObject.Name}' has no receiver.");
        return null;
    }

    private static MethodInfo? FindReceiver(Type type, string function)
    {
        // Many copies of one template share a type: look each method up once.
        lock (ReceiverCache)
        {
            if (!ReceiverCache.TryGetValue((type, function), out MethodInfo? m))
            {
                m = type.GetMethod(function, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
                ReceiverCache[(type, function)] = m;
            }

            return m;
        }
    }

    private void Apply(int state, float t)
    {
        Binding[] b = bindings[state] ?? Bind(state);
        for (int i = 0; i < b.Length; i++)
        {
            ref Binding x = ref b[i];
            x.Set(AnimationCurve.Evaluate(x.Keys, x.Ordered, t, ref x.KeyHint));
        }
    }

    private void RestoreDefaults(int state)
    {
        Binding[] b = Bind(state);
        for (int i = 0; i < b.Length; i++)
        {
            ref Binding x = ref b[i];
            x.Set(x.Default);
        }
    }

    private Binding[] Bind(int state)
    {
        Binding[]? b = bindings[state];
        if (b != null)
        {
            return b;
        }

        IReadOnlyList<AnimationCurve> curves = controller!.States[state].Clip.Curves;
        List<Binding> list = new(curves.Count);
        for (int i = 0; i < curves.Count; i++)
        {
            AnimationCurve c = curves[i];
            Transform? target = c.Path.Length == 0 ? Transform : Transform.Find(c.Path);
            if (target == null)
            {
                continue;
            }

            list.Add(new Binding(c, target, DefaultOf(c.Property, target)));
        }

        b = list.ToArray();
        bindings[state] = b;
        return b;
    }

    private float DefaultOf(AnimatedProperty p, Transform t)
    {
        // A property another state already drives keeps the pose recorded first.
        for (int s = 0; s < bindings.Length; s++)
        {
            Binding[]? other = bindings[s];
            if (other == null)
            {
                continue;
            }

            for (int i = 0; i < other.Length; i++)
            {
                if (other[i].Target == t && other[i].Curve.Property == p)
                {
                    return other[i].Default;
                }
            }
        }

        return AnimatedValues.Get(p, t);
    }

    private int IndexOf(string name)
    {
        if (controller == null)
        {
            return -1;
        }

        IReadOnlyList<(string Parameter, AnimationClip Clip)> states = controller.States;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Parameter == name)
            {
                return i;
            }
        }

        return -1;
    }

    // One driven property, kept by value in its state's array: the frame walks the array without a reference
    // to follow per property (the curve's keys are held directly).
    private struct Binding
    {
        private readonly AnimatedProperty property;

        // The first live graphic of the target: components are only ever appended, so it stays the first one
        // until it is destroyed, and looking it up again each frame is not needed.
        private Graphic? graphic;

        public Binding(AnimationCurve curve, Transform target, float defaultValue)
        {
            Curve = curve;
            Keys = curve.Keys;
            Ordered = curve.Ordered;
            Target = target;
            Default = defaultValue;
            property = curve.Property;
            graphic = null;
            KeyHint = 0;
        }

        public AnimationCurve Curve { get; }

        public Keyframe[] Keys { get; }

        public bool Ordered { get; }

        public Transform Target { get; }

        public float Default { get; }

        // Where the last evaluation found its keys: the next one starts looking there.
        public int KeyHint;

        public void Set(float v)
        {
            Transform t = Target;
            if (AnimatedValues.SetOnTransform(property, t, v))
            {
                return;
            }

            Graphic? g = graphic;
            if (g == null || g.IsDestroyed)
            {
                g = t.GameObject.GetComponent<Graphic>();
                graphic = g;
            }

            AnimatedValues.SetAlpha(g, v);
        }
    }
}
