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

    /// <summary>How many levels in a row take this mood: the file lists a zone's look once instead of once per level.</summary>
    public int Repeat { get; init; } = 1;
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
/// The colour moods of the levels, cycled by global level: level 1 takes the first, level N + 1 the
/// first again. Applying one writes the shared shader values and the fog of the scene.
/// </summary>
public sealed class MaterialsSettings : ConfigAsset
{
    public const string ASSET_KEY = "MaterialsSettings";

    public IReadOnlyList<LevelMaterialSettings?>? LevelSettings { get; init; }

    private IReadOnlyList<LevelMaterialSettings?>? _expanded;

    /// <summary>The list with every entry repeated as often as it says: one entry per level of the cycle.</summary>
    public IReadOnlyList<LevelMaterialSettings?>? Entries => _expanded ??= Expand(LevelSettings);

    /// <summary>Chooses the mood of <paramref name="globalLevel"/> and applies it to <paramref name="look"/>; an empty list leaves the look as it was.</summary>
    public void ApplySettingsForLevel(SceneLook look, int globalLevel)
    {
        var record = GetSettingsForLevel(globalLevel);
        if (record == null)
        {
            var entries = Entries;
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
        var entries = Entries;
        if (entries == null || entries.Count == 0) return null;
        return entries[Math.Max(globalLevel - 1, 0) % entries.Count];
    }

    private static IReadOnlyList<LevelMaterialSettings?>? Expand(IReadOnlyList<LevelMaterialSettings?>? list)
    {
        if (list == null) return null;
        var expanded = new List<LevelMaterialSettings?>();
        foreach (var entry in list)
            for (int i = 0; i < Math.Max(entry?.Repeat ?? 1, 1); i++) expanded.Add(entry);
        return expanded;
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
            if (s.Repeat < 1) context.Fail($"levelSettings[{i}].repeat", "must be 1 or more.");
            if (s.GroundContrast < 0f || s.EnvContrast < 0f || s.UnitsContrast < 0f)
                context.Fail($"levelSettings[{i}]", "contrasts cannot be negative.");
        }
    }
}
