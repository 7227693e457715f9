using System.Numerics;
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI;

/// <summary>The HUD's parts as the scene authors them.</summary>
public sealed record HudParts(
    UIManager Manager,
    TierNotificationView TierBadge,
    OfflineNotificationView OfflineBadge,
    BattleWaveProgressPresenter WaveProgress,
    GameObject HudLayer,
    GameObject CraftPanelLayer,
    DialogBlackout TutorialCover,
    GameObject OfflineButtonHolder,
    Label PowerLabel,
    GameObject ButtonLayer);

/// <summary>
/// Authors the heads-up display on a screen canvas: the black cover behind everything, then the
/// HUD layer with the wave strip, the top strip (counters, power, lab button), the offline button's
/// holder and a layer for the small buttons, then a layer for the craft panel and the tutorial's
/// cover. So every HUD button lies under the dimming of the crafted-item dialog and of the
/// tutorial: dimmed with the rest and out of reach, unless the tutorial lifts one above its cover.
/// Positions follow the screen layout in reference units from the top-left corner.
/// </summary>
public static class HudLayout
{
    public const string HUD_LAYER = "Hud";
    public const string LAB_BUTTON = "LabButton";
    public const string OFFLINE_BUTTON = "OfflineButton";
    public const string COIN_COUNTER = "CoinCounter";
    public const string HAMMER_COUNTER = "HammerCounter";
    public const string POWER_LABEL = "PowerLabel";
    public const string CRAFT_PANEL_LAYER = "CraftPanelLayer";
    public const string OFFLINE_BUTTON_HOLDER = "OfflineButtonHolder";
    /// <summary>The small buttons' layer (settings, keys), under the craft panel's dimming.</summary>
    public const string BUTTON_LAYER = "HudButtons";
    /// <summary>
    /// Text the player reads, unlike the constants above, which name the built objects.
    /// </summary>
    public const string POWER_CAPTION = "POWER";

    public static readonly Color CoinGold = Color.FromHex("#FFC83D");
    public static readonly Color Positive = Color.FromHex("#64FF5B");
    public static readonly Color BadgeRed = Color.FromHex("#D63031");
    public static readonly Color Negative = Color.FromHex("#FF4D4D");

    /// <summary>
    /// Side of the square buttons. The two in the top right sit at -172 and -28, 144 apart, which
    /// leaves a gap of 20 between them; a larger size eats into it.
    /// </summary>
    private const float BUTTON_SIZE = 124f;

    /// <summary>
    /// Anchors run from 0 to 1 with y pointing up, so 1 is the top edge and an offset downwards is
    /// negative.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);

    public static HudParts Build(GameObject canvasRoot)
    {
        // Beneath everything on the canvas: it hides the world while the level changes, never the HUD.
        var black = UiBuild.Stretched(canvasRoot, "BattleBlackCover").AddImage(null, Color.Black.WithAlpha(0f));
        black.ReceivesPointer = false;
        black.GameObject.SetActive(false);

        var hud = UiBuild.Stretched(canvasRoot, HUD_LAYER);
        var wave = BuildWaveStrip(hud);

        var coins = Counter(hud, COIN_COUNTER, SpriteLibrary.Coin, 12f);
        var hammers = Counter(hud, HAMMER_COUNTER, SpriteLibrary.Hammer, 82f);
        var power = BuildPower(hud);

        var lab = RoundButton(hud, LAB_BUTTON, SpriteLibrary.Anvil, UiStyle.Ember, new Vector2(-172f, -14f));
        UiRole.Mark(lab.GameObject, UiRoles.LAB);
        var tierBadgeIcon = Badge(lab.GameObject);

        // The tutorial's offline step lifts the holder above its cover, so the step's tap reaches it.
        var holder = UiBuild.Stretched(hud, OFFLINE_BUTTON_HOLDER);
        var offline = RoundButton(holder, OFFLINE_BUTTON, SpriteLibrary.Gift, Color.FromHex("#5BBF5B"), new Vector2(-28f, -14f));
        UiRole.Mark(offline.GameObject, UiRoles.OFFLINE);
        var offlineBadgeIcon = Badge(offline.GameObject);
        var buttons = UiBuild.Stretched(hud, BUTTON_LAYER);

        var craftPanelLayer = UiBuild.Stretched(hud, CRAFT_PANEL_LAYER);

        var coverObject = UiBuild.Stretched(hud, "TutorialCover");
        coverObject.SetActive(false);
        var cover = coverObject.AddComponent(new DialogBlackout { Image = coverObject.AddImage(null, Color.Black.WithAlpha(0f)) });

        var tierBadge = hud.AddComponent(new TierNotificationView { NotificationIcon = tierBadgeIcon });
        var offlineBadge = hud.AddComponent(new OfflineNotificationView { NotificationIcon = offlineBadgeIcon });
        var manager = hud.AddComponent(new UIManager
        {
            CoinCounterText = coins,
            HammerCounterText = hammers,
            BattleBlackImage = black,
            LabButton = lab,
            OfflineEarningButton = offline,
        });
        return new HudParts(manager, tierBadge, offlineBadge, wave, hud, craftPanelLayer, cover, holder, power, buttons);
    }

