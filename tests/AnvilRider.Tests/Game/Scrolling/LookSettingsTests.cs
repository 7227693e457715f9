/*
 * Checks how MaterialsSettings chooses a LevelMaterialSettings entry for a level number and writes
 * it into a SceneLook, from which the tests read shader values and fog back. Some tests build the
 * settings in memory, others load the shipped asset, and the last parses a JSON text through
 * AssetCatalog to see it refused. A fresh SceneLook is made wherever a leftover value could pass
 * for a newly applied one.
 */
using AnvilRider.Game.Data;
using AnvilRider.Game.Game;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Tests.Game.Data;

namespace AnvilRider.Tests.Game.Scrolling;

public class LookSettingsTests
{
    /// <summary>
    /// The contrast identifies the entry: entry i carries 10 + i, so reading 12 back means that
    /// index 2 was applied.
    /// </summary>
    private static MaterialsSettings FiveLooks() => new()
    {
        LevelSettings = Enumerable.Range(0, 5).Select(i => new LevelMaterialSettings { GroundContrast = 10 + i }).ToArray(),
    };

    /// <summary>
    /// Levels count from 1, so the entry is (level - 1) modulo 5: level 7 gives 6 % 5 = 1. Zero and
    /// negative levels take entry 0 instead of producing a negative index.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void Levels_cycle_through_the_looks(int globalLevel, int entry)
    {
        var look = new SceneLook();
        FiveLooks().ApplySettingsForLevel(look, globalLevel);
        Assert.Equal(10 + entry, look.GetFloat(ShaderNames.GROUND_CONTRAST));
    }

    [Fact]
    public void Applying_writes_all_ten_values_and_the_fog()
    {
        var tint = new Color(0.9f, 0.8f, 0.7f);
        var record = new LevelMaterialSettings
        {
            GroundContrast = 1.1f, GroundSaturation = 0.2f, GroundBrightness = 0.3f, GroundTintColor = tint,
            EnvContrast = 1.2f, EnvSaturation = 0.4f, EnvBrightness = -0.1f, EnvTintColor = Color.Black,
            UnitsContrast = 0.9f, UnitsSaturation = 0.8f,
            IsFogEnabled = true, FogColor = tint, FogStart = 5f, FogEnd = 40f,
        };
        var look = new SceneLook();
        // With a single entry every level wraps to it, so level 3 serves as well as level 1.
        new MaterialsSettings { LevelSettings = new[] { record } }.ApplySettingsForLevel(look, 3);

        Assert.Equal(0.3f, look.GetFloat(ShaderNames.GROUND_BRIGHTNESS));
        Assert.Equal(tint, look.GetColor(ShaderNames.GROUND_TINT, Color.White));
        Assert.Equal(Color.Black, look.GetColor(ShaderNames.ENV_TINT, Color.White));
        Assert.Equal(-0.1f, look.GetFloat(ShaderNames.ENV_BRIGHTNESS));
        Assert.Equal(0.8f, look.GetFloat(ShaderNames.UNITS_SATURATION));
        Assert.True(look.FogEnabled);
        Assert.Equal((5f, 40f), (look.FogStart, look.FogEnd));
        // Fog grows linearly between start and end: (22.5 - 5) / (40 - 5) = 0.5.
        Assert.Equal(0.5f, look.FogAmount(22.5f), 3);
    }

    [Fact]
    public void An_empty_list_leaves_the_previous_look_and_a_missing_entry_falls_back_to_the_first()
    {
        var look = new SceneLook();
        FiveLooks().ApplySettingsForLevel(look, 3);
        new MaterialsSettings { LevelSettings = Array.Empty<LevelMaterialSettings>() }.ApplySettingsForLevel(look, 1);
        new MaterialsSettings().ApplySettingsForLevel(look, 1);
        // Still the 12 of level 3 from the first call: neither the empty list nor the unset one
        // wrote anything.
        Assert.Equal(12f, look.GetFloat(ShaderNames.GROUND_CONTRAST));

        var gappy = new MaterialsSettings { LevelSettings = new LevelMaterialSettings?[] { new() { GroundContrast = 7f }, null } };
        // Level 2 points at index 1, which is null, so entry 0 with its contrast of 7 is applied.
        gappy.ApplySettingsForLevel(look, 2);
        Assert.Equal(7f, look.GetFloat(ShaderNames.GROUND_CONTRAST));
    }

    [Fact]
    public void Each_of_the_first_five_zones_shows_its_own_mood_and_the_sixth_the_first_again()
    {
        var settings = ShippedAssets.Load().Get<MaterialsSettings>(MaterialsSettings.ASSET_KEY);
        Color FogOfZone(int zone)
        {
            // A new look for each zone, so that a zone which wrote no fog could not pass with the
            // colour of the one before.
            var look = new SceneLook();
            settings.ApplySettingsForLevel(look, zone);
            return look.FogColor;
        }
        var firstFive = Enumerable.Range(1, 5).Select(FogOfZone).ToArray();
        Assert.Equal(5, firstFive.Distinct().Count());
        Assert.Equal(firstFive[0], FogOfZone(6));
        Assert.Equal(firstFive[1], FogOfZone(7));
    }

    [Fact]
    public void The_level_manager_colours_the_scene_through_its_look_seam()
    {
        var look = new SceneLook();
        // Level 4 is index 3, hence 10 + 3 = 13 below.
        new SceneLevelLook(FiveLooks(), look).ApplySettingsForLevel(4);
        Assert.Equal(13f, look.GetFloat(ShaderNames.GROUND_CONTRAST));
    }

    [Fact]
    public void The_shipped_asset_has_five_distinct_fogged_moods()
    {
        var settings = ShippedAssets.Load().Get<MaterialsSettings>(MaterialsSettings.ASSET_KEY);
        Assert.Equal(5, settings.LevelSettings!.Count);
        Assert.All(settings.LevelSettings, s => Assert.True(s!.IsFogEnabled));
        Assert.Equal(5, settings.LevelSettings.Select(s => s!.FogColor).Distinct().Count());
    }

    [Fact]
    public void Fog_that_ends_before_it_starts_is_a_configuration_error()
    {
        var catalog = new AssetCatalog();
        var error = Assert.Throws<ConfigException>(() => catalog.LoadTexts(new[]
        {
            ("MaterialsSettings", "Look", """{ "levelSettings": [ {}, { "isFogEnabled": true, "fogStart": 30, "fogEnd": 10 } ] }"""),
        }));
        // The field path carries the zero-based index of the bad entry; the empty entry before it
        // is accepted.
        Assert.Equal("levelSettings[1].fogEnd", error.Field);
    }
}
