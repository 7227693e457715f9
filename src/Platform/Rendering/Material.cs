using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.Rendering;

/// <summary>
/// How a surface is coloured: a main colour plus named colour and float properties
/// (for example "_EmissionColor", which the lit shader adds on top of the lit colour).
/// </summary>
public sealed class Material
{
    public const string EMISSION_COLOR = "_EmissionColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material() { }

    public Material(Color color) => Color = color;

    /// <summary>The main colour; an alpha below 1 draws the surface see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Which part of the zone look colours this surface.</summary>
    public SurfaceGroup Group { get; set; } = SurfaceGroup.Environment;

    /// <summary>Whether the light shades this surface; off draws the colour as it is (the sky).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Whether distance fog covers this surface; off for the sky, which is the distance.</summary>
    public bool Fogged { get; set; } = true;

    /// <summary>A painted pattern over the main colour; moves with the renderer's "_Offset".</summary>
    public SurfacePattern Pattern { get; set; } = SurfacePattern.Solid;

    /// <summary>The second colour of the pattern.</summary>
    public Color PatternColor { get; set; } = Color.Black;

    /// <summary>How many times the pattern repeats across the surface in u and v.</summary>
    public System.Numerics.Vector2 PatternScale { get; set; } = System.Numerics.Vector2.One;

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>The named colour, or black when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var value) ? value : Color.Black;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The named float, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>A separate material with the same values.</summary>
    public Material Clone()
    {
        var copy = new Material(Color) { Group = Group, Fogged = Fogged, Lit = Lit, Pattern = Pattern, PatternColor = PatternColor, PatternScale = PatternScale };
        foreach (var pair in _colors) copy._colors[pair.Key] = pair.Value;
        foreach (var pair in _floats) copy._floats[pair.Key] = pair.Value;
        return copy;
    }
}
