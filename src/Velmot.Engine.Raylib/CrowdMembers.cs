using Velmot.Engine.UI;
using EngineImage = Velmot.Engine.UI.Image;

namespace Velmot.Engine.Raylib;

/// <summary>
/// What the renderer keeps of a <see cref="Crowd"/>'s children between frames, in drawing order: each child's
/// object, its one image, and its own children with whether they hold anything to draw. A frame reads each
/// child's transform, object and image, which it must anyway, and each of its children's transforms, and
/// leaves alone the lists and objects behind them while the version numbers on the transforms say nothing
/// changed. A thousand workers' lists, read for the first time each frame, were much of what the crew cost.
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
        m.K0 = c > 0 ? Kid.Of(children[0]) : default;
        m.K1 = c > 1 ? Kid.Of(children[1]) : default;
        m.K2 = c > 2 ? Kid.Of(children[2]) : default;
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

    /// <summary>A member's child, and whether it held nothing to draw when last read.</summary>
    internal struct Kid
    {
        /// <summary>The child's transform (null: no such child).</summary>
        public RectTransform? T;

        /// <summary>Its versions when last read.</summary>
        public int DrawnVersion, ChildVersion;

        /// <summary>No drawn component and no children: nothing to draw, whatever its transform.</summary>
        public bool Empty;

        /// <summary>A child as it is now.</summary>
        public static Kid Of(Transform child) => new()
        {
            T = (RectTransform)child,
            DrawnVersion = child.DrawnVersion,
            ChildVersion = child.ChildOrderVersion,
            Empty = child.ChildCount == 0 && child.GameObject.DrawnComponents == 0,
        };

        /// <summary>Whether the child has nothing to draw by what was kept, read from its transform alone.</summary>
        public readonly bool Nothing(RectTransform t) =>
            Empty && t.DrawnVersion == DrawnVersion && t.ChildOrderVersion == ChildVersion;
    }
}
