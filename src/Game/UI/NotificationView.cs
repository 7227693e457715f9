using System.Numerics;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.UI;

/// <summary>
/// A small badge on a HUD button: pops in, then pulses every few seconds until it is hidden.
/// Showing a badge that is shown does nothing, so callers may ask on every check.
/// </summary>
public abstract class NotificationView : Behaviour, INotificationView
{
    public const float SHOW_DURATION = 0.3f;
    public const float HIDE_DURATION = 0.2f;
    public const float PULSE_DELAY = 2f;
    public const float PULSE_STRENGTH = 0.2f;
    public const float PULSE_DURATION = 0.5f;
    public const float PULSE_PAUSE = 3.5f;

    private readonly Action _startPulse;
    private readonly Action _deactivateIcon;
    private bool _shown;

    protected NotificationView()
    {
        _startPulse = StartPulse;
        _deactivateIcon = DeactivateIcon;
    }

    /// <summary>The badge's element; starts hidden.</summary>
    public GameObject? NotificationIcon { get; set; }

    /// <summary>Shown, or popping in; false once a hide has begun.</summary>
    public bool IsShown => _shown;

    public void Show()
    {
        // A hide still shrinking counts as hidden, so a show right after it brings the badge back.
        if (_shown || NotificationIcon == null) return;
        _shown = true;
        var icon = NotificationIcon.Transform;
        StopEffects();
        NotificationIcon.SetActive(true);
        icon.LocalScale = Vector3.Zero;
        icon.TweenScale(1f, SHOW_DURATION).SetEase(Ease.OutBack);
        World.Tweens.CallLater(PULSE_DELAY, _startPulse, TweenClock.Game).SetTarget(icon);
    }

    public void Hide()
    {
        if (NotificationIcon == null) return;
        _shown = false;
        StopEffects();
        if (!NotificationIcon.ActiveSelf) return;
        NotificationIcon.Transform.TweenScale(0f, HIDE_DURATION).SetEase(Ease.InBack).OnComplete(_deactivateIcon);
    }

    protected override void OnDestroy() => StopEffects();

    private void StartPulse()
    {
        if (NotificationIcon == null) return;
        var icon = NotificationIcon.Transform;
        World.Tweens.CreateSequence()
            .Append(icon.TweenPunchScale(new Vector3(PULSE_STRENGTH), PULSE_DURATION, vibrato: 1, elasticity: 0.5f))
            .AppendInterval(PULSE_PAUSE)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(icon);
    }

    private void StopEffects()
    {
        if (NotificationIcon != null) World.Tweens.KillTarget(NotificationIcon.Transform);
    }

    private void DeactivateIcon() => NotificationIcon?.SetActive(false);
}

/// <summary>The forge badge, on the lab button.</summary>
public sealed class TierNotificationView : NotificationView
{
}

/// <summary>The offline-reward badge, on the offline button.</summary>
public sealed class OfflineNotificationView : NotificationView
{
}
