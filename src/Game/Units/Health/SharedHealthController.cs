using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Units.Health;

/// <summary>
/// Builds the hero-and-mount pool, shows it on the shared bar, and rescales it when items change.
/// The rescale waits for the frame's late step: the stats services hear the same equip event, and
/// the bus calls the newest listener first, so reading the totals at once would miss the change.
/// </summary>
public sealed class SharedHealthController : Behaviour
{
    private readonly Action<ItemEquippedEvent> _onItemEquipped;
    private readonly Action<ItemUnequippedEvent> _onItemUnequipped;
    private readonly Action<float, float> _showOnBar;

    private SharedHealthService? _health;
    private CompositeHealthCalculator? _calculator;
    private Action? _onZero;
    private bool _barSubscribed;
    private bool _recalculatePending;
    private readonly Action<object, float> _showDamage;
    private UnitBase? _damageNumbersAt;
    private bool _damageNumbersBound;

    public SharedHealthController()
    {
        _onItemEquipped = _ => _recalculatePending = true;
        _onItemUnequipped = _ => _recalculatePending = true;
        _showOnBar = ShowOnBar;
        _showDamage = (_, amount) => _damageNumbersAt?.SpawnDamageText(amount, false);
    }

    /// <summary>The shared bar above the mount; set by the scene author.</summary>
    public IHealthBar? HealthBar { get; set; }

    /// <summary>The pool, once a mount has been attached.</summary>
    public SharedHealthService? Health => _health;

    public void CreateHealthSystems(float baseHeroHP, float baseMountHP, IStatsService heroStats, IStatsService mountStats)
    {
        _health = new SharedHealthService();
        _barSubscribed = false;
        _damageNumbersBound = false;
        _calculator = new CompositeHealthCalculator(baseHeroHP, baseMountHP, heroStats, mountStats);
        _health.Initialize(_calculator.CalculateMaxHP());
    }

    public void BindHealthBar()
    {
        if (HealthBar == null || _health == null) return;
        if (_barSubscribed) _health.OnHealthChanged -= _showOnBar;
        _health.OnHealthChanged += _showOnBar;
        _barSubscribed = true;
        ShowOnBar(_health.CurrentHP, _health.MaxHP);
        HealthBar.Init();
    }

    /// <summary>Calls <paramref name="onZero"/> when the pool empties: once per defeat, however often it is hit to 0.</summary>
    public void BindDefeat(Action onZero)
    {
        if (_health == null) return;
        if (_onZero != null) _health.OnZero -= _onZero;
        _onZero = onZero;
        _health.OnZero += onZero;
    }

    /// <summary>Every hit on the pool shows its amount as a plain number at the mount.</summary>
    public void BindDamageNumbers(UnitBase mount)
    {
        if (_health == null) return;
        _damageNumbersAt = mount;
        if (!_damageNumbersBound) _health.OnDamageApplied += _showDamage;
        _damageNumbersBound = true;
    }

    public void ResetHealth()
    {
        if (_health == null) return;
        _health.ResetToFull();
        HealthBar?.Init();
    }

    public void SubscribeToItemChanges(IGameEventBus eventBus)
    {
        eventBus.Subscribe(_onItemEquipped);
        eventBus.Subscribe(_onItemUnequipped);
    }

    public void UnSubscribeToItemChanges(IGameEventBus eventBus)
    {
        eventBus.Unsubscribe(_onItemEquipped);
        eventBus.Unsubscribe(_onItemUnequipped);
    }

    protected override void OnLateUpdate()
    {
        if (!_recalculatePending) return;
        _recalculatePending = false;
        if (_health != null && _calculator != null) _health.RecalculateMaxHP(_calculator.CalculateMaxHP());
    }

    private void ShowOnBar(float current, float max) => HealthBar?.UpdateProgress(max > 0f ? current / max : 0f);
}
