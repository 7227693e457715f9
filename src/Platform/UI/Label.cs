namespace AnvilRider.Platform.UI;

public enum HorizontalAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>
/// Text in a rect: size in canvas units, alignment, wrapping at spaces and line breaks, and rich-text
/// tags (colour, alpha, bold, size) when <see cref="RichText"/> is on. Text is not clipped to the rect.
/// </summary>
public sealed class Label : Graphic
{
    public Label() => ReceivesPointer = false;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 40f;

    public bool Bold { get; set; }

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    /// <summary>Breaks lines at spaces (or inside a word too long for a line) to fit the rect's width.</summary>
    public bool WordWrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
}
