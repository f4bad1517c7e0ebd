using System.Numerics;

namespace Velmot.Engine.UI;

/// <summary>
/// Delivers the pointer to the widgets: a click (press and release on the same button, without a drag)
/// goes to the topmost raycast target under the pointer and from there to the nearest button above it;
/// drags and the wheel go to the nearest scroll view. Knows the currently selected object.
/// </summary>
public static class EventSystem
{
    private const float DragThreshold = 12f;
    private static readonly List<GameObject> Roots = new();
    private static Button? pressed;
    private static ScrollRect? dragScroll;
    private static Vector2 pressPosition;
    private static Vector2 lastPosition;
    private static bool dragging;

    /// <summary>The object of the last clicked button.</summary>
    public static GameObject? CurrentSelectedGameObject { get; set; }

    /// <summary>The topmost graphic that catches the pointer at a canvas point, or null.</summary>
    public static Graphic? Raycast(Vector2 point)
    {
        Roots.Clear();
        SceneManager.CollectRoots(Roots);
        Graphic? hit = null;
        for (int i = 0; i < Roots.Count; i++)
        {
            Walk(Roots[i], point, ref hit);
        }

        Roots.Clear();
        return hit;
    }

    /// <summary>The nearest component of type T on the object or above it.</summary>
    public static T? FindUp<T>(GameObject? go)
        where T : Component
    {
        for (Transform? t = go?.Transform; t != null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    internal static void Process()
    {
        Input.BeginFrame();
        Vector2 pos = Input.PointerPosition;
        if (Input.PointerPressed)
        {
            GameObject? hitObject = Raycast(pos)?.GameObject;
            pressed = FindUp<Button>(hitObject);
            if (pressed != null)
            {
                pressed.IsPressed = true;
            }

            dragScroll = FindUp<ScrollRect>(hitObject);
            pressPosition = pos;
            lastPosition = pos;
            dragging = false;
        }
        else if (Input.PointerHeld && dragScroll != null)
        {
            if (!dragging && Vector2.Distance(pos, pressPosition) > DragThreshold)
            {
                dragging = true;
                CancelPress();
            }

            if (dragging && !dragScroll.IsDestroyed)
            {
                dragScroll.ScrollBy(pos - lastPosition);
            }

            lastPosition = pos;
        }

        if (Input.PointerReleased)
        {
            Button? target = pressed;
            CancelPress();
            if (target != null && !dragging && !target.IsDestroyed)
            {
                Button? under = FindUp<Button>(Raycast(pos)?.GameObject);
                if (under == target)
                {
                    target.Click();
                }
            }

            dragScroll = null;
            dragging = false;
        }

        if (Input.Wheel != 0f)
        {
            ScrollRect? sr = FindUp<ScrollRect>(Raycast(pos)?.GameObject);
            sr?.ScrollBy(new Vector2(0f, -Input.Wheel * sr.WheelStep));
        }
    }

    internal static void Reset()
    {
        Roots.Clear();
        pressed = null;
        dragScroll = null;
        dragging = false;
        CurrentSelectedGameObject = null;
    }

    private static void CancelPress()
    {
        if (pressed != null)
        {
            pressed.IsPressed = false;
        }

        pressed = null;
    }

    private static void Walk(GameObject go, Vector2 point, ref Graphic? hit)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> comps = go.Components;
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is RectMask && !go.RectTransform.ContainsWorldPoint(point))
            {
                masked = true;
            }
            else if (c is Graphic g && g.Enabled && g.RaycastTarget && !g.IsDestroyed && go.RectTransform.ContainsWorldPoint(point))
            {
                hit = g;
            }
        }

        if (masked)
        {
            return;
        }

        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            Walk(go.Transform.GetChild(i).GameObject, point, ref hit);
        }
    }
}
