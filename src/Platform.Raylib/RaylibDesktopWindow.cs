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
        _wantsFullscreen = fullscreen;
        if (_open) ApplyFullscreen();
    }

    /// <summary>How many attention requests the desktop could be asked for.</summary>
    public int AttentionRequestsSent { get; private set; }

    public void SetTitle(string title)
    {
        _title = string.IsNullOrEmpty(title) ? _normalTitle : title;
        if (_open) ApplyTitle();
    }

    public void RequestAttention()
    {
        if (_open && GlfwEventHooks.RequestAttention()) AttentionRequestsSent++;
    }

    public void Place(WindowPlacement placement)
    {
        if (_open) ApplyPlacement(placement);
        else _pendingPlacement = placement;
    }

    public void CopyText(string text)
    {
        if (_open) RL.SetClipboardText(text);
    }

    public string PasteText() => _open ? RL.GetClipboardText_() ?? string.Empty : string.Empty;

    public void BeforeFrame(RaylibFrameContext context)
    {
        _contentScale = context.ContentScale;
        if (!_open)
        {
            _open = true;
            if (_pendingPlacement is { } placement) ApplyPlacement(placement);
            _pendingPlacement = null;
            ApplyFullscreen();
        }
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
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode) != _wantsFullscreen) RL.ToggleBorderlessWindowed();
        IsFullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    public void Draw(RaylibFrameContext context) { }

    private void ApplyTitle()
    {
        if (_appliedTitle == _title) return;
        RL.SetWindowTitle(_title);
        _appliedTitle = _title;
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
