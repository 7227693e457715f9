using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI;

/// <summary>
/// Makes a button answer a press: it sinks and shrinks a little while held and springs back on
/// release or when the pointer leaves it. Both poses are computed from the rest pose remembered at
/// creation, so a press during the spring-back heads for the same pressed pose. Runs on real time.
/// </summary>
public sealed class ButtonPressEffect : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    private RectTransform? _rect;
    private Vector2 _defaultPos;
    private Vector3 _defaultScale = Vector3.One;
    private Tween _moveTween;
    private Tween _scaleTween;

    /// <summary>How far the button sinks, in UI units.</summary>
    public float PressOffset { get; set; } = 8f;

    public float PressedScale { get; set; } = 0.97f;

    /// <summary>Seconds of each press and release movement.</summary>
    public float Duration { get; set; } = 0.07f;

    public Ease PressEase { get; set; } = Ease.OutQuad;

    public Ease ReleaseEase { get; set; } = Ease.OutBack;

    protected override void OnAwake()
    {
        _rect = GameObject.GetOrAddRect();
        _defaultPos = _rect.AnchoredPosition;
        _defaultScale = Transform.LocalScale;
    }

    private AnvilRider.Game.Audio.GameSounds? _sounds;

    public void Construct(AnvilRider.Game.Audio.GameSounds sounds) => _sounds = sounds;

    public void OnPointerDown(PointerEventData eventData)
    {
        var button = GetComponent<Button>();
        if (button == null || button.IsInteractable()) _sounds?.Play(AnvilRider.Game.Audio.SoundEffect.ButtonPress);
        MoveTo(_defaultPos + new Vector2(0f, -PressOffset), _defaultScale * PressedScale, PressEase);
    }

    public void OnPointerUp(PointerEventData eventData) => MoveTo(_defaultPos, _defaultScale, ReleaseEase);

    // Dragged off: spring back at once rather than waiting for the release.
    public void OnPointerExit(PointerEventData eventData) => MoveTo(_defaultPos, _defaultScale, ReleaseEase);

    private void MoveTo(Vector2 position, Vector3 scale, Ease ease)
    {
        if (_rect == null) return;
        _moveTween.Kill();
        _scaleTween.Kill();
        _moveTween = _rect.TweenAnchoredPosition(position, Duration).SetEase(ease).SetRealTime().LinkTo(GameObject);
        _scaleTween = Transform.TweenScale(scale, Duration).SetEase(ease).SetRealTime().LinkTo(GameObject);
    }
}
