using System.Numerics;

namespace Velmot.Engine;

/// <summary>A node of the scene graph: a name, an active flag, components and children.</summary>
public sealed class GameObject
{
    private static int nextId = 1;
    private readonly List<Component> components = new();
    private List<Component>? drawn;
    private bool activeSelf = true;

    // Kept up to date by every change that can move it (showing, hiding, re-parenting, destruction), so the
    // per-frame walks of the runtime read one flag instead of climbing the ancestors of each component.
    private bool activeInHierarchy = true;
    private bool isDestroyed;

    /// <summary>Creates an object, as a child of <paramref name="parent"/> or as a root of the active scene.</summary>
    public GameObject(string name, Transform? parent = null)
    {
        InstanceId = nextId++;
        RectTransform = new RectTransform(this);
        RectTransform.Name = name;
        if (parent != null)
        {
            Scene = parent.GameObject.Scene;
            RectTransform.SetParentInitial(parent);
            activeInHierarchy = parent.GameObject.activeInHierarchy;
        }
        else
        {
            SceneManager.ActiveScene.AddRoot(this);
        }
    }

    /// <summary>The object's name.</summary>
    public string Name
    {
        get => RectTransform.Name;
        set => RectTransform.Name = value;
    }

    /// <summary>A number no other object of this run shares.</summary>
    public int InstanceId { get; }

    /// <summary>The object's transform.</summary>
    public Transform Transform => RectTransform;

    /// <summary>The object's rectangle transform (every object has one).</summary>
    public RectTransform RectTransform { get; }

