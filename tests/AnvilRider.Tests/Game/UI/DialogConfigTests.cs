/*
 * Checks dialog settings from two sides: the shipped forge config must load with the expected
 * values, and a faulty text must fail with an error that points at its source.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Scenes;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Tests.Game.Data;

namespace AnvilRider.Tests.Game.UI;

public class DialogConfigTests
{
    [Fact]
    public void The_shipped_forge_dialog_dims_in_black_and_stays_until_closed()
    {
        var config = ShippedAssets.Load().Get<DialogConfigSO>(Location1Scene.TIER_DIALOG_CONFIG);

        Assert.Equal(DialogType.Tier, config.Type);
        Assert.Equal(Color.Black, config.BackgroundColor);
        Assert.False(config.AutoHide);
    }

    [Theory]
    [InlineData("""{ "autoHideDelay": -1 }""", "autoHideDelay")]
    [InlineData("""{ "type": "Shop" }""", "type")]
    [InlineData("""{ "backgroundColor": "black" }""", "backgroundColor")]
    public void A_faulty_file_names_the_file_and_the_field(string json, string field)
    {
        var catalog = new AssetCatalog();
        // Each row spoils one field. The expected path joins the type name and the asset name
        // "Broken" passed here.
        var error = Assert.Throws<ConfigException>(() => catalog.LoadTexts(new[] { (nameof(DialogConfigSO), "Broken", json) }));

        Assert.Equal("Config/DialogConfigSO/Broken.json", error.File);
        // Contains lets the reported field carry more than the bare name.
        Assert.Contains(field, error.Field);
    }
}
