using AnvilRider.Platform.Logging;

namespace AnvilRider.Game.Units.Health;

/// <summary>The own health of one unit; the only health that counts for enemies.</summary>
public sealed class UnitHealth
{
    private readonly IHealthBar? _healthBar;
    private readonly Action _onDepleted;
    private readonly ILog _log;

    /// <param name="onDepleted">Called on every hit that leaves the unit at or below 0; the unit enters its dead state.</param>
    public UnitHealth(float maxHP, IHealthBar? healthBar, Action onDepleted, ILog log)
    {
        MaxHP = maxHP;
        CurrentHP = maxHP;
        _healthBar = healthBar;
        _onDepleted = onDepleted;
        _log = log;
    }

    public float MaxHP { get; private set; }

    /// <summary>Full again at <paramref name="maxHP"/>, as a unit built anew: for a pooled unit's next life.</summary>
    public void Restart(float maxHP)
    {
        MaxHP = maxHP;
        CurrentHP = maxHP;
    }

    public float CurrentHP { get; private set; }

    public void Init()
    {
        if (_healthBar != null) _healthBar.Init();
        else _log.Error("HealthBar is missing from UnitHealth");
    }

    public void DisableHealthBar() => _healthBar?.DisableHealthBar();

    public void TakeDamage(float amount)
    {
        CurrentHP -= Math.Max(amount, 0f);
        if (CurrentHP <= 0f)
        {
            _onDepleted();
            return;
        }
        _healthBar?.UpdateProgress(MaxHP > 0f ? Math.Clamp(CurrentHP / MaxHP, 0f, 1f) : 0f);
    }
}
