using System.Numerics;
using Velmot.Engine.UI;

namespace Velmot.Game.UI;

/// <summary>Moves a scroll view to one of its ends.</summary>
public static class UIScrollRectEx
{
    /// <summary>Left and bottom end.</summary>
    public static void ScrollToBottom(ScrollRect scroll) => scroll.NormalizedPosition = new Vector2(0f, 0f);

    /// <summary>Left and top end.</summary>
    public static void ScrollToTop(ScrollRect scroll) => scroll.NormalizedPosition = new Vector2(0f, 1f);
}
