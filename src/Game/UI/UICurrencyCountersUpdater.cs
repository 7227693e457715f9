using System.Numerics;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI;

/// <summary>Keeps the coin and hammer labels on the wallets' balances; each change punches its label.</summary>
public sealed class UICurrencyCountersUpdater
{
    public const float PUNCH = 0.1f;
    public const float PUNCH_DURATION = 0.15f;

    private readonly ICoinsService _coinsService;
    private readonly IHammersService _hammersService;
    private readonly Label? _coinCounterText;
    private readonly Label? _coinLabCounterText;
    private readonly Label? _hammerCounterText;
    private readonly UITierNotificationUpdater? _tierUpdater;
    /// <summary>
    /// Both delegates are created once in the constructor, so Subscribe and Unsubscribe add and
    /// remove the same instances.
    /// </summary>
    private readonly Action<int> _onCoinsChanged;
    private readonly Action<int> _onHammersChanged;

    public UICurrencyCountersUpdater(ICoinsService coinsService, IHammersService hammersService,
        Label? coinCounterText, Label? coinLabCounterText, Label? hammerCounterText, UITierNotificationUpdater? tierUpdater)
    {
        _coinsService = coinsService;
        _hammersService = hammersService;
        _coinCounterText = coinCounterText;
        _coinLabCounterText = coinLabCounterText;
        _hammerCounterText = hammerCounterText;
        _tierUpdater = tierUpdater;
        _onCoinsChanged = OnCoinsChanged;
        _onHammersChanged = OnHammersChanged;
    }

    /// <summary>Reduced motion shortens and softens the punch; none leaves it as it is.</summary>
    public AnvilRider.Game.Settings.MotionSettings? Motion { get; set; }

    public void Subscribe()
    {
        _coinsService.OnCoinsChanged += _onCoinsChanged;
        _hammersService.OnHammersChanged += _onHammersChanged;
    }

    public void Unsubscribe()
    {
        _coinsService.OnCoinsChanged -= _onCoinsChanged;
        _hammersService.OnHammersChanged -= _onHammersChanged;
    }

    /// <summary>
    /// Coins go through the event handler so that the badge is checked too. The labels punch here
    /// even if their balance has not changed.
    /// </summary>
    public void RefreshAll()
    {
        OnCoinsChanged(_coinsService.Current);
        UpdateLabel(_hammerCounterText, _hammersService.Current);
    }

    private void OnCoinsChanged(int value)
    {
        // The labels write the digits into buffers of their own: a change of the balance makes no string.
        UpdateLabel(_coinCounterText, value);
        UpdateLabel(_coinLabCounterText, value);
        // The upgrade may just have become affordable, or no longer be.
        _tierUpdater?.OnCoinsChanged();
    }

    private void OnHammersChanged(int value) => UpdateLabel(_hammerCounterText, value);

    private void UpdateLabel(Label? label, int value)
    {
        if (label == null) return;
        var transform = label.Transform;
        label.World.Tweens.KillTarget(transform);
        transform.LocalScale = Vector3.One;
        transform.TweenPunchScale(Motion?.Punch(new Vector3(PUNCH)) ?? new Vector3(PUNCH), Motion?.Duration(PUNCH_DURATION) ?? PUNCH_DURATION, vibrato: 10, elasticity: 1f);
        label.SetNumber(value);
    }
}
