/*
 * Swaps the craft button for a large icon of the item just crafted, and swaps back on request, by
 * scaling both between zero and full size. Run dresses the icon from the item and its tier look,
 * shrinks the button and hammer counter, then grows the icon; HideIconAndShowButton does the
 * opposite in the opposite order. CraftedPanelExecutor calls Run once its hammer step is over.
 * Each direction holds one pending callback in a field, which a further call in the same direction
 * overwrites.
 */
using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>Shows the big crafted-item icon in the craft button's place, and puts it away again.</summary>
public sealed class CraftedPanelSequence
{
    /// <summary>
    /// Used twice in Run, so at normal speed the show lasts 0.2 + 0.15 + 0.2 = 0.55 s.
    /// </summary>
    public const float ScaleDuration = 0.2f;
    public const float PauseDuration = 0.15f;
    public const float HideDuration = 0.3f;

    private readonly Transform _craftedItemIconContainer;
    private readonly Image? _craftedItemIconBg;
    private readonly Image? _craftedItemIconGlow;
    private readonly Image? _craftedItemIcon;
    private readonly Transform _craftButtonTransform;
    private readonly Transform? _hammerCounterTransform;
    /// <summary>
    /// Read once in the constructor, so the counter must be at its resting scale by then; Run takes
    /// it to zero and hiding brings it back to this value.
    /// </summary>
    private readonly Vector3 _hammerCounterStartScale;
    private readonly Label? _craftedItemTierLabel;
    private Action? _onShown;
    private Action? _onHidden;
    private readonly Action _shownComplete;
    private readonly Action _hiddenComplete;

    public CraftedPanelSequence(Transform craftedItemIconContainer, Image? craftedItemIconBg, Image? craftedItemIconGlow, Image? craftedItemIcon,
        Transform craftButtonTransform, Transform? hammerCounterTransform, Label? craftedItemTierLabel = null)
    {
        _craftedItemIconContainer = craftedItemIconContainer;
        _craftedItemIconBg = craftedItemIconBg;
        _craftedItemIconGlow = craftedItemIconGlow;
        _craftedItemIcon = craftedItemIcon;
        _craftButtonTransform = craftButtonTransform;
        _hammerCounterTransform = hammerCounterTransform;
        _hammerCounterStartScale = hammerCounterTransform?.LocalScale ?? Vector3.One;
        _craftedItemTierLabel = craftedItemTierLabel;
        _shownComplete = OnShown;
        _hiddenComplete = OnHidden;
    }

    private TweenEngine Tweens => _craftButtonTransform.World.Tweens;

    /// <summary>Shows the crafted item in <paramref name="timeShare"/> of the normal time; 0 shows it at once.</summary>
    public void Run(ItemInstance item, CraftTierLook? tierVisual, Action? onComplete, float timeShare = 1f)
    {
        _onShown = onComplete;
        _craftedItemIconContainer.GameObject.SetActive(true);
        // Without a tier look the back and glow keep what they had before, while the label below
        // still gets its text, which comes from the tier itself.
        if (_craftedItemIconBg != null && tierVisual != null)
        {
            _craftedItemIconBg.Sprite = tierVisual.BackSprite;
            _craftedItemIconBg.Color = tierVisual.BackColor;
        }
        if (_craftedItemIconGlow != null && tierVisual != null) _craftedItemIconGlow.Color = tierVisual.GlowColor;
        if (_craftedItemIcon != null) _craftedItemIcon.Sprite = ItemIcons.Get(item.Icon);
        if (_craftedItemTierLabel != null) _craftedItemTierLabel.Text = CraftTierLooks.ShortName(item.Tier);
        _craftedItemIconContainer.LocalScale = Vector3.Zero;
        // The instant path sets the end pose directly and calls onComplete before Run returns, so
        // a caller must have its own state ready first.
        if (timeShare <= 0f)
        {
            _craftButtonTransform.LocalScale = Vector3.Zero;
            if (_hammerCounterTransform != null) _hammerCounterTransform.LocalScale = Vector3.Zero;
            _craftedItemIconContainer.LocalScale = Vector3.One;
            OnShown();
            return;
        }

        var s = Tweens.CreateSequence().Append(_craftButtonTransform.TweenScale(0f, ScaleDuration));
        if (_hammerCounterTransform != null) s.Join(_hammerCounterTransform.TweenScale(0f, ScaleDuration));
        s.AppendInterval(PauseDuration)
         .Append(_craftedItemIconContainer.TweenScale(1f, ScaleDuration).SetEase(Ease.OutBack))
         .LinkTo(_craftedItemIconContainer.GameObject)
         .OnComplete(_shownComplete);
        // A share of 0.5 doubles the speed, so 0.55 s becomes 0.275 s; shares of 1 or more play at
        // normal speed.
        if (timeShare < 1f) s.SetTimeScale(1f / timeShare);
    }

    public void HideIconAndShowButton(Action? onComplete)
    {
        _onHidden = onComplete;
        // The icon stands where the button belongs, so it shrinks fully before the button and
        // counter grow together: 0.6 s in all.
        var s = Tweens.CreateSequence().Append(_craftedItemIconContainer.TweenScale(0f, HideDuration).SetEase(Ease.InBack));
        if (_hammerCounterTransform != null)
        {
            s.Append(_hammerCounterTransform.TweenScale(_hammerCounterStartScale, HideDuration).SetEase(Ease.InBack));
            s.Join(_craftButtonTransform.TweenScale(1f, HideDuration).SetEase(Ease.InBack));
        }
        else s.Append(_craftButtonTransform.TweenScale(1f, HideDuration).SetEase(Ease.InBack));
        s.LinkTo(_craftedItemIconContainer.GameObject).OnComplete(_hiddenComplete);
    }

    private void OnShown()
    {
        _craftButtonTransform.LocalScale = Vector3.Zero;
        if (_hammerCounterTransform != null) _hammerCounterTransform.LocalScale = Vector3.Zero;
        // Emptied before the call, so a callback that starts another Run can store a new one
        // without losing it here.
        var onShown = _onShown;
        _onShown = null;
        onShown?.Invoke();
    }

    private void OnHidden()
    {
        // Switched off only after the shrink has ended, yet before the callback, which therefore
        // finds the icon already gone.
        _craftedItemIconContainer.GameObject.SetActive(false);
        var onHidden = _onHidden;
        _onHidden = null;
        onHidden?.Invoke();
    }
}
