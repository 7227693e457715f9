using AnvilRider.Game.Game;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Tier;

namespace AnvilRider.Game.OfflineEarning;

/// <summary>
/// Shows the offline badge once the current period is worth the configured number of hammers.
/// Checks once a second and switches the badge only on a change. Owned and ticked by the HUD.
/// </summary>
public sealed class UIOfflineNotificationUpdater
{
    public const float UPDATE_INTERVAL = 1f;

    private readonly Func<OfflineReward> _getEffectiveReward;
    private readonly INotificationView _notificationView;
    private readonly GameConfigSO _gameConfig;
    private bool _notificationVisible;
    private float _timer;

    public UIOfflineNotificationUpdater(Func<OfflineReward> getEffectiveReward, INotificationView notificationView, GameConfigSO gameConfig)
    {
        _getEffectiveReward = getEffectiveReward;
        _notificationView = notificationView;
        _gameConfig = gameConfig;
    }

    public void Tick(float realDeltaTime)
    {
        _timer += realDeltaTime;
        if (_timer < UPDATE_INTERVAL) return;
        _timer = 0f;
        bool visible = _getEffectiveReward().Hammers >= _gameConfig.HammerCountToShowOfflineNotification;
        if (visible == _notificationVisible) return;
        _notificationVisible = visible;
        if (visible) _notificationView.Show();
        else _notificationView.Hide();
    }
}
