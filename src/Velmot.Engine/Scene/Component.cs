using System.Collections;

namespace Velmot.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object.
/// Lifecycle, in this order, written once here:
/// 1. <see cref="OnCreate"/> when the component is added (after the whole tree of a template is built);
///    then <see cref="OnEnabled"/> if it is enabled and its object active;
/// 2. <see cref="Start"/> once, before its first <see cref="Update"/>, at the first frame its object is active;
/// 3. <see cref="Update"/> every frame while it is enabled and its object is active in the hierarchy;
/// 4. <see cref="OnDestroy"/> at the frame's destruction point after the component or its object was destroyed
///    (preceded by <see cref="OnDisabled"/> if it was enabled).
/// <see cref="OnEnabled"/> and <see cref="OnDisabled"/> also run, at once, each time the component starts or
/// stops being enabled and active: showing or hiding its object or an ancestor, moving it under a hidden
/// parent, or setting <see cref="Enabled"/>. Hiding and showing an object again is how an effect is replayed.
/// Components added during a frame start on the next frame; destruction is deferred to the end of the frame.
/// </summary>
public abstract class Component
{
    private GameObject? owner;

    // The owner's transform, for telling it of a change without reading the owner first.
    private RectTransform? ownerRect;
    private bool enabled = true;
    private bool isDestroyed;

    /// <summary>The scene object the component is attached to.</summary>
    public GameObject GameObject => owner ?? ThrowDetached();

    /// <summary>The transform of the component's object.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The scene object, or null once detached (for the walks' look-ahead, which must not throw).</summary>
    internal GameObject? Owner => owner;

    /// <summary>The rectangle transform of the component's object.</summary>
    public RectTransform RectTransform => GameObject.RectTransform;

    /// <summary>Whether <see cref="Update"/> runs.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            LookChanged();
            RefreshEnabled();
        }
    }

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            LookChanged();
        }
    }

    /// <summary>True once the destruction has been requested; the component is gone at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>True when the component is attached to an object (false for detached fallback instances).</summary>
    public bool IsAttached => owner != null;

    internal bool Started { get; set; }

    internal bool Created { get; set; }

    /// <summary>Its place in the order components were created in: starts run in that order.</summary>
    internal long StartOrder { get; set; }

    /// <summary>Waiting for its start on the list of those that were hidden (or under a destruction) at the last pass.</summary>
    internal bool StartDormant { get; set; }

    internal bool InUpdateList { get; set; }

    /// <summary>Set while the component is off the per-frame walk (see <see cref="SleepUpdates"/>).</summary>
    internal bool UpdateAsleep { get; set; }

    /// <summary>Whether the component has an <see cref="Update"/> of its own (known once it started).</summary>
    internal bool HasUpdate { get; set; }

    /// <summary>Step sequences of this component still running; destroying it stops them only when there are any.</summary>
    internal int RunningSequences { get; set; }

    /// <summary>Whether the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner != null && !IsDestroyed && OwnerActive;

    /// <summary>
    /// The owner's hierarchy flag, kept on the component whenever the owner's changes: the frame's walks over
    /// a thousand workers' animators and components ask every one of them, and reading it here spares a read
    /// of each owner, scattered over the heap.
    /// </summary>
    internal bool OwnerActive { get; set; }

    /// <summary>Called when the component is created.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Called once before the first update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called every frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called when the component is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called when the component becomes enabled and active in the hierarchy (after its creation, and each time it is shown again).</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Called when the component stops being enabled and active (hidden, disabled, or about to be destroyed).</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>True while <see cref="Update"/> is not called because the component asked to sleep.</summary>
    public bool IsUpdateAsleep => UpdateAsleep;

    /// <summary>
    /// Takes the component off the per-frame walk until <see cref="WakeUpdates"/>: for a component whose
    /// update has nothing to do most of the time (a finished effect), so that a scene full of idle ones costs
    /// nothing per frame. A woken component's update runs from the next frame on at the latest, after the
    /// components already in the walk: only for components whose update does not depend on the order.
    /// </summary>
    protected void SleepUpdates() => Runtime.SleepUpdates(this);

    /// <summary>Puts a sleeping component back on the per-frame walk (see <see cref="SleepUpdates"/>).</summary>
    protected void WakeUpdates() => Runtime.WakeUpdates(this);

    /// <summary>Starts a step sequence owned by this component; it ends when the component is destroyed.</summary>
    public StepSequence StartSequence(IEnumerator steps) => StepSequenceRunner.Start(this, steps);

    /// <summary>Stops every step sequence this component started.</summary>
    public void StopAllSequences() => StepSequenceRunner.StopAll(this);

    /// <summary>Shortcut for <see cref="GameObject.GetComponent{T}"/>.</summary>
    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Makes a copy of this component for a cloned object; override to deep-copy owned state.</summary>
    protected internal virtual Component CloneFor(GameObject newOwner)
    {
        Component copy = (Component)MemberwiseClone();
        copy.owner = newOwner;
        copy.ownerRect = newOwner.RectTransform;
        copy.Started = false;
        copy.Created = false;
        copy.StartDormant = false;
        copy.InUpdateList = false;
        copy.RunningSequences = 0;
        copy.EnabledNotified = false;
        copy.IsDestroyed = false;
        copy.IsDestroying = false;
        return copy;
    }

    internal void Attach(GameObject go)
    {
        owner = go;
        ownerRect = go.RectTransform;
        OwnerActive = go.ActiveInHierarchy;
    }

    // Kept out of the getter so that the getter stays small enough to be inlined into every caller.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject ThrowDetached() =>
        throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>Whether <see cref="OnEnabled"/> was the last of the two hooks to run.</summary>
    internal bool EnabledNotified { get; set; }

    /// <summary>Tells the renderer that what this component draws may have changed (see <see cref="Transform.ChildLookVersion"/>).</summary>
    private protected void LookChanged() => ownerRect?.LookChanged();

    /// <summary>Runs <see cref="OnEnabled"/> or <see cref="OnDisabled"/> if the component's state changed since the last call.</summary>
    internal void RefreshEnabled()
    {
        bool now = Created && !IsDestroyed && enabled && owner != null && owner.ActiveInHierarchy;
        if (now == EnabledNotified)
        {
            return;
        }

        EnabledNotified = now;
        try
        {
            if (now)
            {
                OnEnabled();
            }
            else
            {
                OnDisabled();
            }
        }
        catch (Exception e)
        {
            Runtime.ReportFailure(this, now ? "OnEnabled" : "OnDisabled", e);
        }
    }
}
