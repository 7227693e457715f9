using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI.Comforts;

/// <summary>
/// A short note in a dark pill that fades after a moment: what a key did when nothing else on
/// screen shows it ("Sound off"), or what an automatic sale paid. It sits just above the craft
/// panel; while a dialog is up it moves to the foot of the screen, below every dialog's buttons,
/// so it never covers what the player has to press. A new note replaces the one shown.
/// </summary>
public sealed class ScreenNote : Behaviour
{
    public const float SHOWN_SECONDS = 2.5f;
    public const float FADE_SECONDS = 0.3f;
    public static readonly Vector2 Size = new(960f, 90f);
    public const float MIN_WIDTH = 300f;

    /// <summary>Its middle's height above the bottom of the screen, with the screen clear and under a dialog.</summary>
    public const float REST_HEIGHT = 845f;
    public const float UNDER_DIALOG_HEIGHT = 85f;

    private readonly Action _hide;
    private readonly Action _deactivate;
    private readonly List<DialogBlackout> _blackouts = new();
    private bool _blackoutsFound;
    private Tween _hideTween;

    public ScreenNote()
    {
        _hide = Hide;
        _deactivate = () => Group?.GameObject.SetActive(false);
    }

    public Label? Text { get; set; }
    public CanvasGroup? Group { get; set; }

    /// <summary>What the note says now; empty while hidden.</summary>
    public string Shown => Group != null && Group.GameObject.ActiveSelf && Text != null ? Text.Text : string.Empty;

    protected override void OnAwake() => Group?.GameObject.SetActive(false);

    public void Show(string text)
    {
        if (Text == null || Group == null) return;
        Text.Text = text;
        FitWidth(text);
        Group.GameObject.SetActive(true);
        Place();
        World.Tweens.KillTarget(Group);
        Group.Alpha = 1f;
        _hideTween.Kill();
        _hideTween = World.Tweens.CallLater(SHOWN_SECONDS, _hide).LinkTo(GameObject);
    }

    // The pill hugs its words: "Sound off" in a pill across the screen looks lost.
    private void FitWidth(string text)
    {
        var measurer = World.FindSystem<UiSystem>()?.TextMeasurer ?? HeadlessTextMeasurer.Instance;
        float width = 0f;
        for (int i = 0; i < text.Length; i++) width += measurer.Advance(text[i], Text!.FontSize, Text.Bold);
        var rect = Group!.GameObject.Rect();
        rect.SizeDelta = new Vector2(Math.Clamp(width + 96f, MIN_WIDTH, Size.X), Size.Y);
    }

    // A dialog may open or close while the note is up.
    protected override void OnLateUpdate()
    {
        if (Group != null && Group.GameObject.ActiveSelf) Place();
    }

    /// <summary>True while any dialog's blackout is up: the forge, settings, keys, offline reward or a craft's result.</summary>
    public bool IsDialogUp()
    {
        if (!_blackoutsFound)
        {
            _blackoutsFound = true;
            World.FindComponents(_blackouts, includeInactive: true);
        }
        for (int i = 0; i < _blackouts.Count; i++)
            if (_blackouts[i].GameObject.ActiveInHierarchy) return true;
        return false;
    }

    private void Place()
    {
        var rect = Group!.GameObject.Rect();
        var at = new Vector2(0f, IsDialogUp() ? UNDER_DIALOG_HEIGHT : REST_HEIGHT);
        if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
    }

    private void Hide()
    {
        if (Group == null) return;
        Group.TweenAlpha(0f, FADE_SECONDS).OnComplete(_deactivate);
    }

    /// <summary>The pill, centred across the screen; built last on the canvas so it draws over the dialogs' blackouts.</summary>
    public static ScreenNote Build(GameObject ui)
    {
        var pill = UiBuild.Element(ui, "ScreenNote", new Vector2(0.5f, 0f), new Vector2(0f, REST_HEIGHT), Size);
        pill.Rect().Pivot = new Vector2(0.5f, 0.5f);
        pill.AddImage(SpriteLibrary.Panel, UiStyle.Panel.WithAlpha(0.94f)).ReceivesPointer = false;
        var group = pill.AddComponent<CanvasGroup>();
        group.BlocksPointer = false;
        var text = UiBuild.Stretched(pill, "Text", left: 24f, right: 24f).AddLabel(string.Empty, UiStyle.CAPTION_SIZE, Color.FromHex("#FFC83D"), bold: true);
        return ui.CreateChild("ScreenNoteHost").AddComponent(new ScreenNote { Text = text, Group = group });
    }
}
