using AnvilRider.Game.Data;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Game.Game;

/// <summary>One colour mood: how ground, scenery and units are graded, and the distance fog.</summary>
public sealed class LevelMaterialSettings
{
    public float GroundContrast { get; init; } = 1f;
    public float GroundSaturation { get; init; } = 1f;
    public float GroundBrightness { get; init; }
    public Color GroundTintColor { get; init; } = Color.White;
    public float EnvContrast { get; init; } = 1f;
    public float EnvSaturation { get; init; } = 1f;
    public float EnvBrightness { get; init; }
    public Color EnvTintColor { get; init; } = Color.White;
    public float UnitsContrast { get; init; } = 1f;
    public float UnitsSaturation { get; init; } = 1f;
    public bool IsFogEnabled { get; init; }
    public Color FogColor { get; init; } = Color.White;
    public float FogStart { get; init; }
    public float FogEnd { get; init; }

    /// <summary>A name for the mood, for people reading the file.</summary>
    public string? Name { get; init; }
}

/// <summary>The level manager's hold on the zone look: the asset and the scene it colours.</summary>
public sealed class SceneLevelLook : Level.ILevelLook
{
    private readonly MaterialsSettings _settings;
    private readonly SceneLook _look;

    public SceneLevelLook(MaterialsSettings settings, SceneLook look)
    {
        _settings = settings;
        _look = look;
    }

    public void ApplySettingsForLevel(int globalLevel) => _settings.ApplySettingsForLevel(_look, globalLevel);
}

/// <summary>
/// The colour moods of the zones, cycled by the zone counter: zone 1 takes the first, zone N + 1 the
/// first again, so every zone shows its own mood from its first level. Applying one writes the shared shader values and the fog of the scene.
/// </summary>
public sealed class MaterialsSettings : ConfigAsset
{
    public const string ASSET_KEY = "MaterialsSettings";

    public IReadOnlyList<LevelMaterialSettings?>? LevelSettings { get; init; }

    /// <summary>Chooses the mood of <paramref name="globalLevel"/> and applies it to <paramref name="look"/>; an empty list leaves the look as it was.</summary>
    public void ApplySettingsForLevel(SceneLook look, int globalLevel)
    {
        var record = GetSettingsForLevel(globalLevel);
        if (record == null)
        {
            var entries = LevelSettings;
            if (entries == null || entries.Count == 0) return;
            record = entries[0];
            if (record == null) return;
        }
        ApplyShaderVariables(look, record);
        ApplyFogParameters(look, record);
    }

    /// <summary>The entry at (max(level − 1, 0)) mod count, or null when there is none.</summary>
    public LevelMaterialSettings? GetSettingsForLevel(int globalLevel)
    {
        var entries = LevelSettings;
        if (entries == null || entries.Count == 0) return null;
        return entries[Math.Max(globalLevel - 1, 0) % entries.Count];
    }

    private static void ApplyShaderVariables(SceneLook look, LevelMaterialSettings s)
    {
        look.SetGlobal(ShaderNames.GROUND_CONTRAST, s.GroundContrast);
        look.SetGlobal(ShaderNames.GROUND_SATURATION, s.GroundSaturation);
        look.SetGlobal(ShaderNames.GROUND_BRIGHTNESS, s.GroundBrightness);
        look.SetGlobal(ShaderNames.GROUND_TINT, s.GroundTintColor);
        look.SetGlobal(ShaderNames.ENV_CONTRAST, s.EnvContrast);
        look.SetGlobal(ShaderNames.ENV_SATURATION, s.EnvSaturation);
        look.SetGlobal(ShaderNames.ENV_BRIGHTNESS, s.EnvBrightness);
        look.SetGlobal(ShaderNames.ENV_TINT, s.EnvTintColor);
        look.SetGlobal(ShaderNames.UNITS_CONTRAST, s.UnitsContrast);
        look.SetGlobal(ShaderNames.UNITS_SATURATION, s.UnitsSaturation);
    }

    private static void ApplyFogParameters(SceneLook look, LevelMaterialSettings s) =>
        look.SetFog(s.IsFogEnabled, s.FogColor, s.FogStart, s.FogEnd);

    protected internal override void OnLoaded(AssetLoadContext context)
    {
        if (LevelSettings == null) return;
        for (int i = 0; i < LevelSettings.Count; i++)
        {
            var s = LevelSettings[i];
            if (s == null) continue;
            if (s.IsFogEnabled && !(s.FogEnd > s.FogStart))
                context.Fail($"levelSettings[{i}].fogEnd", "must be beyond fogStart when the fog is on.");
        }
        ConfigRules.CheckEach(LevelSettings, "levelSettings", LevelRules, context);
    }

    /// <summary>
    /// A negative contrast or saturation turns the picture inside out; brightness beyond ±1 is all black or all white.
    /// Only the fog's order matters, and that is checked on its own.
    /// </summary>
    public static readonly IReadOnlyList<ConfigRule<LevelMaterialSettings>> LevelRules = new[]
    {
        ConfigRules.AtLeast<LevelMaterialSettings>("groundContrast", s => s.GroundContrast, 0),
        ConfigRules.AtLeast<LevelMaterialSettings>("groundSaturation", s => s.GroundSaturation, 0),
        ConfigRules.Between<LevelMaterialSettings>("groundBrightness", s => s.GroundBrightness, -1, 1),
        ConfigRules.AtLeast<LevelMaterialSettings>("envContrast", s => s.EnvContrast, 0),
        ConfigRules.AtLeast<LevelMaterialSettings>("envSaturation", s => s.EnvSaturation, 0),
        ConfigRules.Between<LevelMaterialSettings>("envBrightness", s => s.EnvBrightness, -1, 1),
        ConfigRules.AtLeast<LevelMaterialSettings>("unitsContrast", s => s.UnitsContrast, 0),
        ConfigRules.AtLeast<LevelMaterialSettings>("unitsSaturation", s => s.UnitsSaturation, 0),
    };
}
