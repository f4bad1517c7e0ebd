using Velmot.Engine;

namespace Velmot.Game.App;

/// <summary>
/// The process-wide event bus. A send walks the live list by position (no copy), so sends may nest and
/// callbacks may add or remove observers of the same event while it runs.
/// </summary>
public static class EventManager
{
    private static readonly Dictionary<GameEvent, List<Observer>> Events = new();

    static EventManager()
    {
        Runtime.OnReset(Events.Clear);
    }

    /// <summary>Registers <paramref name="callback"/> for <paramref name="gameEvent"/> under <paramref name="target"/>.</summary>
    public static void AddListener(GameEvent gameEvent, object target, Action<object?> callback, int priority = 0)
    {
        if (!Events.TryGetValue(gameEvent, out List<Observer>? list))
        {
            list = new List<Observer>();
            Events[gameEvent] = list;
        }

        // Keeping the list sorted by priority on every add; equal priorities keep registration order.
        int at = list.Count;
        while (at > 0 && list[at - 1].Priority > priority)
        {
            at--;
        }

        list.Insert(at, new Observer(target, callback, priority));
    }

    /// <summary>Removes the first registration of <paramref name="target"/> for <paramref name="gameEvent"/>.</summary>
    public static void RemoveListener(GameEvent gameEvent, object target)
    {
        if (!Events.TryGetValue(gameEvent, out List<Observer>? list))
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Target, target))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Calls every observer of <paramref name="gameEvent"/> with the payload, in ascending priority.</summary>
    public static void Notify(GameEvent gameEvent, object? eventParams = null)
    {
        if (!Events.TryGetValue(gameEvent, out List<Observer>? list))
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i].Call(eventParams);
        }
    }

    /// <summary>Number of observers of an event (diagnostics and tests).</summary>
    public static int CountOf(GameEvent gameEvent) => Events.TryGetValue(gameEvent, out List<Observer>? list) ? list.Count : 0;
}
