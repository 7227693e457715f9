using AnvilRider.Platform.Core;

namespace AnvilRider.Game.UI;

/// <summary>The house palette and type sizes, in reference units of the 1080 x 1920 canvas.</summary>
public static class UiStyle
{
    public static readonly Color Panel = Color.FromHex("#23262E");
    public static readonly Color Rim = Color.FromHex("#3A3F4B");
    public static readonly Color Text = Color.FromHex("#F4F1EA");
    public static readonly Color SecondaryText = Color.FromHex("#A9ADB8");
    public static readonly Color Ember = Color.FromHex("#FF8A3D");
    public static readonly Color Negative = Color.FromHex("#FF4D4D");

    /// <summary>Captions on the light accent faces (ember, steel, green): off-white on them reads at barely 2:1.</summary>
    public static readonly Color TextOnAccent = Panel;

    /// <summary>
    /// A control that cannot be pressed now is faded to this share of its colour, all of it, so it
    /// reads as switched off rather than as a dark button; it gives no hover or press answer either.
    /// </summary>
    public const float DISABLED_ALPHA = 0.4f;

    /// <summary>What a text needs against its background to be read with ease.</summary>
    public const float MIN_CONTRAST = 4.5f;

    public const float COUNTER_SIZE = 56f;
    public const float TITLE_SIZE = 64f;
    public const float BODY_SIZE = 40f;
    public const float CAPTION_SIZE = 30f;

    /// <summary>Width of a centred dialog panel.</summary>
    public const float DIALOG_WIDTH = 900f;

    /// <summary>The text colour of the palette that reads best on <paramref name="face"/>: off-white or charcoal.</summary>
    public static Color TextOn(Color face) => Contrast(Text, face) >= Contrast(TextOnAccent, face) ? Text : TextOnAccent;

    /// <summary>The contrast ratio of two colours, 1 (the same) to 21 (black on white), alpha ignored.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float channel)
    {
        float v = Math.Clamp(channel, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
