using Velmot.Engine;

namespace Velmot.Game.App;

/// <summary>A plain singleton: one instance of T, made on first use, living until the process ends.</summary>
public abstract class Singleton<T>
    where T : Singleton<T>, new()
{
    private static T? instance;

    static Singleton()
    {
        Runtime.OnReset(() => instance = null);
    }

    /// <summary>The one instance.</summary>
    public static T Instance => instance ??= new T();

    /// <summary>Whether the instance has been made yet.</summary>
    public static bool HasInstance => instance != null;
}
