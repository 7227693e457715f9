/*
 * Checks how a tier's look (back sprite, back colour, glow colour) is read from config and found
 * by its tier. Small catalogs are built from JSON text through Load and Visual, while the later
 * tests use the shipped assets, first as they are and then as a temp copy with one tier taken out.
 * A lookup that finds nothing returns null and writes a warning, so the tests read the log as well
 * as the result.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Tests.Game.Data;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Tier;

public class TierVisualDatabaseTests
{
    private static AssetCatalog Load(params (string TypeName, string Key, string Json)[] sources)
    {
        var catalog = new AssetCatalog();
        catalog.LoadTexts(sources);
        return catalog;
    }

    /// <summary>
    /// With $$ the double braces insert values and the single ones stay plain JSON. The glow is the
    /// back colour with 80 appended: "#00FF00" gives "#00FF0080".
    /// </summary>
    private static (string, string, string) Visual(string key, string tier, string colour) =>
        ("TierVisualSO", key, $$"""{ "tier": "{{tier}}", "backSprite": "tier_back", "backColor": "{{colour}}", "glowColor": "{{colour}}80" }""");

    [Fact]
    public void The_first_entry_of_a_tier_wins_and_a_missing_tier_is_reported_by_name()
    {
        // Two looks claim Tier2 and a null lies between them, so the lookup must keep the earlier
        // one and get past the gap to reach Grey.
        var catalog = Load(
            Visual("Green", "Tier2", "#00FF00"),
            Visual("OtherGreen", "Tier2", "#008000"),
            Visual("Grey", "Tier1", "#808080"),
            ("TierVisualDatabaseSO", "Db", """{ "visuals": [ "Green", null, "OtherGreen", "Grey" ] }"""));
        var database = catalog.Get<TierVisualDatabaseSO>("Db");
        var log = new CapturingLog();

        var tier2 = database.Get(ItemTier.Tier2, log);
        Assert.Equal("Green", tier2!.AssetKey);
        Assert.Equal(Color.FromHex("#00FF00"), tier2.BackColor);
        Assert.Equal(Color.FromHex("#00FF0080"), tier2.GlowColor);
        Assert.Equal("Grey", database.Get(ItemTier.Tier1, log)!.AssetKey);
        Assert.Empty(log.Lines);

        // The log was still empty just above, so the single warning can come from this lookup
        // alone.
        Assert.Null(database.Get(ItemTier.Tier7, log));
        Assert.Equal("TierVisual not found for Tier7", Assert.Single(log.Warnings));
    }

    /// <summary>
    /// The error must come while the texts load, before a look is asked for. Each row breaks one
    /// field: an unknown sprite, a colour word instead of hex, and five hex digits where the good
    /// looks above have six or eight.
    /// </summary>
    [Theory]
    [InlineData("""{ "tier": "Tier1", "backSprite": "no_such_sprite" }""", "backSprite")]
    [InlineData("""{ "tier": "Tier1", "backColor": "green" }""", "backColor")]
    [InlineData("""{ "tier": "Tier1", "glowColor": "#12345" }""", "glowColor")]
    public void A_faulty_look_names_its_field(string json, string field)
    {
        var error = Assert.Throws<ConfigException>(() => Load(("TierVisualSO", "Bad", json)));
        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void The_shipped_looks_give_every_tier_its_own_colour_in_tier_order()
    {
        var database = ShippedAssets.Load().Get<TierVisualDatabaseSO>("TierVisuals");
        // The position is the tier's enum value: entry 0 is compared with (ItemTier)0, entry 9
        // with (ItemTier)9.
        string[] expected = { "#9AA0A6", "#5BBF5B", "#4A90E2", "#9B59D0", "#FF9F1C", "#E74C3C", "#F1C40F", "#1ABC9C", "#FF5EA8", "#FFFFFF" };
        var log = new CapturingLog();

        for (int i = 0; i < expected.Length; i++)
        {
            var visual = database.Get((ItemTier)i, log);
            Assert.NotNull(visual);
            Assert.Equal(Color.FromHex(expected[i]), visual!.BackColor);
            Assert.NotNull(visual.BackSprite);
        }
        // The top tier is white, so its rim carries the gold.
        Assert.Equal("tier_back_gold", database.Get(ItemTier.Tier10, log)!.BackSprite!.Name);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_tier_the_shipped_looks_lack_is_warned_about_in_the_games_log_when_an_item_of_it_is_shown()
    {
        string assets = GameHarness.NewTempFolder();
        try
        {
            // Folders come first, because File.Copy does not create a missing target folder.
            foreach (var dir in Directory.GetDirectories(ShippedAssets.Folder, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(assets, Path.GetRelativePath(ShippedAssets.Folder, dir)));
            foreach (var file in Directory.GetFiles(ShippedAssets.Folder, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(assets, Path.GetRelativePath(ShippedAssets.Folder, file)));
            string database = Path.Combine(assets, "Config", "TierVisualDatabaseSO", "TierVisuals.json");
            // The comma goes with the name, so the JSON list stays valid. This needs Tier3 to be
            // followed by another entry.
            File.WriteAllText(database, File.ReadAllText(database).Replace("\"Tier3\",", string.Empty));

            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder it reads from.
            using var game = new GameHarness(o => o with { AssetsRoot = assets });
            game.RunUntilBattle();
            var items = game.App.SceneScope!.Resolve<ItemDatabaseSO>();
            var item = ItemInstanceBuilder.Create(items.Get(ItemOwnerType.Dino, ItemType.Body, ItemTier.Tier3, ItemVariant.Variant1)[0], 4);
            game.App.ApplicationScope.Resolve<IInventoryService>().Add(item);
            game.App.ApplicationScope.Resolve<IGameEventBus>().Raise(new ItemEquippedEvent(item));
            game.Host.StepFrames(2);

            Assert.Contains("TierVisual not found for Tier3", game.Log.Warnings);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
