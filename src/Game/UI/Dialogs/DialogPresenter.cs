using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.UI;

/// <summary>Knows the dialog panels and shows or hides them together with the blackout.</summary>
public sealed class DialogPresenter : Behaviour
{
    private readonly Action _autoHideElapsed;
    private Tween _autoHide;

    public DialogPresenter() => _autoHideElapsed = OnAutoHideElapsed;

    public DialogBlackout? Blackout { get; set; }

    public TierDialog? TierDialog { get; set; }

    /// <summary>The panels of the other dialog types, by type.</summary>
    public Dictionary<DialogType, DialogControl> Panels { get; } = new();

    /// <summary>
    /// Raised when a dialog's automatic hide is due. Whoever opened it closes it, so its own count of
    /// what is shown stays true; with nobody listening the presenter hides the panel itself.
    /// </summary>
    public event Action? AutoHideDue;

    public void Show(DialogConfigSO config)
    {
        if (config.Type == DialogType.Tier) TierDialog?.Show();
        else if (Panels.TryGetValue(config.Type, out var panel)) panel.Show();
        Blackout?.Show(config.BackgroundColor);
        // A timer left from an earlier opening would cut this one short.
        _autoHide.Kill();
        if (config.AutoHide)
            _autoHide = World.Tweens.CallLater(config.AutoHideDelay, _autoHideElapsed, TweenClock.Game).LinkTo(GameObject);
    }

    public void Hide()
    {
        _autoHide.Kill();
        Blackout?.Hide();
        TierDialog?.Hide();
        foreach (var panel in Panels.Values) panel.Hide();
    }

    private void OnAutoHideElapsed()
    {
        if (AutoHideDue != null) AutoHideDue.Invoke();
        else Hide();
    }
}
