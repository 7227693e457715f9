namespace AnvilRider.Platform.Raylib.Input;

public enum WindowInputKind : byte
{
    PointerMove,
    PointerPress,
    PointerRelease,
    PointerEnter,
    PointerLeave,
    FocusGained,
    FocusLost,
    KeyPress,
    KeyRelease,
}

/// <summary>One event as the window delivered it; the pointer position is in window coordinates.</summary>
public readonly record struct WindowInput(WindowInputKind Kind, float X, float Y, int Key = 0);

/// <summary>
/// The window's events since the last frame, in the order they arrived. Filled on the main thread while
/// the window polls its events, read by the layers before the frame, then emptied. Fixed capacity: when a
/// frame receives more than that, pointer moves are dropped first, since the next move replaces them.
/// </summary>
public sealed class WindowInputQueue
{
    public const int CAPACITY = 512;

    private readonly WindowInput[] _items = new WindowInput[CAPACITY];

    public int Count { get; private set; }

    /// <summary>Events that did not fit (none in any ordinary frame).</summary>
    public int Dropped { get; private set; }

    public WindowInput this[int index] => _items[index];

    public void Add(in WindowInput input)
    {
        if (Count == CAPACITY && !MakeRoom())
        {
            Dropped++;
            return;
        }
        _items[Count++] = input;
    }

    public void Clear() => Count = 0;

    private bool MakeRoom()
    {
        for (int i = 0; i < Count; i++)
        {
            if (_items[i].Kind != WindowInputKind.PointerMove) continue;
            Array.Copy(_items, i + 1, _items, i, Count - i - 1);
            Count--;
            Dropped++;
            return true;
        }
        return false;
    }
}
