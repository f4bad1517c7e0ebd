using System.Numerics;

namespace Velmot.Engine.UI;

/// <summary>
/// A scroll view: a content rectangle moved inside a viewport by dragging and by the wheel.
/// The content is expected to hang from the viewport's top-left corner (anchors and pivot at (0, 1)).
/// Normalised positions follow the usual convention: vertical 1 is the top, 0 the bottom; horizontal 0 the left.
/// </summary>
public sealed class ScrollRect : Component
{
    /// <summary>The moving content.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when null.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content scrolls sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Whether the content scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>The scroll position, both axes, 0..1.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>The vertical scroll position: 1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = Range().Y;
            if (Content == null || range <= 0f)
            {
                return 1f;
            }

            return 1f - Math.Clamp(Content.AnchoredPosition.Y / range, 0f, 1f);
        }
        set
        {
            if (Content == null)
            {
                return;
            }

            float range = Range().Y;
            Vector2 p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(p.X, (1f - Math.Clamp(value, 0f, 1f)) * MathF.Max(range, 0f));
        }
    }

    /// <summary>The horizontal scroll position: 0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            float range = Range().X;
            if (Content == null || range <= 0f)
            {
                return 0f;
            }

            return Math.Clamp(-Content.AnchoredPosition.X / range, 0f, 1f);
        }
        set
        {
            if (Content == null)
            {
                return;
            }

            float range = Range().X;
            Vector2 p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(-Math.Clamp(value, 0f, 1f) * MathF.Max(range, 0f), p.Y);
        }
    }

    /// <summary>The viewport actually used.</summary>
    public RectTransform ViewRect => Viewport ?? RectTransform;

    /// <summary>Moves the content by a pointer movement in canvas units (drag up scrolls down the list).</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content == null)
        {
            return;
        }

        Vector2 range = Range();
        Vector2 p = Content.AnchoredPosition;
        float x = Horizontal ? Math.Clamp(p.X + delta.X, -MathF.Max(range.X, 0f), 0f) : p.X;
        float y = Vertical ? Math.Clamp(p.Y + delta.Y, 0f, MathF.Max(range.Y, 0f)) : p.Y;
        Content.AnchoredPosition = new Vector2(x, y);
    }

    private Vector2 Range()
    {
        if (Content == null)
        {
            return Vector2.Zero;
        }

        Vector2 content = Content.Size;
        Vector2 view = ViewRect.Size;
        return content - view;
    }
}
