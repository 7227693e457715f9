using AnvilRider.Platform.Logging;

namespace AnvilRider.Game.Game;

/// <summary>
/// Delivers each event to the listeners of its declared type, newest first, over the live list:
/// a listener added during delivery waits for the next event, and one removed during delivery,
/// itself or any other, is not called again and does not make any other be called twice or
/// skipped. A failing listener is logged and delivery goes on.
/// </summary>
public sealed class GameEventBus : IGameEventBus
{
    private readonly Dictionary<Type, Listeners> _listeners = new();
    private readonly ILog _log;

    public GameEventBus(ILog log) => _log = log;

    public void Subscribe<T>(Action<T> listener)
    {
        if (!_listeners.TryGetValue(typeof(T), out var entry))
        {
            entry = new Listeners();
            _listeners[typeof(T)] = entry;
        }
        // Delegate equality is same target and same method: a rebuilt delegate matches the original.
        if (IndexOf(entry.Items, listener) >= 0) return;
        entry.Items.Add(listener);
    }

    public void Unsubscribe<T>(Action<T> listener)
    {
        if (!_listeners.TryGetValue(typeof(T), out var entry)) return;
        int index = IndexOf(entry.Items, listener);
        if (index >= 0)
        {
            entry.Items.RemoveAt(index);
            entry.Removed(index);
        }
        if (entry.Items.Count == 0) _listeners.Remove(typeof(T));
    }

    public void Raise<T>(T gameEvent)
    {
        if (!_listeners.TryGetValue(typeof(T), out var entry))
        {
            _log.Warning("[GameEventBus] No listeners for event type: " + typeof(T).Name);
            return;
        }
        var list = entry.Items;
        int walk = entry.BeginWalk(list.Count - 1);
        try
        {
            for (; entry.Position(walk) >= 0; entry.Step(walk))
            {
                int i = entry.Position(walk);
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
        finally
        {
            entry.EndWalk();
        }
    }

    public void ClearAll() => _listeners.Clear();

    private static int IndexOf(List<Delegate> list, Delegate listener)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Equals(listener)) return i;
        return -1;
    }

    /// <summary>One type's listeners and the positions of the deliveries walking them (nested raises walk too).</summary>
    private sealed class Listeners
    {
        public readonly List<Delegate> Items = new();
        private int[] _walks = new int[4];
        private int _depth;

        public int BeginWalk(int start)
        {
            if (_depth == _walks.Length) Array.Resize(ref _walks, _walks.Length * 2);
            _walks[_depth] = start;
            return _depth++;
        }

        public int Position(int walk) => _walks[walk];

        public void Step(int walk) => _walks[walk]--;

        public void EndWalk() => _depth--;

        // A listener below a walk's position moved everything above it down by one, the walk included.
        public void Removed(int index)
        {
            for (int d = 0; d < _depth; d++)
                if (index < _walks[d]) _walks[d]--;
        }
    }
}
