using System.Numerics;
using Velmot.Engine.UI;
using EngineImage = Velmot.Engine.UI.Image;

namespace Velmot.Engine.Raylib;

/// <summary>
/// What the renderer keeps of a <see cref="Crowd"/>'s children between frames, one slot per child, and their
/// drawing order as a list of slots: each child's object, its one image, and its own children that are
/// switched on, with whether they hold anything to draw, and for a child that only holds plain images (a
/// worker's load point with its chunks) those images. Children that are switched off (a worker's upgrade
/// effect between upgrades) are left out, and so never read. A frame reads the transforms, objects and images
/// it draws, which it must anyway, and leaves alone the lists behind them while the version numbers on the
/// transforms say nothing changed. A thousand workers' lists, read for the first time each frame, were much
/// of what the crew cost.
/// </summary>
internal sealed class CrowdMembers
{
    // Each child keeps its entry in one slot for as long as it is a child; a new order only rewrites the list
    // of slots. A crew sorted again most frames had every entry, a few hundred bytes of references each,
    // copied to a second array and the first one cleared. What every frame reads of a member (its entry) is
    // kept apart from what is read only when something under the member changed (its extra) and from what a
    // member carrying a load reads (its kept point), so the entries of a thousand workers take a cache line
    // each rather than four.
    private Member[] members = new Member[16];
    private MemberExtra[] extras = new MemberExtra[16];
    private KeptPoint[] points = new KeptPoint[16];
    private Seated[] seated = new Seated[16];
    private int[] seenIn = new int[16];
    private int[] order = new int[16];
    private int[] free = new int[16];
    private int[] scratch = new int[16];
    private Transform? owner;
    private int version;
    private int count;
    private int used;
    private int live;
    private int freeCount;
    private int stamp;

    /// <summary>Every slot's entry; <see cref="Sync"/> says which hold the children, in their order.</summary>
    public Member[] Slots => members;

    /// <summary>Every slot's extra, beside <see cref="Slots"/>.</summary>
    public MemberExtra[] Extras => extras;

    /// <summary>Every slot's kept load point, beside <see cref="Slots"/>.</summary>
    public KeptPoint[] Points => points;

    /// <summary>Every slot's kept drawing of a seated member, beside <see cref="Slots"/>.</summary>
    public Seated[] SeatedDraws => seated;

    /// <summary>
    /// The slots of the children of <paramref name="parent"/> (<paramref name="children"/>), in their order;
    /// each member is <see cref="Slots"/>[slot].
    /// </summary>
    public ReadOnlySpan<int> Sync(Transform parent, List<Transform> children)
    {
        if (ReferenceEquals(owner, parent) && count == children.Count)
        {
            if (version == parent.ChildOrderVersion)
            {
                return order.AsSpan(0, count);
            }

            // Only a few places changed hands since (a crew sorted again): those are looked at, not the rest.
            if (parent.LastReorder is { } r && r.Version != 0 && r.Version == parent.ChildOrderVersion && r.Version == unchecked(version + 1)
                && Reslot(r))
            {
                version = parent.ChildOrderVersion;
                return order.AsSpan(0, count);
            }
        }

        if (!ReferenceEquals(owner, parent))
        {
            Forget();
        }

        // A new order, or children that came or went: each child seen before keeps its slot, found through
        // the hint on its transform, so a crew that is sorted again is not looked at afresh.
        int n = children.Count;
        if (order.Length < n)
        {
            order = new int[Math.Max(n, order.Length * 2)];
        }

        int seen = ++stamp;
        for (int i = 0; i < n; i++)
        {
            RectTransform t = (RectTransform)children[i];
            int j = t.CrowdSlot;
            if ((uint)j >= (uint)used || !ReferenceEquals(members[j].T, t))
            {
                j = Take(t);
            }

            seenIn[j] = seen;
            order[i] = j;
        }

        // Each child holds a slot of its own: more slots held than children means some children left.
        if (live != n)
        {
            Sweep(seen);
        }

        count = n;
        owner = parent;
        version = parent.ChildOrderVersion;
        return order.AsSpan(0, count);
    }

    // The same moves as the children's last reorder, made on the kept order: no child is read.
    private bool Reslot(Transform.ReorderNote r)
    {
        int start = r.Start;
        int n = r.Count;
        if (start < 0 || start + n > count)
        {
            return false;
        }

        if (scratch.Length < n)
        {
            scratch = new int[Math.Max(n, scratch.Length * 2)];
        }

        Span<int> old = scratch.AsSpan(0, n);
        order.AsSpan(start, n).CopyTo(old);
        int[] from = r.From;
        for (int k = 0; k < n; k++)
        {
            order[start + k] = old[from[k]];
        }

        return true;
    }

