using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Raylib.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace AnvilRider.Platform.Raylib;

/// <summary>
/// The window's title, attention, placement and clipboard for the game. Requests made before the
/// window opens (during the start-up) wait for its first frame; the placement is read every frame,
/// so it is known at the quit.
/// </summary>
public sealed class RaylibDesktopWindow : IDesktopWindow, IRaylibLayer
{
    private readonly string _normalTitle;
    private string _title;
    private string? _appliedTitle;
    private readonly List<MonitorArea> _monitors = new();
    private WindowPlacement? _pendingPlacement;
    private bool _open;
    private bool _wantsFullscreen;
    private bool _fullscreenPending;
    // The window's own thread: the library is called from there only. A call from another thread (the
    // game being built beside the window's first frames) is kept and applied at the next frame.
    private int _windowThread;
    private readonly object _gate = new();
    private float _contentScale = 1f;

    public RaylibDesktopWindow(string normalTitle)
    {
        _normalTitle = normalTitle;
        _title = normalTitle;
        _appliedTitle = normalTitle;
    }

    public bool IsFocused { get; private set; } = true;

    public string NormalTitle => _normalTitle;

    public string Title => _title;

    /// <summary>The window's place and size when it last was an ordinary window (not fullscreen, not minimised).</summary>
    public WindowPlacement? Placement { get; private set; }

    public bool IsFullscreen { get; private set; }

    public void SetFullscreen(bool fullscreen)
    {
        lock (_gate)
        {
            _wantsFullscreen = fullscreen;
            _fullscreenPending = true;
        }
        if (OnWindowThread) ApplyFullscreen();
    }

    private bool OnWindowThread => _open && Environment.CurrentManagedThreadId == _windowThread;

    /// <summary>How many attention requests the desktop could be asked for.</summary>
    public int AttentionRequestsSent { get; private set; }

    public void SetTitle(string title)
    {
        lock (_gate) _title = string.IsNullOrEmpty(title) ? _normalTitle : title;
        if (OnWindowThread) ApplyTitle();
    }

    public void RequestAttention()
    {
        if (OnWindowThread && GlfwEventHooks.RequestAttention()) AttentionRequestsSent++;
    }

    public void Place(WindowPlacement placement)
    {
        lock (_gate) _pendingPlacement = placement;
        if (OnWindowThread) ApplyPendingPlacement();
    }

    public void CopyText(string text)
    {
        if (OnWindowThread) RL.SetClipboardText(text);
    }

    public string PasteText() => OnWindowThread ? RL.GetClipboardText_() ?? string.Empty : string.Empty;

    public void BeforeFrame(RaylibFrameContext context)
    {
        _contentScale = context.ContentScale;
        if (!_open)
        {
            _open = true;
            _windowThread = Environment.CurrentManagedThreadId;
            _fullscreenPending = true;
        }
        ApplyPendingPlacement();
        if (_fullscreenPending) ApplyFullscreen();
        IsFocused = RL.IsWindowFocused();
        ApplyTitle();
        IsFullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!RL.IsWindowMinimized() && !IsFullscreen)
        {
            var position = RL.GetWindowPosition();
            Placement = new WindowPlacement((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    // The library keeps the window's size and place while fullscreen and puts them back after.
    private void ApplyFullscreen()
    {
        bool wanted;
        lock (_gate)
        {
            wanted = _wantsFullscreen;
            _fullscreenPending = false;
        }
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode) != wanted) RL.ToggleBorderlessWindowed();
        IsFullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    public void Draw(RaylibFrameContext context) { }

    private void ApplyTitle()
    {
        string title;
        lock (_gate) title = _title;
        if (_appliedTitle == title) return;
        RL.SetWindowTitle(title);
        _appliedTitle = title;
    }

    private void ApplyPendingPlacement()
    {
        WindowPlacement? pending;
        lock (_gate)
        {
            pending = _pendingPlacement;
            _pendingPlacement = null;
        }
        if (pending is { } placement) ApplyPlacement(placement);
    }

    // A placement from another monitor layout is moved onto a monitor there is now, and fitted to it.
    private void ApplyPlacement(WindowPlacement wanted)
    {
        MonitorLayout.Read(_monitors);
        var placement = WindowSizing.Place(wanted, _contentScale, _monitors);
        RL.SetWindowSize(placement.Width, placement.Height);
        RL.SetWindowPosition(placement.X, placement.Y);
    }
}
