using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>What a pointer handler is told. One instance is reused for every event: read it, do not keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, y up from the bottom-left of the game's view.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the pointer (the hit graphic's object), or null.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object that received the current press, or null.</summary>
    public GameObject? Pressed { get; internal set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>Sent when the pointer leaves the object; moving onto a child is not leaving.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Sent to the front-most object under the pointer that handles it, bubbling up to ancestors.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Sent to the object that received the down, wherever the pointer is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Sent when the release is over the same object that the press found.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>A list of parameterless listeners that may change while it is being invoked.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener present when the call began; a failing listener does not stop the others.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        int count = _listeners.Count;
        if (count == 0) return;
        if (_snapshot.Length < count) _snapshot = new Action[Math.Max(count, _snapshot.Length * 2)];
        _listeners.CopyTo(_snapshot);
        for (int i = 0; i < count; i++)
        {
            var listener = _snapshot[i];
            _snapshot[i] = null!;
            try { listener(); }
            catch (Exception e) when (onError != null) { onError(e); }
        }
    }
}