    // A slot for a child not kept yet: one let go of, else the next one never used.
    private int Take(RectTransform t)
    {
        int j;
        if (freeCount > 0)
        {
            j = free[--freeCount];
        }
        else
        {
            if (used == members.Length)
            {
                Array.Resize(ref members, members.Length * 2);
                Array.Resize(ref extras, members.Length);
                Array.Resize(ref points, members.Length);
                Array.Resize(ref seated, members.Length);
                Array.Resize(ref seenIn, members.Length);
            }

            j = used++;
        }

        members[j] = new Member { T = t, Go = t.GameObject, Stale = true };
        extras[j] = default;
        points[j] = default;
        seated[j] = default;
        t.CrowdSlot = j;
        live++;
        return j;
    }

    // Lets go of the slots of children not seen in this look: what they held would keep them alive.
    private void Sweep(int seen)
    {
        for (int j = 0; j < used; j++)
        {
            ref Member m = ref members[j];
            if (m.T == null || seenIn[j] == seen)
            {
                continue;
            }

            m = default;
            extras[j] = default;
            points[j] = default;
            seated[j] = default;
            if (freeCount == free.Length)
            {
                Array.Resize(ref free, free.Length * 2);
            }

            free[freeCount++] = j;
            live--;
        }
    }

    private void Forget()
    {
        Array.Clear(members, 0, used);
        Array.Clear(extras, 0, used);
        Array.Clear(points, 0, used);
        Array.Clear(seated, 0, used);
        used = 0;
        live = 0;
        freeCount = 0;
        count = 0;
    }

    /// <summary>Whether what was kept of the member's drawn components and children still holds.</summary>
    public static bool Current(in Member m) =>
        !m.Stale && m.T.DrawnVersion == m.DrawnVersion && m.T.ChildOrderVersion == m.ChildVersion && m.T.ChildShownVersion == m.ShownVersion;

    /// <summary>Reads a member's drawn components and children again (it is new, or one of them changed).</summary>
    public static void Refresh(ref Member m, ref MemberExtra extra)
    {
        RectTransform t = m.T;
        List<Component>? drawn = m.Go.DrawnList;
        int drawnCount = drawn?.Count ?? 0;
        m.Figure = drawnCount == 1 ? drawn![0] as EngineImage : null;
        m.Plain = drawnCount == 0 || m.Figure != null;

        // The children that are on, in their order: one that is off draws nothing, and switching it on
        // changes the version this entry is checked against.
        List<Transform> children = t.ChildList;
        Transform? c0 = null;
        Transform? c1 = null;
        Transform? c2 = null;
        int c = 0;
        for (int i = 0; i < children.Count; i++)
        {
            // What changes under each child reaches this member's own transform from now on (see KidsKept).
            Transform child = children[i];
            child.TellsParent = true;
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            if (c == 0)
            {
                c0 = child;
            }
            else if (c == 1)
            {
                c1 = child;
            }
            else if (c == 2)
            {
                c2 = child;
            }

            c++;
        }

        m.Kids = (byte)Math.Min(c, byte.MaxValue);
        extra.Many = c > 3 ? children : null;
        extra.K0 = c0 != null && c <= 3 ? Kid.Of(c0, ref extra.L0) : NoKid(ref extra.L0);
        extra.K1 = c1 != null && c <= 3 ? Kid.Of(c1, ref extra.L1) : NoKid(ref extra.L1);
        extra.K2 = c2 != null && c <= 3 ? Kid.Of(c2, ref extra.L2) : NoKid(ref extra.L2);
        m.DrawnVersion = t.DrawnVersion;
        m.ChildVersion = t.ChildOrderVersion;
        m.ShownVersion = t.ChildShownVersion;
        m.KidsKept = KidsKept.None;
        m.Stale = false;
    }

    /// <summary>
    /// One child of the crowd as the last look found it: what drawing it reads every frame, in one cache line.
    /// </summary>
    internal struct Member
    {
        /// <summary>The child's transform.</summary>
        public RectTransform T;

        /// <summary>Its object.</summary>
        public GameObject Go;

        /// <summary>Its one drawn component, when that is an image.</summary>
        public EngineImage? Figure;

        /// <summary>The transform's drawn-component, child and shown-child versions when last read.</summary>
        public int DrawnVersion, ChildVersion, ShownVersion;

        /// <summary>The transform's <see cref="Transform.DeepLookVersion"/> when <see cref="KidsKept"/> was found.</summary>
        public int KidsLook;

        /// <summary>How its children last drew, for as long as <see cref="KidsLook"/> holds.</summary>
        public KidsKept KidsKept;

