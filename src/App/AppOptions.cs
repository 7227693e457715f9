namespace AnvilRider.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    /// <summary>Run without a window on a hand-moved clock, as fast as frames can be computed.</summary>
    public bool Headless { get; init; }

    /// <summary>Seconds to run before quitting (simulated when headless, real in the window); null runs until stopped.</summary>
    public double? Seconds { get; init; }

    /// <summary>Absolute path of the PNG written at the end of a windowed run.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Absolute folder for the save, the log and the analytics.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The folder is a fresh temporary one (a headless run not given --data-dir).</summary>
    public bool DataDirectoryIsTemporary { get; init; }

    /// <summary>Seconds of play for the greedy simulated player (headless); null for a normal run.</summary>
    public double? SimulateSeconds { get; init; }

    /// <summary>Fixed random seed; null for a different game every run.</summary>
    public int? Seed { get; init; }

    /// <summary>--width or --height was given: the window does not reopen at its remembered size.</summary>
    public bool WindowSizeGiven { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>4x multisampling of the window from the command line; null leaves it to the setting and the renderer.</summary>
    public bool? Multisampling { get; init; }
}
