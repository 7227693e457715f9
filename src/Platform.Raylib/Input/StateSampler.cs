using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace AnvilRider.Platform.Raylib.Input;

/// <summary>
/// Turns the drawing library's input state into events by looking at it after every event the
/// system hands the window: a press and release that arrive in one poll are two events, so each is
/// seen, in order, though the library alone would keep only the last. Key presses come from the
/// library's own queue of pressed keys; a held key's release is seen when its state drops.
/// </summary>
internal static class StateSampler
{
    private const int MAX_HELD = 32;

    private static readonly int[] Held = new int[MAX_HELD];
    private static int _heldCount;
    private static float _x, _y;
    private static bool _down, _onScreen, _focused;

    /// <summary>Starts from the state as it is now, without events for it.</summary>
    public static void Reset()
    {
        var position = RL.GetMousePosition();
        _x = position.X;
        _y = position.Y;
        _down = RL.IsMouseButtonDown(MouseButton.Left);
        _onScreen = RL.IsCursorOnScreen();
        _focused = RL.IsWindowFocused();
        _heldCount = 0;
        while (RL.GetKeyPressed() != 0) { }
    }

    /// <summary>Adds to <paramref name="queue"/> whatever changed since the last look.</summary>
    public static void Sample(WindowInputQueue queue)
    {
        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            queue.Add(new WindowInput(focused ? WindowInputKind.FocusGained : WindowInputKind.FocusLost, _x, _y));
        }
        bool onScreen = RL.IsCursorOnScreen();
        if (onScreen && !_onScreen)
        {
            _onScreen = true;
            queue.Add(new WindowInput(WindowInputKind.PointerEnter, _x, _y));
        }
        var position = RL.GetMousePosition();
        if (position.X != _x || position.Y != _y)
        {
            _x = position.X;
            _y = position.Y;
            queue.Add(new WindowInput(WindowInputKind.PointerMove, _x, _y));
        }
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down != _down)
        {
            _down = down;
            queue.Add(new WindowInput(down ? WindowInputKind.PointerPress : WindowInputKind.PointerRelease, _x, _y));
        }
        if (!onScreen && _onScreen)
        {
            _onScreen = false;
            queue.Add(new WindowInput(WindowInputKind.PointerLeave, _x, _y));
        }
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            queue.Add(new WindowInput(WindowInputKind.KeyPress, _x, _y, key));
            if (_heldCount < MAX_HELD && Array.IndexOf(Held, key, 0, _heldCount) < 0) Held[_heldCount++] = key;
        }
        for (int i = _heldCount - 1; i >= 0; i--)
        {
            if (RL.IsKeyDown((KeyboardKey)Held[i])) continue;
            queue.Add(new WindowInput(WindowInputKind.KeyRelease, _x, _y, Held[i]));
            Held[i] = Held[--_heldCount];
        }
    }
}