    /// <summary>The scene the object belongs to.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Whether the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once the object has been destroyed at a frame's destruction point.</summary>
    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            RectTransform.LookChanged();
        }
    }

    /// <summary>True from the destroy request until the object is gone.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Number of this object's components waiting for their start.</summary>
    internal int WaitingStarts { get; set; }

    /// <summary>Whether a component of this object or of any object under it waits for its start.</summary>
    internal bool AnyWaitingStarts()
    {
        if (WaitingStarts > 0)
        {
            return true;
        }

        List<Transform> children = RectTransform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.AnyWaitingStarts())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The newest running tween tied to this object; the others hang from it.</summary>
    internal Tweening.Tween? TweenHead { get; set; }

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The components as the list itself, for the renderer's per-frame walk (no interface calls).</summary>
    internal List<Component> ComponentList => components;

    /// <summary>
    /// How many of the components the renderer looks at (graphics and masks): an object with none, like a
    /// worker's root with its logic, is walked past without reading its components.
    /// </summary>
    internal int DrawnComponents => drawn?.Count ?? 0;

    /// <summary>
    /// The graphics and masks among the components, in the same order (null before the first): the renderer
    /// reads these alone, so an object that draws a picture beside its logic components (a worker) is drawn
    /// without touching the logic ones.
    /// </summary>
    internal List<Component>? DrawnList => drawn;

    /// <summary>Shows or hides the object (and with it its children); their components hear of it at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RectTransform.TouchSeat();
        if (RectTransform.Parent is Transform parent)
        {
            parent.ChildShownChanged();
        }

        RefreshActiveInHierarchy();
        RefreshEnabledTree();
    }

    /// <summary>
    /// Works the cached hierarchy flag out again for this object after its own flag, its parent or its
    /// destruction changed, and carries a change down the subtree before any component hears of it.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        Transform? parent = RectTransform.Parent;
        bool now = activeSelf && !IsDestroyed && (parent == null || parent.GameObject.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            // Unchanged here means unchanged below: the children's inputs are the same as before.
            return;
        }

        activeInHierarchy = now;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].OwnerActive = now;
        }

        if (now && WaitingStarts > 0)
        {
            Runtime.NoteShown();
        }

        List<Transform> children = RectTransform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Tells the components of this subtree whether they are enabled and active now.</summary>
    internal void RefreshEnabledTree()
    {
        for (int i = 0; i < components.Count; i++)
        {
            components[i].RefreshEnabled();
        }

        List<Transform> children = RectTransform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;

            // A hidden child stays hidden whatever its parent does: nothing changes below it.
            if (child.activeSelf)
            {
                child.RefreshEnabledTree();
            }
        }
    }

    /// <summary>Adds a new component of type T.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        T c = new();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an existing, not yet attached component.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already attached.");
        }

        AttachComponent(component);
        return component;
    }

    /// <summary>The first component of type T, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on this object or a descendant, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        List<Transform> children = RectTransform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Collects every component of type T on this object and its descendants, depth-first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                into.Add(t);
            }
        }

        List<Transform> children = RectTransform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    /// <summary>Marks the object to survive scene loads (it must be a root).</summary>
    public void DontDestroyOnLoad()
    {
        if (RectTransform.Parent != null)
        {
            RectTransform.SetParent(null, true);
        }

        Scene?.RemoveRoot(this);
        SceneManager.Persistent.AddRoot(this);
    }

    /// <summary>Requests destruction of the object and everything under it at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => Runtime.Destroy(obj);

    /// <summary>Requests destruction of one component at the end of the frame.</summary>
    public static void Destroy(Component? component) => Runtime.Destroy(component);

    /// <summary>Finds an active object by name in every loaded scene, depth-first; null if none.</summary>
    public static GameObject? Find(string name) => SceneManager.FindActive(name);

    /// <summary>
    /// Copies a live object with everything under it as a new child of <paramref name="parent"/>.
    /// Components are copied member by member; references between components are not re-pointed.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent)
    {
        using (Runtime.BeginBuild())
        {
            if (parent == null || !IsInSubtree(parent, original.Transform))
            {
                return CloneTree(original, parent);
            }

            // A copy placed inside its own original would be met again by the walk that makes it and copied
            // without end: build it apart from the tree, then hang it where it was asked for.
            GameObject copy = CloneTree(original, null);
            copy.Transform.SetParent(parent);
            return copy;
        }
    }

    /// <summary>
    /// Copies a live object with its components but none of the objects under it, as a new child of
    /// <paramref name="parent"/> (the same member-by-member copy as <see cref="Instantiate"/>). For a copy of
    /// how one object looks, where the objects hanging under it would only be made to be thrown away.
    /// </summary>
    public static GameObject InstantiateAlone(GameObject original, Transform? parent)
    {
        using (Runtime.BeginBuild())
        {
            return CloneTree(original, parent, false);
        }
    }

    private static bool IsInSubtree(Transform t, Transform root)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves the object's world position (shortcut).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <inheritdoc />
    public override string ToString() => $"GameObject({Name})";

    internal void RemoveComponentInternal(Component c)
    {
        if (components.Remove(c) && IsDrawn(c))
        {
            drawn?.Remove(c);
            RectTransform.DrawnVersion++;
        }
    }

    internal void ClearTweenHead() => TweenHead = null;

    private static GameObject CloneTree(GameObject original, Transform? parent, bool withChildren = true)
    {
        GameObject copy = new(original.Name, parent);
        copy.activeSelf = original.activeSelf;
        copy.RefreshActiveInHierarchy();
        copy.RectTransform.CopyFrom(original.RectTransform);
        for (int i = 0; i < original.components.Count; i++)
        {
            Component c = original.components[i];
            if (c.IsDestroyed || c.IsDestroying)
            {
                continue;
            }

            copy.AttachComponent(c.CloneFor(copy));
        }

        if (!withChildren)
        {
            return copy;
        }

        List<Transform> children = original.RectTransform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.IsDestroyed)
            {
                CloneTree(children[i].GameObject, copy.Transform);
            }
        }

        return copy;
    }

    private static bool IsDrawn(Component c) => c is UI.Graphic or UI.RectMask or UI.Crowd;

    private void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (IsDrawn(c))
        {
            (drawn ??= new List<Component>(1)).Add(c);
            RectTransform.DrawnVersion++;
        }
        Runtime.RegisterComponent(c);
    }
}
