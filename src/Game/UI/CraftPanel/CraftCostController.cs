/*
 * Answers whether the current craft can be paid for, and makes the craft button bounce while it
 * sits idle. The scheduler is a chain of delayed calls: Start books a tick, and the tick plays the
 * bounce and books the next one. The chain ends when the condition fails at a tick or Stop is
 * called, and then needs a new Start.
 */
using System.Numerics;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>Is the craft affordable.</summary>
public sealed class CraftCostController
{
    private readonly ICraftService _craftService;
    private readonly IHammersService _hammersService;

    public CraftCostController(ICraftService craftService, IHammersService hammersService)
    {
        _craftService = craftService;
        _hammersService = hammersService;
    }

    public CraftCostInfo GetCurrentCraftCost() => _craftService.GetCurrentCraftCost();

    /// <summary>Only hammers pay for crafts; any other currency counts as unaffordable.</summary>
    public bool CanAfford(CraftCostInfo cost) => cost.Currency == CraftCurrencyType.Hammers && _hammersService.CanAfford(cost.Cost);

    public bool CanAffordCurrentCraftCost() => CanAfford(GetCurrentCraftCost());
}

/// <summary>The idle bounce of the craft button, every few seconds while a craft could be started.</summary>
public sealed class CraftButtonBounceScheduler
{
    public const float PUNCH = 0.15f;
    public const float PUNCH_DURATION = 0.35f;

    private readonly object _target;
    private readonly Transform _buttonTransform;
    /// <summary>
    /// Asked on Start and again at the tick, since the answer can change during the wait.
    /// </summary>
    private readonly Func<bool> _canBounce;
    private readonly float _intervalSec;
    private readonly Action _onBounceTick;
    private Tween _scheduledTween;
    private Tween _bounceTween;

    public CraftButtonBounceScheduler(object target, Transform buttonTransform, Func<bool> canBounce, float intervalSec)
    {
        _target = target;
        _buttonTransform = buttonTransform;
        _canBounce = canBounce;
        _intervalSec = intervalSec;
        _onBounceTick = OnBounceTick;
    }

    private TweenEngine Tweens => _buttonTransform.World.Tweens;

    public bool IsScheduled => _scheduledTween.IsActive;

    /// <summary>
    /// Replaces a tick already booked, so repeated calls push the bounce back and do not add a
    /// second chain.
    /// </summary>
    public void Start()
    {
        if (!_canBounce()) return;
        _scheduledTween.Kill();
        _scheduledTween = Tweens.CallLater(_intervalSec, _onBounceTick).SetId(_target).LinkTo(_buttonTransform.GameObject);
    }

    /// <summary>
    /// Ends the chain and the running bounce. It also kills other tweens that target the button's
    /// transform, then restores scale one, because a killed punch would leave the button at an odd
    /// size.
    /// </summary>
    public void Stop()
    {
        _scheduledTween.Kill();
        _scheduledTween = default;
        _bounceTween.Kill();
        _bounceTween = default;
        Tweens.KillTarget(_buttonTransform);
        _buttonTransform.LocalScale = Vector3.One;
    }

    public void KillAll()
    {
        Stop();
        _bounceTween.Kill();
        Tweens.KillTarget(_buttonTransform);
    }

    /// <summary>
    /// Stop comes first so the punch starts from scale one. It also drops a booked tick, so a
    /// direct call ends the chain.
    /// </summary>
    public void PlayBounce()
    {
        Stop();
        _bounceTween = _buttonTransform.TweenPunchScale(new Vector3(PUNCH), PUNCH_DURATION, 4, 1f).SetEase(Ease.OutQuad).LinkTo(_buttonTransform.GameObject);
    }

    private void OnBounceTick()
    {
        _scheduledTween = default;
        if (!_canBounce()) return;
        PlayBounce();
        // Booked after PlayBounce, whose Stop would otherwise cancel it at once.
        _scheduledTween = Tweens.CallLater(_intervalSec, _onBounceTick).SetId(_target).LinkTo(_buttonTransform.GameObject);
    }
}
