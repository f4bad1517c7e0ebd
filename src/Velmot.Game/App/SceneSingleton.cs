using Velmot.Engine;

namespace Velmot.Game.App;

/// <summary>
/// A singleton scene component. The first live component of T registers itself when created; a second one
/// neither replaces it nor is destroyed. Destroying any component of T (or quitting) clears the registration.
/// Asking for <see cref="Instance"/> with nothing registered makes a detached T that no frame ever updates.
/// </summary>
public abstract class SceneSingleton<T> : Component
    where T : SceneSingleton<T>, new()
{
    private static T? instance;

    static SceneSingleton()
    {
        Runtime.OnReset(() => instance = null);
    }

    /// <summary>The registered component (or a detached fallback).</summary>
    public static T Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed)
            {
                instance = new T();
                Runtime.Quitting -= ClearOnQuit;
                Runtime.Quitting += ClearOnQuit;
            }

            return instance;
        }
    }

    /// <summary>The registration as it stands, without making a fallback.</summary>
    public static T? Registered => instance;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = (T)this;
            Runtime.Quitting -= ClearOnQuit;
            Runtime.Quitting += ClearOnQuit;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // Cleared whichever component it named: a second component's destruction clears it too.
        instance = null;
    }

    private static void ClearOnQuit() => instance = null;
}
