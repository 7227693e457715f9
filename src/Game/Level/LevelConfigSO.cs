using AnvilRider.Game.Data;

namespace AnvilRider.Game.Level;

/// <summary>One level: a fixed sequence of enemy waves.</summary>
public sealed class LevelConfigSO : ConfigAsset
{
    /// <summary>Identifier and sort key of the level order; positive.</summary>
    public int LevelId { get; init; }

    /// <summary>The waves, fought in list order.</summary>
    public IReadOnlyList<WaveConfig> Waves { get; init; } = Array.Empty<WaveConfig>();
}

/// <summary>Enemies spawned together when the wave starts.</summary>
public sealed class WaveConfig
{
    public IReadOnlyList<EnemyWaveEntry> Enemies { get; init; } = Array.Empty<EnemyWaveEntry>();
}

public sealed class EnemyWaveEntry
{
    /// <summary>Key of the enemy's unit configuration.</summary>
    public string EnemyConfig { get; init; } = string.Empty;

    public int Count { get; init; }
}
