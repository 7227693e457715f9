using System.Numerics;
using AnvilRider.Game.Save;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Time;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI;

/// <summary>
/// A strip below the wave strip that tells the player a save did not reach the disk, for a few
/// seconds per report, fading out at the end. It looks at the save status every frame: a report
/// made before the scene existed (a read-only file found at start) shows on the first frame.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const float SHOW_SECONDS = 4f;
    public const float FADE_SECONDS = 0.5f;

    private SaveStatus? _status;
    private IClock? _clock;
    private int _shownVersion;
    private float _secondsLeft;

    /// <summary>The strip that is shown and hidden; its group fades it.</summary>
    public GameObject? Strip { get; set; }

    public CanvasGroup? Group { get; set; }

    public Label? Text { get; set; }

    public bool IsShowing => _secondsLeft > 0f;

    public void Construct(SaveStatus status, IClock clock)
    {
        _status = status;
        _clock = clock;
    }

    /// <summary>Builds the notice on the screen canvas, hidden.</summary>
    public static SaveNotice Build(GameObject canvas)
    {
        var root = canvas.CreateUiChild("SaveNotice");
        root.Rect().Stretch();
        var strip = UiBuild.Element(root, "Strip", UiBuild.Top, new Vector2(0f, -280f), new Vector2(UiStyle.DIALOG_WIDTH, 120f));
        strip.AddImage(SpriteLibrary.Panel, UiStyle.Panel);
        var group = strip.AddComponent<CanvasGroup>();
        // Only a message: clicks go through to what lies below.
        group.BlocksPointer = false;
        var text = UiBuild.Stretched(strip, "Text", 30f, 0f, 30f, 0f).AddLabel("", UiStyle.BODY_SIZE, UiStyle.Negative, bold: true);
        strip.SetActive(false);
        return root.AddComponent(new SaveNotice { Strip = strip, Group = group, Text = text });
    }

    protected override void OnUpdate()
    {
        if (_status != null && _status.Version != _shownVersion)
        {
            _shownVersion = _status.Version;
            if (Text != null) Text.Text = _status.Message;
            _secondsLeft = SHOW_SECONDS;
            Strip?.SetActive(true);
        }
        if (_secondsLeft <= 0f) return;

        _secondsLeft -= _clock?.UnscaledDeltaTime ?? 0f;
        if (Group != null) Group.Alpha = Math.Clamp(_secondsLeft / FADE_SECONDS, 0f, 1f);
        if (_secondsLeft > 0f) return;
        _secondsLeft = 0f;
        Strip?.SetActive(false);
    }
}
