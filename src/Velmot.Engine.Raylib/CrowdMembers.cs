using System.Numerics;
using Velmot.Engine.UI;
using EngineImage = Velmot.Engine.UI.Image;

namespace Velmot.Engine.Raylib;

/// <summary>
/// What the renderer keeps of a <see cref="Crowd"/>'s children between frames, in drawing order: each child's
/// object, its one image, and its own children that are switched on, with whether they hold anything to draw,
/// and for a child that only holds plain images (a worker's load point with its chunks) those images. Children
/// that are switched off (a worker's upgrade effect between upgrades) are left out, and so never read. A frame reads the
/// transforms, objects and images it draws, which it must anyway, and leaves alone the lists behind them
/// while the version numbers on the transforms say nothing changed. A thousand workers' lists, read for the
/// first time each frame, were much of what the crew cost.
/// </summary>
internal sealed class CrowdMembers
{
    private Member[] members = new Member[16];
    private Member[] spare = new Member[16];
    private Transform? owner;
    private int version;
    private int count;

    /// <summary>The members in the order of <paramref name="children"/>, the children of <paramref name="parent"/>.</summary>
    public Span<Member> Sync(Transform parent, List<Transform> children)
    {
        if (ReferenceEquals(owner, parent) && version == parent.ChildOrderVersion && count == children.Count)
        {
            return members.AsSpan(0, count);
        }

        // A new order, or children that came or went: each child seen before keeps its entry, found through
        // the slot it was given, so a crew that is sorted again is not looked at afresh.
        int n = children.Count;
        if (spare.Length < n)
        {
            spare = new Member[Math.Max(n, spare.Length * 2)];
        }

        for (int i = 0; i < n; i++)
        {
            RectTransform t = (RectTransform)children[i];
            int j = t.CrowdSlot;
            if (j >= 0 && j < count && ReferenceEquals(members[j].T, t))
            {
                spare[i] = members[j];
            }
            else
            {
                spare[i] = new Member { T = t, Go = t.GameObject, Stale = true };
            }

            t.CrowdSlot = i;
        }

        // The old entries would keep removed children alive.
        Array.Clear(members, 0, count);
        (members, spare) = (spare, members);
        count = n;
        owner = parent;
        version = parent.ChildOrderVersion;
        return members.AsSpan(0, count);
    }

    /// <summary>Whether what was kept of the member's drawn components and children still holds.</summary>
    public static bool Current(in Member m) =>
        !m.Stale && m.T.DrawnVersion == m.DrawnVersion && m.T.ChildOrderVersion == m.ChildVersion && m.T.ChildShownVersion == m.ShownVersion;

    /// <summary>Reads a member's drawn components and children again (it is new, or one of them changed).</summary>
    public static void Refresh(ref Member m)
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
            Transform child = children[i];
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

