using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.Templates;

/// <summary>Small helpers for drawing sprites from shapes: placing a drawing inside part of another one.</summary>
public static class ShapeKit
{
    /// <summary>
    /// Copies <paramref name="shapes"/> into <paramref name="into"/>, squeezed into the box (x, y, w, h) of the
    /// target sprite, so one drawing (a worker's head, a coin) can be reused at any place and size.
    /// </summary>
    public static void Place(List<Shape> into, IReadOnlyList<Shape> shapes, float x, float y, float w, float h)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            into.Add(Place(shapes[i], x, y, w, h));
        }
    }

    /// <summary>One shape moved into the box (x, y, w, h).</summary>
    public static Shape Place(Shape s, float x, float y, float w, float h)
    {
        switch (s.Kind)
        {
            case ShapeKind.Triangle:
                return s with
                {
                    X = x + (s.X * w),
                    Y = y + (s.Y * h),
                    W = x + (s.W * w),
                    H = y + (s.H * h),
                    X2 = x + (s.X2 * w),
                    Y2 = y + (s.Y2 * h),
                };
            case ShapeKind.Line:
                // A line's thickness is a fraction of the sprite's height, so it shrinks with the box's height.
                return s with
                {
                    X = x + (s.X * w),
                    Y = y + (s.Y * h),
                    W = x + (s.W * w),
                    H = y + (s.H * h),
                    Thickness = s.Thickness * h,
                };
            case ShapeKind.RectOutline:
            case ShapeKind.Ring:
                return s with { X = x + (s.X * w), Y = y + (s.Y * h), W = s.W * w, H = s.H * h, Thickness = s.Thickness * h };
            default:
                return s with { X = x + (s.X * w), Y = y + (s.Y * h), W = s.W * w, H = s.H * h };
        }
    }

    /// <summary>A sprite made of a drawing placed into a box of an otherwise empty picture.</summary>
    public static Sprite Sprite(string name, IReadOnlyList<Shape> shapes, float x = 0f, float y = 0f, float w = 1f, float h = 1f)
    {
        List<Shape> list = new(shapes.Count);
        Place(list, shapes, x, y, w, h);
        return new Sprite(name, list);
    }

    /// <summary>The same drawing with every colour replaced by <paramref name="color"/> (a drop shadow).</summary>
    public static Shape[] Tinted(IReadOnlyList<Shape> shapes, Color color)
    {
        Shape[] list = new Shape[shapes.Count];
        for (int i = 0; i < shapes.Count; i++)
        {
            list[i] = shapes[i] with { Color = color };
        }

        return list;
    }
}
