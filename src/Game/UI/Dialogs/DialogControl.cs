using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI;

/// <summary>
/// The base of every dialog panel: pops in from its current scale and shrinks away before it is
/// hidden. Derived panels may extend the creation and destruction steps (call the base).
/// </summary>
public abstract class DialogControl : Behaviour
{
    public const float SCALE_DURATION = 0.3f;

    private readonly Action _onShrunk;
    private readonly Action _deactivate;
    private Action? _pendingOnComplete;
    private Tween _pendingDeactivation;

    protected DialogControl()
    {
        _onShrunk = OnShrunk;
        _deactivate = Deactivate;
    }

    /// <summary>The panel's button; its listeners are removed when the panel is destroyed.</summary>
    public Button? Button { get; set; }

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>Makes the panel visible and scales it to 1 (from 0 after a hide).</summary>
    public void Show()
    {
        // A delayed deactivation from an earlier hide must not close the panel just opened.
        _pendingDeactivation.Kill();
        GameObject.SetActive(true);
        World.Tweens.KillTarget(Transform);
        Transform.TweenScale(1f, SCALE_DURATION).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Shrinks the panel to 0, then calls <paramref name="onComplete"/> and hides it. A panel that is
    /// not visible stays as it is and the callback is never called.
    /// </summary>
    public void Hide(Action? onComplete = null)
    {
        if (!IsVisible) return;
        World.Tweens.KillTarget(Transform);
        _pendingOnComplete = onComplete;
        Transform.TweenScale(0f, SCALE_DURATION).SetEase(Ease.InBack).OnComplete(_onShrunk);
    }

    /// <summary>
    /// Shrinks the panel to 0, calling <paramref name="onComplete"/> when that ends, and hides it
    /// <paramref name="delay"/> seconds of real time after the call, whichever comes first.
    /// </summary>
    public void HideWithDelayToDisableGO(float delay, Action? onComplete = null)
    {
        if (!IsVisible) return;
        World.Tweens.KillTarget(Transform);
        var tween = Transform.TweenScale(0f, SCALE_DURATION).SetEase(Ease.InBack);
        if (onComplete != null) tween.OnComplete(onComplete);
        _pendingDeactivation.Kill();
        _pendingDeactivation = World.Tweens.CallLater(delay, _deactivate).LinkTo(GameObject);
    }

    protected override void OnDestroy() => Button?.OnClick.RemoveAllListeners();

    private void OnShrunk()
    {
        var onComplete = _pendingOnComplete;
        _pendingOnComplete = null;
        onComplete?.Invoke();
        GameObject.SetActive(false);
    }

    private void Deactivate() => GameObject.SetActive(false);
}
