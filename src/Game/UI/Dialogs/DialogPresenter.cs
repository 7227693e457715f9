using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.UI;

/// <summary>Knows the dialog panels and shows or hides them together with the blackout.</summary>
public sealed class DialogPresenter : Behaviour
{
    private readonly Action _hide;
    private Tween _autoHide;

    public DialogPresenter() => _hide = Hide;

    public DialogBlackout? Blackout { get; set; }

    public TierDialog? TierDialog { get; set; }

    /// <summary>The panels of the other dialog types, by type.</summary>
    public Dictionary<DialogType, DialogControl> Panels { get; } = new();

    public void Show(DialogConfigSO config)
    {
        if (config.Type == DialogType.Tier) TierDialog?.Show();
        else if (Panels.TryGetValue(config.Type, out var panel)) panel.Show();
        Blackout?.Show(config.BackgroundColor);
        // A timer left from an earlier opening would cut this one short.
        _autoHide.Kill();
        // The automatic hide stays here: the manager counts the dialog as shown until its own Hide.
        if (config.AutoHide)
            _autoHide = World.Tweens.CallLater(config.AutoHideDelay, _hide, TweenClock.Game).SetLink(GameObject);
    }

    public void Hide()
    {
        _autoHide.Kill();
        Blackout?.Hide();
        TierDialog?.Hide();
        foreach (var panel in Panels.Values) panel.Hide();
    }
}
