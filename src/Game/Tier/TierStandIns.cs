using AnvilRider.Game.Data;

namespace AnvilRider.Game.Tier;

/// <summary>Chance tables per forge level. Fields arrive with the forge; an empty asset for now.</summary>
public sealed class TierUpgradeSO : ConfigAsset
{
}

/// <summary>Not built yet: the forge stays at level 1 and never upgrades.</summary>
public sealed class TierUpgradeService : ITierUpgradeService
{
    public event Action? OnUpgradeStarted { add { } remove { } }
    public event Action? OnUpgradeCompleted { add { } remove { } }
    public event Action? OnProgressChanged { add { } remove { } }
    public int TierLevel => 1;
    public bool IsUpgradeInProgress => false;
    public bool IsUpgradeComplete => false;
    public bool NeedsPartialPayment => false;
    public int UpgradeProgress => 0;
    public bool CanUpgradeTier() => false;
    public void UpgradeTier() { }
    public void CompleteUpgrade() { }
    public int GetNextUpgradeCost() => 0;
    public int GetPartialCost() => 0;
    public float GetRemainingTime() => 0f;
    public float GetNextUpgradeDuration() => 0f;
    public void Tick(float unscaledDeltaTime) { }
    public void SetTierLevelFromSave(int level) { }
    public void LoadProgressFromSave(int progress) { }
    public void LoadTimerState(float remainingSeconds, bool isInProgress) { }
    public void ApplyOfflineTime(float offlineSeconds) { }
    public (float RemainingSeconds, bool IsInProgress) GetTimerStateForSave() => (0f, false);
}

/// <summary>A small badge on a HUD button.</summary>
public interface INotificationView
{
    void Show();

    void Hide();
}
