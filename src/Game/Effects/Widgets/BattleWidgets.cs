using System.Numerics;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.Effects;

/// <summary>
/// Builds the world-anchored battle widgets: the health bar over a unit and the two kinds of damage
/// numbers. Each is its own small canvas pinned to a world point, drawn at the screen's scale.
/// </summary>
public static class BattleWidgets
{
    public const float DAMAGE_SIZE = 54f;
    public const float CRIT_SIZE = 76f;
    public const float HEALTH_BAR_WIDTH = 150f;
    public const float HEALTH_BAR_HEIGHT = 22f;
    public static readonly Color DamageColor = Color.FromHex("#F4F1EA");
    public static readonly Color CritColor = Color.FromHex("#FF6A2B");
    public static readonly Color BarBack = Color.FromHex("#23262EE0");
    public static readonly Color EnemyBar = Color.FromHex("#FF4D4D");
    public static readonly Color PlayerBar = Color.FromHex("#64FF5B");

    /// <summary>How far both kinds of number rise once shown, in world units.</summary>
    public const float NUMBER_RISE = 0.4f;

    /// <summary>How far above its unit's number point a number shows, in world units.</summary>
    public const float NUMBER_LIFT = 0.1f;

    /// <summary>
    /// The fewest reference units a world unit takes on screen where units fight: the battle
    /// camera 25 away, its view 45 degrees high, at the far edge of the road and the boss lanes.
    /// </summary>
    public const float MIN_SCREEN_UNITS_PER_WORLD_UNIT = 80f;

    /// <summary>Screen room between a risen number's top (half the critical size above its middle) and the bar's lower edge.</summary>
    public const float NUMBER_BAR_GAP = 8f;

    /// <summary>
    /// The height of a unit's number point for a bar hung <paramref name="barHeight"/> above the
    /// unit: low enough that even a critical number, at the top of its rise, stays under the bar,
    /// so the numbers rise from the body and never over the bar they count down.
    /// </summary>
    public static float NumberPointHeight(float barHeight) =>
        barHeight - NUMBER_LIFT - NUMBER_RISE
        - (HEALTH_BAR_HEIGHT / 2f + CRIT_SIZE / 2f + NUMBER_BAR_GAP) / MIN_SCREEN_UNITS_PER_WORLD_UNIT;

    /// <summary>A damage number under <paramref name="root"/> (a pool template's copy).</summary>
    public static DamageText BuildDamageText(GameObject root)
    {
        Pin(root, new Vector2(200f, 70f));
        var label = Outlined(root, "Text", DAMAGE_SIZE, DamageColor, bold: true);
        return root.AddComponent(new DamageText { Text = label });
    }

    public static CritDamageUI BuildCritDamage(GameObject root)
    {
        Pin(root, new Vector2(300f, 100f));
        var group = root.AddComponent<CanvasGroup>();
        var label = Outlined(root, "Text", CRIT_SIZE, CritColor, bold: true);
        return root.AddComponent(new CritDamageUI { Text = label, CanvasGroup = group });
    }

    /// <summary>A bar hung <paramref name="height"/> above <paramref name="unit"/>; it starts hidden at full.</summary>
    public static HealthBarPresenter BuildHealthBar(GameObject unit, float height, bool enemy)
    {
        var root = unit.CreateChild("HealthBar");
        Pin(root, new Vector2(HEALTH_BAR_WIDTH, HEALTH_BAR_HEIGHT));
        root.GetComponent<WorldAnchoredUI>()!.WorldOffset = new Vector3(0f, height, 0f);
        root.GetComponent<WorldAnchoredUI>()!.Target = unit.Transform;
        var bar = UiBuild.Stretched(root, "Bar");
        bar.AddImage(SpriteLibrary.Panel, BarBack);
        var fill = UiBuild.Stretched(bar, "Fill", 4f, 4f, 4f, 4f);
        var image = fill.AddImage(SpriteLibrary.White, enemy ? EnemyBar : PlayerBar);
        image.FillMethod = FillMethod.Horizontal;
        image.Sliced = false;
        // Hiding the whole widget, canvas included, keeps a hidden bar out of the frame's UI layout.
        var presenter = root.AddComponent(new HealthBarPresenter { ProgressImage = image, ProgressObject = root });
        return presenter;
    }

    private static void Pin(GameObject root, Vector2 size)
    {
        // The anchor goes on first: a canvas created without one takes the whole screen.
        root.AddComponent<WorldAnchoredUI>();
        var rect = root.GetOrAddRect();
        rect.SizeDelta = size;
        root.AddComponent<Canvas>().SortOrder = 5;
    }

    /// <summary>
    /// A label with a dark outline: four dark copies a few units off on the diagonals, and a fifth
    /// lower down as a drop shadow, keep it readable over the pale sky as over the ground.
    /// </summary>
    public static Label Outlined(GameObject root, string name, float size, Color color, bool bold, float width = 3f)
    {
        var dark = new Color(0.08f, 0.08f, 0.1f, LabelShadow.ALPHA);
        var shadows = new Label[5];
        for (int i = 0; i < 5; i++)
        {
            float dx = i == 4 ? 0f : (i % 2 == 0 ? -width : width);
            float dy = i == 4 ? -2.2f * width : (i < 2 ? -width : width);
            var copy = UiBuild.Stretched(root, name + "Outline" + i, dx, dy, -dx, -dy);
            var back = copy.AddLabel("", size, dark, bold);
            back.WordWrap = false;
            shadows[i] = back;
        }
        var front = UiBuild.Stretched(root, name).AddLabel("", size, color, bold);
        front.WordWrap = false;
        root.AddComponent(new LabelShadow { Source = front, Shadows = shadows });
        return front;
    }
}

/// <summary>Keeps the dark copies behind a label showing its text and alpha.</summary>
public sealed class LabelShadow : Behaviour
{
    public const float ALPHA = 0.9f;

    private int _sourceRevision;
    private int[] _shadowRevisions = Array.Empty<int>();
    private Label[] _shadows = Array.Empty<Label>();

    public Label? Source { get; set; }

    public Label[] Shadows
    {
        get => _shadows;
        set
        {
            _shadows = value ?? Array.Empty<Label>();
            // The text each copy last took, by its revision; -1: none yet.
            _shadowRevisions = new int[_shadows.Length];
            Array.Fill(_shadowRevisions, -1);
        }
    }

    /// <summary>Room in every copy for a text of <paramref name="count"/> characters (see <see cref="Label.ReserveChars"/>).</summary>
    public void ReserveChars(int count)
    {
        for (int i = 0; i < Shadows.Length; i++) Shadows[i].ReserveChars(count);
    }

    protected override void OnLateUpdate()
    {
        if (Source == null) return;
        float alpha = Source.Color.A * ALPHA;
        for (int i = 0; i < Shadows.Length; i++)
        {
            var shadow = Shadows[i];
            // Copied when the label's text or the copy's changed; a text held as characters (a number)
            // is copied as characters, never made a string.
            if (_sourceRevision != Source.TextRevision || _shadowRevisions[i] != shadow.TextRevision)
            {
                shadow.CopyTextFrom(Source);
                _shadowRevisions[i] = shadow.TextRevision;
            }
            var c = shadow.Color;
            if (c.A != alpha) shadow.Color = c with { A = alpha };
        }
        _sourceRevision = Source.TextRevision;
    }
}
