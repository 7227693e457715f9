using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.Effects;

/// <summary>
/// A unit's health bar: hidden at full until the first damage, then eases towards the new fill
/// each frame; an emptied bar disappears.
/// </summary>
public sealed class HealthBarPresenter : Behaviour, AnvilRider.Game.Units.Health.IHealthBar
{
    private const float EASE_RATE = 10f;
    private const float SNAP = 0.001f;

    private float _currentFill = 1f;
    private bool _isAnimating;

    /// <summary>The filled image whose fill amount is the bar.</summary>
    public Image? ProgressImage { get; set; }

    /// <summary>The bar's object, shown or hidden.</summary>
    public GameObject? ProgressObject { get; set; }

    public float CurrentFill => _currentFill;

    public bool IsAnimating => _isAnimating;

    public void Init()
    {
        ProgressObject?.SetActive(false);
        // A lift the stacker gave the bar in an earlier life of a pooled enemy does not carry over.
        var anchor = ProgressObject?.GetComponent<WorldAnchoredUI>();
        if (anchor != null) anchor.ScreenOffset = System.Numerics.Vector2.Zero;
        if (ProgressImage != null) ProgressImage.FillAmount = 1f;
        _currentFill = 1f;
        _isAnimating = false;
    }

    public void UpdateProgress(float amount)
    {
        if (ProgressObject != null && !ProgressObject.ActiveSelf) ProgressObject.SetActive(true);
        _currentFill = amount;
        _isAnimating = true;
        if (amount <= 0f) ProgressObject?.SetActive(false);
    }

    public void DisableHealthBar()
    {
        if (ProgressObject != null && ProgressObject.ActiveSelf) ProgressObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!_isAnimating || ProgressImage == null) return;
        float fill = ProgressImage.FillAmount;
        fill += (_currentFill - fill) * Math.Min(1f, Math.Max(0f, World.Clock.DeltaTime * EASE_RATE));
        if (MathF.Abs(fill - _currentFill) <= SNAP)
        {
            fill = _currentFill;
            _isAnimating = false;
        }
        ProgressImage.FillAmount = fill;
    }
}
