/*
 * Sets the fill of one image to empty or full at once, or runs it from 0 to 1 with a tween. Each
 * of these ways first calls StopFill, which ends a running tween and drops its callback, so a fill
 * that was cut off reports nothing. A fill that reaches its end goes through OnFilled to the
 * caller's callback.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI;

/// <summary>The line between two wave dots; fills from left to right when the wave after it begins.</summary>
public sealed class WaveLineView : Behaviour
{
    public const float LINE_FILL_DURATION = 0.2f;

    private readonly Action _onFilled;
    private Tween _fillTween;
    private Action? _onCompleted;

    public WaveLineView() => _onFilled = OnFilled;

    /// <summary>A horizontally filled image.</summary>
    public Image? FillImage { get; set; }

    public float Fill => FillImage?.FillAmount ?? 0f;

    public bool IsFilling => _fillTween.IsActive;

    public void ResetLine()
    {
        StopFill();
        if (FillImage != null) FillImage.FillAmount = 0f;
    }

    public void SetFilledInstant()
    {
        StopFill();
        if (FillImage != null) FillImage.FillAmount = 1f;
    }

    public void FillSmooth(Action? onCompleted)
    {
        StopFill();
        if (FillImage == null)
        {
            // With no image there is nothing to wait for, so the caller's next step, such as the
            // dot's bounce, follows at once.
            onCompleted?.Invoke();
            return;
        }
        FillImage.FillAmount = 0f;
        _onCompleted = onCompleted;
        _fillTween = FillImage.TweenFillAmount(1f, LINE_FILL_DURATION).SetEase(Ease.OutCubic).OnComplete(_onFilled).LinkTo(GameObject);
    }

    protected override void OnDisable() => StopFill();

    private void StopFill()
    {
        _fillTween.Kill();
        _fillTween = default;
        _onCompleted = null;
    }

    private void OnFilled()
    {
        _fillTween = default;
        var callback = _onCompleted;
        // Cleared before the call, so that a callback which starts another fill keeps the callback
        // it has just stored.
        _onCompleted = null;
        callback?.Invoke();
    }
}
