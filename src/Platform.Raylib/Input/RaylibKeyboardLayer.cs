/*
 * Turns window input into ordered press and release calls on a KeyboardInput before a frame runs.
 * When the context carries recorded events, they are replayed in arrival order; when its inputs
 * are null, changes are worked out from raylib's key queue and polled key state. Only that second
 * way uses the remembered focus and held keys.
 */
using AnvilRider.Platform.Input;
using RL = Raylib_cs.Raylib;

namespace AnvilRider.Platform.Raylib.Input;

/// <summary>Feeds the keyboard every key press and release the window delivered since the last frame.</summary>
public sealed class RaylibKeyboardLayer : IRaylibLayer
{
    private readonly KeyboardInput _keyboard;
    private readonly bool[] _heldByState = new bool[KeyboardInput.KEY_COUNT];
    private bool _focused = true;

    public RaylibKeyboardLayer(KeyboardInput keyboard) => _keyboard = keyboard;

    public void BeforeFrame(RaylibFrameContext context)
    {
        var inputs = context.Inputs;
        if (inputs == null)
        {
            QueueState();
            return;
        }
        for (int i = 0; i < inputs.Count; i++)
        {
            var input = inputs[i];
            switch (input.Kind)
            {
                case WindowInputKind.KeyPress: _keyboard.Queue(input.Key, true); break;
                case WindowInputKind.KeyRelease: _keyboard.Queue(input.Key, false); break;
                case WindowInputKind.FocusLost: _keyboard.QueueReleaseAll(); break;
            }
        }
    }

    // Without the window's events: the library still queues presses; releases are read from the state.
    private void QueueState()
    {
        bool focused = RL.IsWindowFocused();
        if (_focused && !focused) _keyboard.QueueReleaseAll();
        _focused = focused;
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            // A larger code would index past the held array; continue still fetches the next
            // queued key.
            if (key >= KeyboardInput.KEY_COUNT) continue;
            _keyboard.Queue(key, true);
            _heldByState[key] = true;
        }
        // Runs after the presses, so a key tapped and let go within one frame gets its press, then
        // its release. Key 0 is skipped because it means no key.
        for (int key = 1; key < KeyboardInput.KEY_COUNT; key++)
        {
            if (!_heldByState[key] || RL.IsKeyDown((Raylib_cs.KeyboardKey)key)) continue;
            _heldByState[key] = false;
            _keyboard.Queue(key, false);
        }
    }

    public void Draw(RaylibFrameContext context) { }
}
