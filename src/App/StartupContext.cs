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

    /// <summary>Window layers (the UI) to add; null when headless, where nothing is drawn.</summary>
    public IList<IRaylibLayer>? WindowLayers { get; init; }
}
