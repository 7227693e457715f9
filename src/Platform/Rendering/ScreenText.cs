using System.Numerics;
using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Rendering;

public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}

/// <summary>
/// A line of text drawn over the world, placed on the 1080 x 1920 reference canvas (origin top-left,
/// y down). A stand-in until the UI toolkit draws text.
/// </summary>
public sealed class ScreenText : Behaviour
{
    public string Text { get; set; } = "";

    /// <summary>Where the text is anchored, in reference units; the top of the line sits here.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Line height in reference units.</summary>
    public float FontSize { get; set; } = 40f;

    public Color Color { get; set; } = new(0.957f, 0.945f, 0.918f);

    /// <summary>Which point of the line <see cref="Position"/> names horizontally.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
}
