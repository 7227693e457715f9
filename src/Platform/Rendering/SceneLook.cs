using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Rendering;

/// <summary>
/// Values every surface's shader reads (named floats and colours shared by all materials) and the
/// scene's distance fog. One per world; whatever was set last stays in effect.
/// </summary>
public sealed class SceneLook
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    /// <summary>Grows on every change, so a drawer can skip uploading unchanged values.</summary>
    public int Version { get; private set; }

    public bool FogEnabled { get; private set; }

    public Color FogColor { get; private set; } = Color.White;

    /// <summary>Distance from the eye where linear fog begins.</summary>
    public float FogStart { get; private set; }

    /// <summary>Distance from the eye where fog fully covers what is drawn.</summary>
    public float FogEnd { get; private set; }

    public void SetGlobal(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public void SetGlobal(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The named float, or <paramref name="fallback"/> when it was never set.</summary>
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>The named colour, or <paramref name="fallback"/> when it was never set.</summary>
    public Color GetColor(string name, Color fallback) => _colors.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public bool HasColor(string name) => _colors.ContainsKey(name);

    /// <summary>Linear fog from <paramref name="start"/> to <paramref name="end"/> (distances from the eye).</summary>
    public void SetFog(bool enabled, Color color, float start, float end)
    {
        FogEnabled = enabled;
        FogColor = color;
        FogStart = start;
        FogEnd = end;
        Version++;
    }

    /// <summary>How much fog covers a point at <paramref name="distance"/> from the eye, 0 to 1.</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled) return 0f;
        if (FogEnd <= FogStart) return distance >= FogEnd ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }
}

/// <summary>
/// The three families of surfaces the zone look colours apart: the road and ground, the scenery
/// around it, and the units. Each reads its own contrast, saturation, brightness and tint.
/// </summary>
public enum SurfaceGroup
{
    Environment = 0,
    Ground = 1,
    Units = 2,
}

/// <summary>A pattern the shader paints from the surface's texture coordinates, in place of a picture file.</summary>
public enum SurfacePattern
{
    Solid = 0,
    /// <summary>Bands across u, repeated <see cref="Material.PatternScale"/>.X times.</summary>
    Stripes = 1,
    /// <summary>A checkerboard of PatternScale.X by PatternScale.Y cells.</summary>
    Checker = 2,
    /// <summary>Short dashes along u in a thin band around v = 0.5, like road markings.</summary>
    Dashes = 3,
}

/// <summary>The names of the shared shader values.</summary>
public static class ShaderNames
{
    public const string GROUND_CONTRAST = "_GroundContrast";
    public const string GROUND_SATURATION = "_GroundSaturation";
    public const string GROUND_BRIGHTNESS = "_GroundBrightness";
    public const string GROUND_TINT = "_GroundTintColor";
    public const string ENV_CONTRAST = "_EnvContrast";
    public const string ENV_SATURATION = "_EnvSaturation";
    public const string ENV_BRIGHTNESS = "_EnvBrightness";
    public const string ENV_TINT = "_EnvTintColor";
    public const string UNITS_CONTRAST = "_UnitsContrast";
    public const string UNITS_SATURATION = "_UnitsSaturation";

    /// <summary>The per-renderer texture offset of scrolled layers (x, y used).</summary>
    public const string OFFSET = "_Offset";

    public const string EMISSION_COLOR = Material.EMISSION_COLOR;
}
