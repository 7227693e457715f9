/*
 * Adds two fixed base healths to the current Health totals of two stats services;
 * SharedHealthController uses the sum to size its pool and asks again after item changes.
 */
using AnvilRider.Game.Items;

namespace AnvilRider.Game.Units.Health;

/// <summary>The shared pool's maximum: both base healths plus the health of both sides' items.</summary>
public sealed class CompositeHealthCalculator
{
    private readonly float _baseHeroHP;
    private readonly float _baseMountHP;
    private readonly IStatsService _heroStats;
    private readonly IStatsService _mountStats;

    public CompositeHealthCalculator(float baseHeroHP, float baseMountHP, IStatsService heroStats, IStatsService mountStats)
    {
        _baseHeroHP = baseHeroHP;
        _baseMountHP = baseMountHP;
        _heroStats = heroStats;
        _mountStats = mountStats;
    }

    /// <summary>
    /// Nothing is cached: bases 100 and 50 with item totals 20 and 0 give 170 now, and more after
    /// the next equip.
    /// </summary>
    public float CalculateMaxHP() =>
        _baseHeroHP + _baseMountHP + _heroStats.GetCurrentStatValue(StatType.Health) + _mountStats.GetCurrentStatValue(StatType.Health);
}
