namespace Velmot.Engine;

/// <summary>
/// A pending asset load. It completes at the start of a later frame (never inside the call that made it),
/// so a step sequence that yields it really waits.
/// </summary>
public sealed class AssetRequest : IWait
{
    internal AssetRequest(string key, Type type)
    {
        Key = key;
        AssetType = type;
    }

    /// <summary>The key asked for.</summary>
    public string Key { get; }

    /// <summary>The type asked for.</summary>
    public Type AssetType { get; }

    /// <summary>True once the load finished, with a result or an error.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The loaded asset; null while loading or when the load failed.</summary>
    public object? Result { get; internal set; }

    /// <summary>Why the load failed (no such key, a loader error, a wrong type); null on success.</summary>
    public string? Error { get; internal set; }

    /// <summary>True when done with a result.</summary>
    public bool IsValid => IsDone && Result != null;

    /// <inheritdoc />
    public bool KeepWaiting => !IsDone;

    /// <summary>The result as T, or null.</summary>
    public T? As<T>()
        where T : class => Result as T;
}
