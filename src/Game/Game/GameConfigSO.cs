/*
 * Holds the game's tuning numbers and zone names in init-only properties, whose initial values
 * stand unless the object is built with others. Loading ends in OnLoaded, which hands the instance
 * and the shared Rules list to ConfigRules.Check; each rule ties a reported key to a getter and
 * its bounds. A new numeric property is therefore unchecked until it gets its own rule.
 * ZoneNameForLevel is the one lookup here and depends on nothing but ZoneNames.
 */
using AnvilRider.Game.Data;

namespace AnvilRider.Game.Game;

/// <summary>Game-wide tuning: start amounts, offline limits and rates, crit base values, power weights, zone names.</summary>
public sealed class GameConfigSO : ConfigAsset
{
    public int StartCoins { get; init; } = 500;
    public int StartHammers { get; init; } = 10;
    /// <summary>
    /// Has no entry in Rules, since either value is valid; the two test amounts below are
    /// range-checked even while this is false.
    /// </summary>
    public bool UseTestStartValues { get; init; }
    public int TestStartCoins { get; init; } = 1000;
    public int TestStartHammers { get; init; } = 100;
    public int HammerCountToShowOfflineNotification { get; init; } = 5;
    public int MinOfflineMinutesThreshold { get; init; } = 3;
    /// <summary>
    /// In seconds, unlike the threshold above, which is in minutes: 21600 / 3600 = 6 hours, the
    /// upper end of the last multiplier's band.
    /// </summary>
    public double MaxOfflineSeconds { get; init; } = 21600;
    public float OfflineMultiplier1Hour { get; init; } = 0.9f;
    public float OfflineMultiplier2To3Hours { get; init; } = 0.45f;
    public float OfflineMultiplier4To6Hours { get; init; } = 0.1f;
    public int TierCheatMultiplier { get; init; } = 10;
    /// <summary>
    /// On a 0 to 100 scale, so 1 means one percent; this is the one value here whose rule also has
    /// an upper bound.
    /// </summary>
    public float BaseCritChancePercent { get; init; } = 1f;
    public float CritDamageBonusPercent { get; init; } = 200f;
    public float BaseRegenPercent { get; init; } = 10f;
    public float BaseRegenCooldownSeconds { get; init; } = 10f;
    /// <summary>
    /// Starts as an empty list, not null, because ZoneNameForLevel reads Count without a null
    /// check; no rule covers it.
    /// </summary>
    public IReadOnlyList<string> ZoneNames { get; init; } = Array.Empty<string>();
    public float PowerHpMod { get; init; } = 3f;
    public float PowerDamageMod { get; init; } = 30f;
    public float PowerCritChanceMod { get; init; } = 15f;
    public float PowerRegenMod { get; init; } = 8f;

    /// <summary>What the game can play: no negative amounts, limits, rates or weights; a chance within 0 … 100.</summary>
    public static readonly IReadOnlyList<ConfigRule<GameConfigSO>> Rules = new[]
    {
        ConfigRules.AtLeast<GameConfigSO>("startCoins", c => c.StartCoins, 0),
        ConfigRules.AtLeast<GameConfigSO>("startHammers", c => c.StartHammers, 0),
        ConfigRules.AtLeast<GameConfigSO>("testStartCoins", c => c.TestStartCoins, 0),
        ConfigRules.AtLeast<GameConfigSO>("testStartHammers", c => c.TestStartHammers, 0),
        ConfigRules.AtLeast<GameConfigSO>("hammerCountToShowOfflineNotification", c => c.HammerCountToShowOfflineNotification, 0),
        ConfigRules.AtLeast<GameConfigSO>("minOfflineMinutesThreshold", c => c.MinOfflineMinutesThreshold, 0),
        ConfigRules.AtLeast<GameConfigSO>("maxOfflineSeconds", c => c.MaxOfflineSeconds, 0),
        ConfigRules.AtLeast<GameConfigSO>("offlineMultiplier1Hour", c => c.OfflineMultiplier1Hour, 0),
        ConfigRules.AtLeast<GameConfigSO>("offlineMultiplier2To3Hours", c => c.OfflineMultiplier2To3Hours, 0),
        ConfigRules.AtLeast<GameConfigSO>("offlineMultiplier4To6Hours", c => c.OfflineMultiplier4To6Hours, 0),
        ConfigRules.AtLeast<GameConfigSO>("tierCheatMultiplier", c => c.TierCheatMultiplier, 0),
        ConfigRules.Between<GameConfigSO>("baseCritChancePercent", c => c.BaseCritChancePercent, 0, 100),
        ConfigRules.AtLeast<GameConfigSO>("critDamageBonusPercent", c => c.CritDamageBonusPercent, 0),
        ConfigRules.AtLeast<GameConfigSO>("baseRegenPercent", c => c.BaseRegenPercent, 0),
        ConfigRules.AtLeast<GameConfigSO>("baseRegenCooldownSeconds", c => c.BaseRegenCooldownSeconds, 0),
        ConfigRules.AtLeast<GameConfigSO>("powerHpMod", c => c.PowerHpMod, 0),
        ConfigRules.AtLeast<GameConfigSO>("powerDamageMod", c => c.PowerDamageMod, 0),
        ConfigRules.AtLeast<GameConfigSO>("powerCritChanceMod", c => c.PowerCritChanceMod, 0),
        ConfigRules.AtLeast<GameConfigSO>("powerRegenMod", c => c.PowerRegenMod, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context) => ConfigRules.Check(this, Rules, context);

    /// <summary>The zone name shown for level n (counted from 1); empty when no names are authored.</summary>
    public string ZoneNameForLevel(int level)
    {
        // Must come before the remainder below, which would throw a DivideByZeroException on a
        // count of zero.
        if (ZoneNames.Count == 0) return string.Empty;
        // Levels past the end of the list wrap round: with 3 names, level 3 gives index 2 and
        // level 4 gives 3 % 3 = 0, the first name again.
        int index = (level - 1) % ZoneNames.Count;
        // The C# remainder keeps the sign of the dividend, so levels below 1 can give a negative
        // index: with 3 names, level 0 gives -1, which becomes 2, the last name.
        if (index < 0) index += ZoneNames.Count;
        return ZoneNames[index];
    }
}
