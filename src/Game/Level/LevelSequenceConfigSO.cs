using AnvilRider.Game.Data;

namespace AnvilRider.Game.Level;

/// <summary>Every level of the game, in any order; the level manager sorts them by id.</summary>
public sealed class LevelSequenceConfigSO : ConfigAsset
{
    /// <summary>After the last level play goes on from the fourth, so fewer would not loop.</summary>
    public const int MIN_LEVELS = 4;

    [System.Text.Json.Serialization.JsonRequired]
    public IReadOnlyList<AssetRef<LevelConfigSO>?> Levels { get; init; } = Array.Empty<AssetRef<LevelConfigSO>?>();

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        if (Levels == null) context.Fail("levels", "must be a list.");
        if (Levels!.Count < MIN_LEVELS)
            context.Fail("levels", $"needs at least {MIN_LEVELS} levels (has {Levels.Count}).");
        var seen = new Dictionary<int, string>();
        for (int i = 0; i < Levels.Count; i++)
        {
            var level = Levels[i]?.Value ?? throw context.Fail($"levels[{i}]", "an entry is empty.");
            if (!seen.TryAdd(level.LevelId, level.AssetKey))
                context.Fail($"levels[{i}]", $"level id {level.LevelId} of '{level.AssetKey}' is already used by '{seen[level.LevelId]}'.");
        }
    }
}
