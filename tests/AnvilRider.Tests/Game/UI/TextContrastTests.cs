/*
 * Checks that text is readable against what lies behind it, using the contrast ratio and minimum
 * from UiStyle. A table of named colour pairs covers the palette, and a separate test pins the
 * ratio itself to known values. The last test builds the real game and works out with Background
 * what each button caption is drawn on, so it also catches colours set outside the palette.
 */
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Game.UI;

/// <summary>Every text of the screens against what it is drawn on.</summary>
public sealed class TextContrastTests
{
    // The inside of a rimmed panel comes out at 60% of its tint.
    private static readonly Color DialogInside = UiStyle.Rim * new Color(0.6f, 0.6f, 0.6f);

    /// <summary>
    /// Each row holds a description, the text colour and the background. The colours travel as hex
    /// strings, which xUnit can serialise, so each pair can be listed and run as a case of its own.
    /// </summary>
    public static TheoryData<string, string, string> Pairs => new()
    {
        { "text on a dialog", UiStyle.Text.ToHex(), DialogInside.ToHex() },
        { "secondary text on a dialog", UiStyle.SecondaryText.ToHex(), DialogInside.ToHex() },
        { "text on the craft panel", UiStyle.Text.ToHex(), UiStyle.Panel.ToHex() },
        { "slot captions on the craft panel", UiStyle.SecondaryText.ToHex(), UiStyle.Panel.ToHex() },
        { "text on a card or rim button", UiStyle.Text.ToHex(), UiStyle.Rim.ToHex() },
        { "secondary text on a card", UiStyle.SecondaryText.ToHex(), UiStyle.Rim.ToHex() },
        { "caption on an ember button", UiStyle.TextOn(UiStyle.Ember).ToHex(), UiStyle.Ember.ToHex() },
        { "caption on the steel button", UiStyle.TextOn(CraftPanelStyle.HammerSteel).ToHex(), CraftPanelStyle.HammerSteel.ToHex() },
        { "coin gold on a dialog", CraftPanelStyle.CoinGold.ToHex(), DialogInside.ToHex() },
        { "coin gold on a card", CraftPanelStyle.CoinGold.ToHex(), UiStyle.Rim.ToHex() },
        { "next level green on a dialog", CraftPanelStyle.Positive.ToHex(), DialogInside.ToHex() },
        { "short balance red on a dialog", UiStyle.Negative.ToHex(), DialogInside.ToHex() },
        { "key names in ember on a dialog", UiStyle.Ember.ToHex(), DialogInside.ToHex() },
        { "a note's text on its pill", UiStyle.Text.ToHex(), UiStyle.Panel.ToHex() },
        { "the mark of a badge", Color.White.ToHex(), HudLayout.BadgeRed.ToHex() },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Each_text_colour_reads_on_its_background(string where, string text, string background)
    {
        float ratio = UiStyle.Contrast(Color.FromHex(text), Color.FromHex(background));
        Assert.True(ratio >= UiStyle.MIN_CONTRAST, $"{where}: {ratio:0.00}:1");
    }

    [Fact]
    public void The_contrast_ratio_follows_the_usual_luminance_formula()
    {
        // Black on white is the largest ratio possible: (1 + 0.05) / (0 + 0.05) = 21. A colour
        // against itself gives 1, the smallest.
        Assert.Equal(21f, UiStyle.Contrast(Color.Black, Color.White), 2);
        Assert.Equal(1f, UiStyle.Contrast(UiStyle.Ember, UiStyle.Ember), 3);
        // Off-white on ember, the craft button's old caption, reads at about 2:1.
        Assert.InRange(UiStyle.Contrast(UiStyle.Text, UiStyle.Ember), 1.9f, 2.3f);
    }

    /// <summary>What a label is drawn on: the nearest images above it, see-through ones over the next.</summary>
    private static Color? Background(Label label)
    {
        var layers = new List<Color>();
        // Walks from the label up to the root, so the layers are collected from the nearest to the
        // farthest.
        for (var t = label.Transform; t != null; t = t.Parent)
        {
            var image = t.GameObject.GetComponent<Image>();
            // The label is itself a graphic and can't be its own background; fully transparent
            // images add nothing.
            if (image == null || image == label as Graphic || image.Color.A <= 0f) continue;
            var colour = image.Color;
            if (image.Sprite == SpriteLibrary.PanelRim) colour = colour * new Color(0.6f, 0.6f, 0.6f);
            layers.Add(colour);
            // An opaque image hides all that lies behind it, so the walk can stop.
            if (colour.A >= 1f) break;
        }
        // With no opaque image at the bottom the final colour depends on whatever is behind, so
        // there is no answer and the caller skips the label.
        if (layers.Count == 0 || layers[^1].A < 1f) return null;
        var result = layers[^1];
        // Blends from the opaque bottom layer up to the nearest one, each by its own alpha. White
        // at alpha 0.25 over black gives a grey of 0.25.
        for (int i = layers.Count - 2; i >= 0; i--) result = Color.Lerp(result, layers[i].WithAlpha(1f), layers[i].A);
        return result.WithAlpha(1f);
    }

    [Fact]
    public void Every_caption_on_a_button_of_the_game_reads_against_the_button()
    {
        using var game = new GameHarness();
        game.Host.StepFrames(2);
        var buttons = new List<Button>();
        // Inactive buttons are included, so dialogs that haven't been opened are checked as well.
        game.Host.World.FindComponents(buttons, includeInactive: true);
        Assert.NotEmpty(buttons);
        var failures = new List<string>();
        int checkedLabels = 0;
        foreach (var button in buttons)
        {
            var labels = new List<Label>();
            button.GameObject.GetComponentsInChildren(labels, includeInactive: true);
            foreach (var label in labels)
            {
                if (Background(label) is not { } background) continue;
                checkedLabels++;
                float ratio = UiStyle.Contrast(label.Color, background);
                if (ratio < UiStyle.MIN_CONTRAST)
                    failures.Add($"'{label.GameObject.Name}' under '{button.GameObject.Name}': {label.Color.ToHex()} on {background.ToHex()} is {ratio:0.00}:1");
            }
        }
        // Skipped labels don't count, so this floor fails the test if Background stops finding
        // answers and hardly anything is compared.
        Assert.True(checkedLabels >= 20, $"only {checkedLabels} captions found");
        // Failures are gathered and reported together, so one run names each unreadable caption.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
