namespace Velmot.Game.App;

/// <summary>One registration on the event bus.</summary>
public sealed class Observer
{
    /// <summary>Creates a registration.</summary>
    public Observer(object target, Action<object?> callback, int priority)
    {
        Target = target;
        Callback = callback;
        Priority = priority;
    }

    /// <summary>What is called with the payload.</summary>
    public Action<object?> Callback { get; }

    /// <summary>Who registered; used only to find the registration again.</summary>
    public object Target { get; }

    /// <summary>Smaller numbers are called first.</summary>
    public int Priority { get; }

    /// <summary>Calls the callback with the payload.</summary>
    public void Call(object? eventParams) => Callback(eventParams);
}
