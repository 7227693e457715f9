namespace AnvilRider.Platform.Raylib;

/// <summary>How the window opens and when the run ends by itself.</summary>
public sealed class RaylibWindowOptions
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const int DEFAULT_FRAME_RATE = 60;

    public int Width { get; init; } = DEFAULT_WIDTH;

    public int Height { get; init; } = DEFAULT_HEIGHT;

    public const string DEFAULT_TITLE = "Anvil Rider";

    public string Title { get; init; } = DEFAULT_TITLE;

    /// <summary>The window's icon (title bar, task switcher); none when null.</summary>
    public AnvilRider.Platform.UI.Sprites.Sprite? Icon { get; init; }

    /// <summary>Real seconds after which the run ends; null runs until the window is closed.</summary>
    public double? RunSeconds { get; init; }

    /// <summary>Absolute path of a PNG written from the last frame before the run ends by itself.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Antialiasing { get; init; } = true;

    /// <summary>
    /// Fewer frames while the window is in the background (see <see cref="FramePace"/>); off keeps the
    /// full rate in every state, as a baseline to measure against.
    /// </summary>
    public bool QuietBackground { get; init; } = true;

    /// <summary>Runs on the window's thread as soon as the window exists, before anything is drawn.</summary>
    public Action? WindowCreated { get; init; }

    /// <summary>
    /// What the window draws while its world is still being built on another thread; its frames run
    /// until the world is ready (or the window is closed, or a stop is asked for). None draws nothing
    /// before the world.
    /// </summary>
    public IRaylibPrelude? Prelude { get; init; }

    /// <summary>
    /// Runs on the window's thread before the world's first frame (after the prelude's frames): where
    /// work started alongside the opening (the game's composition) is waited for and its layers added.
    /// An exception here closes the window and ends the run without the world being told to quit.
    /// </summary>
    public Action? WindowOpened { get; init; }
}