        m.Kids = c;
        m.Many = c > 3 ? children : null;
        m.K0 = c0 != null && c <= 3 ? Kid.Of(c0, m.K0.Leaves) : KeepLeaves(m.K0);
        m.K1 = c1 != null && c <= 3 ? Kid.Of(c1, m.K1.Leaves) : KeepLeaves(m.K1);
        m.K2 = c2 != null && c <= 3 ? Kid.Of(c2, m.K2.Leaves) : KeepLeaves(m.K2);
        m.DrawnVersion = t.DrawnVersion;
        m.ChildVersion = t.ChildOrderVersion;
        m.ShownVersion = t.ChildShownVersion;
        m.Stale = false;
    }

    /// <summary>One child of the crowd as the last look found it.</summary>
    internal struct Member
    {
        /// <summary>The child's transform.</summary>
        public RectTransform T;

        /// <summary>Its object.</summary>
        public GameObject Go;

        /// <summary>Its one drawn component, when that is an image.</summary>
        public EngineImage? Figure;

        /// <summary>Its first three children that are on, when at most three are.</summary>
        public Kid K0, K1, K2;

        /// <summary>Its children's list, when more than three are on.</summary>
        public List<Transform>? Many;

        /// <summary>How many of its children are on.</summary>
        public int Kids;

        /// <summary>The transform's drawn-component, child and shown-child versions when last read.</summary>
        public int DrawnVersion, ChildVersion, ShownVersion;

        /// <summary>No drawn component, or one image: else the child is drawn by the whole walk.</summary>
        public bool Plain;

        /// <summary>Not read yet.</summary>
        public bool Stale;
    }

    // No child in this place: what the old entry drew is let go, its array kept for the next child here.
    private static Kid KeepLeaves(in Kid old)
    {
        if (old.Leaves != null)
        {
            Array.Clear(old.Leaves);
        }

        return new Kid { Leaves = old.Leaves };
    }

    /// <summary>
    /// A member's child as the last look found it: whether it held nothing to draw, or whether it is an anchor
    /// of plain images (no drawn component of its own, children that are one image each and have no children:
    /// a worker's load point with its chunks), whose images are then kept too.
    /// </summary>
    internal struct Kid
    {
        /// <summary>The child's transform (null: no such child).</summary>
        public RectTransform? T;

        /// <summary>Its object.</summary>
        public GameObject? Go;

        /// <summary>Its versions when last read.</summary>
        public int DrawnVersion, ChildVersion;

        /// <summary>No drawn component and no children: nothing to draw, whatever its transform.</summary>
        public bool Empty;

        /// <summary>An anchor of plain images, kept in <see cref="Leaves"/>.</summary>
        public bool Anchor;

        /// <summary>The anchor's images, the first <see cref="LeafCount"/> of them (the array is reused).</summary>
        public Leaf[]? Leaves;

        /// <summary>How many of <see cref="Leaves"/> are the anchor's.</summary>
        public int LeafCount;

        /// <summary>
        /// Whether each leaf's <see cref="Leaf.Kept"/> was worked out when the anchor's children's look, shown
        /// children and size were <see cref="LookVersion"/>, <see cref="ShownVersion"/> and <see cref="Size"/>:
        /// while they still are, the leaves draw from what was kept without their objects being read.
        /// </summary>
        public bool LeavesKept;

        /// <summary>The anchor's child-look and shown-child versions when the leaves were kept.</summary>
        public int LookVersion, ShownVersion;

        /// <summary>The anchor's size when the leaves were kept (their rectangles are laid out in it).</summary>
        public Vector2 Size;

        /// <summary>Whether what was kept still holds, read from the child's transform alone.</summary>
        public readonly bool Current(RectTransform t) => t.DrawnVersion == DrawnVersion && t.ChildOrderVersion == ChildVersion;

        /// <summary>A child as it is now; <paramref name="leaves"/> is the array it had, reused when it is large enough.</summary>
        public static Kid Of(Transform child, Leaf[]? leaves)
        {
            GameObject go = child.GameObject;
            List<Transform> children = child.ChildList;
            int n = children.Count;
            Kid kid = new()
            {
                T = (RectTransform)child,
                Go = go,
                DrawnVersion = child.DrawnVersion,
                ChildVersion = child.ChildOrderVersion,
                Empty = n == 0 && go.DrawnComponents == 0,
                Leaves = leaves,
            };

            if (n == 0 || go.DrawnComponents != 0)
            {
                // What the array held would keep gone chunks alive.
                if (leaves != null)
                {
                    Array.Clear(leaves);
                }

                return kid;
            }

            if (leaves == null || leaves.Length < n)
            {
                leaves = new Leaf[Math.Max(n, 4)];
                kid.Leaves = leaves;
            }

            for (int i = 0; i < n; i++)
            {
                Transform c = children[i];
                List<Component>? drawn = c.GameObject.DrawnList;
                if (c.ChildCount != 0 || drawn == null || drawn.Count != 1 || drawn[0] is not EngineImage image)
                {
                    Array.Clear(leaves);
                    return kid;
                }

                leaves[i] = new Leaf
                {
                    T = (RectTransform)c,
                    Go = c.GameObject,
                    Figure = image,
                    DrawnVersion = c.DrawnVersion,
                    ChildVersion = c.ChildOrderVersion,
                };
            }

            // Entries beyond the anchor's would keep gone chunks alive.
            Array.Clear(leaves, n, leaves.Length - n);
            kid.Anchor = true;
            kid.LeafCount = n;
            return kid;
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

        /// <summary>What was kept of how it draws (see <see cref="Kid.LeavesKept"/>).</summary>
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
