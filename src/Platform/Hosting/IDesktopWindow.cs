namespace AnvilRider.Platform.Hosting;

/// <summary>Where a window is and how large, in window units.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>The window as the game may ask of it: its title, the player's attention, the clipboard.</summary>
public interface IDesktopWindow
{
    /// <summary>The window has the keyboard focus (always true without a window).</summary>
    bool IsFocused { get; }

    /// <summary>The title the window opened with.</summary>
    string NormalTitle { get; }

    string Title { get; }

    void SetTitle(string title);

    /// <summary>Asks the desktop to point the player at the window (a flashing task bar entry, an urgent hint), where it can.</summary>
    void RequestAttention();

    /// <summary>Where the window is now; none without a window or before it opens.</summary>
    WindowPlacement? Placement { get; }

    /// <summary>Moves and sizes the window (kept on a monitor); before the window opens it is applied on opening.</summary>
    void Place(WindowPlacement placement);

    /// <summary>The window fills its monitor without a border (without a window: as last set).</summary>
    bool IsFullscreen { get; }

    /// <summary>
    /// Borderless fullscreen on the window's monitor, or back to the window's size and place; before
    /// the window opens it is applied on opening.
    /// </summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Puts text on the clipboard.</summary>
    void CopyText(string text);

    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string PasteText();
}

/// <summary>No window: the title and clipboard are kept in memory, attention requests are counted.</summary>
public sealed class WindowlessDesktop : IDesktopWindow
{
    public const string DEFAULT_TITLE = "Anvil Rider";

    private string _clipboard = string.Empty;

    public bool IsFocused { get; set; } = true;

    public string NormalTitle => DEFAULT_TITLE;

    public string Title { get; private set; } = DEFAULT_TITLE;

    public int AttentionRequests { get; private set; }

    public WindowPlacement? Placement { get; private set; }

    public bool IsFullscreen { get; private set; }

    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

    public void SetTitle(string title) => Title = title;

    public void Place(WindowPlacement placement) => Placement = placement;

    public void RequestAttention() => AttentionRequests++;

    public void CopyText(string text) => _clipboard = text;

    public string PasteText() => _clipboard;
}
