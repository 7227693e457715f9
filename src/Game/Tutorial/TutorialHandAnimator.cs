/*
 * Drives the hand with one endless tween sequence that moves the container and swaps the raised
 * and pressed pictures through callbacks. ShowForStep ends any earlier loop, resets the pose and
 * builds a new sequence. Kill ends the loop only, while HideAndKill also switches the container
 * off. The start point is kept in a field because the jump back reads it in every round.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.Tutorial;

/// <summary>
/// The tutorial's pointing hand: glides from a start point to a target, taps, jumps back and
/// repeats until stopped. One loop at a time.
/// </summary>
public sealed class TutorialHandAnimator
{
    public const float TAP_DELAY = 0.05f;

    private readonly RectTransform _handContainer;
    private readonly GameObject _handUp;
    private readonly GameObject _handDown;
    private readonly float _moveDuration;
    private readonly float _tapHoldDuration;
    private readonly float _restartDelay;
    private readonly Action _tapDown;
    private readonly Action _tapUp;
    private readonly Action _backToStart;
    private Sequence _handSequence;
    private Vector2 _start;

    public TutorialHandAnimator(RectTransform handContainer, GameObject handUp, GameObject handDown,
        float moveDuration, float tapHoldDuration, float restartDelay)
    {
        _handContainer = handContainer;
        _handUp = handUp;
        _handDown = handDown;
        _moveDuration = moveDuration;
        _tapHoldDuration = tapHoldDuration;
        _restartDelay = restartDelay;
        // Delegates are made once here, so each new sequence reuses them instead of allocating its
        // own.
        _tapDown = TapDown;
        _tapUp = TapUp;
        _backToStart = BackToStart;
    }

    public bool IsRunning => _handSequence.IsActive;

    /// <summary>One glide, tap and pause, in seconds.</summary>
    public float CycleDuration => _moveDuration + TAP_DELAY + _tapHoldDuration + _restartDelay;

    public void ShowForStep(Vector2 startPos, Vector2 endPos)
    {
        Kill();
        _start = startPos;
        _handContainer.GameObject.SetActive(true);
        _handContainer.AnchoredPosition = startPos;
        _handContainer.Transform.LocalRotation = Quaternion.Identity;
        // A loop killed between tap down and tap up leaves the pressed picture showing, so the
        // pair is set afresh.
        _handUp.SetActive(true);
        _handDown.SetActive(false);

        // The jump back comes before the restart delay, so the hand spends the pause at the start
        // point, not on the target.
        _handSequence = _handContainer.World.Tweens.CreateSequence()
            .Append(_handContainer.TweenAnchoredPosition(endPos, _moveDuration).SetEase(Ease.OutQuad))
            .AppendInterval(TAP_DELAY)
            .AppendCallback(_tapDown)
            .AppendInterval(_tapHoldDuration)
            .AppendCallback(_tapUp)
            .AppendCallback(_backToStart)
            .AppendInterval(_restartDelay)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(_handContainer)
            .LinkTo(_handContainer.GameObject);
    }

    /// <summary>Stops the loop; the hand stays where it is.</summary>
    public void Kill()
    {
        if (!_handSequence.IsActive) return;
        _handSequence.Kill();
        _handSequence = default;
    }

    public void HideAndKill()
    {
        Kill();
        _handContainer.GameObject.SetActive(false);
    }

    private void TapDown()
    {
        _handUp.SetActive(false);
        _handDown.SetActive(true);
    }

    private void TapUp()
    {
        _handDown.SetActive(false);
        _handUp.SetActive(true);
    }

    private void BackToStart() => _handContainer.AnchoredPosition = _start;
}