        /// <summary>How many of its children are on (at most 255 counted).</summary>
        public byte Kids;

        /// <summary>No drawn component, or one image: else the child is drawn by the whole walk.</summary>
        public bool Plain;

        /// <summary>Not read yet.</summary>
        public bool Stale;
    }

    /// <summary>
    /// What drawing a member reads only when its children are looked at again (something under it changed
    /// since they were last drawn, or they draw more than nothing or one load point), or when more than three
    /// of them are on.
    /// </summary>
    internal struct MemberExtra
    {
        /// <summary>Its first, second and third children that are on, when at most three are.</summary>
        public Kid K0, K1, K2;

        /// <summary>The images of its first three children, when they are anchors.</summary>
        public KidLeaves L0, L1, L2;

        /// <summary>Its children's list, when more than three are on.</summary>
        public List<Transform>? Many;
    }

    // No child in this place: what the old entry drew is let go, its array kept for the next child here.
    private static Kid NoKid(ref KidLeaves leaves)
    {
        leaves.Forget();
        return default;
    }

    /// <summary>
    /// A member's child as the last look found it: whether it held nothing to draw, or whether it is an anchor
    /// of plain images (no drawn component of its own, children that are one image each and have no children:
    /// a worker's load point with its chunks), whose images are then kept too (in a <see cref="KidLeaves"/>).
    /// </summary>
    internal struct Kid
    {
        /// <summary>The child's transform (null: no such child).</summary>
        public RectTransform? T;

        /// <summary>Its versions when last read.</summary>
        public int DrawnVersion, ChildVersion;

        /// <summary>No drawn component and no children: nothing to draw, whatever its transform.</summary>
        public bool Empty;

        /// <summary>An anchor of plain images, kept in its <see cref="KidLeaves"/>.</summary>
        public bool Anchor;

        /// <summary>Whether what was kept still holds, read from the child's transform alone.</summary>
        public readonly bool Current(RectTransform t) => t.DrawnVersion == DrawnVersion && t.ChildOrderVersion == ChildVersion;

        /// <summary>A child as it is now, its images kept in <paramref name="leaves"/> (whose array is reused).</summary>
        public static Kid Of(Transform child, ref KidLeaves leaves)
        {
            GameObject go = child.GameObject;
            List<Transform> children = child.ChildList;
            int n = children.Count;
            Kid kid = new()
            {
                T = (RectTransform)child,
                DrawnVersion = child.DrawnVersion,
                ChildVersion = child.ChildOrderVersion,
                Empty = n == 0 && go.DrawnComponents == 0,
            };

            if (n == 0 || go.DrawnComponents != 0)
            {
                leaves.Forget();
                return kid;
            }

            Leaf[]? items = leaves.Items;
            if (items == null || items.Length < n)
            {
                items = new Leaf[Math.Max(n, 4)];
                leaves.Items = items;
            }

            leaves.Count = 0;
            leaves.Kept = false;
            for (int i = 0; i < n; i++)
            {
                Transform c = children[i];
                List<Component>? drawn = c.GameObject.DrawnList;
                if (c.ChildCount != 0 || drawn == null || drawn.Count != 1 || drawn[0] is not EngineImage image)
                {
                    leaves.Forget();
                    return kid;
                }

                items[i] = new Leaf
                {
                    T = (RectTransform)c,
                    Go = c.GameObject,
                    Figure = image,
                    DrawnVersion = c.DrawnVersion,
                    ChildVersion = c.ChildOrderVersion,
                };
            }

            // Entries beyond the anchor's would keep gone chunks alive.
            Array.Clear(items, n, items.Length - n);
            kid.Anchor = true;
            leaves.Count = n;
            return kid;
        }
    }

    /// <summary>The plain images under an anchor child, as the last look found them.</summary>
    internal struct KidLeaves
    {
        /// <summary>The anchor's images, the first <see cref="Count"/> of them (the array is reused).</summary>
        public Leaf[]? Items;

        /// <summary>How many of <see cref="Items"/> are the anchor's.</summary>
        public int Count;

        /// <summary>
        /// Whether each leaf's <see cref="Leaf.Kept"/> was worked out when the anchor's children's look, shown
        /// children and size were <see cref="LookVersion"/>, <see cref="ShownVersion"/> and <see cref="Size"/>:
        /// while they still are, the leaves draw from what was kept without their objects being read.
        /// </summary>
        public bool Kept;

        /// <summary>The anchor's child-look and shown-child versions when the leaves were kept.</summary>
        public int LookVersion, ShownVersion;

        /// <summary>The anchor's size when the leaves were kept (their rectangles are laid out in it).</summary>
        public Vector2 Size;

