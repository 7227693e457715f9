using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Raylib;

namespace AnvilRider.App;

/// <summary>What the game's composition is given at start-up.</summary>
public sealed class StartupContext
{
    public required World World { get; init; }

    public required AppOptions Options { get; init; }

    public required ILog Log { get; init; }

    public required IRandom Random { get; init; }

    /// <summary>The UI system the start-up installed, for tools that press through it.</summary>
    public AnvilRider.Platform.UI.UiSystem? Ui { get; set; }

    /// <summary>Where the start-up marks its phases; null when nothing measures them.</summary>
    public StartupPhases? Phases { get; init; }

    /// <summary>
    /// Set when the window shows the loading screen while the game is built: the game's own screen
    /// carries on from it, and its UI layer takes the fonts it loaded.
    /// </summary>
    public AnvilRider.Game.UI.LoadingScreenHandover? LoadingScreenHandover { get; init; }

    /// <summary>
    /// Given the window's own layer (its place, size and fullscreen) as soon as it holds the player's
    /// remembered ones, so the window's first frames show where the game will be; null when nothing waits.
    /// </summary>
    public TaskCompletionSource<IRaylibLayer>? DesktopReady { get; init; }

    /// <summary>Window layers (the UI) to add; null when headless, where nothing is drawn.</summary>
    public IList<IRaylibLayer>? WindowLayers { get; init; }
}
