using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;

namespace AnvilRider.Game.Tier;

/// <summary>
/// The forge level and the timed upgrade that raises it: Ready → (paid) Running → (timer out)
/// Complete → (claimed) Ready one level higher. From level 9 on the price is paid in three parts
/// before the timer starts. A level whose timer is 0 or less is reached at once on payment.
/// </summary>
public sealed class TierUpgradeService : ITierUpgradeService
{
    public const int PARTIAL_PAYMENT_FROM_LEVEL = TierUpgradeSO.PARTIAL_PAYMENT_FROM_LEVEL;

    private readonly TierUpgradeSO? _config;
    private readonly ICoinsService _coins;

    private int _tierLevel = 1;
    private bool _isTimerRunning;
    private bool _upgradeComplete;
    private int _upgradeProgress;
    // Double: single precision loses frames of 1/60 s against a count of hours and stops moving above 2^19 s.
    private double _upgradeDurationSeconds;

    public TierUpgradeService(TierUpgradeSO config, ICoinsService coins, IGameEventBus? eventBus = null)
    {
        _eventBus = eventBus;
        _config = config;
        _coins = coins;
    }

    private readonly IGameEventBus? _eventBus;

    public event Action? OnUpgradeStarted;
    public event Action? OnUpgradeCompleted;
    public event Action? OnProgressChanged;

    public int TierLevel => _tierLevel;
    public bool IsUpgradeInProgress => _isTimerRunning;
    public bool IsUpgradeComplete => _upgradeComplete;
    public bool NeedsPartialPayment => _tierLevel >= PARTIAL_PAYMENT_FROM_LEVEL;
    public int UpgradeProgress => _upgradeProgress;

    private int MaxLevel => _config?.MaxTierLevel ?? 1;

    public bool CanUpgradeTier()
    {
        if (_tierLevel >= MaxLevel) return false;
        if (_isTimerRunning || _upgradeComplete) return false;
        if (_upgradeProgress > TierUpgradeSO.PARTIAL_PAYMENT_PARTS - 1) return false;
        int amount = AmountDueNow();
        return amount > 0 && _coins.CanAfford(amount);
    }

    public void UpgradeTier()
    {
        if (!CanUpgradeTier()) return;
        int paid = AmountDueNow();
        _coins.Spend(paid);

        if (NeedsPartialPayment)
        {
            _upgradeProgress++;
            if (_upgradeProgress < TierUpgradeSO.PARTIAL_PAYMENT_PARTS)
            {
                _eventBus?.Raise(new ForgePaidEvent(paid, Started: false));
                OnProgressChanged?.Invoke();
                return;
            }
            OnProgressChanged?.Invoke();
            _upgradeProgress = 0;
        }
        _eventBus?.Raise(new ForgePaidEvent(paid, Started: true));

        float duration = GetNextUpgradeDuration();
        if (duration > 0f)
        {
            _upgradeDurationSeconds = duration;
            _isTimerRunning = true;
            _upgradeComplete = false;
        }
        else
        {
            _tierLevel = Math.Min(_tierLevel + 1, MaxLevel);
        }
        OnUpgradeStarted?.Invoke();
        OnProgressChanged?.Invoke();
    }

    public void CompleteUpgrade()
    {
        if (!_upgradeComplete) return;
        _upgradeComplete = false;
        _tierLevel = Math.Min(_tierLevel + 1, MaxLevel);
        OnProgressChanged?.Invoke();
    }

    public int GetNextUpgradeCost() => _config?.GetCost(_tierLevel) ?? 0;

    public int GetPartialCost()
    {
        int cost = GetNextUpgradeCost();
        if (cost <= 0) return 0;
        return _upgradeProgress < TierUpgradeSO.PARTIAL_PAYMENT_PARTS - 1 ? FirstParts(cost) : LastPart(cost);
    }

    public float GetRemainingTime() => _isTimerRunning ? (float)Math.Max(_upgradeDurationSeconds, 0.0) : 0f;

    public float GetNextUpgradeDuration() => _config?.GetDuration(_tierLevel) ?? 0f;

    public void Tick(float unscaledDeltaTime) => CountDown(unscaledDeltaTime);

    public void ApplyOfflineTime(float offlineSeconds) => CountDown(offlineSeconds);

    public void SetTierLevelFromSave(int level) => _tierLevel = level <= 0 ? 1 : Math.Min(level, MaxLevel);

    public void LoadProgressFromSave(int progress) =>
        // Within what play can leave behind: a counter of 3 would refuse every further payment.
        _upgradeProgress = Math.Clamp(progress, 0, TierUpgradeSO.PARTIAL_PAYMENT_PARTS - 1);

    public void LoadTimerState(float remainingSeconds, bool isInProgress)
    {
        _isTimerRunning = isInProgress;
        _upgradeDurationSeconds = remainingSeconds > 0f ? remainingSeconds : 0.0;
        _upgradeComplete = false;
    }

    /// <summary>
    /// The timer for the save. An upgrade that ran out but was not claimed is saved as a running
    /// timer with nothing left, so the first tick after the restore completes it again instead of
    /// losing the paid upgrade.
    /// </summary>
    public (float RemainingSeconds, bool IsInProgress) GetTimerStateForSave() =>
        _upgradeComplete ? (0f, true) : ((float)_upgradeDurationSeconds, _isTimerRunning);

    /// <summary>Each of the first two parts of a split price: a third, rounded up.</summary>
    public static int FirstParts(int cost) => (int)(((long)cost + 2) / 3);

    /// <summary>The last part of a split price: what the first two leave.</summary>
    public static int LastPart(int cost) => cost - 2 * FirstParts(cost);

    private int AmountDueNow() => NeedsPartialPayment ? GetPartialCost() : GetNextUpgradeCost();

    private void CountDown(float seconds)
    {
        if (!_isTimerRunning) return;
        _upgradeDurationSeconds -= seconds;
        if (_upgradeDurationSeconds > 0.0) return;
        _upgradeDurationSeconds = 0.0;
        _isTimerRunning = false;
        _upgradeComplete = true;
        OnUpgradeCompleted?.Invoke();
        OnProgressChanged?.Invoke();
    }
}
