using System.Numerics;

namespace Velmot.Engine;

/// <summary>
/// A transform with a rectangle: anchors in the parent's rectangle, a pivot, a size and an anchored position.
/// The anchored position is the pivot's offset from the anchor reference point, as in common UI toolkits.
/// The local position is what is stored, so moving either one moves the other; changing the anchors, the
/// pivot or the size of a rectangle keeps its own anchored position and those of the rectangles under it
/// (a button anchored to the right edge stays there when its panel is resized after it was placed).
/// </summary>
public sealed class RectTransform : Transform
{
    // Rectangles whose anchored position is being carried through a geometry change (one at a time).
    private static readonly List<(RectTransform Rect, Vector2 Anchored)> Carried = new();
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    internal RectTransform(GameObject owner)
        : base(owner)
    {
    }

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => ChangeGeometry(ref anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => ChangeGeometry(ref anchorMax, value);
    }

    /// <summary>The point of the rectangle that sits at the position, as a fraction of the size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => ChangeGeometry(ref pivot, value);
    }

    /// <summary>Size added to the anchors' span (the size itself when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => ChangeGeometry(ref sizeDelta, value);
    }

    /// <summary>The rectangle's size in local units.</summary>
    public Vector2 Size
    {
        get
        {
            Vector2 span = AnchorMax - AnchorMin;
            if (span == Vector2.Zero)
            {
                return SizeDelta;
            }

            return span * ParentSize() + SizeDelta;
        }
        set
        {
            Vector2 span = AnchorMax - AnchorMin;
            SizeDelta = span == Vector2.Zero ? value : value - span * ParentSize();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Vector2 reference = AnchorReference();
            return new Vector2(LocalPosition.X - reference.X, LocalPosition.Y - reference.Y);
        }
        set
        {
            Vector2 reference = AnchorReference();
            LocalPosition = new Vector3(reference.X + value.X, reference.Y + value.Y, LocalPosition.Z);
        }
    }

    /// <summary>The rectangle in local space: its lower-left corner and its size.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            Vector2 size = Size;
            return (-Pivot * size, size);
        }
    }

    /// <summary>Whether a world point falls inside this rectangle (rotation taken into account).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        Vector3 local = InverseTransformPoint(new Vector3(world, 0f));
        (Vector2 min, Vector2 size) = LocalRect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    /// <summary>Sets anchors, pivot and size in one call; a convenience for templates.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        SizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public RectTransform Stretch()
    {
        return Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }

    internal override void CopyFrom(Transform other)
    {
        // A copy keeps the original's local values (its children are copied after it).
        if (other is RectTransform r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            sizeDelta = r.sizeDelta;
        }

        base.CopyFrom(other);
    }

    private void ChangeGeometry(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        int mark = Carried.Count;
        Carried.Add((this, AnchoredPosition));
        CollectChildren(this);
        field = value;
        LookChanged();
        for (int i = mark; i < Carried.Count; i++)
        {
            (RectTransform rect, Vector2 anchored) = Carried[i];
            rect.AnchoredPosition = anchored;
        }

        Carried.RemoveRange(mark, Carried.Count - mark);
    }

    private static void CollectChildren(RectTransform rect)
    {
        List<Transform> children = rect.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Carried.Add((child, child.AnchoredPosition));

                // A stretched child changes size with its parent, which moves the references of its own children.
                if (child.anchorMin != child.anchorMax)
                {
                    CollectChildren(child);
                }
            }
        }
    }

    private Vector2 ParentSize()
    {
        if (Parent is RectTransform pr)
        {
            return pr.Size;
        }

        return new Vector2(Screen.Width, Screen.Height);
    }

    private Vector2 AnchorReference()
    {
        Vector2 parentMin;
        Vector2 parentSize;
        if (Parent is RectTransform pr)
        {
            parentSize = pr.Size;
            parentMin = -pr.Pivot * parentSize;
        }
        else
        {
            parentSize = new Vector2(Screen.Width, Screen.Height);
            parentMin = Vector2.Zero;
        }

        Vector2 anchor = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        return parentMin + anchor * parentSize;
    }
}
