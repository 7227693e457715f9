/*
 * Plays a two-strike hammer animation over the craft button and reports when it is done. Animate
 * puts the hammer back in its start pose, blocks input with LockBg and builds one sequence: fade
 * in, two swings each ending in PlayButtonHit, a short rest and a fade out. OnSequenceComplete
 * then lifts the lock and calls the caller back. The start pose is read only once and serves as
 * the strike position of each swing.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>
/// The hammer that strikes the craft button twice: up to the top of the swing and back down onto
/// the button, each half-swing <see cref="Duration"/> long, with a flash at each strike.
/// </summary>
public sealed class HammerAnimation : Behaviour
{
    private readonly Action _onSequenceComplete;
    private readonly Action _playButtonHit;
    private RectTransform? _rectTransform;
    private Vector2 _startPosition;
    private Vector3 _startRotation;
    private bool _startPoseRead;
    /// <summary>
    /// The running animation, kept so that a new Animate or the object's destruction can kill it.
    /// </summary>
    private Sequence _sequence;
    private Action? _onComplete;

    public HammerAnimation()
    {
        _onSequenceComplete = OnSequenceComplete;
        _playButtonHit = PlayButtonHit;
    }

    /// <summary>Shown while the hammer plays, so nothing else can be pressed.</summary>
    public GameObject? LockBg { get; set; }

    /// <summary>Anchored position at the top of the swing.</summary>
    public Vector2 EndPosition { get; set; }

    public Image? HammerImage { get; set; }

    public Image? HammerHitImage { get; set; }

    public CraftPanelPresenter? CraftPanelPresenter { get; set; }

    /// <summary>Seconds of one half-swing.</summary>
    public float Duration { get; set; } = 0.3f;

    protected override void OnStart() => ReadStartPose();

    /// <summary>Plays the two strikes in <paramref name="timeShare"/> of their normal time (1: normal).</summary>
    public void Animate(Action? onComplete, float timeShare = 1f)
    {
        // Animate may come before OnStart, and the lines below need the rect and the start pose.
        ReadStartPose();
        _sequence.Kill();
        _onComplete = onComplete;
        LockBg?.SetActive(true);
        _rectTransform!.AnchoredPosition = _startPosition;
        Transform.EulerAngles = _startRotation;
        if (HammerImage != null) HammerImage.Color = HammerImage.Color.WithAlpha(0f);
        if (HammerHitImage != null) HammerHitImage.Color = HammerHitImage.Color.WithAlpha(0f);

        float d = Duration;
        var s = World.Tweens.CreateSequence();
        if (HammerImage != null) s.Append(HammerImage.TweenFade(1f, 0.15f));
        // With an image the first upswing runs alongside the 0.15 s fade-in; without one there is
        // nothing to join, so it is appended.
        AppendSwing(s, d, first: HammerImage != null);
        s.AppendCallback(_playButtonHit);
        AppendSwing(s, d, first: false);
        s.AppendCallback(_playButtonHit);
        // At the default Duration the strikes fall at 0.6 s and 1.2 s and the whole takes 1.6 s;
        // the interval in the else branch keeps that length when there is no image to fade.
        s.AppendInterval(0.1f);
        if (HammerImage != null) s.Append(HammerImage.TweenFade(0f, 0.3f));
        else s.AppendInterval(0.3f);
        // A share of 0.5 gives double speed, 0.8 s in all. The lower bound keeps zero out of the
        // division, so a share of zero or less plays at normal speed.
        if (timeShare > 0f && timeShare < 1f) s.SetTimeScale(1f / timeShare);
        _sequence = s.SetTarget(this).LinkTo(GameObject).OnComplete(_onSequenceComplete);
    }

    private void AppendSwing(Sequence s, float d, bool first)
    {
        // Position and rotation move together in each half: up to EndPosition with zero rotation,
        // then down to the start pose.
        var up = _rectTransform!.TweenAnchoredPosition(EndPosition, d).SetEase(Ease.OutSine);
        if (first) s.Join(up); else s.Append(up);
        s.Join(Transform.TweenRotation(Vector3.Zero, d).SetEase(Ease.OutSine));
        s.Append(_rectTransform!.TweenAnchoredPosition(_startPosition, d).SetEase(Ease.InSine));
        s.Join(Transform.TweenRotation(_startRotation, d).SetEase(Ease.InSine));
    }

    private void PlayButtonHit()
    {
        CraftPanelPresenter?.PlayButtonHit();
        if (HammerHitImage == null) return;
        // The flash runs outside the sequence, so timeShare does not shorten its 0.2 s. At a share
        // of 0.25 the strikes are 0.15 s apart, and the first flash must be stopped before the
        // second begins.
        World.Tweens.KillTarget(HammerHitImage);
        HammerHitImage.TweenFade(1f, 0.05f);
        HammerHitImage.TweenFade(0f, 0.1f).SetDelay(0.1f);
    }

    private void OnSequenceComplete()
    {
        LockBg?.SetActive(false);
        // The field is cleared first, so a callback that calls Animate again keeps its new
        // onComplete.
        var onComplete = _onComplete;
        _onComplete = null;
        onComplete?.Invoke();
    }

    private void ReadStartPose()
    {
        if (_startPoseRead) return;
        // A later read could catch the hammer in mid-swing and shift the strike point for good.
        _startPoseRead = true;
        _rectTransform = GameObject.GetOrAddRect();
        _startPosition = _rectTransform.AnchoredPosition;
        var e = Transform.EulerAngles;
        _startRotation = new Vector3(NonNegative(e.X), NonNegative(e.Y), NonNegative(e.Z));
    }

    private static float NonNegative(float degrees)
    {
        // The remainder keeps the sign of the input, so -30 stays -30 and becomes 330, while 390
        // becomes 30.
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    protected override void OnDestroy() => _sequence.Kill();
}