        /// <summary>Lets go of the images (they would keep gone chunks alive), keeping the array.</summary>
        public void Forget()
        {
            if (Items != null)
            {
                Array.Clear(Items);
            }

            Count = 0;
            Kept = false;
        }
    }

    /// <summary>One plain image under an anchor: its transform, object and image when last read.</summary>
    internal struct Leaf
    {
        /// <summary>The image's transform.</summary>
        public RectTransform T;

        /// <summary>Its object.</summary>
        public GameObject Go;

        /// <summary>Its one drawn component.</summary>
        public EngineImage Figure;

        /// <summary>Its versions when last read.</summary>
        public int DrawnVersion, ChildVersion;

        /// <summary>What was kept of how it draws (see <see cref="KidLeaves.Kept"/>).</summary>
        public LeafKept Kept;

        /// <summary>For a leaf kept as <see cref="LeafKept.Baked"/>: its map in the anchor's space.</summary>
        public Affine2 Local;

        /// <summary>For a leaf kept as <see cref="LeafKept.Baked"/>: its rectangle's corner and size.</summary>
        public Vector2 Min, Size;

        /// <summary>For a leaf kept as <see cref="LeafKept.Baked"/>: its sprite's art.</summary>
        public ShapeAtlas.Art? Art;

        /// <summary>For a leaf kept as <see cref="LeafKept.Baked"/>: its image's colour.</summary>
        public Color Tint;

        /// <summary>For a leaf kept as <see cref="LeafKept.Baked"/>: its sprite is layered, its image mirrored.</summary>
        public bool Layered, Flip;

        /// <summary>Whether it is still a plain image with no children, read from its transform alone.</summary>
        public readonly bool Current => T.DrawnVersion == DrawnVersion && T.ChildOrderVersion == ChildVersion;
    }

    /// <summary>
    /// How a member whose place is seated (see <see cref="PlaceTable"/>) was last drawn, for as long as its seat
    /// says nothing but its place and its figure's pose changed: then it is drawn from here and its seat,
    /// without its transform, object or image being read.
    /// </summary>
    internal struct Seated
    {
        /// <summary>The table and seat of the member's place (null: not kept).</summary>
        public PlaceTable? Places;

        /// <summary>Its seat there.</summary>
        public int Seat;

        /// <summary>The seat's version when this was kept.</summary>
        public int Version;

        /// <summary>The member's transform.</summary>
        public RectTransform? Owner;

        /// <summary>The member's scale.</summary>
        public float ScaleX, ScaleY, ScaleZ;

        /// <summary>Its rectangle's corner and size, and the parent's size they were laid out in.</summary>
        public Vector2 Min, Size, ParentSize;

        /// <summary>Its figure's colour.</summary>
        public Color Tint;

        /// <summary>Whether it has a figure to draw as a baked sprite, and whether that is mirrored.</summary>
        public bool Figure, Flip;

        /// <summary>Its children draw nothing (false: their load point is drawn from the kept point).</summary>
        public bool NoKids;
    }

    /// <summary>How a member's children were last found to draw.</summary>
    internal enum KidsKept : byte
    {
        /// <summary>Nothing kept: each child is looked at.</summary>
        None,

        /// <summary>None of them draws anything (each is empty, flattened or off).</summary>
        Nothing,

        /// <summary>
        /// The first one is an anchor of plain images drawn from its <see cref="KeptPoint"/> and what its
        /// leaves kept; any others draw nothing.
        /// </summary>
        Load,
    }

    /// <summary>
    /// A member's first child as an anchor of plain images (a worker's load point), when it was last drawn:
    /// its map in the member's space and its rectangle, worked out for the member's size then, and its leaves.
    /// </summary>
    internal struct KeptPoint
    {
        /// <summary>The anchor's leaves (the first <see cref="Count"/> of them).</summary>
        public Leaf[]? Items;

        /// <summary>How many of <see cref="Items"/> are the anchor's.</summary>
        public int Count;

        /// <summary>The anchor's map in the member's space.</summary>
        public Affine2 Local;

        /// <summary>The anchor's rectangle, and the member's rectangle it was laid out in.</summary>
        public Vector2 Size, MemberSize;
    }

    /// <summary>How a leaf of an anchor was last found to draw.</summary>
    internal enum LeafKept : byte
    {
        /// <summary>Nothing kept: the leaf is read and drawn as the walk would.</summary>
        None,

        /// <summary>It draws nothing (flattened, off, gone, switched off or transparent).</summary>
        Nothing,

        /// <summary>It draws one baked sprite, whole and unshaded, from what was kept.</summary>
        Baked,
    }
}
