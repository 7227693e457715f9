using System.Text.Json.Serialization;
using AnvilRider.Game.Data;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.Tier;

/// <summary>
/// How items of one tier look in the craft panel: the back picture behind the icon, tinted with
/// the tier colour, and the glow around it. Colours are written "#RRGGBB" or "#RRGGBBAA".
/// </summary>
public sealed class TierVisualSO : ConfigAsset
{
    public ItemTier Tier { get; init; }

    /// <summary>Sprite id of the back picture.</summary>
    [JsonPropertyName("backSprite")]
    public SpriteRef? BackSpriteId { get; init; } = new("tier_back");

    [JsonPropertyName("backColor")]
    public string BackColorHex { get; init; } = "#FFFFFF";

    [JsonPropertyName("glowColor")]
    public string GlowColorHex { get; init; } = "#FFFFFFFF";

    /// <summary>The back picture; a white sprite meant to be tinted with <see cref="BackColor"/>.</summary>
    [JsonIgnore]
    public Sprite? BackSprite { get; private set; }

    /// <summary>The tier colour, the tint of the back picture.</summary>
    [JsonIgnore]
    public Color BackColor { get; private set; } = Color.White;

    /// <summary>The glow around an item of this tier, alpha included.</summary>
    [JsonIgnore]
    public Color GlowColor { get; private set; } = Color.White;

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        if (BackSpriteId == null) context.Fail("backSprite", "a back picture is needed.");
        BackSprite = SpriteLibrary.Find(BackSpriteId!.Key) ?? throw context.Fail("backSprite", $"no sprite has the id '{BackSpriteId.Key}'.");
        BackColor = ParseColour(context, "backColor", BackColorHex);
        GlowColor = ParseColour(context, "glowColor", GlowColorHex);
    }

    private static Color ParseColour(AssetLoadContext context, string field, string hex) =>
        Color.TryParseHex(hex, out var colour) ? colour : throw context.Fail(field, $"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
}
