using AnvilRider.Game.Data;
using AnvilRider.Game.Items;

namespace AnvilRider.Game.Craft;

/// <summary>Craft tuning: how fast crafted levels grow, how wide the level roll is, the best tier a craft can give.</summary>
public sealed class CraftSettingsSO : ConfigAsset
{
    /// <summary>Added to the level bias of an owner, slot and tier each time a random craft rolls that tier.</summary>
    public float CraftToItemLevelMultiplier { get; init; } = 0.6f;

    /// <summary>Half-width of the level roll around the base level.</summary>
    public int MaxLevelDelta { get; init; } = 5;

    /// <summary>Highest tier a craft can produce; also the ceiling of the tier progression rule.</summary>
    public ItemTier MaxTier { get; init; } = ItemTier.Tier3;

    /// <summary>A negative growth or roll width would make crafted levels shrink or the roll invert.</summary>
    public static readonly IReadOnlyList<ConfigRule<CraftSettingsSO>> Rules = new[]
    {
        ConfigRules.AtLeast<CraftSettingsSO>("craftToItemLevelMultiplier", c => c.CraftToItemLevelMultiplier, 0),
        ConfigRules.AtLeast<CraftSettingsSO>("maxLevelDelta", c => c.MaxLevelDelta, 0),
    };

    protected internal override void OnLoaded(AssetLoadContext context) => ConfigRules.Check(this, Rules, context);
}
