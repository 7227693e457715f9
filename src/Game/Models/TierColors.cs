using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Models;

/// <summary>The colour of each item tier, as gear pieces wear it, in three shades.</summary>
public static class TierColors
{
    private static readonly Color[] Main =
    {
        Color.FromHex("#9AA0A6"), Color.FromHex("#5BBF5B"), Color.FromHex("#4A90E2"), Color.FromHex("#9B59D0"),
        Color.FromHex("#FF9F1C"), Color.FromHex("#E74C3C"), Color.FromHex("#F1C40F"), Color.FromHex("#1ABC9C"),
        Color.FromHex("#FF5EA8"), Color.FromHex("#FFFFFF"),
    };

    private static readonly Color Gold = Color.FromHex("#F1C40F");

    public static Color Get(ItemTier tier, TierColorSlot slot)
    {
        var main = Main[Math.Clamp((int)tier, 0, Main.Length - 1)];
        return slot switch
        {
            // The white tier's trim is gold, so it does not read as unpainted.
            TierColorSlot.Dark => tier == ItemTier.Tier10 ? Gold : new Color(main.R * 0.45f, main.G * 0.45f, main.B * 0.45f),
            TierColorSlot.Light => Color.Lerp(main, Color.White, 0.4f),
            _ => main,
        };
    }
}
