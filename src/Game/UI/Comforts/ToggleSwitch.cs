using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI.Comforts;

/// <summary>
/// A setting's state in shape, colour and word at once: a switch whose knob sits right (green
/// track, a tick on the knob) when on and left (dark track) when off, beside "On" or "Off"; or,
/// for a choice of several, a row of pips with the chosen one filled.
/// </summary>
public sealed class ToggleSwitch : Behaviour
{
    public const string ON_WORD = "On";
    public const string OFF_WORD = "Off";
    public const float KNOB_TRAVEL = 22f;

    public static readonly Color OnTrack = Color.FromHex("#3FA34D");
    public static readonly Color OffTrack = Color.FromHex("#1B1D22");

    public Image? Track { get; set; }
    public Image? Knob { get; set; }
    public GameObject? Tick { get; set; }
    public Label? Word { get; set; }

    /// <summary>For a choice of several: one pip per choice, the chosen one filled.</summary>
    public Image[] Pips { get; set; } = Array.Empty<Image>();

    public bool IsOn { get; private set; }

    public int Chosen { get; private set; }

    public void Set(bool on, string? word = null)
    {
        IsOn = on;
        if (Track != null) Track.Color = on ? OnTrack : OffTrack;
        if (Knob != null)
        {
            var rect = Knob.GameObject.Rect();
            rect.AnchoredPosition = new Vector2(on ? KNOB_TRAVEL : -KNOB_TRAVEL, rect.AnchoredPosition.Y);
        }
        Tick?.SetActive(on);
        if (Word != null) Word.Text = word ?? (on ? ON_WORD : OFF_WORD);
    }

    public void Choose(int index, string word)
    {
        Chosen = index;
        for (int i = 0; i < Pips.Length; i++) Pips[i].Color = i == index ? UiStyle.Text : OffTrack;
        if (Word != null) Word.Text = word;
    }

    /// <summary>A switch on the left of a rim-coloured button, its word to the right of it.</summary>
    public static (Button Button, ToggleSwitch Toggle) Build(GameObject row, string name, Vector2 position, float width)
    {
        var button = UiBuild.PressButton(row, name, SpriteLibrary.Panel, UiStyle.Rim, new Vector2(0f, 0.5f), position, new Vector2(width, 90f));
        var switchRoot = UiBuild.Element(button.GameObject, "Switch", new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(96f, 52f));
        var track = switchRoot.AddImage(SpriteLibrary.Panel, OffTrack);
        track.ReceivesPointer = false;
        var knob = UiBuild.Element(switchRoot, "Knob", UiBuild.Centre, new Vector2(-KNOB_TRAVEL, 0f), new Vector2(44f, 44f)).AddImage(SpriteLibrary.Circle, UiStyle.Text);
        knob.ReceivesPointer = false;
        var tick = UiBuild.Element(knob.GameObject, "Tick", UiBuild.Centre, Vector2.Zero, new Vector2(30f, 30f));
        tick.AddImage(Tick_, OnTrack).ReceivesPointer = false;
        var word = UiBuild.Element(button.GameObject, "Caption", new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(width - 140f, 90f))
            .AddLabel(OFF_WORD, UiStyle.BODY_SIZE, UiStyle.Text, bold: true, horizontal: HorizontalAlignment.Left);
        var toggle = button.GameObject.AddComponent(new ToggleSwitch { Track = track, Knob = knob, Tick = tick, Word = word });
        toggle.Set(false);
        return (button, toggle);
    }

    /// <summary>A button for a choice of <paramref name="choices"/>: its word on top, a row of pips under it.</summary>
    public static (Button Button, ToggleSwitch Toggle) BuildChoice(GameObject row, string name, Vector2 position, float width, int choices)
    {
        var button = UiBuild.PressButton(row, name, SpriteLibrary.Panel, UiStyle.Rim, new Vector2(0f, 0.5f), position, new Vector2(width, 90f));
        var word = UiBuild.Element(button.GameObject, "Caption", UiBuild.Centre, new Vector2(0f, 10f), new Vector2(width - 20f, 60f))
            .AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.Text, bold: true);
        var pips = new Image[choices];
        for (int i = 0; i < choices; i++)
        {
            pips[i] = UiBuild.Element(button.GameObject, $"Pip{i}", new Vector2(0.5f, 0f), new Vector2((i - (choices - 1) / 2f) * 30f, 12f), new Vector2(18f, 18f))
                .AddImage(SpriteLibrary.Circle, OffTrack);
            pips[i].ReceivesPointer = false;
        }
        var toggle = button.GameObject.AddComponent(new ToggleSwitch { Word = word, Pips = pips });
        return (button, toggle);
    }

    // The tick on the knob of a switch that is on.
    private static readonly Sprite Tick_ = BuildTick();

    private static Sprite BuildTick()
    {
        var b = new SpriteBuilder("tick", 100f, 100f, 1.28f);
        b.Add(b.Line(18, 52, 42, 76, 16), Color.White).Add(b.Line(42, 76, 84, 26, 16), Color.White);
        return b.Build();
    }
}
