using AnvilRider.Game.Tier;

namespace AnvilRider.Game.UI;

/// <summary>
/// Decides the forge badge: shown while an upgrade can be bought and no timer runs, or while a
/// finished upgrade waits to be claimed. Owned and ticked by the HUD.
/// </summary>
public sealed class UITierNotificationUpdater
{
    public const float UPDATE_INTERVAL = 1f;

    private readonly ITierUpgradeService? _tierUpgradeService;
    private readonly INotificationView _tierNotificationView;
    private readonly Action _updateBadge;
    private bool _wasUpgradeInProgress;
    private float _timer;

    public UITierNotificationUpdater(ITierUpgradeService? tierUpgradeService, INotificationView tierNotificationView)
    {
        _tierUpgradeService = tierUpgradeService;
        _tierNotificationView = tierNotificationView;
        _updateBadge = UpdateBadge;
    }

    public void Subscribe()
    {
        if (_tierUpgradeService == null) return;
        _tierUpgradeService.OnUpgradeStarted += _updateBadge;
        _tierUpgradeService.OnUpgradeCompleted += _updateBadge;
        _tierUpgradeService.OnProgressChanged += _updateBadge;
    }

    public void Unsubscribe()
    {
        if (_tierUpgradeService == null) return;
        _tierUpgradeService.OnUpgradeStarted -= _updateBadge;
        _tierUpgradeService.OnUpgradeCompleted -= _updateBadge;
        _tierUpgradeService.OnProgressChanged -= _updateBadge;
    }

    public void ApplyInitialState()
    {
        UpdateBadge();
        _wasUpgradeInProgress = _tierUpgradeService?.IsUpgradeInProgress ?? false;
    }

    /// <summary>The balance may have crossed the price.</summary>
    public void OnCoinsChanged() => UpdateBadge();

    /// <summary>Once a second: notices a timer that ran out without a notification reaching the badge.</summary>
    public void Tick(float realDeltaTime)
    {
        _timer += realDeltaTime;
        if (_timer < UPDATE_INTERVAL) return;
        _timer = 0f;
        if (_tierUpgradeService == null) return;
        if (_tierUpgradeService.IsUpgradeInProgress)
        {
            _wasUpgradeInProgress = true;
        }
        else if (_wasUpgradeInProgress)
        {
            _wasUpgradeInProgress = false;
            if (_tierUpgradeService.IsUpgradeComplete) UpdateBadge();
        }
    }

    private void UpdateBadge()
    {
        var service = _tierUpgradeService;
        if (service == null) return;
        bool show = (service.CanUpgradeTier() && !service.IsUpgradeInProgress) || service.IsUpgradeComplete;
        if (show) _tierNotificationView.Show();
        else _tierNotificationView.Hide();
    }
}
