using AnvilRider.Game.Items;

namespace AnvilRider.Game.Units;

/// <summary>Stat totals of one side of the player's team, and its critical-hit answers.</summary>
public interface IStatsService
{
    /// <summary>The side's total for the stat; 0 when nothing carrying it was ever equipped.</summary>
    float GetCurrentStatValue(StatType type);

    /// <summary>Chance of a critical hit on the 0 … 100 scale.</summary>
    float GetCritChancePercent();

    /// <summary>Factor applied to the damage of a critical hit.</summary>
    float GetCritDamageMultiplier();
}
