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

    public const float COUNTER_SIZE = 56f;
    public const float TITLE_SIZE = 64f;
    public const float BODY_SIZE = 40f;
    public const float CAPTION_SIZE = 30f;

    /// <summary>Width of a centred dialog panel.</summary>
    public const float DIALOG_WIDTH = 900f;
}
