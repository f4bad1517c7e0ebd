using Velmot.Engine.UI;
using EngineImage = Velmot.Engine.UI.Image;

namespace Velmot.Engine.Raylib;

/// <summary>
/// What the renderer keeps of a <see cref="Crowd"/>'s children between frames, in drawing order: each child's
/// object, its one image, and its own children with whether they hold anything to draw, and for a child that
/// only holds plain images (a worker's load point with its chunks) those images. A frame reads the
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
        !m.Stale && m.T.DrawnVersion == m.DrawnVersion && m.T.ChildOrderVersion == m.ChildVersion;

    /// <summary>Reads a member's drawn components and children again (it is new, or one of them changed).</summary>
    public static void Refresh(ref Member m)
    {
        RectTransform t = m.T;
        List<Component>? drawn = m.Go.DrawnList;
        int drawnCount = drawn?.Count ?? 0;
        m.Figure = drawnCount == 1 ? drawn![0] as EngineImage : null;
        m.Plain = drawnCount == 0 || m.Figure != null;

        List<Transform> children = t.ChildList;
        int c = children.Count;
        m.Kids = c;
        m.K0 = c > 0 ? Kid.Of(children[0], m.K0.Leaves) : default;
        m.K1 = c > 1 ? Kid.Of(children[1], m.K1.Leaves) : default;
        m.K2 = c > 2 ? Kid.Of(children[2], m.K2.Leaves) : default;
        m.Many = c > 3 ? children : null;
        m.DrawnVersion = t.DrawnVersion;
        m.ChildVersion = t.ChildOrderVersion;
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

        /// <summary>Its first three children, when it has at most three.</summary>
        public Kid K0, K1, K2;

        /// <summary>Its children's list, when it has more than three.</summary>
        public List<Transform>? Many;

        /// <summary>How many children it has.</summary>
        public int Kids;

        /// <summary>The transform's drawn-component and child versions when last read.</summary>
        public int DrawnVersion, ChildVersion;

        /// <summary>No drawn component, or one image: else the child is drawn by the whole walk.</summary>
        public bool Plain;

        /// <summary>Not read yet.</summary>
        public bool Stale;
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

        /// <summary>Whether it is still a plain image with no children, read from its transform alone.</summary>
        public readonly bool Current => T.DrawnVersion == DrawnVersion && T.ChildOrderVersion == ChildVersion;
    }
}
