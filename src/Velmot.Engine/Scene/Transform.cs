using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmot.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, and its place among its siblings.
/// Game space is the UI space of the canvas: x to the right, y up, in design pixels.
/// Rotation is in degrees around the view axis (counter-clockwise positive), as in a 2D canvas.
/// </summary>
public class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Transform? toldParent;
    private Vector3 localPosition;
    private PlaceTable? places;
    private int seatIndex;
    private string name = string.Empty;
    private ReorderNote? lastReorder;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    private static int arrangeStampCounter;
    private int arrangeStamp;
    private int childOrderVersion;
    private int childLookVersion;
    private int drawnVersion;
    private int grandLookVersion;
    private DrawingKeeper? keptBy;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    /// <summary>The scene object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>The name of the scene object (the same as <see cref="GameObject.Name"/>).</summary>
    /// <remarks>
    /// Kept here, beside the fields every frame's walks touch: finding a child by name reads the transforms and
    /// nothing else. A seated transform's name lives in its seat (see <see cref="PlaceTable"/>), so a crew
    /// renamed by its drawing order each frame is renamed there, without its transforms being written.
    /// </remarks>
    public string Name
    {
        get => places == null ? name : places.NameAt(seatIndex);
        set
        {
            if (places == null)
            {
                name = value;
            }
            else
            {
                places.SetNameAt(seatIndex, value);
            }
        }
    }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent => parent;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => children.Count;

    /// <summary>
    /// A number that changes whenever a child is added, removed or moved among its siblings: a caller that
    /// arranges the children every frame can leave them alone while it has not changed since.
    /// </summary>
    public int ChildOrderVersion => childOrderVersion;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => Place;
        set
        {
            Place = value;
            LookChanged();
        }
    }

    // The position, wherever it is kept: in this object, or in its seat while it has one (see PlaceTable).
    private Vector3 Place
    {
        get => places == null ? localPosition : places.PlaceAt(seatIndex);
        set
        {
            if (places == null)
            {
                localPosition = value;
            }
            else
            {
                places.SetPlaceAt(seatIndex, value);
            }
        }
    }

    /// <summary>The table this transform's position is seated in, or null (see <see cref="PlaceTable"/>).</summary>
    internal PlaceTable? Places => places;

    /// <summary>Its seat in <see cref="Places"/>.</summary>
    internal int SeatIndex => seatIndex;

    internal void TakeSeat(PlaceTable table, int seat)
    {
        places = table;
        seatIndex = seat;
    }

    internal void LeaveSeat(Vector3 place, string seatedName)
    {
        localPosition = place;
        name = seatedName;
        places = null;
        seatIndex = 0;
    }

    /// <summary>Rotation in degrees relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            LookChanged();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            LookChanged();
        }
    }

    /// <summary>Rotation in degrees in world space.</summary>
    public float Rotation
    {
        get
        {
            float r = localRotation;
            for (Transform? p = parent; p != null; p = p.parent)
            {
                r += p.localRotation;
            }

            return r;
        }
    }

    /// <summary>Scale in world space (the product of the scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = localScale;
            for (Transform? p = parent; p != null; p = p.parent)
            {
                s *= p.localScale;
            }

            return s;
        }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => parent == null ? Place : parent.TransformPoint(Place);
        set
        {
            Place = parent == null ? value : parent.InverseTransformPoint(value);
            LookChanged();
        }
    }

    /// <summary>Turns a point of this transform's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = local * localScale;
        if (localRotation != 0f)
        {
            p = Rotate(p, localRotation);
        }

        p += Place;
        return parent == null ? p : parent.TransformPoint(p);
    }

    /// <summary>Turns a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = parent == null ? world : parent.InverseTransformPoint(world);
        p -= Place;
        if (localRotation != 0f)
        {
            p = Rotate(p, -localRotation);
        }

        if (localScale == Vector3.One)
        {
            // Dividing by one changes nothing, bit for bit; most objects are not scaled.
            return p;
        }

        return new Vector3(
            localScale.X == 0f ? 0f : p.X / localScale.X,
            localScale.Y == 0f ? 0f : p.Y / localScale.Y,
            localScale.Z == 0f ? 0f : p.Z / localScale.Z);
    }

    /// <summary>The child at position <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Position of this transform among its parent's children (0 for a root).</summary>
    public int GetSiblingIndex()
    {
        if (parent != null)
        {
            return IndexIn(parent.children);
        }

        return GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;
    }

    /// <summary>Moves this transform to position <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }

        List<Transform> list = parent.children;
        int from = IndexIn(list);
        if (index < 0)
        {
            index = 0;
        }

        if (index >= list.Count)
        {
            index = list.Count - 1;
        }

        if (from == index)
        {
            return;
        }

        // Shift the ones in between instead of remove+insert: no allocation, one pass.
        if (from < index)
        {
            for (int i = from; i < index; i++)
            {
                list[i] = list[i + 1];
            }
        }
        else
        {
            for (int i = from; i > index; i--)
            {
                list[i] = list[i - 1];
            }
        }

        list[index] = this;
        parent.ChildOrderChanged();
    }

    /// <summary>
    /// Puts the given children, in the given order, after all other children: the other children keep their
    /// order at the front, <paramref name="ordered"/>[0] follows them and the last entry ends up last (drawn on
    /// top). One linear pass with no allocation, so a per-frame reordering of many children stays cheap, where
    /// one <see cref="SetSiblingIndex"/> per child would be quadratic. Every entry must be a distinct child.
    /// </summary>
    public void ArrangeChildrenLast(List<Transform> ordered)
    {
        int stamp = Interlocked.Increment(ref arrangeStampCounter);
        for (int i = 0; i < ordered.Count; i++)
        {
            Transform t = ordered[i];
            if (t.parent != this)
            {
                throw new ArgumentException($"'{t.GameObject.Name}' is not a child of '{GameObject.Name}'", nameof(ordered));
            }

            if (t.arrangeStamp == stamp)
            {
                throw new ArgumentException($"'{t.GameObject.Name}' is listed twice", nameof(ordered));
            }

            t.arrangeStamp = stamp;
        }

        // Written through a span, and only where a child changes place: an arrangement that moves a few of a
        // thousand children costs what moved, not a checked store per child.
        Span<Transform> list = CollectionsMarshal.AsSpan(children);
        int write = 0;
        for (int i = 0; i < list.Length; i++)
        {
            Transform c = list[i];
            if (c.arrangeStamp != stamp)
            {
                if (!ReferenceEquals(list[write], c))
                {
                    list[write] = c;
                }

                write++;
            }
        }

        for (int i = 0; i < ordered.Count; i++)
        {
            Transform c = ordered[i];
            if (!ReferenceEquals(list[write], c))
            {
                list[write] = c;
            }

            write++;
        }

        ChildOrderChanged();
    }

    /// <summary>
    /// Reorders the children in the places from <paramref name="start"/> on among themselves: the child put at
    /// <c>start + k</c> is the one that was at <c>start + fromPlaces[k]</c>. No child is read, so a crew of a
    /// thousand whose order changed in a few places costs those places; a renderer that keeps the children's
    /// order applies the same moves to what it kept (see <see cref="LastReorder"/>).
    /// </summary>
    public void ReorderChildren(int start, ReadOnlySpan<int> fromPlaces)
    {
        int n = fromPlaces.Length;
        if (start < 0 || start + n > children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(start), $"places {start} to {start + n - 1} are not all among the {children.Count} children of '{GameObject.Name}'");
        }

        lastReorder ??= new ReorderNote();
        ReorderNote note = lastReorder;
        if (note.From.Length < n)
        {
            note.From = new int[Math.Max(n, note.From.Length * 2)];
            note.Seen = new bool[note.From.Length];
            note.Moved = new Transform[note.From.Length];
        }

        Span<bool> seen = note.Seen.AsSpan(0, n);
        seen.Clear();
        foreach (int f in fromPlaces)
        {
            if ((uint)f >= (uint)n || seen[f])
            {
                note.Version = 0;
                throw new ArgumentException($"the places to reorder {start} to {start + n - 1} of '{GameObject.Name}' are not each taken once", nameof(fromPlaces));
            }

            seen[f] = true;
        }

        Span<Transform> list = CollectionsMarshal.AsSpan(children).Slice(start, n);
        Span<Transform> old = note.Moved.AsSpan(0, n);
        list.CopyTo(old);
        for (int k = 0; k < n; k++)
        {
            list[k] = old[fromPlaces[k]];
        }

        old.Clear();
        fromPlaces.CopyTo(note.From);
        ChildOrderChanged();
        note.Version = childOrderVersion;
        note.Start = start;
        note.Count = n;
    }

    /// <summary>
    /// The last <see cref="ReorderChildren"/>: the version of the children's order it left, and its moves
    /// (nothing else changed between the version before it and that one).
    /// </summary>
    internal ReorderNote? LastReorder => lastReorder;

    /// <summary>See <see cref="LastReorder"/>.</summary>
    internal sealed class ReorderNote
    {
        /// <summary>The children's order version it left (0: none).</summary>
        public int Version;

        /// <summary>The first place reordered and how many.</summary>
        public int Start, Count;

        /// <summary>For each place from <see cref="Start"/>, the place (counted from there) its child came from.</summary>
        public int[] From = Array.Empty<int>();

        internal bool[] Seen = Array.Empty<bool>();
        internal Transform[] Moved = Array.Empty<Transform>();
    }

    /// <summary>Moves this transform to the end of its siblings, so it is drawn on top.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // Where this transform stands in a list, by reference (a list's own search calls Equals on every entry).
    private int IndexIn(List<Transform> list)
    {
        ReadOnlySpan<Transform> span = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
        {
            if (ReferenceEquals(span[i], this))
            {
                return i;
            }
        }

        return -1;
    }

    // Found by reference, as IndexIn does: a list's own Remove calls Equals on every child before it.
    private void RemoveChild(Transform child)
    {
        int at = child.IndexIn(children);
        if (at >= 0)
        {
            children.RemoveAt(at);
        }

        ChildOrderChanged();
    }

    /// <summary>Moves this transform to the front of its siblings, so it is drawn first.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world position is kept,
    /// otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent)
        {
            return;
        }

        for (Transform? p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }

        // A seat is kept under one parent (its moves are worked out from that parent's place).
        places?.Unseat(this);
        LeaveKeeper();
        Vector3 world = Position;
        if (parent != null)
        {
            parent.RemoveChild(this);
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            newParent.ChildOrderChanged();
            GameObject.Scene = newParent.GameObject.Scene;
        }
        else
        {
            SceneManager.ActiveScene.AddRoot(GameObject);
        }

        GameObject.RefreshActiveInHierarchy();

        // Moved out from under an object whose destruction is pending, a waiting component may start after all.
        // Only one in the moved tree can: a chunk carried from the building to a worker, every frame in a
        // busy round, had the whole start list looked through again, two switched-off marks for every worker.
        if (GameObject.AnyWaitingStarts())
        {
            Runtime.NoteShown();
        }
        if (worldPositionStays)
        {
            Position = world;
        }

        // Under a hidden parent (or out from under one) the subtree's components are shown or hidden.
        GameObject.RefreshEnabledTree();
    }

    /// <summary>Finds a direct child by name, or a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walks the path piece by piece without cutting it into strings.
        Transform current = this;
        ReadOnlySpan<char> rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            for (int i = 0; i < current.children.Count; i++)
            {
                if (part.SequenceEqual(current.children[i].Name.AsSpan()))
                {
                    next = current.children[i];
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            if (slash < 0)
            {
                return next;
            }

            current = next;
            rest = rest[(slash + 1)..];
        }
    }

    internal void DetachFromParentForDestroy()
    {
        places?.Unseat(this);
        if (parent != null)
        {
            parent.RemoveChild(this);
            parent = null;

            // Cut loose, the subtree no longer hears of the ancestors it had (until it is marked destroyed).
            GameObject.RefreshActiveInHierarchy();
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }

    internal List<Transform> ChildList => children;

    /// <summary>
    /// Where the renderer last kept this transform among its parent's crowd (see <see cref="UI.Crowd"/>): a
    /// hint only, checked against the entry it points to, so any value is safe.
    /// </summary>
    internal int CrowdSlot { get; set; }

    /// <summary>
    /// Changes whenever a component joins or leaves the object's drawn components: what a renderer kept of
    /// them stays good while it holds. Kept here, beside the scale and the child version, so a renderer
    /// checking a thousand workers' children reads one object for each, not two.
    /// </summary>
    internal int DrawnVersion
    {
        get => drawnVersion;
        set
        {
            drawnVersion = value;
            LookChanged();
        }
    }

    /// <summary>
    /// Changes whenever something about how one of the children draws by itself changes: its place, turn,
    /// scale or rectangle, its drawn components or their picture, colour, fill or material, its own children,
    /// or its destruction (switching it on or off changes <see cref="ChildShownVersion"/>). A renderer that
    /// keeps what it worked out for a worker's carried chunks knows from this number on their anchor alone
    /// that the chunks still draw as they did, without reading each of them.
    /// </summary>
    internal int ChildLookVersion => childLookVersion;

    /// <summary>
    /// Changes whenever <see cref="ChildLookVersion"/> changes, and whenever the <see cref="ChildLookVersion"/>
    /// or <see cref="ChildShownVersion"/> of one of the children marked <see cref="TellsParent"/> does: while it
    /// holds, nothing about how those children and their children draw has changed but what the versions on
    /// this object say themselves (its children switched on or off, come, gone or moved). A renderer that keeps
    /// what a worker's load point and its chunks draw knows from the worker's own transform alone that it can
    /// draw them again from what it kept, without reading the point or its chunks; a worker with an empty
    /// point is passed over the same way.
    /// </summary>
    internal int DeepLookVersion => unchecked(childLookVersion + grandLookVersion);

    /// <summary>
    /// Whether changes to how this object's children draw also change the parent's <see cref="DeepLookVersion"/>.
    /// Set by the renderer on the children of the objects whose children it keeps; everywhere else (and in
    /// every headless run) a child's change costs no write beyond its parent.
    /// </summary>
    internal bool TellsParent
    {
        get => toldParent != null && toldParent == parent;
        set => toldParent = value ? parent : null;
    }

    /// <summary>
    /// Whether the renderer may keep what this object and everything under it draws, and send it again as it
    /// was while nothing in it changes: for a panel that stays as it is for seconds at a time (the upgrade
    /// cards, the props). Any change under it (a text, a colour, a child moved, come, gone, switched on or off)
    /// has it drawn afresh. Not kept while it holds a crowd or a seated object, whose moves it would not hear
    /// of; one inside another that keeps its drawing is kept as part of that one.
    /// </summary>
    public bool KeepsDrawing
    {
        get => keptBy != null && keptBy.Owner == this && !keptBy.Live;
        set
        {
            if (value == KeepsDrawing)
            {
                return;
            }

            SetOwnKeeper(value ? new DrawingKeeper(this) : null);
        }
    }

    /// <summary>
    /// Whether this object and everything under it are drawn afresh every frame even inside a subtree that keeps
    /// its drawing (see <see cref="KeepsDrawing"/>): for a small part that moves all the time, a badge wobbling
    /// on a kept card. The rest of the kept drawing is sent again around it; its moves and changes leave the
    /// kept drawing as it is (switching it on or off, or moving it to another parent, does not).
    /// </summary>
    public bool DrawsLive
    {
        get => keptBy != null && keptBy.Owner == this && keptBy.Live;
        set
        {
            if (value == DrawsLive)
            {
                return;
            }

            SetOwnKeeper(value ? new DrawingKeeper(this) { Live = true } : null);
        }
    }

    // The keeper that took this object in (or its own last one) hears of the change: its drawing holds this
    // object as it was drawn.
    private void SetOwnKeeper(DrawingKeeper? own)
    {
        DrawingKeeper? before = keptBy;
        keptBy = own;
        before?.Changed();
        LookChanged();
    }

    /// <summary>What keeps this object's drawing: its own keeper, the one whose drawing last took it in, or null.</summary>
    internal DrawingKeeper? KeptBy => keptBy;

    /// <summary>
    /// Notes that <paramref name="keeper"/>'s drawing takes this object in, so that a change here reaches it. An
    /// object that keeps its own drawing hears of it too: its keeper then tells the outer one.
    /// </summary>
    internal void KeptIn(DrawingKeeper keeper)
    {
        DrawingKeeper? own = keptBy;
        if (own != null && own.Owner == this)
        {
            if (own != keeper && !own.Live)
            {
                own.Outer = keeper;
            }
        }
        else
        {
            keptBy = keeper;
        }
    }

    // Moved to another parent: the keeper it was taken in by no longer draws it (the new one's next recording
    // takes it in again), nor anything under it. Only spares that keeper needless drawings afresh: a recording
    // takes in every object it draws, whatever it was taken in by before. An object no keeper took in has
    // nothing under it that one did (a recording takes objects in from the top down), so the walk ends there;
    // a note left behind all the same (under an object whose own keeping was switched off) costs no more than
    // a needless drawing afresh.
    private void LeaveKeeper()
    {
        DrawingKeeper? own = keptBy;
        if (own == null)
        {
            return;
        }

        if (own.Owner == this)
        {
            own.Outer = null;
        }
        else
        {
            keptBy = null;
        }

        for (int i = 0; i < children.Count; i++)
        {
            children[i].LeaveKeeper();
        }
    }

    /// <summary>Tells the parent that this object draws differently now (see <see cref="ChildLookVersion"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void LookChanged()
    {
        LookChangedUnder(parent);
        places?.Touch(seatIndex);
        keptBy?.Changed();
    }

    /// <summary>Tells whoever keeps this seated transform's drawing that it changed (see <see cref="PlaceTable.Touch"/>).</summary>
    internal void TouchSeat() => places?.Touch(seatIndex);

    /// <summary>What <see cref="LookChanged"/> does for a child of <paramref name="p"/>, without reading the child.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void LookChangedUnder(Transform? p)
    {
        if (p != null)
        {
            p.childLookVersion++;
            p.places?.Touch(p.seatIndex);

            // The parent it was marked under, kept beside the number above: an unmarked object costs one read
            // of the line this method writes anyway.
            Transform? g = p.toldParent;
            if (g != null && g == p.parent)
            {
                g.grandLookVersion++;
                g.places?.Touch(g.seatIndex);
            }
        }
    }

    /// <summary>
    /// Changes whenever one of the children is switched on or off (its own flag): a renderer that keeps only
    /// the children that are on (see <see cref="UI.Crowd"/>) knows from this object alone when to look again,
    /// without reading each child that is off.
    /// </summary>
    internal int ChildShownVersion { get; private set; }

    /// <summary>One of the children was switched on or off (see <see cref="ChildShownVersion"/>).</summary>
    internal void ChildShownChanged()
    {
        ChildShownVersion++;
        places?.Touch(seatIndex);
        keptBy?.Changed();
        Transform? g = toldParent;
        if (g != null && g == parent)
        {
            g.grandLookVersion++;
            g.places?.Touch(g.seatIndex);
        }
    }

    // The children were added, removed or reordered: this object's parent hears of it too, as a change of how
    // this object draws.
    private void ChildOrderChanged()
    {
        childOrderVersion++;
        LookChanged();
    }

    internal void SetParentInitial(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        newParent.ChildOrderChanged();
    }

    /// <summary>Copies position, rotation and scale from another transform.</summary>
    internal virtual void CopyFrom(Transform other)
    {
        Place = other.Place;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }

    private static Vector3 Rotate(Vector3 p, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad);
        float s = MathF.Sin(rad);
        return new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
    }

    /// <summary>
    /// The local position under <paramref name="p0"/> of the world point <paramref name="world"/>, when
    /// <paramref name="p0"/> and its ancestors are at most four, none of them turned or scaled (a crew's
    /// stage, the round, the game's screen, the canvas): the offsets are taken off in place, the outermost
    /// first, exactly the steps (and so the bits) of the transform's own world-to-local turn, without its call
    /// per parent. False for anything else, which goes the transform's own way.
    /// </summary>
    internal static bool TryLocalUnderPlain(Transform? p0, Vector3 world, out Vector3 local)
    {
        // Up to four parents are read once each, one after the other, and checked side by side: climbing the
        // chain again for every level was a tenth of the crew's update.
        Transform? p1 = p0?.parent;
        Transform? p2 = p1?.parent;
        Transform? p3 = p2?.parent;
        if (p0 == null || (p3 != null && p3.parent != null) || !IsPlain(p0) || (p1 != null && !IsPlain(p1))
            || (p2 != null && !IsPlain(p2)) || (p3 != null && !IsPlain(p3)))
        {
            local = default;
            return false;
        }

        // In three floats rather than the vector: the vector, changed along branches, went through memory
        // at every step. Each component is the same subtraction either way.
        float x = world.X;
        float y = world.Y;
        float z = world.Z;
        if (p3 != null)
        {
            Vector3 o = p3.Place;
            x -= o.X;
            y -= o.Y;
            z -= o.Z;
        }

        if (p2 != null)
        {
            Vector3 o = p2.Place;
            x -= o.X;
            y -= o.Y;
            z -= o.Z;
        }

        if (p1 != null)
        {
            Vector3 o = p1.Place;
            x -= o.X;
            y -= o.Y;
            z -= o.Z;
        }

        Vector3 last = p0.Place;
        local = new Vector3(x - last.X, y - last.Y, z - last.Z);
        return true;
    }

    private static bool IsPlain(Transform p) => p.localRotation == 0f && p.localScale == Vector3.One;
}
