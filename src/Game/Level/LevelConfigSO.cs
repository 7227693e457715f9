using AnvilRider.Game.Data;

namespace AnvilRider.Game.Level;

/// <summary>One level: a fixed sequence of enemy waves.</summary>
public sealed class LevelConfigSO : ConfigAsset
{
    /// <summary>The type the enemy keys of a wave name.</summary>
    public const string ENEMY_CONFIG_TYPE = "UnitConfigSO";

    /// <summary>Identifier and sort key of the level order; positive.</summary>
    public int LevelId { get; init; }

    /// <summary>The waves, fought in list order.</summary>
    [System.Text.Json.Serialization.JsonRequired]
    public IReadOnlyList<WaveConfig> Waves { get; init; } = Array.Empty<WaveConfig>();

    /// <summary>Checks of one enemy entry of a wave; a wave of nobody is checked on its own.</summary>
    public static readonly IReadOnlyList<ConfigRule<EnemyWaveEntry>> EnemyRules = new[]
    {
        ConfigRules.AtLeast<EnemyWaveEntry>("count", e => e.Count, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        if (LevelId <= 0)
            context.Fail("levelId", $"must be above 0 (0 means no level in the saved progress), not {LevelId}.");
        if (Waves == null || Waves.Count == 0)
            context.Fail("waves", "a level needs at least one wave.");
        // Enemy kinds are checked once their configuration type is part of the game.
        AssetCatalog.KnownTypes.TryGetValue(ENEMY_CONFIG_TYPE, out var enemyType);
        for (int w = 0; w < Waves!.Count; w++)
        {
            var wave = Waves[w] ?? throw context.Fail($"waves[{w}]", "a wave is empty.");
            if (wave.Enemies == null || wave.Enemies.Count == 0)
                context.Fail($"waves[{w}].enemies", "a wave needs at least one enemy entry.");
            int total = 0;
            for (int e = 0; e < wave.Enemies!.Count; e++)
            {
                var path = $"waves[{w}].enemies[{e}]";
                var entry = wave.Enemies[e] ?? throw context.Fail(path, "an entry is empty.");
                if (string.IsNullOrWhiteSpace(entry.EnemyConfig))
                    context.Fail($"{path}.enemyConfig", "must name an enemy kind.");
                ConfigRules.Check(entry, EnemyRules, context, path + ".");
                if (enemyType != null && !context.Catalog.Contains(enemyType, entry.EnemyConfig))
                    context.Fail($"{path}.enemyConfig", $"no {ENEMY_CONFIG_TYPE} is named '{entry.EnemyConfig}'.");
                total += entry.Count;
            }
            // A wave of nobody could never be won.
            if (total == 0)
                context.Fail($"waves[{w}].enemies", "the wave spawns no enemy at all.");
        }
    }
}

/// <summary>Enemies spawned together when the wave starts.</summary>
public sealed class WaveConfig
{
    public IReadOnlyList<EnemyWaveEntry> Enemies { get; init; } = Array.Empty<EnemyWaveEntry>();

    /// <summary>How many enemies the wave spawns in all.</summary>
    public int TotalCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < Enemies.Count; i++) total += Math.Max(Enemies[i].Count, 0);
            return total;
        }
    }
}

public sealed class EnemyWaveEntry
{
    /// <summary>Key of the enemy's unit configuration.</summary>
    public string EnemyConfig { get; init; } = string.Empty;

    public int Count { get; init; }
}
