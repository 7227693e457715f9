namespace AnvilRider.Game.Game;

/// <summary>Typed, synchronous publish/subscribe keyed by the event's declared type.</summary>
public interface IGameEventBus
{
    void Subscribe<T>(Action<T> listener);

    void Unsubscribe<T>(Action<T> listener);

    void Raise<T>(T gameEvent);

    void ClearAll();
}
