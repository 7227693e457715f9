using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// Turns the window's focus and minimised state, read once a frame, into the world's application
/// notifications: losing or regaining focus sends focus(false/true); minimising sends focus(false)
/// if still focused, then pause(true); restoring sends pause(false), then focus(true) once focused.
/// </summary>
public sealed class WindowStateTracker
{
    private readonly World _world;

    public WindowStateTracker(World world, bool startsFocused = true)
    {
        _world = world;
        IsFocused = startsFocused;
    }

    public bool IsFocused { get; private set; }

    public bool IsMinimised { get; private set; }

    public void Update(bool focused, bool minimised)
    {
        if (minimised && !IsMinimised)
        {
            if (IsFocused)
            {
                IsFocused = false;
                _world.NotifyFocus(false);
            }
            IsMinimised = true;
            _world.Log.Info("[Window] Minimised: focus lost, paused.");
            _world.NotifyPause(true);
            return;
        }
        if (!minimised && IsMinimised)
        {
            IsMinimised = false;
            _world.Log.Info("[Window] Restored: resumed.");
            _world.NotifyPause(false);
        }
        // Focus while minimised is not the player's attention; it is reported after the restore.
        if (IsMinimised || focused == IsFocused) return;
        IsFocused = focused;
        _world.Log.Info(focused ? "[Window] Focus gained." : "[Window] Focus lost.");
        _world.NotifyFocus(focused);
    }
}
