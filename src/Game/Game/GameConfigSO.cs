/*
 * Holds tuning numbers that can be set only while the object is being built; a value left unset
 * keeps the default written here. The composition fetches this asset by its key and hands it to
 * the project installer. The one calculation maps a level number to a zone name, cycling through
 * the list.
 */
using AnvilRider.Game.Data;

namespace AnvilRider.Game.Game;

/// <summary>Game-wide tuning: start amounts, offline limits and rates, crit base values, power weights, zone names.</summary>
public sealed class GameConfigSO : ConfigAsset
{
    public int StartCoins { get; init; } = 500;
    public int StartHammers { get; init; } = 10;
    public bool UseTestStartValues { get; init; }
    public int TestStartCoins { get; init; } = 1000;
    public int TestStartHammers { get; init; } = 100;
    public int HammerCountToShowOfflineNotification { get; init; } = 5;
    public int MinOfflineMinutesThreshold { get; init; } = 3;
    /// <summary>
    /// 21600 seconds is 6 hours, the upper end of the last multiplier band below.
    /// </summary>
    public double MaxOfflineSeconds { get; init; } = 21600;
    public float OfflineMultiplier1Hour { get; init; } = 0.9f;
    public float OfflineMultiplier2To3Hours { get; init; } = 0.45f;
    public float OfflineMultiplier4To6Hours { get; init; } = 0.1f;
    public int TierCheatMultiplier { get; init; } = 10;
    public float BaseCritChancePercent { get; init; } = 1f;
    public float CritDamageBonusPercent { get; init; } = 200f;
    public float BaseRegenPercent { get; init; } = 10f;
    public float BaseRegenCooldownSeconds { get; init; } = 10f;
    public IReadOnlyList<string> ZoneNames { get; init; } = Array.Empty<string>();
    public float PowerHpMod { get; init; } = 3f;
    public float PowerDamageMod { get; init; } = 30f;
    public float PowerCritChanceMod { get; init; } = 15f;
    public float PowerRegenMod { get; init; } = 8f;

    /// <summary>The zone name shown for level n (counted from 1); empty when no names are authored.</summary>
    public string ZoneNameForLevel(int level)
    {
        // The list is empty by default, and the remainder below would then divide by zero.
        if (ZoneNames.Count == 0) return string.Empty;
        int index = (level - 1) % ZoneNames.Count;
        // The remainder keeps the sign of its left side: with 3 names, level 4 gives 0, but level
        // 0 gives -1, which becomes 2.
        if (index < 0) index += ZoneNames.Count;
        return ZoneNames[index];
    }
}