    /// <summary>
    /// Takes the distance from the top as a positive number and negates it for the anchor. The
    /// returned label is the value, which reads "0" until something sets it.
    /// </summary>
    private static Label Counter(GameObject hud, string name, Sprite icon, float top)
    {
        var pill = UiBuild.Element(hud, name, TopLeft, new Vector2(24f, -top), new Vector2(300f, 64f));
        pill.AddImage(SpriteLibrary.Panel, UiStyle.Panel.WithAlpha(0.85f)).ReceivesPointer = false;
        // At 72 the icon is taller than the 64 pill and sticks out 4 above and below. It ends at
        // 74 from the left, so the value's margin of 84 keeps 10 clear.
        UiBuild.Element(pill, "Icon", Left, new Vector2(2f, 0f), new Vector2(72f, 72f)).AddImage(icon, Color.White).ReceivesPointer = false;
        return UiBuild.Stretched(pill, "Value", left: 84f, right: 16f)
            .AddLabel("0", UiStyle.COUNTER_SIZE, UiStyle.Text, bold: true, horizontal: HorizontalAlignment.Left);
    }

    /// <summary>
    /// The caption hangs from the top edge while the icon and number stand on the bottom edge, so a
    /// change of the panel's height moves the two rows apart or together.
    /// </summary>
    private static Label BuildPower(GameObject hud)
    {
        var root = UiBuild.Element(hud, "Power", UiBuild.Top, new Vector2(0f, -12f), new Vector2(280f, 126f));
        root.AddImage(SpriteLibrary.Panel, UiStyle.Panel.WithAlpha(0.85f)).ReceivesPointer = false;
        UiBuild.Element(root, "Caption", UiBuild.Top, new Vector2(0f, -6f), new Vector2(260f, 40f))
            .AddLabel(POWER_CAPTION, UiStyle.CAPTION_SIZE, UiStyle.SecondaryText, bold: true);
        UiBuild.Element(root, "Icon", new Vector2(0f, 0f), new Vector2(16f, 14f), new Vector2(56f, 56f))
            .AddImage(SpriteLibrary.Sword, Color.White).ReceivesPointer = false;
        // Its number comes from the power view, which drives this label.
        return UiBuild.Element(root, POWER_LABEL, new Vector2(0.5f, 0f), new Vector2(18f, 8f), new Vector2(190f, 70f))
            .AddLabel(string.Empty, UiStyle.COUNTER_SIZE, UiStyle.Text, bold: true);
    }

    /// <summary>
    /// The position is measured from the parent's top right corner, so negative x moves left and
    /// negative y down.
    /// </summary>
    private static Button RoundButton(GameObject parent, string name, Sprite icon, Color face, Vector2 position)
    {
        var button = UiBuild.PressButton(parent, name, SpriteLibrary.ButtonFace, face, UiBuild.TopRight, position, new Vector2(BUTTON_SIZE, BUTTON_SIZE));
        // Raised 4 above the centre of the face, and closed to the pointer so that taps on the
        // picture go to the button.
        UiBuild.Element(button.GameObject, "Icon", UiBuild.Centre, new Vector2(0f, 4f), new Vector2(92f, 92f))
            .AddImage(icon, Color.White).ReceivesPointer = false;
        return button;
    }

    /// <summary>A small red badge on a button's corner; hidden until its view shows it.</summary>
    private static GameObject Badge(GameObject button)
    {
        var badge = UiBuild.Element(button, "Badge", UiBuild.TopRight, new Vector2(14f, 14f), new Vector2(50f, 50f));
        // A deeper red than the palette's, so the white mark reads on it (4.5:1).
        badge.AddImage(SpriteLibrary.Circle, BadgeRed).ReceivesPointer = false;
        UiBuild.Stretched(badge, "Mark").AddLabel("!", 38f, Color.White, bold: true);
        badge.SetActive(false);
        return badge;
    }

