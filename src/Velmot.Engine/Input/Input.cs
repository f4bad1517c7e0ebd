using System.Numerics;

namespace Velmot.Engine;

/// <summary>
/// Pointer and key state of the current frame, in canvas units (y up). The window host feeds it from the
/// mouse; tests and the headless host feed it directly.
/// </summary>
public static class Input
{
    private static readonly HashSet<int> KeysDown = new();
    private static readonly HashSet<int> KeysPressed = new();
    private static bool nextDown;
    private static Vector2 nextPosition;
    private static float nextWheel;

    /// <summary>The pointer position in canvas units.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the pointer button is held this frame.</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>Whether the pointer button went down this frame.</summary>
    public static bool PointerPressed { get; private set; }

    /// <summary>Whether the pointer button went up this frame.</summary>
    public static bool PointerReleased { get; private set; }

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public static float Wheel { get; private set; }

    /// <summary>Sets the pointer for the next frame.</summary>
    public static void SetPointer(Vector2 position, bool held)
    {
        nextPosition = position;
        nextDown = held;
    }

    /// <summary>Adds wheel movement for the next frame.</summary>
    public static void AddWheel(float amount) => nextWheel += amount;

    /// <summary>Marks a key (a host key code) as pressed during the next frame.</summary>
    public static void PressKey(int key)
    {
        KeysPressed.Add(key);
        KeysDown.Add(key);
    }

    /// <summary>Releases a key.</summary>
    public static void ReleaseKey(int key) => KeysDown.Remove(key);

    /// <summary>Whether the key went down this frame.</summary>
    public static bool IsKeyPressed(int key) => KeysPressed.Contains(key);

    /// <summary>Whether the key is held.</summary>
    public static bool IsKeyDown(int key) => KeysDown.Contains(key);

    /// <summary>Takes the state set since the last frame as this frame's state.</summary>
    internal static void BeginFrame()
    {
        bool was = PointerHeld;
        PointerPosition = nextPosition;
        PointerHeld = nextDown;
        PointerPressed = nextDown && !was;
        PointerReleased = !nextDown && was;
        Wheel = nextWheel;
        nextWheel = 0f;
    }

    /// <summary>Forgets the per-frame key presses once the frame is over.</summary>
    internal static void EndFrame() => KeysPressed.Clear();

    internal static void Reset()
    {
        KeysDown.Clear();
        KeysPressed.Clear();
        nextDown = false;
        nextPosition = Vector2.Zero;
        nextWheel = 0f;
        PointerPosition = Vector2.Zero;
        PointerHeld = false;
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0f;
    }
}
