using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.Units;

/// <summary>
/// Running totals over equip and unequip events; never recomputed from the inventory, so the
/// service must exist before the first equip (the saved inventory's restore included).
/// </summary>
public abstract class StatsTotals : IDisposable
{
    private readonly IGameEventBus _eventBus;
    // Read by every unit on every physics step: the known kinds by index, any other in the dictionary.
    private readonly float[] _known = new float[(int)StatType.RegenCooldown + 1];
    private readonly bool[] _seen = new bool[(int)StatType.RegenCooldown + 1];
    private readonly Dictionary<StatType, float> _stats = new();

    protected StatsTotals(IGameEventBus eventBus, GameConfigSO gameConfig)
    {
        _eventBus = eventBus;
        GameConfig = gameConfig;
        _eventBus.Subscribe<ItemEquippedEvent>(OnItemEquipped);
        _eventBus.Subscribe<ItemUnequippedEvent>(OnItemUnequipped);
    }

    protected GameConfigSO GameConfig { get; }

    protected abstract bool Counts(ItemInstance item);

    public float GetCurrentStatValue(StatType type) => (uint)type < (uint)_known.Length ? _known[(int)type] : _stats.GetValueOrDefault(type);

    private void Add(StatType type, float value)
    {
        if ((uint)type < (uint)_known.Length)
        {
            _known[(int)type] += value;
            _seen[(int)type] = true;
        }
        else _stats[type] = _stats.GetValueOrDefault(type) + value;
    }

    // Only a kind some item added before is taken off.
    private void Remove(StatType type, float value)
    {
        if ((uint)type < (uint)_known.Length)
        {
            if (_seen[(int)type]) _known[(int)type] -= value;
        }
        else if (_stats.TryGetValue(type, out var total)) _stats[type] = total - value;
    }

    private void OnItemEquipped(ItemEquippedEvent e)
    {
        if (e.Item == null || !Counts(e.Item)) return;
        var stats = e.Item.Stats;
        for (int i = 0; i < stats.Count; i++) Add(stats[i].Type, stats[i].Value);
    }

    private void OnItemUnequipped(ItemUnequippedEvent e)
    {
        if (e.Item == null || !Counts(e.Item)) return;
        var stats = e.Item.Stats;
        for (int i = 0; i < stats.Count; i++) Remove(stats[i].Type, stats[i].Value);
    }

    public void Dispose()
    {
        _eventBus.Unsubscribe<ItemEquippedEvent>(OnItemEquipped);
        _eventBus.Unsubscribe<ItemUnequippedEvent>(OnItemUnequipped);
    }
}

/// <summary>Totals of the hero's own items.</summary>
public sealed class HeroStatsService : StatsTotals, IStatsService
{
    public HeroStatsService(IGameEventBus eventBus, GameConfigSO gameConfig) : base(eventBus, gameConfig) { }

    protected override bool Counts(ItemInstance item) => item.Owner == ItemOwnerType.Player;

    /// <summary>Only a positive crit stat opens critical hits: the base chance alone never applies.</summary>
    public float GetCritChancePercent()
    {
        float crit = GetCurrentStatValue(StatType.CritChance);
        return crit > 0f ? GameConfig.BaseCritChancePercent * (1f + crit / 100f) : 0f;
    }

    public float GetCritDamageMultiplier() => GameConfig.CritDamageBonusPercent / 100f;
}

/// <summary>Totals of every item that is not the hero's; critical hits fall back to the hero's.</summary>
public sealed class MountStatsService : StatsTotals, IStatsService
{
    private readonly HeroStatsService? _heroStats;

    public MountStatsService(IGameEventBus eventBus, GameConfigSO gameConfig, HeroStatsService? heroStats) : base(eventBus, gameConfig)
    {
        _heroStats = heroStats;
    }

    protected override bool Counts(ItemInstance item) => item.Owner != ItemOwnerType.Player;

    public float GetCritChancePercent()
    {
        float crit = GetCurrentStatValue(StatType.CritChance);
        if (crit > 0f) return (1f + crit / 100f) * GameConfig.BaseCritChancePercent;
        return _heroStats?.GetCritChancePercent() ?? 0f;
    }

    public float GetCritDamageMultiplier() => _heroStats?.GetCritDamageMultiplier() ?? 1f;
}

/// <summary>For units that wear nothing: no bonus, no critical hits.</summary>
public sealed class NullStatsService : IStatsService
{
    public float GetCurrentStatValue(StatType type) => 0f;

    public float GetCritChancePercent() => 0f;

    public float GetCritDamageMultiplier() => 1f;
}
