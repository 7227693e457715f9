using System.Numerics;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI;

/// <summary>
/// The one look of a control that cannot be pressed now, whatever its kind: all of it (face,
/// picture, words) faded to <see cref="UiStyle.DISABLED_ALPHA"/>, and across it a charcoal pill at
/// full strength that says why in a few words ("No hammers", "Upgrading"). The pill keeps its own
/// strength under the fade, so the reason reads whatever the face's colour. A press on it runs
/// nothing, but the pill gives it a small punch: the press is seen, and the answer is the reason.
/// </summary>
public sealed class SwitchedOffLook : Behaviour, IPointerDownHandler
{
    public const float PILL_HEIGHT = 58f;
    public const float PUNCH = 0.12f;
    public const float PUNCH_SECONDS = 0.3f;

    private Tween _punch;
    private MotionSettings? _motion;

    public void Construct(MotionSettings motion) => _motion = motion;

    /// <summary>On the control's root: fades all of it.</summary>
    public CanvasGroup? Group { get; set; }

    /// <summary>The pill, hidden while the control can be pressed.</summary>
    public GameObject? ReasonPill { get; set; }

    public Label? ReasonText { get; set; }

    public bool IsOff => Group != null && Group.Alpha < 1f;

    /// <summary>The words shown on the pill; empty while none shows.</summary>
    public string Reason => ReasonPill is { ActiveSelf: true } && ReasonText != null ? ReasonText.Text : string.Empty;

    /// <summary>Switched off with <paramref name="reason"/> on it, or back to the full look.</summary>
    public void Show(bool off, string reason)
    {
        if (Group != null) Group.Alpha = off ? UiStyle.DISABLED_ALPHA : 1f;
        if (!off) _punch.Kill(complete: true);
        bool pill = off && reason.Length > 0;
        if (pill && ReasonText != null && !ReferenceEquals(ReasonText.Text, reason)) ReasonText.Text = reason;
        if (ReasonPill != null && ReasonPill.ActiveSelf != pill) ReasonPill.SetActive(pill);
    }

    /// <summary>True while the pill answers a press.</summary>
    public bool IsPunching => _punch.IsPlaying;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsOff || ReasonPill is not { ActiveInHierarchy: true }) return;
        _punch.Kill(complete: true);
        var punch = new Vector3(PUNCH, PUNCH, 0f);
        float seconds = PUNCH_SECONDS;
        if (_motion != null) (punch, seconds) = (_motion.Punch(punch), _motion.Duration(seconds));
        _punch = ReasonPill.Transform.TweenPunchScale(punch, seconds, vibrato: 2).SetRealTime().LinkTo(ReasonPill);
    }

    protected override void OnDisable() => _punch.Kill(complete: true);

    /// <summary>
    /// Gives <paramref name="control"/> the look, its pill centred at <paramref name="pillCentre"/>
    /// from the control's middle (reference units, y up). A button on it takes no tint of its own
    /// when switched off, so the fade is the only dimming.
    /// </summary>
    public static SwitchedOffLook AddTo(GameObject control, Vector2 pillCentre, float pillWidth)
    {
        var group = control.GetComponent<CanvasGroup>() ?? control.AddComponent<CanvasGroup>();
        var button = control.GetComponent<Button>();
        if (button != null) button.Colors = button.Colors with { Disabled = Color.White };

        var pill = UiBuild.Element(control, "SwitchedOffReason", UiBuild.Centre, pillCentre, new Vector2(pillWidth, PILL_HEIGHT));
        var own = pill.AddComponent<CanvasGroup>();
        own.IgnoresOuterGroups = true;
        own.BlocksPointer = false;
        var back = pill.AddImage(SpriteLibrary.Panel, UiStyle.Panel.WithAlpha(0.92f));
        back.ReceivesPointer = false;
        var text = UiBuild.Stretched(pill, "Text", 12f, 0f, 12f, 0f).AddLabel(string.Empty, UiStyle.CAPTION_SIZE, UiStyle.Text, bold: true);
        text.WordWrap = false;
        pill.SetActive(false);
        return control.AddComponent(new SwitchedOffLook { Group = group, ReasonPill = pill, ReasonText = text });
    }
}
