namespace AnvilRider.Game.Tier;

/// <summary>The forge tier level and the timed upgrade that raises it.</summary>
public interface ITierUpgradeService
{
    /// <summary>An upgrade was paid in full (timer started, or level raised at once).</summary>
    event Action? OnUpgradeStarted;

    /// <summary>The timer ran out.</summary>
    event Action? OnUpgradeCompleted;

    /// <summary>Anything the forge dialog shows may have changed.</summary>
    event Action? OnProgressChanged;

    int TierLevel { get; }
    bool IsUpgradeInProgress { get; }
    bool IsUpgradeComplete { get; }
    bool NeedsPartialPayment { get; }
    int UpgradeProgress { get; }

    bool CanUpgradeTier();
    void UpgradeTier();
    void CompleteUpgrade();
    int GetNextUpgradeCost();
    int GetPartialCost();
    float GetRemainingTime();
    float GetNextUpgradeDuration();
    void Tick(float unscaledDeltaTime);
    void SetTierLevelFromSave(int level);
    void LoadProgressFromSave(int progress);
    void LoadTimerState(float remainingSeconds, bool isInProgress);
    void ApplyOfflineTime(float offlineSeconds);
    (float RemainingSeconds, bool IsInProgress) GetTimerStateForSave();
}
