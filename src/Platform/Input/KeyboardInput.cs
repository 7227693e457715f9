using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Input;

/// <summary>The keys the game can ask about. The values are the desktop's key codes.</summary>
public enum Key
{
    None = 0,
    Space = 32,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper,
}

/// <summary>
/// The keyboard as the game sees it during a frame. The window queues every press and release as it
/// happens; the step at <see cref="FramePhase.BeginFrame"/> applies them in order, so a key pressed and
/// released between two frames still counts as pressed in the next one. Allocates nothing per frame.
/// </summary>
public sealed class KeyboardInput : IFrameSystem
{
    public const int KEY_COUNT = 512;

    private readonly bool[] _held = new bool[KEY_COUNT];
    private readonly byte[] _pressed = new byte[KEY_COUNT];
    private readonly bool[] _released = new bool[KEY_COUNT];
    private readonly bool[] _pressedWithAlt = new bool[KEY_COUNT];
    private readonly List<(int Key, bool Down)> _queue = new();
    private readonly List<int> _touched = new();

    /// <summary>Makes the keyboard and registers it to run at the start of every frame.</summary>
    public static KeyboardInput Install(World world)
    {
        var keyboard = new KeyboardInput();
        world.AddSystem(FramePhase.BeginFrame, keyboard);
        return keyboard;
    }

    /// <summary>Whether the key went down at least once since the last frame.</summary>
    public bool WasPressed(Key key) => Valid(key) && _pressed[(int)key] > 0;

    /// <summary>How many times the key went down since the last frame (a quick double tap gives 2).</summary>
    public int PressCount(Key key) => Valid(key) ? _pressed[(int)key] : 0;

    /// <summary>Whether the key went down while an Alt key was held, since the last frame.</summary>
    public bool WasPressedWithAlt(Key key) => Valid(key) && _pressedWithAlt[(int)key];

    /// <summary>Whether the key came up since the last frame.</summary>
    public bool WasReleased(Key key) => Valid(key) && _released[(int)key];

    /// <summary>Whether the key is down now.</summary>
    public bool IsHeld(Key key) => Valid(key) && _held[(int)key];

    /// <summary>Queues a press or release as the window saw it; codes outside the table are ignored.</summary>
    public void Queue(int keyCode, bool down)
    {
        if (keyCode > 0 && keyCode < KEY_COUNT) _queue.Add((keyCode, down));
    }

    /// <summary>Every held key comes up (the window lost focus, so their releases go elsewhere).</summary>
    public void QueueReleaseAll()
    {
        for (int key = 1; key < KEY_COUNT; key++)
            if (_held[key]) _queue.Add((key, false));
    }

    public void Step(FramePhase phase)
    {
        if (phase != FramePhase.BeginFrame) return;
        for (int i = 0; i < _touched.Count; i++)
        {
            _pressed[_touched[i]] = 0;
            _released[_touched[i]] = false;
            _pressedWithAlt[_touched[i]] = false;
        }
        _touched.Clear();
        for (int i = 0; i < _queue.Count; i++)
        {
            var (key, down) = _queue[i];
            if (down)
            {
                if (_held[key]) continue; // auto-repeat is not a new press
                _held[key] = true;
                if (_pressed[key] < byte.MaxValue) _pressed[key]++;
                if (_held[(int)Key.LeftAlt] || _held[(int)Key.RightAlt]) _pressedWithAlt[key] = true;
            }
            else
            {
                if (!_held[key]) continue;
                _held[key] = false;
                _released[key] = true;
            }
            _touched.Add(key);
        }
        _queue.Clear();
    }

    private static bool Valid(Key key) => (int)key > 0 && (int)key < KEY_COUNT;
}
