/*
 * Runs a yes-or-no question as a popup that grows in and shrinks away. Show stores both callbacks,
 * a button press passes the matching one through Answer to Hide, and OnHidden calls it once the
 * shrinking has ended.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>
/// Asks before the player keeps the weaker of the two items. The first answer counts: a second tap
/// while the popup shrinks away changes nothing.
/// </summary>
public sealed class SelectedWeakerPopup : Behaviour
{
    private readonly Action _onConfirmClicked;
    private readonly Action _onCancelClicked;
    private readonly Action _onHidden;
    private Action? _onConfirm;
    private Action? _onDecline;
    private Action? _afterHide;
    /// <summary>
    /// Reset by Show and set by the first answer; it blocks further taps while the popup is still
    /// active and shrinking.
    /// </summary>
    private bool _answered;

    public SelectedWeakerPopup()
    {
        _onConfirmClicked = OnConfirmClicked;
        _onCancelClicked = OnCancelClicked;
        _onHidden = OnHidden;
    }

    public Button? ConfirmButton { get; set; }

    public Button? CancelButton { get; set; }

    public DialogBlackout? Blackout { get; set; }

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Shown and not yet answered.</summary>
    public bool IsAsking => IsShown && !_answered;

    protected override void OnAwake()
    {
        ConfirmButton?.OnClick.AddListener(_onConfirmClicked);
        CancelButton?.OnClick.AddListener(_onCancelClicked);
    }

    /// <summary>
    /// Asks; <paramref name="onConfirm"/> runs once the popup has gone after a yes,
    /// <paramref name="onDecline"/> after a no.
    /// </summary>
    public void Show(Action? onConfirm, Action? onDecline = null)
    {
        _onConfirm = onConfirm;
        _onDecline = onDecline;
        _answered = false;
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        // Stops a shrink still running from an earlier answer, which would otherwise end in
        // OnHidden and close the popup just opened.
        World.Tweens.KillTarget(Transform);
        Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).LinkTo(GameObject);
        Blackout?.Show(Color.Black);
    }

    public void Hide(Action? onComplete)
    {
        _afterHide = onComplete;
        World.Tweens.KillTarget(Transform);
        Transform.TweenScale(0f, 0.2f).SetEase(Ease.InBack).LinkTo(GameObject).OnComplete(_onHidden);
        Blackout?.Hide();
    }

    private void OnConfirmClicked() => Answer(_onConfirm);

    private void OnCancelClicked() => Answer(_onDecline);

    private void Answer(Action? then)
    {
        if (_answered || !IsShown) return;
        _answered = true;
        // The chosen callback is already held in the parameter, so both fields can be dropped
        // here.
        _onConfirm = null;
        _onDecline = null;
        Hide(then);
    }

    private void OnHidden()
    {
        // The popup is inactive and the field empty before the callback runs, so the callback may
        // show this popup again without that being undone here.
        GameObject.SetActive(false);
        var after = _afterHide;
        _afterHide = null;
        after?.Invoke();
    }

    protected override void OnDestroy()
    {
        // Removes only the popup's own listeners, which works because the same stored delegates
        // were added in OnAwake.
        ConfirmButton?.OnClick.RemoveListener(_onConfirmClicked);
        CancelButton?.OnClick.RemoveListener(_onCancelClicked);
        World.Tweens.KillTarget(Transform);
    }
}
