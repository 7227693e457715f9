namespace AnvilRider.Game.Items;

/// <summary>Turns a definition and a level into an instance's stats; every stat moves along its range with the same fraction.</summary>
public sealed class ItemStatsCalculator
{
    /// <summary>The main stat first, then the additional stats in the definition's order; the list is the caller's.</summary>
    public List<ItemStat> Calculate(ItemDefinitionSO def, int level)
    {
        var stats = new List<ItemStat>(1 + (def.AdditionalStats?.Count ?? 0));
        CalculateInto(def, level, stats);
        return stats;
    }

    /// <summary>Adds the stats <see cref="Calculate"/> returns to <paramref name="stats"/>, sized once for them.</summary>
    public void CalculateInto(ItemDefinitionSO def, int level, List<ItemStat> stats)
    {
        float t = LevelFraction(def, level);
        var additional = def.AdditionalStats;
        stats.EnsureCapacity(stats.Count + 1 + (additional?.Count ?? 0));
        stats.Add(new ItemStat(def.MainStat, def.MinStatValue + t * (def.MaxStatValue - def.MinStatValue)));
        if (additional != null)
        {
            for (int i = 0; i < additional.Count; i++)
            {
                var range = additional[i];
                stats.Add(new ItemStat(range.StatType, range.MinValue + t * (range.MaxValue - range.MinValue)));
            }
        }
    }

    /// <summary>Where the level sits in the definition's range, 0 … 1; levels outside the range give the ends.</summary>
    public static float LevelFraction(ItemDefinitionSO def, int level)
    {
        if (def.MinLevel == def.MaxLevel) return 0f;
        float t = (level - def.MinLevel) / (float)(def.MaxLevel - def.MinLevel);
        if (t < 0f) return 0f;
        return t > 1f ? 1f : t;
    }
}
