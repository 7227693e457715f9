using AnvilRider.Platform.Hosting;

namespace AnvilRider.Game.Settings;

/// <summary>How fast the craft's show runs; the crafted item and its comparison are shown at every speed.</summary>
public enum CraftSpeed
{
    Normal = 0,
    Fast = 1,
    Instant = 2,
}

/// <summary>4x multisampling of the window: by the renderer (off when it draws in software), or always on or off.</summary>
public enum EdgeSmoothing
{
    Auto = 0,
    On = 1,
    Off = 2,
}

/// <summary>
/// The player's own preferences. Every default leaves the game exactly as it plays without them:
/// full sound, full motion, normal craft speed, no automatic sales.
/// </summary>
public sealed record PlayerSettings
{
    public const float DEFAULT_VOLUME = 0.8f;
    public const int DEFAULT_AUTO_SELL_BELOW_TIER = 3;
    public const int MIN_AUTO_SELL_TIER = 2;
    public const int MAX_AUTO_SELL_TIER = 10;

    public static readonly PlayerSettings Default = new();

    /// <summary>0 (silent) to 1.</summary>
    public float Volume { get; init; } = DEFAULT_VOLUME;

    public bool Muted { get; init; }

    /// <summary>No screen shake; punches and flying coins shortened.</summary>
    public bool ReducedMotion { get; init; }

    public CraftSpeed CraftSpeed { get; init; } = CraftSpeed.Normal;

    /// <summary>Sell crafted items below <see cref="AutoSellBelowTier"/> that are not better than what is worn.</summary>
    public bool AutoSellEnabled { get; init; }

    /// <summary>Tier number (1 = Tier1): items of a lower tier are sold automatically when enabled.</summary>
    public int AutoSellBelowTier { get; init; } = DEFAULT_AUTO_SELL_BELOW_TIER;

    /// <summary>Smooth edges in the window; read when the window opens, so a change shows from the next start.</summary>
    public EdgeSmoothing EdgeSmoothing { get; init; } = EdgeSmoothing.Auto;

    /// <summary>The window fills its monitor without a border (F11, Alt+Enter).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The window as it was when the last run ended; none before the first windowed run.</summary>
    public WindowPlacement? Window { get; init; }

    /// <summary>The volume a sound actually plays at.</summary>
    public float EffectiveVolume => Muted ? 0f : Volume;
}
