using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI;

/// <summary>
/// Makes a button answer a press: it sinks and shrinks a little while held and springs back on
/// release or when the pointer is dragged off it. The effect is only an offset from wherever the
/// button is now: whatever else moves or scales it (a layout, a page switch, a sequence shrinking
/// it away) sets the pose, and the effect adds its sink and shrink on top. A pointer resting on the
/// button, or leaving it unpressed, changes nothing. Runs on real time.
/// </summary>
public sealed class ButtonPressEffect : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    private RectTransform? _rect;
    private bool _held;
    private bool _inside;

    // How far pressed: 0 at rest, 1 fully pressed (a release overshoots below 0 for a moment).
    private float _amount;
    private float _from;
    private float _to;
    private float _elapsed;
    private Ease _ease;
    private bool _moving;

    // The rest pose under the effect and the pose the effect wrote last: a pose found different was
    // set by someone else, whose values are then the rest pose.
    private Vector2 _restPosition;
    private Vector3 _restScale = Vector3.One;
    private Vector2 _writtenPosition;
    private Vector3 _writtenScale;
    private bool _applied;

    /// <summary>How far the button sinks, in UI units.</summary>
    public float PressOffset { get; set; } = 8f;

    public float PressedScale { get; set; } = 0.97f;

    /// <summary>Seconds of each press and release movement.</summary>
    public float Duration { get; set; } = 0.07f;

    public Ease PressEase { get; set; } = Ease.OutQuad;

    public Ease ReleaseEase { get; set; } = Ease.OutBack;

    /// <summary>True while a press on the button is held with the pointer over it.</summary>
    public bool IsHeld => _held && _inside;

    protected override void OnAwake() => _rect = GameObject.GetOrAddRect();

    private AnvilRider.Game.Audio.GameSounds? _sounds;

    public void Construct(AnvilRider.Game.Audio.GameSounds sounds) => _sounds = sounds;

    public void OnPointerDown(PointerEventData eventData)
    {
        // A button switched off does not answer: no sink, no sound, as it runs no click.
        var button = GetComponent<Button>();
        if (button != null && !(button.IsActiveAndEnabled && button.IsInteractable())) return;
        _sounds?.Play(AnvilRider.Game.Audio.SoundEffect.ButtonPress);
        _held = true;
        _inside = true;
        MoveTo(1f, PressEase);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        bool wasPressed = IsHeld;
        _held = false;
        if (wasPressed) MoveTo(0f, ReleaseEase);
    }

    // Dragged off: spring back at once rather than waiting for the release. Only a held press moves:
    // a pointer that merely rests on the button, or that the button shrinks away from, changes nothing.
    public void OnPointerExit(PointerEventData eventData)
    {
        bool wasPressed = IsHeld;
        _inside = false;
        if (wasPressed) MoveTo(0f, ReleaseEase);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _inside = true;
        if (_held) MoveTo(1f, PressEase);
    }

    protected override void OnLateUpdate()
    {
        if (!_moving && !_applied) return;
        if (_moving)
        {
            _elapsed += World.Clock.UnscaledDeltaTime;
            float t = Duration > 0f ? Math.Clamp(_elapsed / Duration, 0f, 1f) : 1f;
            _amount = _from + (_to - _from) * EaseCurves.Evaluate(_ease, t);
            if (t >= 1f)
            {
                _amount = _to;
                _moving = false;
            }
        }
        Apply(_amount);
    }

    protected override void OnDisable()
    {
        _held = false;
        _inside = false;
        _moving = false;
        _amount = 0f;
        Apply(0f);
    }

    private void MoveTo(float target, Ease ease)
    {
        _from = _amount;
        _to = target;
        _elapsed = 0f;
        _ease = ease;
        _moving = true;
    }

    private void Apply(float amount)
    {
        if (_rect == null) return;
        var transform = Transform;
        // The rest pose is the stored one while the pose is still what the effect wrote; anything
        // else set it since, and its value is the new rest.
        if (!_applied || _rect.AnchoredPosition != _writtenPosition) _restPosition = _rect.AnchoredPosition;
        if (!_applied || transform.LocalScale != _writtenScale) _restScale = transform.LocalScale;

        if (amount == 0f)
        {
            if (_applied)
            {
                _rect.AnchoredPosition = _restPosition;
                transform.LocalScale = _restScale;
            }
            _applied = false;
            return;
        }

        _rect.AnchoredPosition = _restPosition + new Vector2(0f, -PressOffset * amount);
        transform.LocalScale = _restScale * (1f + (PressedScale - 1f) * amount);
        // Read back: the layout may keep the values in its own way.
        _writtenPosition = _rect.AnchoredPosition;
        _writtenScale = transform.LocalScale;
        _applied = true;
    }
}
