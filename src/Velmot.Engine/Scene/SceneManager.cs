namespace Velmot.Engine;

/// <summary>
/// Loads scenes by name. A scene is a builder registered under a name; loading one destroys the roots of
/// the current scene (objects marked to survive loads live in a scene of their own) and runs the builder.
/// A load requested during a frame happens at the frame's safe point, after deferred destruction.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static string? pendingLoad;

    /// <summary>The scene new root objects go to.</summary>
    public static Scene ActiveScene { get; private set; } = new("(empty)");

    /// <summary>The scene of the objects that survive scene loads.</summary>
    public static Scene Persistent { get; private set; } = new("DontDestroyOnLoad");

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Registers the builder of a scene under its name (replacing an earlier one).</summary>
    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;

    /// <summary>Whether a scene of that name is registered.</summary>
    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Asks for the scene <paramref name="name"/>; it replaces the current one at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            throw new InvalidOperationException($"No scene named '{name}' is registered.");
        }

        pendingLoad = name;
    }

    /// <summary>Loads a scene at once (used by hosts for the first scene, outside a frame).</summary>
    public static void LoadSceneNow(string name)
    {
        pendingLoad = name;
        ProcessPendingLoad();
    }

    /// <summary>Finds an active object by name, depth-first over the persistent and the active scene.</summary>
    public static GameObject? FindActive(string name)
    {
        return FindIn(Persistent, name) ?? FindIn(ActiveScene, name);
    }

    /// <summary>Every root object of every loaded scene in drawing order: the active scene first, then the persistent objects, drawn over it.</summary>
    public static void CollectRoots(List<GameObject> into)
    {
        into.AddRange(ActiveScene.Roots);
        into.AddRange(Persistent.Roots);
    }

    internal static void ProcessPendingLoad()
    {
        if (pendingLoad == null)
        {
            return;
        }

        string name = pendingLoad;
        pendingLoad = null;
        Scene old = ActiveScene;
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            Runtime.Destroy(old.Roots[i]);
        }

        Runtime.FlushDestroyed();
        Scene scene = new(name);
        ActiveScene = scene;
        using (Runtime.BeginBuild())
        {
            Builders[name](scene);
        }

        SceneLoaded?.Invoke(scene);
    }

    internal static void Reset(bool keepBuilders)
    {
        if (!keepBuilders)
        {
            Builders.Clear();
        }

        pendingLoad = null;
        ActiveScene = new Scene("(empty)");
        Persistent = new Scene("DontDestroyOnLoad");
        SceneLoaded = null;
    }

    private static GameObject? FindIn(Scene scene, string name)
    {
        IReadOnlyList<GameObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            GameObject? hit = FindIn(roots[i], name);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            GameObject? hit = FindIn(go.Transform.GetChild(i).GameObject, name);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }
}
