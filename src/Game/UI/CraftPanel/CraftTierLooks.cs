using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>The look of one item tier: the back picture with its tint, and the glow colour.</summary>
public sealed record CraftTierLook(ItemTier Tier, Sprite BackSprite, Color BackColor, Color GlowColor);

/// <summary>
/// The ten tier looks of the house palette, until the authored tier visuals replace this lookup.
/// </summary>
public static class CraftTierLooks
{
    private static readonly CraftTierLook[] Looks = Build();

    public static CraftTierLook? Get(ItemTier tier) => (int)tier >= 0 && (int)tier < Looks.Length ? Looks[(int)tier] : null;

    /// <summary>
    /// A lookup over authored tier visuals (back picture, tint, glow), each tier asked once and kept;
    /// a tier the source lacks has no look (the views keep their own back).
    /// </summary>
    public static Func<ItemTier, CraftTierLook?> Cached(Func<ItemTier, (Sprite? Back, Color BackColor, Color Glow)?> source)
    {
        var cache = new CraftTierLook?[Looks.Length];
        var asked = new bool[Looks.Length];
        return tier =>
        {
            int i = (int)tier;
            if (i < 0 || i >= cache.Length) return null;
            if (!asked[i])
            {
                asked[i] = true;
                if (source(tier) is { } look) cache[i] = new CraftTierLook(tier, look.Back ?? SpriteLibrary.TierBack, look.BackColor, look.Glow);
            }
            return cache[i];
        };
    }

    /// <summary>"T3" for Tier3: printed on every item view so no comparison rests on colour alone.</summary>
    public static string ShortName(ItemTier tier) => TierNumbers[Math.Clamp((int)tier, 0, TierNumbers.Length - 1)];

    private static readonly string[] TierNumbers = { "T1", "T2", "T3", "T4", "T5", "T6", "T7", "T8", "T9", "T10" };

    private static CraftTierLook[] Build()
    {
        string[] hex = { "#9AA0A6", "#5BBF5B", "#4A90E2", "#9B59D0", "#FF9F1C", "#E74C3C", "#F1C40F", "#1ABC9C", "#FF5EA8", "#FFFFFF" };
        var looks = new CraftTierLook[hex.Length];
        for (int i = 0; i < hex.Length; i++)
        {
            var colour = Color.FromHex(hex[i]);
            // The white top tier gets its gold rim from its glow.
            var glow = i == hex.Length - 1 ? Color.FromHex("#FFC83D") : colour;
            looks[i] = new CraftTierLook((ItemTier)i, SpriteLibrary.TierBack, colour, glow.WithAlpha(0.85f));
        }
        return looks;
    }
}
