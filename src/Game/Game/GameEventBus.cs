using AnvilRider.Platform.Logging;

namespace AnvilRider.Game.Game;

/// <summary>
/// Delivers each event to the listeners of its declared type, newest first, over the live list:
/// a listener added during delivery waits for the next event, one removed during delivery does
/// not disturb those still to be called. A failing listener is logged and delivery goes on.
/// </summary>
public sealed class GameEventBus : IGameEventBus
{
    private readonly Dictionary<Type, List<Delegate>> _listeners = new();
    private readonly ILog _log;

    public GameEventBus(ILog log) => _log = log;

    public void Subscribe<T>(Action<T> listener)
    {
        if (!_listeners.TryGetValue(typeof(T), out var list))
        {
            list = new List<Delegate>();
            _listeners[typeof(T)] = list;
        }
        // Delegate equality is same target and same method: a rebuilt delegate matches the original.
        if (IndexOf(list, listener) >= 0) return;
        list.Add(listener);
    }

    public void Unsubscribe<T>(Action<T> listener)
    {
        if (!_listeners.TryGetValue(typeof(T), out var list)) return;
        int index = IndexOf(list, listener);
        if (index >= 0) list.RemoveAt(index);
        if (list.Count == 0) _listeners.Remove(typeof(T));
    }

    public void Raise<T>(T gameEvent)
    {
        if (!_listeners.TryGetValue(typeof(T), out var list))
        {
            _log.Warning("[GameEventBus] No listeners for event type: " + typeof(T).Name);
            return;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var listener = (Action<T>)list[i];
            try
            {
                listener(gameEvent);
            }
            catch (Exception e)
            {
                _log.Error(string.Format("[GameEventBus] Error in listener {0}: {1}", listener.Method.Name, e));
            }
        }
    }

    public void ClearAll() => _listeners.Clear();

    private static int IndexOf(List<Delegate> list, Delegate listener)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Equals(listener)) return i;
        return -1;
    }
}
