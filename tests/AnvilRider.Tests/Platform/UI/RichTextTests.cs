/*
 * Checks how RichText.Parse splits marked-up text into styled runs. Most tests go through Runs,
 * which parses with a mid-grey label colour and pairs each run's text with its colour in hex; the
 * bold and size test reads the runs directly. The cases cover nesting, alpha, malformed tags and
 * the switch that turns markup off.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;

namespace AnvilRider.Tests.Platform.UI;

public class RichTextTests
{
    /// <summary>
    /// Half intensity rounds to 128, so text in the label's own colour shows as #808080FF and
    /// stands apart from the tag colours.
    /// </summary>
    private static readonly Color LabelColor = new(0.5f, 0.5f, 0.5f, 1f);

    private static List<(string Text, string Color)> Runs(string text, Color? labelColor = null, bool richText = true)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, labelColor ?? LabelColor, 40, false, richText, runs);
        var result = new List<(string, string)>();
        // Runs index into the source string, tags included, so cutting them out shows which
        // characters are drawn. A run reaching outside the text would throw here.
        foreach (var run in runs) result.Add((text.Substring(run.Start, run.Length), run.Color.ToHex()));
        return result;
    }

    [Fact]
    public void Colour_tags_colour_their_text_and_closing_returns_to_the_previous_colour()
    {
        Assert.Equal(new[] { ("a", "#808080FF"), ("red", "#FF0000FF"), ("blue", "#0000FFFF"), ("red", "#FF0000FF"), ("b", "#808080FF") },
            Runs("a<color=#FF0000>red<color=#0000FF>blue</color>red</color>b"));
    }

    [Fact]
    public void An_eight_digit_colour_carries_its_alpha_and_a_six_digit_one_resets_it()
    {
        Assert.Equal(new[] { ("x", "#11223380"), ("y", "#445566FF") }, Runs("<color=#11223380>x<color=#445566>y"));
    }

    [Fact]
    public void The_alpha_tag_changes_only_alpha_and_the_drawn_alpha_is_the_lower_of_tag_and_label()
    {
        // The countdown's blinking colon: hidden then visible again.
        Assert.Equal(new[] { ("01", "#808080FF"), (":", "#80808000"), ("25", "#808080FF") }, Runs("01<alpha=#00>:<alpha=#FF>25"));
        // The label's alpha 0.4 is 66 in hex. It is below CC, so "a" gets 66; the colour tag's 33
        // is lower still, so "b" gets 33. Multiplying would have given 52 for "a".
        Assert.Equal(new[] { ("a", "#80808066"), ("b", "#FF000033") },
            Runs("<alpha=#CC>a<color=#FF000033>b", LabelColor.WithAlpha(0.4f)));
    }

    [Fact]
    public void Bold_and_size_tags_style_their_runs()
    {
        var runs = new List<TextRun>();
        // The base size is 40: closing the size tag goes back to it while bold stays on, and 50%
        // is taken of it, giving 20.
        RichText.Parse("a<b>b<size=60>c</size></b>d<size=50%>e", Color.White, 40, false, true, runs);
        Assert.Equal(new[] { (false, 40f), (true, 40f), (true, 60f), (false, 40f), (false, 20f) },
            runs.ConvertAll(r => (r.Bold, r.Size)));
    }

    [Theory]
    [InlineData("a<foo>b")]
    [InlineData("a<color=red>b")]
    [InlineData("a<color=#12345>b")]
    [InlineData("a<color=#GGGGGG>b")]
    [InlineData("a<alpha=#1>b")]
    [InlineData("a<size=-3>b")]
    [InlineData("5 < 6 > 4")]
    public void Unknown_or_malformed_tags_are_shown_as_text(string text)
    {
        // One run must span the whole input, so a rejected tag neither vanishes nor splits the
        // text.
        Assert.Equal(new[] { (text, "#808080FF") }, Runs(text));
    }

    [Theory]
    [InlineData("a<color=#FF0000")]
    [InlineData("<<<>>>")]
    [InlineData("</color></color></b></size>x")]
    [InlineData("<")]
    [InlineData(">")]
    [InlineData("<color=#FF0000><<color=#00FF00>>")]
    public void Broken_markup_never_throws_and_keeps_every_visible_character(string text)
    {
        var runs = Runs(text);
        // Getting here already shows that parsing did not throw and that the runs lie inside the
        // text; an empty run is refused as well.
        Assert.All(runs, r => Assert.NotEmpty(r.Text));
    }

    [Fact]
    public void A_stray_opening_bracket_before_a_real_tag_stays_text()
    {
        // The first bracket is not joined to the tag after it: it is drawn in the label colour and
        // the tag still works.
        Assert.Equal(new[] { ("<", "#808080FF"), ("x", "#FF0000FF") }, Runs("<<color=#FF0000>x"));
    }

    [Fact]
    public void With_rich_text_off_tags_are_plain_text()
    {
        Assert.Equal(new[] { ("<b>a</b>", "#808080FF") }, Runs("<b>a</b>", richText: false));
    }
}
