namespace AnvilRider.Game.Units.Health;

/// <summary>
/// The one pool of hit points that the hero and the mount draw on together. An empty pool takes
/// no further hits and reports its emptiness once until it is refilled.
/// </summary>
public sealed class SharedHealthService
{
    private bool _zeroReported;

    public float MaxHP { get; private set; }

    public float CurrentHP { get; private set; }

    /// <summary>(current, max) after every change.</summary>
    public event Action<float, float>? OnHealthChanged;

    /// <summary>(the hero or mount that was hit, amount).</summary>
    public event Action<object, float>? OnDamageApplied;

    public event Action? OnZero;

    public void Initialize(float maxHP)
    {
        MaxHP = maxHP;
        ResetToFull();
    }

    public void ResetToFull()
    {
        CurrentHP = MaxHP;
        _zeroReported = false;
        OnHealthChanged?.Invoke(MaxHP, MaxHP);
    }

    /// <summary>A new maximum from changed items; the pool keeps its fill ratio, never below 1 point.</summary>
    public void RecalculateMaxHP(float newMaxHP)
    {
        float ratio = MaxHP > 0f ? CurrentHP / MaxHP : 1f;
        MaxHP = newMaxHP;
        CurrentHP = Math.Min(Math.Max(ratio * newMaxHP, 1f), newMaxHP);
        OnHealthChanged?.Invoke(CurrentHP, MaxHP);
    }

    public void TakeDamage(object source, float damage)
    {
        if (damage <= 0f || CurrentHP <= 0f) return;
        CurrentHP -= damage;
        OnDamageApplied?.Invoke(source, damage);
        if (CurrentHP > 0f)
        {
            OnHealthChanged?.Invoke(CurrentHP, MaxHP);
            return;
        }
        CurrentHP = 0f;
        OnHealthChanged?.Invoke(0f, MaxHP);
        // The floor of 1 point in a recalculation can refill an emptied pool before the level
        // restarts; emptying it again is the same defeat, not a second one.
        if (_zeroReported) return;
        _zeroReported = true;
        OnZero?.Invoke();
    }
}
