/*
 * Tests text layout, button tints and the allocations of a running UI. The layout tests use a
 * measurer with fixed widths, so line breaks and positions can be worked out by hand, and read the
 * result back from the glyphs. The tint tests change a button's state and read the Tint of its
 * Image. The steady-state tests repeat their work as a warm-up before they count, because
 * first-time setup would otherwise be counted too.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Platform.UI;

public class TextLayoutTests
{
    /// <summary>Every character 10 wide at size 20, lines 20 apart, ascent 80%.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float Advance(int codepoint, float fontSize, bool bold) => fontSize / 2;
        public float LineHeight(float fontSize) => fontSize;
        public float AscentRatio => 0.8f;
    }

    private static TextLayout Lay(string text, float width, HorizontalAlignment h = HorizontalAlignment.Left,
        VerticalAlignment v = VerticalAlignment.Top, bool wrap = true)
    {
        var layout = new TextLayout();
        layout.Layout(text, Color.White, 20, false, true, wrap, 1f, h, v, Vector2.Zero, new Vector2(width, 100), new FixedMeasurer());
        return layout;
    }

    /// <summary>
    /// Glyphs of one line share a Top. Top grows upwards while the dictionary sorts ascending, so
    /// the key is negated to put the highest line first: tops 100 and 80 become -100 and -80.
    /// Trailing spaces are trimmed and play no part in the comparisons.
    /// </summary>
    private static List<string> Lines(TextLayout layout)
    {
        var lines = new SortedDictionary<float, string>();
        foreach (var g in layout.Glyphs)
        {
            lines.TryGetValue(-g.Top, out var s);
            lines[-g.Top] = (s ?? "") + char.ConvertFromUtf32(g.Codepoint);
        }
        return lines.Values.Select(s => s.TrimEnd()).ToList();
    }

    [Fact]
    public void A_label_set_from_characters_lays_out_and_reads_as_the_same_string_and_its_revision_moves_only_on_a_change()
    {
        var fromChars = new Label { RichText = true };
        var fromString = new Label { RichText = true, Text = "<b>-1234</b> coins" };
        int start = fromChars.TextRevision;

        // The first set has to move the revision; the same text again, as characters or as a
        // string, must leave it alone.
        fromChars.SetText("<b>-1234</b> coins".AsSpan());
        int set = fromChars.TextRevision;
        fromChars.SetText("<b>-1234</b> coins".AsSpan());
        fromChars.Text = "<b>-1234</b> coins";
        Assert.NotEqual(start, set);
        Assert.Equal(set, fromChars.TextRevision);

        var measurer = new FixedMeasurer();
        var a = new TextLayout();
        var b = new TextLayout();
        // Size 40: every character 20 wide, so the two words need two lines of 120.
        a.Layout(fromChars, Vector2.Zero, new Vector2(120, 100), measurer);
        b.Layout(fromString, Vector2.Zero, new Vector2(120, 100), measurer);
        Assert.Equal(Lines(b), Lines(a));
        Assert.Equal(new[] { "-1234", "coins" }, Lines(a));

        fromChars.SetNumber(-7, "x");
        Assert.Equal("x-7", fromChars.Text);
        Assert.NotEqual(set, fromChars.TextRevision);
        var copy = new Label();
        copy.CopyTextFrom(fromChars);
        copy.CopyTextFrom(fromString);
        // The second copy replaces the first. Same compares references, so the label must take
        // over the string itself and not build an equal one.
        Assert.Same(fromString.Text, copy.Text);
        // The magnitude of long.MinValue does not fit in a long, so code that negates the value
        // before writing its digits would overflow here.
        fromChars.SetNumber(long.MinValue);
        copy.CopyTextFrom(fromChars);
        Assert.Equal("-9223372036854775808", copy.Text);
    }

    /// <summary>
    /// At 10 per character a width of 80 holds 8, so "one two" fits and "three" moves down. At 40,
    /// "abcdefghij" is cut after 4 characters. In the coloured case "a bb" is exactly 40 wide: a
    /// line that just fits is kept whole, and tags take no width.
    /// </summary>
    [Theory]
    [InlineData("one two three", 80, new[] { "one two", "three" })]
    [InlineData("one two three", 1000, new[] { "one two three" })]
    [InlineData("Crit\nChance", 1000, new[] { "Crit", "Chance" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]
    [InlineData("a <color=#FF0000>bb</color> cc", 40, new[] { "a bb", "cc" })]
    public void Lines_break_at_spaces_line_breaks_and_inside_overlong_words(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(Lay(text, width)));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_start_new_lines()
    {
        Assert.Equal(new[] { "one two three" }, Lines(Lay("one two three", 30, wrap: false)));
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, 0)]
    [InlineData(HorizontalAlignment.Center, 35)]
    [InlineData(HorizontalAlignment.Right, 70)]
    public void Lines_align_by_their_visible_width(HorizontalAlignment alignment, float firstX)
    {
        // "abc " is 40 wide with its trailing space, 30 without it; the rect is 100.
        var layout = Lay("abc ", 100, alignment);
        // Centred gives (100 - 30) / 2 = 35 and right 100 - 30 = 70; counting the trailing space
        // would give 30 and 60.
        Assert.Equal(firstX, layout.Glyphs[0].X);
    }

    [Theory]
    [InlineData(VerticalAlignment.Top, 100)]
    [InlineData(VerticalAlignment.Middle, 70)]
    [InlineData(VerticalAlignment.Bottom, 40)]
    public void The_block_aligns_vertically_in_the_rect(VerticalAlignment alignment, float firstLineTop)
    {
        // Two lines of 20: the block is 40 tall in a rect 100 tall.
        var layout = Lay("a\nb", 100, v: alignment);
        // Y grows upwards and 60 of the height is free: the top case starts at 100, the middle one
        // at 100 - 30 = 70, the bottom one at the block's own height, 40.
        Assert.Equal(firstLineTop, layout.Glyphs[0].Top, 3);
        Assert.Equal(firstLineTop - 20, layout.Glyphs[1].Top, 3);
    }

    [Fact]
    public void Glyphs_carry_the_colour_of_their_run()
    {
        var layout = Lay("a<color=#00FF00>b", 100);
        Assert.Equal(Color.White, layout.Glyphs[0].Color);
        Assert.Equal(new Color(0, 1, 0), layout.Glyphs[1].Color);
    }
}

public class ButtonTintTests
{
    [Fact]
    public void Tints_follow_press_non_interactable_and_disabled_states()
    {
        var ui = new UiFixture();
        var button = UiFixture.ButtonAt(ui.Root, "Button", 100, 100, 200, 100, () => { });
        var image = button.GetComponent<Image>()!;
        var colors = ButtonColors.Default;

        ui.Pointer(150, 150, true);
        Assert.Equal(colors.Pressed, image.Tint);
        ui.Pointer(600, 600, true);
        Assert.Equal(colors.Normal, image.Tint);
        ui.Pointer(600, 600, false);

        button.Interactable = false;
        ui.Host.StepFrame();
        Assert.Equal(colors.Disabled, image.Tint);

        // A disabled component goes back to neutral rather than the disabled tint.
        button.Enabled = false;
        // No frame runs between the switch and this check, so the tint has to be reset at once.
        Assert.Equal(Color.White, image.Tint);
    }

    [Fact]
    public void A_non_interactable_group_above_shows_the_disabled_tint()
    {
        var ui = new UiFixture();
        // The group sits on the root and the button's own Interactable is left alone, so the
        // disabled state has to come from the ancestor.
        var group = ui.Root.AddComponent<CanvasGroup>();
        var button = UiFixture.ButtonAt(ui.Root, "Button", 100, 100, 200, 100, () => { });
        group.Interactable = false;
        ui.Host.StepFrame();
        Assert.False(button.IsInteractable());
        Assert.Equal(ButtonColors.Default.Disabled, button.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void A_listener_may_remove_itself_while_the_click_runs()
    {
        var ui = new UiFixture();
        int calls = 0;
        // Declared before it has a value because Once and the button refer to each other; it is
        // set by the time a tap runs Once.
        Button? button = null;
        void Once() { calls++; button!.OnClick.RemoveListener(Once); }
        button = UiFixture.ButtonAt(ui.Root, "Button", 100, 100, 200, 100, Once);
        ui.Tap(150, 150);
        ui.Tap(150, 150);
        Assert.Equal(1, calls);
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, so those that share it do not allocate
/// at the same time.
/// </summary>
[Collection(AllocationCounting.NAME)]
public class UiSteadyStateTests
{
    [Fact]
    public void A_label_showing_ever_new_numbers_through_its_buffer_and_laid_out_allocates_nothing()
    {
        var label = new Label();
        var shadow = new Label();
        // One character for the prefix and 20 for the longest long, a minus sign and 19 digits.
        label.ReserveChars(21);
        shadow.ReserveChars(21);
        var layout = new TextLayout();
        long value = 1;
        void Show()
        {
            // Gives 10, 73, 514 and so on. The 23rd call passes the range of long and wraps, as C#
            // arithmetic is unchecked by default, so long and negative numbers come up as well.
            value = value * 7 + 3;
            label.SetNumber(value, "-");
            shadow.CopyTextFrom(label);
            layout.Layout(shadow, Vector2.Zero, new Vector2(400, 100), HeadlessTextMeasurer.Instance);
        }
        for (int i = 0; i < 5; i++) Show();

        long allocated = Allocations.LeastOf(3, () => { for (int i = 0; i < 20; i++) Show(); });

        Assert.Equal(0, allocated);
        // Building this string allocates, so the comparison comes after the count. It shows that
        // the last number went through label to shadow.
        Assert.Equal("-" + value, shadow.Text);
    }

    [Fact]
    public void Frames_with_pointer_traffic_allocate_nothing_once_warmed_up()
    {
        var ui = new UiFixture();
        for (int i = 0; i < 20; i++)
        {
            var row = UiFixture.ButtonAt(ui.Root, "Row" + i, 100, 80 * i, 400, 70, () => { });
            var label = row.GameObject.CreateUiChild("Label").AddComponent<Label>();
            label.Text = "<color=#FFC83D>12</color>:<alpha=#00>30";
        }
        var layout = new TextLayout();
        void Frame(int i)
        {
            // Pressed on every third frame. Frames 0 and 1 are at y 100 and 137, both on Row1 (80
            // to 150), which makes a click; frames 3 and 4, at 211 and 248, fall on Row2 and Row3,
            // which does not.
            ui.Pointer(150 + i % 7, 100 + (i * 37) % 1600, i % 3 == 0);
            for (int n = 0; n < ui.Ui.NodeCount; n++)
            {
                var node = ui.Ui.GetNode(n);
                var label = node.GameObject.GetComponent<Label>();
                if (label != null) layout.Layout(label, node.RectMin, node.Size, ui.Ui.TextMeasurer);
            }
        }
        // The first click on each button sets up its listener snapshot once; the second round repeats the same traffic.
        for (int i = 0; i < 60; i++) Frame(i);

        long allocated = Allocations.LeastOf(3, () => { for (int i = 0; i < 60; i++) Frame(i); });

        Assert.Equal(0, allocated);
    }
}