    private static BattleWaveProgressPresenter BuildWaveStrip(GameObject hud)
    {
        // The strip's behaviours sit on an always active holder, the strip shows with the first progress.
        var holder = UiBuild.Stretched(hud, "WaveProgress");
        var strip = UiBuild.Element(holder, "WaveStrip", UiBuild.Top, new Vector2(0f, -162f), new Vector2(600f, 96f));
        strip.SetActive(false);
        strip.AddImage(SpriteLibrary.Panel, UiStyle.Panel.WithAlpha(0.8f)).ReceivesPointer = false;
        var label = UiBuild.Element(strip, "BattleText", UiBuild.Top, new Vector2(0f, -2f), new Vector2(580f, 48f))
            .AddLabel(string.Empty, UiStyle.BODY_SIZE, UiStyle.Text, bold: true);

        // Both rows are built up front and start hidden, and the view receives both sets. The
        // numbers are the dots' x positions from the row's centre, so their count is the number of
        // waves in that row.
        var (layout2, points2, lines2) = WaveRow(strip, "Waves2", new[] { -110f, 110f });
        var (layout3, points3, lines3) = WaveRow(strip, "Waves3", new[] { -170f, 0f, 170f });
        layout2.SetActive(false);
        layout3.SetActive(false);

        var view = holder.AddComponent(new BattleWaveProgressView
        {
            Strip = strip,
            BattleText = label,
            Waves2Layout = layout2,
            Waves3Layout = layout3,
            Points2 = points2,
            Points3 = points3,
            Lines2 = lines2,
            Lines3 = lines3,
        });
        return holder.AddComponent(new BattleWaveProgressPresenter { View = view });
    }

    /// <summary>
    /// Needs at least one position, in ascending order, and gives one line fewer than dots.
    /// Neighbours must lie more than 46 apart, a dot's width plus two gaps of 6, or the line's
    /// width drops to zero or below.
    /// </summary>
    private static (GameObject, WavePointView[], WaveLineView[]) WaveRow(GameObject strip, string name, float[] xs)
    {
        const float dot = 34f;
        var row = UiBuild.Element(strip, name, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(560f, 40f));
        var lines = new WaveLineView[xs.Length - 1];
        for (int i = 0; i < lines.Length; i++)
        {
            // The line runs from edge to edge of two dots, 6 clear of each. For -110 and 110 that
            // is -87 to 87, so a width of 174 centred on 0; for -170 and 0 it is -147 to -23, a
            // width of 124 centred on -85.
            float from = xs[i] + dot / 2f + 6f, to = xs[i + 1] - dot / 2f - 6f;
            var line = UiBuild.Element(row, $"Line{i}", UiBuild.Centre, new Vector2((from + to) / 2f, 0f), new Vector2(to - from, 8f));
            line.AddImage(SpriteLibrary.Panel, UiStyle.Rim).ReceivesPointer = false;
            var fill = UiBuild.Stretched(line, "Fill").AddImage(SpriteLibrary.Panel, Positive);
            fill.ReceivesPointer = false;
            fill.Sliced = false;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillOrigin = FillOrigin.Left;
            // Starts empty, so the rim-coloured bar behind it shows until the line's view fills it
            // from the left.
            fill.FillAmount = 0f;
            lines[i] = line.AddComponent(new WaveLineView { FillImage = fill });
        }
        var points = new WavePointView[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            var point = UiBuild.Element(row, $"Wave{i}", UiBuild.Centre, new Vector2(xs[i], 0f), new Vector2(dot, dot));
            var future = Dot(point, "Future", dot, UiStyle.Rim, UiStyle.SecondaryText);
            // Larger than the others by 10, giving a radius of 22. The lines begin 23 from the
            // dot's centre, so a much larger size would touch them.
            var current = Dot(point, "Current", dot + 10f, UiStyle.Ember, Color.White);
            var completed = Dot(point, "Completed", dot, Positive, Positive);
            points[i] = point.AddComponent(new WavePointView { Future = future, Current = current, Completed = completed });
            // The three looks lie on top of each other, so the point is put into a definite state
            // before the row is first shown.
            points[i].SetFuture();
        }
        return (row, points, lines);
    }

    /// <summary>
    /// Draws the ring as a child over the filled circle. With the same colour for both, as for a
    /// completed wave, the dot looks solid.
    /// </summary>
    private static GameObject Dot(GameObject point, string name, float size, Color fill, Color ring)
    {
        var dot = UiBuild.Element(point, name, UiBuild.Centre, Vector2.Zero, new Vector2(size, size));
        dot.AddImage(SpriteLibrary.Circle, fill).ReceivesPointer = false;
        UiBuild.Stretched(dot, "Ring").AddImage(SpriteLibrary.Ring, ring).ReceivesPointer = false;
        return dot;
    }
}
