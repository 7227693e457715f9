/*
 * Carries title, attention, placement and clipboard requests to the native window once it exists.
 * The first BeforeFrame marks the window open and applies a waiting placement; until then a title
 * or placement is stored, while attention and copy requests are dropped and pasting gives an empty
 * string. Later calls act at once, and BeforeFrame refreshes the focus and placement that callers
 * read.
 */
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Raylib.Input;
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
    /// <summary>
    /// The title the native window is taken to have; starting it at the normal title means the
    /// window is expected to open with that one.
    /// </summary>
    private string? _appliedTitle;
    /// <summary>
    /// Holds one request, so a later Place before opening replaces the earlier one.
    /// </summary>
    private WindowPlacement? _pendingPlacement;
    private bool _open;

    public RaylibDesktopWindow(string normalTitle)
    {
        _normalTitle = normalTitle;
        _title = normalTitle;
        _appliedTitle = normalTitle;
    }

    public bool IsFocused { get; private set; } = true;

    public string NormalTitle => _normalTitle;

    public string Title => _title;

    public WindowPlacement? Placement { get; private set; }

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
        if (!_open)
        {
            _open = true;
            // Applied before the placement is read below.
            if (_pendingPlacement is { } placement) ApplyPlacement(placement);
            _pendingPlacement = null;
        }
        IsFocused = RL.IsWindowFocused();
        ApplyTitle();
        // While minimised, the last placement is kept, so a quit from that state still reports
        // usable bounds.
        if (!RL.IsWindowMinimized())
        {
            var position = RL.GetWindowPosition();
            Placement = new WindowPlacement((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    public void Draw(RaylibFrameContext context) { }

    private void ApplyTitle()
    {
        // Called every frame, so an unchanged title must not reach the window system again.
        if (_appliedTitle == _title) return;
        RL.SetWindowTitle(_title);
        _appliedTitle = _title;
    }

    // A placement from another monitor layout is pulled back so the title bar stays reachable.
    private static void ApplyPlacement(WindowPlacement placement)
    {
        int monitor = RL.GetCurrentMonitor();
        var corner = RL.GetMonitorPosition(monitor);
        int monitorWidth = RL.GetMonitorWidth(monitor), monitorHeight = RL.GetMonitorHeight(monitor);
        // The minimum comes first and the monitor limit second, so a monitor smaller than the
        // minimum wins.
        int width = Math.Max(90, placement.Width), height = Math.Max(160, placement.Height);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            width = Math.Min(width, monitorWidth);
            height = Math.Min(height, monitorHeight);
        }
        RL.SetWindowSize(width, height);
        int x = placement.X, y = placement.Y;
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            // On a 1920 x 1080 monitor at 0,0, a 540 wide window gets x from 0 to 1800 and y from
            // 0 to 1020. Using the smaller of width and 120 lets a narrower window sit flush
            // right.
            x = Math.Clamp(x, (int)corner.X, (int)corner.X + monitorWidth - Math.Min(width, 120));
            y = Math.Clamp(y, (int)corner.Y, (int)corner.Y + monitorHeight - 60);
        }
        RL.SetWindowPosition(x, y);
    }
}
