namespace Velmot.Engine;

/// <summary>
/// Maps asset keys to loaders. <see cref="LoadAsync{T}"/> returns a request that completes on the next frame.
/// Loaders run on the main thread when the request completes; a loader that throws fails the request
/// with its message instead of crashing the frame.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, Func<object>> loaders = new(StringComparer.Ordinal);
    private readonly List<AssetRequest> pending = new();
    private readonly List<AssetRequest> completing = new();

    /// <summary>Registers (or replaces) the loader of a key.</summary>
    public void Register(string key, Func<object> loader) => loaders[key] = loader;

    /// <summary>Whether a loader is registered for the key.</summary>
    public bool Contains(string key) => loaders.ContainsKey(key);

    /// <summary>Starts loading the asset of <paramref name="key"/> as a T.</summary>
    public AssetRequest LoadAsync<T>(string key)
        where T : class
    {
        AssetRequest r = new(key, typeof(T));
        pending.Add(r);
        return r;
    }

    /// <summary>Loads at once (for tools and tests; the game waits on <see cref="LoadAsync{T}"/>).</summary>
    public T Load<T>(string key)
        where T : class
    {
        AssetRequest r = new(key, typeof(T));
        Complete(r);
        if (r.Result is T t)
        {
            return t;
        }

        throw new InvalidOperationException(r.Error);
    }

    internal void CompletePending()
    {
        if (pending.Count == 0)
        {
            return;
        }

        completing.Clear();
        completing.AddRange(pending);
        pending.Clear();
        for (int i = 0; i < completing.Count; i++)
        {
            Complete(completing[i]);
        }

        completing.Clear();
    }

    internal void Reset()
    {
        loaders.Clear();
        pending.Clear();
        completing.Clear();
    }

    private void Complete(AssetRequest r)
    {
        try
        {
            if (!loaders.TryGetValue(r.Key, out Func<object>? loader))
            {
                r.Error = $"no asset is registered under the key \"{r.Key}\"";
            }
            else
            {
                object value = loader();
                if (r.AssetType.IsInstanceOfType(value))
                {
                    r.Result = value;
                }
                else
                {
                    r.Error = $"the asset \"{r.Key}\" is a {value.GetType().Name}, not a {r.AssetType.Name}";
                }
            }
        }
        catch (Exception e)
        {
            r.Error = $"the asset \"{r.Key}\" could not be loaded: {e.Message}";
        }

        r.IsDone = true;
    }
}
